/*
 * Measures filling filters, building a level's pool and asking that pool for fill-in words, either
 * through BenchmarkDotNet or through the shorter Quick table. Both get their data from
 * WordSelectionSetup.Load, which finds a resource folder, reads words, filters and levels, opens a
 * word store and picks the heaviest category and level. The measured methods then work on those
 * choices only, so reading files stays out of the times. The setup may own a database copy in a
 * temporary folder and must be disposed.
 */
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Qor.Content;
using Qor.Engine;
using Qor.Menus.Elements;
using Qor.Words;
using static Qor.Words.QorFilterTypes;

namespace Qor.Bench;

/// <summary>
/// The word selection on the shipped method: every filter of the largest category, the pool of
/// the largest level, and 1,000 fill-in requests on that pool. Reads the built resources
/// (assets/) with the shipped database when they are there, else the method's sources
/// (content/) with word records made in memory.
/// </summary>
[MemoryDiagnoser]
public class WordSelection
{
    private WordSelectionSetup setup = null!;
    /// <summary>
    /// Built once in Setup, so FillInWords1000 measures the requests and not the building of the
    /// pool.
    /// </summary>
    private QorWordsInUse levelPool = null!;

    [GlobalSetup]
    public void Setup()
    {
        setup = WordSelectionSetup.Load();
        levelPool = setup.BuildLevelPool();
    }

    [GlobalCleanup] public void Cleanup() => setup.Dispose();

    /// <summary>
    /// Each benchmark returns a count, which BenchmarkDotNet consumes so that the JIT cannot drop
    /// the work as unused.
    /// </summary>
    [Benchmark] public int PopulateLargestCategory() => setup.PopulateLargestCategory();

    [Benchmark] public int BuildLargestLevelPool() => setup.BuildLevelPool().filteredWords.Count;

    [Benchmark] public int FillInWords1000() => setup.FillIn(levelPool, 1000);

    /// <summary>Stopwatch medians for bench/run's table, against their goals.</summary>
    public static int Quick()
    {
        using var s = WordSelectionSetup.Load();
        var pool = s.BuildLevelPool();
        Row($"every filter of the largest category ({s.LargestCategoryText})", Median(() => s.PopulateLargestCategory()), 2);
        Row($"pool of the largest level ({s.LargestLevelText})", Median(() => s.BuildLevelPool()), 5);
        Row($"1,000 fill-in requests on that pool ({s.StoreText})", Median(() => s.FillIn(pool, 1000)), 20);
        return 0;
    }

    private static void Row(string measure, double ms, double goal) =>
        Console.WriteLine($"{measure,-72} {ms,9:0.000} ms {goal,7} ms {(ms <= goal ? "ok" : "OVER"),6}");

    /// <summary>
    /// Twenty untimed runs let the JIT settle before the 31 samples are taken; the median is index
    /// 15 after sorting.
    /// </summary>
    private static double Median(Action run)
    {
        for (var i = 0; i < 20; i++) run();
        var samples = new double[31];
        for (var i = 0; i < samples.Length; i++)
        {
            var watch = Stopwatch.StartNew();
            run();
            samples[i] = watch.Elapsed.TotalMilliseconds;
        }
        Array.Sort(samples);
        return samples[samples.Length / 2];
    }
}

/// <summary>The shipped categories and levels, and the store their word records come from.</summary>
public sealed class WordSelectionSetup : IDisposable
{
    /// <summary>
    /// Words by category key. A key such as 121-a is read by position: the first three characters
    /// as digits, the first being the packet, and the last character as a letter. A key of another
    /// shape would give wrong numbers in Element.
    /// </summary>
    private readonly Dictionary<string, List<string>> words = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> definitions = new(StringComparer.Ordinal);
    /// <summary>
    /// Level XML by name: Levels/ plus the file name for built resources, the packet folder's name
    /// for sources. The name is handed to QorLevelsManager together with the text.
    /// </summary>
    private readonly Dictionary<string, string> levelFiles = new(StringComparer.Ordinal);
    private readonly IQorWordStore store;
    /// <summary>
    /// Set only when the shipped database is used, together with tempFolder; StoreText and Dispose
    /// go by their being null or not.
    /// </summary>
    private readonly Qor_DataBaseService? db;
    private readonly string? tempFolder;
    private readonly string largestKey;
    private readonly List<QorCategoryFilter> largestFilters;
    private readonly QorOrderedGames_Category largestElement;
    private readonly List<Qor_DB_View_WordsOfPackets> largestWords;
    private readonly QorLevel largestLevel;
    private readonly int levelRank;

    public string LargestCategoryText => $"{largestKey}: {largestWords.Count} words, {largestFilters.Count} filters";
    public string LargestLevelText => $"level {largestLevel._text} of packet {levelRank}: {largestLevel._categoriesWithFilters.Count} categories";
    public string StoreText => db != null ? "shipped database" : "records made from the word files";

    /// <summary>
    /// The order of the steps matters: the words must be read before a store is made from them, and
    /// Element and largestWords need the store.
    /// </summary>
    private WordSelectionSetup(string root, bool built)
    {
        Log.ToConsole = false;
        if (built) ReadBuilt(root);
        else ReadSources(root);

        var dbFile = Path.Combine(root, Qor_DataBaseService.DefaultDatabaseName);
        if (built && File.Exists(dbFile))
        {
            // Works on a copy in a folder with a unique name, so the shipped file is not opened
            // and two runs at once do not meet.
            tempFolder = Path.Combine(Path.GetTempPath(), "qor-bench-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(tempFolder);
            var copy = Path.Combine(tempFolder, Qor_DataBaseService.DefaultDatabaseName);
            File.Copy(dbFile, copy);
            db = Qor_DataBaseService.OpenFile(copy);
            store = new QorDataBaseWordStore(db, new MapReader(words));
        }
        else store = MemoryStore(words);

        // Only categories that also have a filter definition compete, since the next line looks
        // that definition up. On a tie the first one wins; with no candidate at all MaxBy throws.
        largestKey = words.Where(w => definitions.ContainsKey(w.Key)).MaxBy(w => w.Value.Count).Key;
        largestFilters = new QorCategoryFilterManager(largestKey, definitions[largestKey]).getVisualFilters();
        foreach (var f in largestFilters) f.SetFilterType(f);
        largestElement = Element(largestKey);
        largestWords = store.GetWordsFromDiscFromPacketRank(words[largestKey], largestKey[0] - '0');

        // The largest level: the most word-and-filter work, its categories' words times their filters.
        var levels = levelFiles.SelectMany(file =>
            new QorLevelsManager(file.Key, file.Value, NoProgress.Instance, 0, 0).getLevels()).ToList();
        // Weighs a level by words times filters, summed over its categories. A category without
        // filters counts once: 40 words with 3 filters and 50 words with none give 120 + 50 = 170.
        // A category whose words were not read adds 0.
        largestLevel = levels.MaxBy(l => l._categoriesWithFilters.Sum(c =>
            (words.TryGetValue(c.Key, out var w) ? w.Count : 0) * Math.Max(1, c.Value.Count)))!;
        levelRank = largestLevel._packet;
    }

    /// <summary>
    /// Walks up from the program's folder to the root and stops at the first folder holding either
    /// layout. Within one folder assets wins over content, but a content folder nearer to the
    /// program wins over assets higher up.
    /// </summary>
    public static WordSelectionSetup Load()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        for (; dir != null; dir = dir.Parent)
        {
            var assets = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(Path.Combine(assets, "WordCategories"))) return new WordSelectionSetup(assets, built: true);
            var content = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(content, "packet-1", "categories"))) return new WordSelectionSetup(content, built: false);
        }
        throw new InvalidOperationException("No shipped word categories found (assets/WordCategories or content/packet-*/categories).");
    }

    private void ReadBuilt(string assets)
    {
        foreach (var file in Directory.GetFiles(Path.Combine(assets, "WordCategories")))
            words[Path.GetFileNameWithoutExtension(file)] = QorCategoryTextFile.ParseWords(File.ReadAllText(file));
        foreach (var file in Directory.GetFiles(Path.Combine(assets, "CategoryFilters")))
            definitions[Path.GetFileNameWithoutExtension(file)] = File.ReadAllText(file);
        var levels = Path.Combine(assets, "Levels");
        if (Directory.Exists(levels))
            foreach (var file in Directory.GetFiles(levels, "*.xml"))
                levelFiles["Levels/" + Path.GetFileNameWithoutExtension(file)] = File.ReadAllText(file);
    }

    /// <summary>
    /// A category may lack either file: without words.txt it gets no entry in words, and without
    /// filters.xml it cannot become the largest category. Each packet folder must have a categories
    /// folder, or GetDirectories throws.
    /// </summary>
    private void ReadSources(string content)
    {
        foreach (var packet in Directory.GetDirectories(content, "packet-*"))
        {
            foreach (var cat in Directory.GetDirectories(Path.Combine(packet, "categories")))
            {
                var key = Path.GetFileName(cat);
                var wordFile = Path.Combine(cat, "words.txt");
                if (File.Exists(wordFile)) words[key] = QorCategoryTextFile.ParseWords(File.ReadAllText(wordFile));
                var filterFile = Path.Combine(cat, "filters.xml");
                if (File.Exists(filterFile)) definitions[key] = File.ReadAllText(filterFile);
            }
            var levels = Path.Combine(packet, "levels.xml");
            if (File.Exists(levels)) levelFiles[Path.GetFileName(packet)] = File.ReadAllText(levels);
        }
    }

    /// <summary>
    /// Takes the category record from whichever store is in use. A store that is not the memory one
    /// was made together with db, so db is set in the second branch. The key 121-a is looked up
    /// there as 1, 2, 1 and a.
    /// </summary>
    private QorOrderedGames_Category Element(string key)
    {
        var element = new QorOrderedGames_Category();
        var record = store is QorMemoryWordStore memory
            ? memory.Category(key)
            : db!.getCategoryByString(key[0] - '0', key[1] - '0', key[2] - '0', key[^1..])?.FirstOrDefault();
        element.setCategory(record);
        return element;
    }

    // One record per text and packet; without the database every category makes pairs, the
    // slower path of every filter.
    private static QorMemoryWordStore MemoryStore(Dictionary<string, List<string>> words)
    {
        // Categories are grouped by the packet digit, so a word that occurs in two categories of
        // one packet gets a single record, while the same word in another packet gets its own.
        var memory = new QorMemoryWordStore();
        foreach (var packet in words.GroupBy(w => w.Key[0] - '0'))
            memory.AddPacket(packet.Key, packet.SelectMany(w => w.Value).Distinct(StringComparer.Ordinal));
        foreach (var (key, list) in words) memory.AddCategory(key, list).MakePairs = true;
        return memory;
    }

    /// <summary>
    /// Returns the number of entries over all filters, so the caller has a result that depends on
    /// each of them.
    /// </summary>
    public int PopulateLargestCategory()
    {
        var entries = 0;
        foreach (var filter in largestFilters)
            entries += filter.PopulateFilters(largestWords, largestElement, FilterOptions.Dummy, null, false).Count;
        return entries;
    }

    /// <summary>The level's pool as the game manager builds it: one pool per category, then combined.</summary>
    public QorWordsInUse BuildLevelPool()
    {
        // One source serves all the categories of this pool, and a new one is made for every call.
        var source = new QorWordSource(store, levelRank);
        var pools = new List<QorWordsInUse>();
        foreach (var (key, filters) in largestLevel._categoriesWithFilters)
        {
            var elements = filters.Select(f =>
            {
                var e = new QorOrderedGames_FilterElement();
                e.setFilterData(f);
                return e;
            }).ToList();
            pools.Add(new QorWordsInUse(Element(key), elements, source));
        }
        return new QorWordsInUse(pools);
    }

    /// <summary>
    /// The fixed seed gives each call the same random sequence, so samples are comparable. Targets
    /// go round the pool: with 300 entries, request 300 takes entry 0 again. The pool must hold at
    /// least one entry, since the remainder by zero throws, and each entry used needs a first word.
    /// </summary>
    public int FillIn(QorWordsInUse pool, int calls)
    {
        var given = 0;
        var random = new Random(1);
        for (var i = 0; i < calls; i++)
        {
            var target = pool.filteredWords[i % pool.filteredWords.Count]._words[0];
            given += pool.GiveFillInWords(3, target, random).Count;
        }
        return given;
    }

    /// <summary>
    /// The database is closed before its folder goes, because an open file cannot be deleted on
    /// every platform. An IOException is swallowed, so a folder left behind does not fail the
    /// bench.
    /// </summary>
    public void Dispose()
    {
        db?.Dispose();
        if (tempFolder != null) try { Directory.Delete(tempFolder, true); } catch (IOException) { }
    }

    private sealed class MapReader(Dictionary<string, List<string>> words) : ICategoryContentReader
    {
        /// <summary>
        /// Cuts the words folder off the path by its length to get the category key, without
        /// checking the prefix. An unknown key gives an empty list; a known one gives a copy, so a
        /// caller that changes its list leaves the shared words as they were.
        /// </summary>
        public List<string> ReadWords(string resourcePath) =>
            words.TryGetValue(resourcePath[Qor_DB_Category.WordsFolder.Length..], out var w) ? w.ToList() : [];

        public ICategoryFilterDefinition? ReadFilters(string resourcePath, Qor_DB_Category category) => null;
    }

    /// <summary>
    /// Lets QorLevelsManager read levels without a user's progress: every look-up finds nothing and
    /// every write is dropped.
    /// </summary>
    private sealed class NoProgress : IQorLevelStore
    {
        public static readonly NoProgress Instance = new();
        public Qor_DB_Level_Completed? getLevelWithPacketAndNrForUser(int packet, int nr, int userId) => null;
        public void updateLevel(Qor_DB_Level_Completed level) { }
        public void createLevel(Qor_DB_Level_Completed level) { }
    }
}
