/*
 * Builds the small records the word tests need, with only the fields those tests read. W is the
 * base for single words and Recs, and Texts turns entries back into strings for comparing.
 */
using Qor.Content;
using Qor.Menus.Elements;
using Qor.Words;

namespace Qor.Tests.Words;

/// <summary>Word records, categories and an in-memory store for the word-selection tests.</summary>
public static class WordFixtures
{
    /// <summary>
    /// Raised with Interlocked because tests may run in parallel; two records with the same text
    /// still get different ids.
    /// </summary>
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

    /// <summary>
    /// Sets the type on the given filter itself and returns that same object, not a copy.
    /// </summary>
    public static QorCategoryFilter Resolved(QorCategoryFilter filter)
    {
        filter.SetFilterType(filter);
        return filter;
    }

    /// <summary>Entries as texts: "kat" for a single word, "kat+mat" for a pair.</summary>
    public static string[] Texts(IEnumerable<QorFilteredWord> entries) =>
        entries.Select(e => string.Join("+", e._words.Select(w => w.disc_word))).ToArray();

    /// <summary>
    /// With null the element is left without filter data, as for an unset choice.
    /// </summary>
    public static QorOrderedGames_FilterElement Element(QorCategoryFilter? filter)
    {
        var element = new QorOrderedGames_FilterElement();
        if (filter != null) element.setFilterData(filter);
        return element;
    }
}
