/*
 * Turns the content folder into the assets folder and makes the shipped SQLite database. Run
 * handles texts, pictures, clips, recordings and the database in that order. All but the pictures
 * enter their outputs in a new manifest, which is compared with the previous one to decide which
 * clips to make, whether to rebuild the database and which old outputs to delete. DatabaseBuilder
 * works in a temporary folder: it inserts packets, categories and games, imports words and links
 * through the program's own service, then adds phonetics, settings, stamp and level layouts. The
 * stamp in the database is also its mark in the manifest.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using ContentBuilder.Method;
using Qor.Content;
using Qor.Engine;
using SQLite;

namespace ContentBuilder.Commands;

/// <summary>
/// "build": turns the reading method in content/ into assets/: text resources, clips and the
/// shipped database. Only outputs whose sources changed are made again (manifest of hashes).
/// </summary>
public sealed class BuildCommand : IBuilderCommand
{
    /// <summary>Raise when the way clips are made changes, so every clip is made again.</summary>
    const string RecipeVersion = "clips-2";
    /// <summary>
    /// Lies in the root of assets and maps each output path to a mark. CheckCommand reads it too,
    /// to find clips whose recipe has changed since they were made.
    /// </summary>
    public const string ManifestName = "method-manifest.json";
    /// <summary>
    /// The tree below this folder mirrors the resource paths: recordings/Sounds/Effects/juist.wav
    /// takes the place of the resource Sounds/Effects/juist.
    /// </summary>
    public const string RecordingsFolder = "recordings";

    public string Name => "build";
    public string Summary => "build assets/ from content/ (texts, pictures, clips, Qor_DB.db); only what changed [--force] [--voice-pack FILE]";

    /// <summary>
    /// Returns 0 when nothing failed, 1 when a tool is missing or a clip or picture had a problem,
    /// or the voice pack's own exit code. A missing source file is not caught here and ends the
    /// build with an exception.
    /// </summary>
    public int Run(string[] args, RepositoryPaths repo)
    {
        // Forces the pictures, the clips and the database. Texts and recordings go through
        // WriteIfChanged with or without it.
        var force = args.Contains("--force");
        // A non-null result is an exit code and ends the build before the sources are loaded; null
        // lets it go on.
        if (VoicePackSource.Bring(args, repo) is { } failed) return failed;
        var sources = MethodSources.Load(repo.Content);
        var manifestPath = Path.Combine(repo.Assets, ManifestName);
        // The old manifest must be read before the new one is written at the end. Each output
        // handled below has to be entered in next, changed or not, because a path found only in
        // old is deleted as stale.
        var old = ReadManifest(repo.Assets);
        var next = new SortedDictionary<string, string>(StringComparer.Ordinal);

        // The whole list is read before the first text is written, so a missing source file stops
        // the build while the texts in assets are still as they were.
        var texts = TextOutputs(sources);
        foreach (var (path, text) in texts)
        {
            // GetBytes adds no byte order mark and ReadAllText drops one, so a source saved with a
            // mark still gives a resource without it.
            Audio.WriteIfChanged(Path.Combine(repo.Assets, path), Encoding.UTF8.GetBytes(text));
            next[path] = Hash(text);
        }
        Console.WriteLine($"build: {texts.Count} text resources");

        // The pictures, through the art renderer (the emoji are picked by the "art" command).
        var art = new ContentBuilder.Art.ArtRenderer(_ => { }).Render(repo.Content, repo.Assets, force);
        // Problems with pictures do not stop the build: they wait in art.Problems, are printed at
        // the end and turn the exit code into 1.
        Console.WriteLine($"build: pictures {art.Rendered} rendered, {art.Unchanged} unchanged, {art.Removed} removed");

        // A recording under content/recordings/ with the same resource path wins over the voice.
        var recordingsRoot = Path.Combine(repo.Content, RecordingsFolder);
        // The key is the path below the recordings folder with forward slashes and no extension.
        // If both juist.ogg and juist.wav exist they fall in one group, and ordinal order puts
        // juist.ogg first, so that one is used.
        var recordings = Directory.Exists(recordingsRoot)
            ? Directory.EnumerateFiles(recordingsRoot, "*", SearchOption.AllDirectories)
                .Where(f => Path.GetExtension(f).ToLowerInvariant() is ".ogg" or ".wav")
                .GroupBy(f => Path.ChangeExtension(Path.GetRelativePath(recordingsRoot, f).Replace('\\', '/'), null))
                .ToDictionary(g => g.Key, g => g.Order(StringComparer.Ordinal).First())
            : new Dictionary<string, string>();

        // Dropping the last four characters (".ogg") makes the path comparable with the recording
        // keys, which have no extension. A clip with a recording is neither voiced nor entered in
        // the manifest as a voiced clip.
        var clips = ClipPlan.For(sources).Where(c => !recordings.ContainsKey(c.Path[..^4])).ToList();
        // A clip is made when forced, when the old manifest lacks it, when its recipe hash differs
        // or when its file is gone. The mark of a recording starts with "recorded:" and so differs
        // from any recipe hash: taking a recording away brings the voiced clip back.
        var todo = clips.Where(c => force || !old.TryGetValue(c.Path, out var h) || h != RecipeHash(c)
                                     || !File.Exists(Path.Combine(repo.Assets, c.Path))).ToList();
        // The tools are asked for only when there is a clip to make, so a build with unchanged
        // clips runs without them. Returning here leaves the old manifest in place, and the next
        // run finds the same clips to do.
        if (todo.Count > 0 && Audio.MissingTool() is { } tool)
        {
            Console.Error.WriteLine($"build: {todo.Count} clips need making but {tool} is not installed (apt-get install espeak-ng sox vorbis-tools)");
            return 1;
        }
        // Shared by the parallel loop below: the counter changes only through Interlocked, and the
        // bag takes additions from several threads.
        var done = 0;
        var failures = new ConcurrentBag<string>();
        Parallel.ForEach(todo, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, clip =>
        {
            // Caught for each clip, since an exception that left the loop body would make
            // Parallel.ForEach stop early and throw. This way the other clips are still made.
            try
            {
                Audio.WriteOgg(Path.Combine(repo.Assets, clip.Path), clip.Make());
            }
            catch (Exception e)
            {
                failures.Add($"{clip.Path}: {e.Message}");
            }
            // Increment hands each thread its own number, so each progress line is printed once,
            // though lines may come out of order. With 250 clips they are 100, 200 and 250.
            var n = Interlocked.Increment(ref done);
            if (n % 100 == 0 || n == todo.Count) Console.WriteLine($"build: clips {n}/{todo.Count}");
        });
        // Covers the unchanged clips as well as those just made; without their entries the
        // clean-up below would delete them.
        foreach (var c in clips) next[c.Path] = RecipeHash(c);
        Console.WriteLine($"build: {clips.Count} clips, {todo.Count} made, {clips.Count - todo.Count} unchanged");

        var recorded = 0;
        foreach (var (stem, file) in recordings.OrderBy(r => r.Key, StringComparer.Ordinal))
        {
            // The extension is written in lower case, so a recording named X.OGG becomes X.ogg in
            // assets.
            var ext = Path.GetExtension(file).ToLowerInvariant();
            // Only one clip may remain for a resource path. If a recorded .wav replaces a voiced
            // .ogg, the .ogg of an earlier build would otherwise lie beside it and could be found
            // in its place.
            var other = Path.Combine(repo.Assets, stem + (ext == ".ogg" ? ".wav" : ".ogg"));
            if (File.Exists(other)) File.Delete(other);
            var bytes = File.ReadAllBytes(file);
            Audio.WriteIfChanged(Path.Combine(repo.Assets, stem + ext), bytes);
            // The prefix tells a recording from a voiced clip; CheckCommand relies on it to leave
            // recordings out of its test for outdated recipes.
            next[stem + ext] = "recorded:" + Convert.ToHexString(SHA256.HashData(bytes))[..16].ToLowerInvariant();
            recorded++;
        }
        if (recorded > 0) Console.WriteLine($"build: {recorded} recorded clips used in place of the voice");

        // One hash serves twice: as the mark in the manifest and as the stamp inside the database,
        // so the two change together.
        var dbHash = DatabaseStamp(repo.Content);
        var dbPath = Path.Combine(repo.Assets, Qor_DataBaseService.DefaultDatabaseName);
        if (force || !old.TryGetValue(Qor_DataBaseService.DefaultDatabaseName, out var oldDb) || oldDb != dbHash || !File.Exists(dbPath))
        {
            var bytes = DatabaseBuilder.Build(sources, dbHash);
            Audio.WriteIfChanged(dbPath, bytes);
            Console.WriteLine($"build: {Qor_DataBaseService.DefaultDatabaseName} built ({bytes.Length / 1024} KB)");
        }
        else Console.WriteLine($"build: {Qor_DataBaseService.DefaultDatabaseName} unchanged");
        // Entered also when the database was not rebuilt, or the clean-up would take it for stale.
        next[Qor_DataBaseService.DefaultDatabaseName] = dbHash;

        // Outputs of an earlier build that no source names any more.
        foreach (var stale in old.Keys.Where(k => !next.ContainsKey(k)))
        {
            // Only paths that an earlier manifest listed come here, so files put into assets by
            // other means are left alone. Emptied folders stay.
            var f = Path.Combine(repo.Assets, stale);
            if (File.Exists(f)) File.Delete(f);
        }

        // Written after the outputs, so a build that ends early keeps the old manifest to compare
        // with. The ordinal sorting keeps the lines in the same order from build to build.
        File.WriteAllText(manifestPath, JsonSerializer.Serialize(next, new JsonSerializerOptions { WriteIndented = true }) + "\n");
        // The bag has no fixed order, hence the sorting before printing.
        foreach (var f in failures.Order(StringComparer.Ordinal).Concat(art.Problems)) Console.Error.WriteLine("build: " + f);
        return failures.IsEmpty && art.Problems.Count == 0 ? 0 : 1;
    }

    /// <summary>What the manifest keeps for a clip: the hash of how it is made.</summary>
    public static string RecipeHash(ClipJob clip) => Hash(RecipeVersion + clip.Recipe);

    /// <summary>The manifest of the last build (resource path with extension to hash); empty when there is none.</summary>
    public static SortedDictionary<string, string> ReadManifest(string assets)
    {
        // With no manifest the result is empty: each voiced clip and the database count as new,
        // and nothing counts as stale. A file holding the JSON value null gives the same; text
        // that is not JSON throws.
        var path = Path.Combine(assets, ManifestName);
        return File.Exists(path)
            ? JsonSerializer.Deserialize<SortedDictionary<string, string>>(File.ReadAllText(path)) ?? new()
            : new SortedDictionary<string, string>(StringComparer.Ordinal);
    }

    /// <summary>
    /// Keeps the first 16 of the 64 hex digits of SHA-256, in lower case. Changing the length or
    /// case would make the stored marks differ, so that the clips and the database would be made
    /// again.
    /// </summary>
    public static string Hash(string s) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(s)))[..16].ToLowerInvariant();

    /// <summary>The stamp the shipped database carries: the hash of what it is built from.</summary>
    public static string DatabaseStamp(string content) => Hash(DatabaseSources(content));

    /// <summary>
    /// A change in the text of a file read here gives a new stamp and so a new database. The order
    /// of reading must be fixed: the files are named in order and the packet folders are sorted,
    /// since GetDirectories promises no order.
    /// </summary>
    static string DatabaseSources(string content)
    {
        var sb = new StringBuilder(BuildCommandDbVersion);
        foreach (var f in new[] { "packets.tsv", "games.tsv", "settings.tsv" }) sb.Append(File.ReadAllText(Path.Combine(content, f)));
        foreach (var dir in Directory.GetDirectories(content, "packet-*").Order(StringComparer.Ordinal))
            foreach (var f in new[] { "words.tsv", "categories.tsv", "links.tsv", "levels.xml" }) sb.Append(File.ReadAllText(Path.Combine(dir, f)));
        // Part of the hash because LevelLayouts copies the rows of this file into the database.
        sb.Append(File.ReadAllText(Path.Combine(content, DatabaseBuilder.UnstampedLayoutFile)));
        return sb.ToString();
    }

    /// <summary>
    /// Opens the hashed text, so raising it changes the stamp and rebuilds the database even when
    /// the content is the same. Copies that compare stamps then see new content.
    /// </summary>
    const string BuildCommandDbVersion = "db-2";

    /// <summary>The text resources: word files, filter definitions, instructions, levels, word parts.</summary>
    public static List<(string Path, string Text)> TextOutputs(MethodSources s)
    {
        var list = new List<(string, string)>();
        foreach (var p in s.Packets)
        {
            foreach (var c in p.Categories)
            {
                // Three source files in the category's folder become three resources named by its
                // key: 100-a gives WordCategories/100-a.txt, CategoryFilters/100-a.xml and
                // Instructions/Categories/100-a.xml.
                var dir = c.Folder(s.ContentRoot);
                list.Add(($"WordCategories/{c.Key}.txt", File.ReadAllText(Path.Combine(dir, "words.txt"))));
                list.Add(($"CategoryFilters/{c.Key}.xml", File.ReadAllText(Path.Combine(dir, "filters.xml"))));
                list.Add(($"Instructions/Categories/{c.Key}.xml", File.ReadAllText(Path.Combine(dir, "instruction.xml"))));
            }
            list.Add(($"Levels/levels-{p.Rank}.xml", File.ReadAllText(Path.Combine(s.ContentRoot, $"packet-{p.Rank}", "levels.xml"))));
        }
        foreach (var g in s.Games)
            list.Add(($"Instructions/Games/{g.SceneName}.xml", File.ReadAllText(Path.Combine(s.ContentRoot, "instructions", "games", g.SceneName + ".xml"))));
        // An optional folder whose subfolders are kept: other/A/b.xml becomes
        // Instructions/A/b.xml. Backslashes are replaced because the result is a manifest key and
        // must be the same on each platform.
        var extra = Path.Combine(s.ContentRoot, "instructions", "other");
        if (Directory.Exists(extra))
            foreach (var f in Directory.EnumerateFiles(extra, "*.xml", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
                list.Add(("Instructions/" + Path.GetRelativePath(extra, f).Replace('\\', '/'), File.ReadAllText(f)));
        list.Add(("WordParts/WordParts.txt", File.ReadAllText(Path.Combine(s.ContentRoot, "wordparts.txt"))));
        // What each spoken instruction says, for the adult who records it in their own voice.
        list.Add(("Instructions/Spoken.txt", File.ReadAllText(Path.Combine(s.ContentRoot, "instructions", "spoken.tsv"))));
        return list;
    }
}

/// <summary>Makes the shipped database through the program's own import operations.</summary>
public static class DatabaseBuilder
{
    /// <summary>The levels of the copies made before the database carried a stamp (content/).</summary>
    public const string UnstampedLayoutFile = "levels-unstamped.tsv";

    /// <param name="stamp">What tells this content apart from another version's: the hash of its sources.</param>
    public static byte[] Build(MethodSources s, string stamp)
    {
        // The database grows here and is returned as bytes, so a failure part of the way leaves
        // the one in assets untouched.
        var dir = Directory.CreateTempSubdirectory("qor-db-");
        try
        {
            var path = Path.Combine(dir.FullName, Qor_DataBaseService.DefaultDatabaseName);
            // When no setting has this key, FirstOrDefault gives a default pair whose Value is
            // null, and the current schema version is used.
            var version = s.Settings.FirstOrDefault(x => x.Key == "AppVersion").Value ?? ContentSchema.CurrentVersion;
            ContentSchema.CreateCurrent(path, version);
            // Row id by packet rank and scene name. A game played in two packets has two rows, so
            // the scene name alone would not find the right one. Filled by the inserts, used for
            // the category links further down.
            var gameIds = new Dictionary<(int, string), int>();
            using (var db = Open(path))
            {
                db.RunInTransaction(() =>
                {
                    // All packets go in first, because categories and games refer to them by row
                    // id.
                    foreach (var p in s.Packets)
                        db.Execute("INSERT INTO Qor_DB_Packet (Rank, Disc, FontSize) VALUES (?, ?, ?)", p.Rank, p.Disc, p.FontSize);
                    // The ids are assigned explicitly, starting from the released ones, because
                    // completion marks travel between computers by category id. Letting SQLite
                    // number the rows would tie the ids to the order of the content.
                    var categoryIds = CategoryIds.Assign(CategoryIds.Released(s.ContentRoot), s.Packets.SelectMany(p => p.Categories).Select(c => c.Key));
                    foreach (var p in s.Packets)
                    {
                        var packetId = db.ExecuteScalar<int>("SELECT id FROM Qor_DB_Packet WHERE Rank = ?", p.Rank);
                        foreach (var c in p.Categories)
                            db.Execute("INSERT INTO Qor_DB_Category (id, id_Packet, Chapter, SubChapter, ABC, userCompleted, ExtendedHelpLine, MakePairs, AuditieveSynthese, Chunks, SpeakWhole, AllGameKinds, FiltersOff, WordsForGame) VALUES (?, ?, ?, ?, ?, 0, ?, ?, ?, ?, ?, ?, ?, ?)",
                                categoryIds[c.Key], packetId, c.Chapter, c.SubChapter, c.Abc, c.ExtendedHelpLine, c.MakePairs, c.AuditieveSynthese, c.Chunks,
                                c.SpeakWhole, c.AllGameKinds, c.FiltersOff, c.WordsForGame);
                        foreach (var g in s.Games.Where(g => g.Packets.Contains(p.Rank)))
                        {
                            db.Execute("INSERT INTO Qor_DB_Game (id_Packet, Name, Disc, Tags, TimesPlayed, TimesCompleted, SceneName, ReadingGame, SearchingGame, TimedGame, SpeedTimerValue) VALUES (?, ?, ?, ?, 0, 0, ?, ?, ?, ?, ?)",
                                packetId, g.Name, g.Disc, g.Tags, g.SceneName, g.Reading, g.Searching, g.Timed, g.Speed);
                            // Must directly follow the insert on the same connection: it gives the
                            // id of the latest row inserted there.
                            gameIds[(p.Rank, g.SceneName)] = db.ExecuteScalar<int>("SELECT last_insert_rowid()");
                        }
                    }
                });
            }

            // A static switch for the whole process, so the old value is kept and put back even
            // when an import throws.
            var wasToConsole = Log.ToConsole;
            Log.ToConsole = false;
            try
            {
                using var service = new Qor_DataBaseService(dir.FullName);
                foreach (var p in s.Packets)
                {
                    // The words are handed over as one text with a semicolon after each, such as
                    // "maan;roos;". Run reports failure through Done, which is turned into an
                    // exception here so that no incomplete database is returned.
                    var words = new PopulateDataBase_Words
                    {
                        packetRank = p.Rank, DataBaseName = Qor_DataBaseService.DefaultDatabaseName, goAhead = true,
                        wordFile = string.Join(";", p.Words.Select(w => w.Text)) + ";",
                    };
                    words.Run(service);
                    if (!words.Done) throw new InvalidOperationException($"the words of packet {p.Rank} were not imported: {service.LastError}");
                }
                // One line for each category with links: its key without the hyphen, then game
                // ids. Category 100-a with games 3 and 7 gives "100a,3,7;". Scenes that are no
                // game of the packet are left out, and CheckCommand reports them.
                var entries = new StringBuilder();
                foreach (var p in s.Packets)
                    foreach (var c in p.Categories)
                        if (p.Links.TryGetValue(c.Key, out var scenes) && scenes.Length > 0)
                            entries.Append(c.Key.Replace("-", "")).Append(',')
                                .Append(string.Join(",", scenes.Where(sc => gameIds.ContainsKey((p.Rank, sc))).Select(sc => gameIds[(p.Rank, sc)].ToString(CultureInfo.InvariantCulture))))
                                .Append(";\n");
                var links = new PopulateDataBase_CatGames { DataBaseName = Qor_DataBaseService.DefaultDatabaseName, goAhead = true, wordFile = entries.ToString() };
                links.Run(service);
                if (!links.Done) throw new InvalidOperationException("the category-game links were not imported: " + service.LastError);
            }
            finally
            {
                Log.ToConsole = wasToConsole;
            }

            // Opened again only after the service has been disposed, because the word rows to
            // update come from its import.
            using (var db = Open(path))
            {
                db.RunInTransaction(() =>
                {
                    // Matches on the text and on the packet, so a word gets the phonetic of a
                    // packet it belongs to. If one row is linked to several packets, the last of
                    // them with a phonetic decides.
                    foreach (var p in s.Packets)
                        foreach (var w in p.Words.Where(w => w.Phonetic.Length > 0))
                            db.Execute("UPDATE Qor_DB_Word SET Phonetic = ? WHERE Disc = ? AND id IN (SELECT pw.id_Word FROM Qor_DB_PacketWord pw JOIN Qor_DB_Packet pk ON pk.id = pw.id_Packet WHERE pk.Rank = ?)",
                                w.Phonetic, w.Text, p.Rank);
                    // The settings row exactly as the sources give it (the import's set-up stamps the time of the build).
                    foreach (var (key, value) in s.Settings)
                        db.Execute($"UPDATE Qor_DB_Settings SET {SettingColumn(key)} = ?", SettingValue(key, value));
                    db.Execute("INSERT INTO Qor_DB_ContentStamp (Stamp) VALUES (?)", stamp);
                    foreach (var (layout, packet, level, categories) in LevelLayouts(s))
                        db.Execute("INSERT INTO Qor_DB_LevelLayout (layout, packet, levelNr, categories) VALUES (?, ?, ?, ?)", layout, packet, level, categories);
                });
                // SQLite refuses VACUUM inside a transaction, so it runs after the commit. It
                // rewrites the file without free pages.
                db.Execute("VACUUM");
            }
            // Read after the connection has closed, when the file holds the finished content.
            var bytes = File.ReadAllBytes(path);
            // The header counts write transactions, which the set-up steps may vary; the content does not.
            // The change counter and the version-valid-for number must stay equal for the page count to hold.
            bytes[24] = bytes[25] = bytes[26] = 0; bytes[27] = 1;
            // Both header fields are four-byte integers with the highest byte first, so 0, 0, 0, 1
            // reads as 1 in each.
            bytes[92] = bytes[93] = bytes[94] = 0; bytes[95] = 1;
            return bytes;
        }
        finally
        {
            // The connections and the service are closed by now; Windows would not delete a file
            // that is still open.
            dir.Delete(recursive: true);
        }
    }

    /// <summary>Each level of each packet with its categories (sorted, joined by "+"): this build's and the unstamped copies'.</summary>
    static IEnumerable<(string Layout, int Packet, int Level, string Categories)> LevelLayouts(MethodSources s)
    {
        foreach (var p in s.Packets)
        {
            // Sorting makes the text independent of the order in the file: a level with 110-b and
            // then 110-a gives "110-a+110-b". A level without a text attribute counts as level 0,
            // and a text that is no whole number throws.
            var root = System.Xml.Linq.XElement.Load(Path.Combine(s.ContentRoot, $"packet-{p.Rank}", "levels.xml"));
            foreach (var level in root.Elements())
                yield return (ContentSchema.ShippedLayout, p.Rank, int.Parse((string?)level.Attribute("text") ?? "0", CultureInfo.InvariantCulture),
                    string.Join("+", level.Elements("cat").Select(c => (string?)c.Attribute("name") ?? "").Order(StringComparer.Ordinal)));
        }
        // The columns are packet, level and categories. The third is copied as written, so it has
        // to be in the sorted "+" form already to match the rows above.
        foreach (var r in MethodSources.Rows(Path.Combine(s.ContentRoot, UnstampedLayoutFile)))
            yield return (ContentSchema.UnstampedLayout, int.Parse(r[0], CultureInfo.InvariantCulture), int.Parse(r[1], CultureInfo.InvariantCulture), r[2]);
    }

    /// <summary>
    /// Without the Create flag a wrong path fails instead of giving a new, empty database.
    /// </summary>
    static SQLiteConnection Open(string path) =>
        new(new SQLiteConnectionString(path, SQLiteOpenFlags.ReadWrite, storeDateTimeAsTicks: false));

    /// <summary>
    /// The names a key in settings.tsv may have. A column name cannot be bound as an SQL parameter
    /// and goes into the statement text, so only names from this list get there; a new setting
    /// needs an entry here.
    /// </summary>
    static readonly string[] SettingColumns = ["TimedGameSpeed", "UsedFont", "TimedWordSpeed", "AppVersion", "Music", "MusicVolume", "LastActiveUserName", "SyncFileTimestamp"];

    static string SettingColumn(string key) =>
        SettingColumns.Contains(key) ? key : throw new InvalidOperationException($"settings.tsv: unknown setting {key}");

    /// <summary>
    /// Numbers are bound as numbers and read with the invariant culture, so "0.5" means the same on
    /// a computer with Dutch settings. Text that is not a number throws and ends the build.
    /// </summary>
    static object SettingValue(string key, string value) => key switch
    {
        "TimedGameSpeed" or "MusicVolume" => double.Parse(value, CultureInfo.InvariantCulture),
        "TimedWordSpeed" or "Music" => int.Parse(value, CultureInfo.InvariantCulture),
        _ => value,
    };
}
