using Qor.Content;

namespace Qor.Words;

/// <summary>
/// Word records, categories and game links held in memory, for tools, tests and benchmarks
/// that select words without a database. Lookups behave like the database service's: storage
/// order, exact texts.
/// </summary>
public sealed class QorMemoryWordStore : IQorWordStore
{
    private int lastId;

    public Dictionary<int, List<Qor_DB_View_WordsOfPackets>> Packets { get; } = new();
    public Dictionary<Qor_DB_Category, (string key, List<string> words)> Categories { get; } = new(ReferenceEqualityComparer.Instance);
    public Dictionary<Qor_DB_Game, List<Qor_DB_Category?>> GameLinks { get; } = new(ReferenceEqualityComparer.Instance);

    /// <summary>Makes the packet's word records, one per text in order (audio names are the texts).</summary>
    public List<Qor_DB_View_WordsOfPackets> AddPacket(int rank, params IEnumerable<string> texts)
    {
        var words = texts.Select(t => new Qor_DB_View_WordsOfPackets
        {
            id_word = ++lastId, rank_packet = rank, disc_word = t, filePatch_audio = t, filePatchAS_audio = t,
        }).ToList();
        Packets[rank] = words;
        return words;
    }

    /// <summary>A category record for a key such as "121-d", with the words of its word file.</summary>
    public Qor_DB_Category AddCategory(string key, params IEnumerable<string> words)
    {
        var cat = new Qor_DB_Category { Chapter = key[1] - '0', SubChapter = key[2] - '0', ABC = key[^1..] };
        Categories[cat] = (key, words.ToList());
        return cat;
    }

    public Qor_DB_Category? Category(string key) => Categories.FirstOrDefault(c => c.Value.key == key).Key;

    public List<Qor_DB_View_WordsOfPackets> GetWordsFromDiscFromPacketRank(List<string> descList, int rank)
    {
        var wanted = descList.ToHashSet(StringComparer.Ordinal);
        return GetWordsLinkedToPacketRank(rank).Where(w => w.disc_word != null && wanted.Contains(w.disc_word)).ToList();
    }

    public List<Qor_DB_View_WordsOfPackets> GenerateWordPacketsFromWords(List<string> descList, int rank) =>
        GetWordsFromDiscFromPacketRank(descList, rank);

    public List<Qor_DB_View_WordsOfPackets> GetWordsLinkedToPacketRank(int packetRank) =>
        Packets.TryGetValue(packetRank, out var words) ? words.ToList() : [];

    public List<Qor_DB_Category?> getCategoriesLinkedToGame(Qor_DB_Game game) =>
        GameLinks.TryGetValue(game, out var cats) ? cats.ToList() : [];

    public string CategoryKey(Qor_DB_Category category) => Categories[category].key;

    public List<string> CategoryWords(Qor_DB_Category category) => Categories[category].words.ToList();
}
