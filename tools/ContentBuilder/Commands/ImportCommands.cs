/*
 * Fills a content database from a text file, either with words for a packet or with links between
 * categories and games. Each command has ImportOptions.Parse read its arguments, builds its own
 * import tool and hands it to ImportOptions.Run, which creates the database if needed, runs the
 * tool and judges the result by its Done flag. The summary callback reads counters from that same
 * tool instance, so it is called only after the run. Exit codes are 2 for bad arguments, 1 when
 * nothing could be imported and 0 on success.
 */
using Qor.Content;
using Qor.Engine;

namespace ContentBuilder.Commands;

/// <summary>Options shared by the import commands: the database file (made empty at the current version when missing) and the input file.</summary>
internal sealed record ImportOptions(string DatabasePath, string InputPath, int PacketRank, bool Quiet)
{
    /// <summary>
    /// Returns null after printing the reason, and callers turn that into exit code 2. A repeated
    /// --db or --packet overrides the earlier one.
    /// </summary>
    public static ImportOptions? Parse(string command, string[] args, RepositoryPaths repo, bool needsPacket)
    {
        string? db = null, input = null;
        int? packet = null;
        var quiet = false;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // Without a value after it, --db fails this guard, is refused as a file name
                // because of its dashes, and ends up in default as an unknown option.
                case "--db" when i + 1 < args.Length: db = args[++i]; break;
                // The number is parsed in the guard, so "--packet x" is rejected in default too; i
                // moves on only once the value is accepted.
                case "--packet" when i + 1 < args.Length && int.TryParse(args[i + 1], out var p): packet = p; i++; break;
                case "--quiet": quiet = true; break;
                // Only the first bare argument is the input file; a second one is reported as
                // unknown.
                case var a when !a.StartsWith("--", StringComparison.Ordinal) && input == null: input = a; break;
                default:
                    Console.Error.WriteLine($"{command}: unknown option {args[i]}");
                    return null;
            }
        }
        if (input == null || (needsPacket && packet == null))
        {
            Console.Error.WriteLine($"{command}: missing {(input == null ? "input file" : "--packet RANK")}");
            return null;
        }
        // A rank of -1 stands for "not given" and gets here only when needsPacket is false. Full
        // paths ensure that Run can split the database path into folder and file name.
        return new ImportOptions(Path.GetFullPath(db ?? Path.Combine(repo.Assets, Qor_DataBaseService.DefaultDatabaseName)),
            Path.GetFullPath(input), packet ?? -1, quiet);
    }

    /// <summary>Runs an import tool on the database file; the exit code is 0 when it finished.</summary>
    public int Run(string command, ContentImportTool tool, Func<string> summary, Func<Qor_DataBaseService, string?>? whyNothing = null)
    {
        // Checked before the database is created, so a mistyped input name leaves no empty
        // database behind.
        if (!File.Exists(InputPath))
        {
            Console.Error.WriteLine($"{command}: no such file {InputPath}");
            return 1;
        }
        if (!File.Exists(DatabasePath))
        {
            Directory.CreateDirectory(Path.GetDirectoryName(DatabasePath)!);
            ContentSchema.CreateCurrent(DatabasePath);
            Console.WriteLine($"{command}: created an empty database {DatabasePath}");
        }
        // Log.ToConsole is shared by the whole process, so the old value is put back in finally,
        // also after a failure or an exception.
        var wasToConsole = Log.ToConsole;
        Log.ToConsole = !Quiet;
        try
        {
            // A fixed clock for the settings stamp: the same sources give the same bytes. The
            // program stamps its own copy at its first start anyway.
            using var db = new Qor_DataBaseService(Path.GetDirectoryName(DatabasePath)!) { Now = () => new DateTime(1970, 1, 1) };
            // The service was given only the folder; the file name reaches it through the tool.
            // All the tool's settings must be in place before Run.
            tool.DataBaseName = Path.GetFileName(DatabasePath);
            tool.wordFile = File.ReadAllText(InputPath);
            tool.goAhead = true;
            tool.Run(db);
            if (!tool.Done)
            {
                // The database's own error comes first. whyNothing queries the database, so it is
                // asked only while that is open, and it may return null to fall through to the
                // general hint.
                var why = db.LastError ?? (db.IsOpen ? whyNothing?.Invoke(db) : null) ?? "see the log lines above";
                Console.Error.WriteLine($"{command}: nothing imported ({why})");
                return 1;
            }
        }
        finally
        {
            Log.ToConsole = wasToConsole;
        }
        // The database is already disposed here, so summary may use the tool's counters but not
        // the database.
        Console.WriteLine($"{command}: {summary()} into {DatabasePath}");
        return 0;
    }
}

/// <summary>"import-words": inserts the words of a ";"-separated word file into a packet of the database.</summary>
public sealed class ImportWordsCommand : IBuilderCommand
{
    public string Name => "import-words";
    public string Summary => "insert the words of a ;-separated file into a packet: --packet RANK FILE [--db PATH] [--quiet]";

    public int Run(string[] args, RepositoryPaths repo)
    {
        var options = ImportOptions.Parse(Name, args, repo, needsPacket: true);
        if (options == null) return 2;
        var tool = new PopulateDataBase_Words { packetRank = options.PacketRank };
        // The second callback explains an empty result: getPacketIdByRank gives -1 when no packet
        // has the rank, and null means the cause lies elsewhere.
        return options.Run(Name, tool, () => $"{tool.Inserted} words inserted in packet {options.PacketRank}",
            db => db.getPacketIdByRank(options.PacketRank) == -1 ? $"the database has no packet of rank {options.PacketRank}" : null);
    }
}

/// <summary>"import-catgames": links games to categories from entries such as "100a,3,7;".</summary>
public sealed class ImportCatGamesCommand : IBuilderCommand
{
    public string Name => "import-catgames";
    public string Summary => "link games to categories from ;-separated entries KEY,GAMEID,...: FILE [--db PATH] [--quiet]";

    public int Run(string[] args, RepositoryPaths repo)
    {
        var options = ImportOptions.Parse(Name, args, repo, needsPacket: false);
        if (options == null) return 2;
        var tool = new PopulateDataBase_CatGames();
        return options.Run(Name, tool, () => $"{tool.Linked} category-game links made");
    }
}
