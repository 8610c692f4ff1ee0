using Qor.Content;
using Qor.Menus.Elements;
using Qor.Words;

namespace Qor.Tests.Words;

/// <summary>Word records, categories and an in-memory store for the word-selection tests.</summary>
public static class WordFixtures
{
    private static int nextId = 1000;

    public static Qor_DB_View_WordsOfPackets W(string text, int rank = 1) => new()
    {
        id_word = Interlocked.Increment(ref nextId), rank_packet = rank, disc_word = text,
        filePatch_audio = text, filePatchAS_audio = text,
    };

    public static List<Qor_DB_View_WordsOfPackets> Recs(params string[] texts) => texts.Select(t => W(t)).ToList();

    public static QorOrderedGames_Category Category(bool makePairs, string abc = "a") => new()
    {
        _linkedCategory = new Qor_DB_Category { id_Packet = 1, Chapter = 0, SubChapter = 0, ABC = abc, MakePairs = makePairs },
    };

    public static QorCategoryFilter Filter(string type, params string[] values) => new("f-" + type, type, [], values.ToList());

    public static QorCategoryFilter Resolved(QorCategoryFilter filter)
    {
        filter.SetFilterType(filter);
        return filter;
    }

    /// <summary>Entries as texts: "kat" for a single word, "kat+mat" for a pair.</summary>
    public static string[] Texts(IEnumerable<QorFilteredWord> entries) =>
        entries.Select(e => string.Join("+", e._words.Select(w => w.disc_word))).ToArray();

    public static QorOrderedGames_FilterElement Element(QorCategoryFilter? filter)
    {
        var element = new QorOrderedGames_FilterElement();
        if (filter != null) element.setFilterData(filter);
        return element;
    }
}

/// <summary>Packets of word records, categories with keys and word lists, in memory.</summary>
public sealed class FakeWordStore : IQorWordStore
{
    public Dictionary<int, List<Qor_DB_View_WordsOfPackets>> Packets { get; } = new();
    public Dictionary<Qor_DB_Category, (string key, List<string> words)> Categories { get; } = new(ReferenceEqualityComparer.Instance);
    public Dictionary<Qor_DB_Game, List<Qor_DB_Category?>> GameLinks { get; } = new(ReferenceEqualityComparer.Instance);

    public List<Qor_DB_View_WordsOfPackets> AddPacket(int rank, params string[] texts)
    {
        var words = texts.Select(t => WordFixtures.W(t, rank)).ToList();
        Packets[rank] = words;
        return words;
    }

    public Qor_DB_Category AddCategory(string key, params string[] words)
    {
        var cat = new Qor_DB_Category { ABC = key[^1..] };
        Categories[cat] = (key, words.ToList());
        return cat;
    }

    public List<Qor_DB_View_WordsOfPackets> GetWordsFromDiscFromPacketRank(List<string> descList, int rank)
    {
        var wanted = descList.ToHashSet(StringComparer.Ordinal);
        return GetWordsLinkedToPacketRank(rank).Where(w => wanted.Contains(w.disc_word!)).ToList();
    }

    public List<Qor_DB_View_WordsOfPackets> GenerateWordPacketsFromWords(List<string> descList, int rank) =>
        GetWordsFromDiscFromPacketRank(descList, rank);

    public List<Qor_DB_View_WordsOfPackets> GetWordsLinkedToPacketRank(int packetRank) =>
        Packets.TryGetValue(packetRank, out var words) ? words.ToList() : [];

    public List<Qor_DB_Category?> getCategoriesLinkedToGame(Qor_DB_Game game) =>
        GameLinks.TryGetValue(game, out var cats) ? cats : [];

    public string CategoryKey(Qor_DB_Category category) => Categories[category].key;

    public List<string> CategoryWords(Qor_DB_Category category) => Categories[category].words.ToList();
}
