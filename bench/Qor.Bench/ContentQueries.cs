/*
 * Times the queries of the database service on a throwaway copy of the content database.
 * ContentBenchDatabase supplies that copy, taken from the shipped file or built from scratch, and
 * ContentQueries keeps the open service and the sample records that its queries take as arguments.
 * Setup fills those fields and has to run before any query; Cleanup closes the service and removes
 * the folder. BenchmarkDotNet drives the methods marked as benchmarks, while Quick goes through
 * the list from Operations with a stopwatch and turns the goals into an exit code.
 */
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Qor.Content;
using Qor.Engine;

namespace Qor.Bench;

/// <summary>
/// A content database to measure against: the shipped assets/Qor_DB.db when it exists, else one
/// of the shipped size built through the import tools (three packets, 300 words each, 120
/// categories per packet, 18 games per packet, ten games linked to every category).
/// </summary>
public static class ContentBenchDatabase
{
    /// <summary>
    /// The caller owns what it gets: it must dispose the service and then delete the folder. Source
    /// is the path of the shipped file or a sentence saying that the database was built.
    /// </summary>
    public static (Qor_DataBaseService Db, string Folder, string Source) Open()
    {
        var folder = Directory.CreateTempSubdirectory("qor-bench-content-").FullName;
        var shipped = FindShipped();
        var path = Path.Combine(folder, Qor_DataBaseService.DefaultDatabaseName);
        string source;
        if (shipped != null)
        {
            // Works on a copy because the benchmark also writes: Setup stores completed records
            // and some operations are updates.
            File.Copy(shipped, path);
            source = shipped;
        }
        else
        {
            Build(path);
            source = "built by the benchmark through the import tools";
        }
        var db = new Qor_DataBaseService(folder);
        if (!db.SetupDataBaseService(Qor_DataBaseService.DefaultDatabaseName)) throw new InvalidOperationException(db.LastError);
        return (db, folder, source);
    }

    /// <summary>
    /// Climbs from the program's own folder to the root of the drive. A folder counts only when it
    /// holds both the database under assets and the solution file, so an assets folder elsewhere on
    /// the way up is passed over. Null makes Open build a database instead.
    /// </summary>
    private static string? FindShipped()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets", Qor_DataBaseService.DefaultDatabaseName);
            if (File.Exists(candidate) && File.Exists(Path.Combine(dir.FullName, "Zeduvaviv.slnx"))) return candidate;
        }
        return null;
    }

    /// <summary>
    /// Creates the schema first, then for each packet its games, categories and words, and last the
    /// links between categories and games, which refer to records of all three packets.
    /// </summary>
    private static void Build(string path)
    {
        ContentSchema.CreateCurrent(path);
        // The flag is global, so the old value is kept and put back in the finally block even when
        // an import throws.
        var wasToConsole = Log.ToConsole;
        Log.ToConsole = false;
        try
        {
            using var db = new Qor_DataBaseService(Path.GetDirectoryName(path)!);
            db.SetupDataBaseService(Path.GetFileName(path));
            var links = new List<string>();
            for (var rank = 1; rank <= 3; rank++)
            {
                var packet = db.CreateRecord(new Qor_DB_Packet { Rank = rank, Disc = "packet " + rank });
                // The remainder by 3 spreads the kinds: game 0 is for reading only, game 1 for
                // searching only and game 2 for both. Every fourth game is timed, which makes 5 of
                // the 18. ToList creates the records once; a lazy sequence would create them again
                // each time it's enumerated.
                var games = Enumerable.Range(0, 18).Select(g => db.CreateRecord(new Qor_DB_Game
                {
                    id_Packet = packet.id, Name = $"Game{g:00}", SceneName = $"Game{g:00}",
                    ReadingGame = g % 3 != 1, SearchingGame = g % 3 != 0, TimedGame = g % 4 == 0,
                })).ToList();
                // Puts the 10 x 3 x 4 = 120 categories of a packet in one transaction.
                db.RunInTransaction(() =>
                {
                    for (var chapter = 0; chapter < 10; chapter++)
                        for (var sub = 0; sub < 3; sub++)
                            foreach (var abc in new[] { "a", "b", "c", "d" })
                            {
                                db.CreateRecord(new Qor_DB_Category { id_Packet = packet.id, Chapter = chapter, SubChapter = sub, ABC = abc });
                                // The letter plays no part in the choice, so the four categories
                                // of a subchapter get the same games.
                                var ids = Enumerable.Range(0, 10).Select(i => games[(chapter + sub + i * 2) % games.Count].id);
                                // Each link line starts with rank, chapter, subchapter and letter,
                                // one character each, followed by the game ids: packet 1, chapter
                                // 2, subchapter 0, letter b starts with "120b,".
                                links.Add($"{rank}{chapter}{sub}{abc}," + string.Join(",", ids));
                            }
                });
                new PopulateDataBase_Words
                {
                    DataBaseName = Path.GetFileName(path), packetRank = rank,
                    wordFile = string.Join(";", Enumerable.Range(0, 300).Select(i => Word(rank, i))),
                }.Run(db);
            }
            // Runs once after the loop, when the games and categories named in the lines have been
            // created for every packet.
            new PopulateDataBase_CatGames { DataBaseName = Path.GetFileName(path), wordFile = string.Join(";\n", links) }.Run(db);
        }
        finally
        {
            Log.ToConsole = wasToConsole;
        }
    }

    /// <summary>
    /// Rank and number stand on either side of a letter, so no two pairs give the same word: rank 1
    /// and number 27 make "w1b27".
    /// </summary>
    public static string Word(int rank, int i) => $"w{rank}{(char)('a' + i % 26)}{i}";
}

/// <summary>Every query of the database service against a content database of the shipped size.</summary>
[MemoryDiagnoser]
public class ContentQueries
{
    /// <summary>
    /// All four keys are on, and the benchmarks and the quick table share this one set, so both
    /// measure the same filter.
    /// </summary>
    private static readonly Dictionary<string, bool> AllGames = new()
    {
        ["ReadingGame"] = true, ["SearchingGame"] = true, ["TimedGame"] = true, ["NotTimedGame"] = true,
    };

    /// <summary>
    /// This field and the ones below hold nothing usable until Setup has run.
    /// </summary>
    private Qor_DataBaseService db = null!;
    private string folder = "";
    private Qor_DB_Category category = null!;
    private Qor_DB_Game game = null!;
    private Qor_DB_Level_Completed level = null!;
    private int[] fiveCategories = [];
    private List<string> thirtyTexts = [];
    private Qor_DB_Packet packet = null!;

    public string Source { get; private set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        (db, folder, var source) = ContentBenchDatabase.Open();
        Source = source;
        packet = db.GetPacketByRank(1).First();
        var categories = db.getSubChapterCategories(1, 2, 1);
        category = categories.First();
        // Takes ids from two subchapters because one has only four categories in the built
        // database: four from the first and one from the second make five.
        fiveCategories = db.getSubChapterCategories(1, 3, 0).Concat(categories).Take(5).Select(c => c.id).ToArray();
        game = db.GetGamesLinkedToPacketRank(1).First();
        var words = db.GetWordsLinkedToPacketRank(1);
        // Every tenth word: a list of 300 gives positions 0, 10 up to 290, which is the 30 in the
        // operation's name. A packet with another number of words gives another count.
        thirtyTexts = words.Where((_, i) => i % 10 == 0).Select(w => w.disc_word!).ToList();
        // Stores a completed category and a completed level for user 1, so the lookups for that
        // user have a record to find. The level's packet 1 and number 3 are the values the level
        // query asks for.
        db.CategoryCompleted(category, 1);
        level = new Qor_DB_Level_Completed { packet = 1, levelNr = 3, completed = 1, idUser = 1 };
        db.createLevel(level);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The service is closed first, since an open database file can keep the folder from being
        // deleted. A folder that still can't be removed is left behind without failing the run.
        db.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>Each query by name, for the quick table and for BenchmarkDotNet.</summary>
    public IEnumerable<(string Name, Func<object?> Run, double GoalMs)> Operations()
    {
        // The goal is in milliseconds for one call. The entries read the fields when they are run,
        // so they need the state that Setup leaves.
        yield return ("GetSettings", () => db.GetSettings(), 1);
        yield return ("GetPacket", () => db.GetPacket(packet.id), 1);
        yield return ("GetPacketByRank", () => db.GetPacketByRank(1), 1);
        yield return ("getPacketIdByRank", () => db.getPacketIdByRank(2), 1);
        yield return ("GetPackets", () => db.GetPackets(), 1);
        yield return ("GetGame", () => db.GetGame(game.id), 1);
        yield return ("GetGamesLinkedToPacketRank", () => db.GetGamesLinkedToPacketRank(1), 1);
        yield return ("GetGamesLinkedToCategory", () => db.GetGamesLinkedToCategory(category.id), 1);
        yield return ("GetGamesLinkedCategoryWithFilters (1 category)", () => db.GetGamesLinkedCategoryWithFilters(category.id, AllGames), 1);
        yield return ("GetGamesLinkedCategoryWithFilters (5 categories)", () => db.GetGamesLinkedCategoryWithFilters(fiveCategories, AllGames), 3);
        yield return ("GetGamesLinkedToPacketRankWithFilters", () => db.GetGamesLinkedToPacketRankWithFilters(1, AllGames), 1);
        yield return ("getCategoryByString", () => db.getCategoryByString(1, 2, 1, "c"), 1);
        yield return ("getSubChapterCategories", () => db.getSubChapterCategories(1, 2, 1), 1);
        yield return ("getCategoryFromID", () => db.getCategoryFromID(category.id), 1);
        yield return ("getCategoriesLinkedToGame", () => db.getCategoriesLinkedToGame(game), 1);
        yield return ("getAllWordsLinkedToCatGame", () => db.getAllWordsLinkedToCatGame(), 1);
        yield return ("getCategoryCompletedForUser", () => db.getCategoryCompletedForUser(category, 1), 1);
        yield return ("IsCategoryCompletedForUser", () => db.IsCategoryCompletedForUser(category, 1), 1);
        yield return ("GetWordsLinkedToPacketRank", () => db.GetWordsLinkedToPacketRank(1), 1);
        yield return ("GetWordsFromDiscFromPacketRank (30 texts)", () => db.GetWordsFromDiscFromPacketRank(thirtyTexts, 1), 1);
        yield return ("getLevelWithPacketAndNrForUser", () => db.getLevelWithPacketAndNrForUser(1, 3, 1), 1);
        yield return ("DataBasePacketData (games and words of a packet)", () => new DataBasePacketData(packet, db), 1);
        // Writes wait for the disk; measured for information, the goals are for queries.
        yield return ("write: updateSettings_MusicVolume", () => db.updateSettings_MusicVolume(0.3f), double.NaN);
        // The update methods are wrapped to return null so that they fit the same delegate type as
        // the queries.
        yield return ("write: updateGame", () => { db.updateGame(game); return null; }, double.NaN);
        yield return ("write: updateLevel", () => { db.updateLevel(level); return null; }, double.NaN);
    }

    /// <summary>
    /// The benchmarks return their result, which keeps the call from being optimised away. They
    /// repeat a selection of Operations with the same arguments; change both together or the two
    /// measurements no longer compare.
    /// </summary>
    [Benchmark] public object? GetSettings() => db.GetSettings();
    [Benchmark] public object? GetPacketByRank() => db.GetPacketByRank(1);
    [Benchmark] public object? GetGamesLinkedToPacketRank() => db.GetGamesLinkedToPacketRank(1);
    [Benchmark] public object? GamesOfOneCategory() => db.GetGamesLinkedCategoryWithFilters(category.id, AllGames);
    [Benchmark] public object? GamesOfFiveCategories() => db.GetGamesLinkedCategoryWithFilters(fiveCategories, AllGames);
    [Benchmark] public object? GamesOfPacketWithFilters() => db.GetGamesLinkedToPacketRankWithFilters(1, AllGames);
    [Benchmark] public object? getCategoryByString() => db.getCategoryByString(1, 2, 1, "c");
    [Benchmark] public object? getSubChapterCategories() => db.getSubChapterCategories(1, 2, 1);
    [Benchmark] public object? getCategoriesLinkedToGame() => db.getCategoriesLinkedToGame(game);
    [Benchmark] public object? IsCategoryCompletedForUser() => db.IsCategoryCompletedForUser(category, 1);
    [Benchmark] public object? GetWordsLinkedToPacketRank() => db.GetWordsLinkedToPacketRank(1);
    [Benchmark] public object? GetWordsFromDiscFromPacketRank() => db.GetWordsFromDiscFromPacketRank(thirtyTexts, 1);
    [Benchmark] public object? getLevelWithPacketAndNrForUser() => db.getLevelWithPacketAndNrForUser(1, 3, 1);
    [Benchmark] public object? getAllWordsLinkedToCatGame() => db.getAllWordsLinkedToCatGame();

    /// <summary>"--content": the stopwatch median of every operation, as a table.</summary>
    public static int Quick()
    {
        var wasToConsole = Log.ToConsole;
        Log.ToConsole = false;   // set-up and the packet data holder log lines
        var bench = new ContentQueries();
        bench.Setup();
        var rows = new List<(string, double, double)>();
        try
        {
            foreach (var (name, run, goal) in bench.Operations())
            {
                // Unmeasured calls first, so that compiling the code and filling caches stay out
                // of the samples.
                for (var i = 0; i < 30; i++) run();
                // An odd number, so after sorting there is one middle sample, at index 100.
                var samples = new double[201];
                for (var i = 0; i < samples.Length; i++)
                {
                    var watch = Stopwatch.StartNew();
                    run();
                    samples[i] = watch.Elapsed.TotalMilliseconds;
                }
                Array.Sort(samples);
                rows.Add((name, samples[samples.Length / 2], goal));
            }
        }
        finally
        {
            Log.ToConsole = wasToConsole;
            bench.Cleanup();
        }
        Console.WriteLine($"content database: {bench.Source}");
        // Operations without a goal need their own layout: a comparison with NaN is false, so they
        // would otherwise show as OVER.
        foreach (var (name, median, goal) in rows)
            Console.WriteLine(double.IsNaN(goal)
                ? $"{name,-58} {median,9:0.000} ms {"-",10}"
                : $"{name,-58} {median,9:0.000} ms {goal,7:0} ms {(median <= goal ? "ok" : "OVER"),6}");
        // Returns 1 when the median of any operation with a goal is above it; a median equal to
        // the goal still passes.
        return rows.Any(r => !double.IsNaN(r.Item3) && r.Item2 > r.Item3) ? 1 : 0;
    }
}
