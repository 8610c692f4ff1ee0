/*
 * Pins down which words each filter kind selects, how they are grouped into entries, and what
 * PopulateFilters stores. That method takes the word records, a category whose flag asks for
 * pairs, an override kind with its values, and a last flag that returns the result without storing
 * it. Dummy as the override means that the filter's own kind applies. Sub-filters are populated
 * along with their parent, and the tests read them back through _filteredWords. Texts shows a pair
 * as two words joined by a plus sign.
 */
using Qor.Engine;
using Qor.Words;
using static Qor.Tests.Words.WordFixtures;
using static Qor.Words.QorFilterTypes;

namespace Qor.Tests.Words;

public class QorCategoryFilterTests
{
    /// <summary>
    /// Without pairs FrontLetter goes value by value: k and m over kat, mat, kam give kat, kam,
    /// mat, and k with ka lists kat twice. With pairs FrontLetter puts the earlier word first,
    /// BackLetter the later one, so kat and kam give kam+kat. Anagram and ShortLongVowel make pairs
    /// whatever the flag says, and None ignores both flag and values. ContainsNot selects the words
    /// that do hold the value, because a parent filter then takes those out. The unknown kind Bogus
    /// acts like None.
    /// </summary>
    public static TheoryData<string, string[], string[], bool, string[]> Selections => new()
    {
        // kind, values, words, category makes pairs, entries
        { "FrontLetter", ["k", "m"], ["kat", "mat", "kam"], true, ["kat+mat"] },
        { "FrontLetter", ["k", "m"], ["kat", "mat", "kam"], false, ["kat", "kam", "mat"] },
        { "FrontLetter", ["k", "ka"], ["kat", "mat"], false, ["kat", "kat"] },
        { "FrontLetter", [], ["kat", "mat"], false, [] },
        { "BackLetter", ["t"], ["kat", "kam", "kap"], true, [] },
        { "BackLetter", ["t", "m", "p"], ["kat", "kam", "kap"], true, ["kam+kat", "kap+kat", "kap+kam"] },
        // The scan for a four-letter word stops at the three-letter word before it: kaas and kaak never pair.
        { "BackLetter", ["t", "s", "p", "k"], ["kat", "kaas", "kap", "kaak"], true, ["kap+kat"] },
        { "BackLetter", ["t", "m"], ["kat", "kam"], false, ["kat", "kam"] },
        { "BackLetter_Not", ["t"], ["kat", "kam", "kap"], false, ["kam", "kap"] },
        { "BackLetter_Not", ["t"], ["kat", "kam", "kap"], true, ["kap+kam"] },
        { "BackLetter_Not", [], ["kat", "kam"], false, ["kat", "kam"] },
        { "Anagram", [], ["raak", "kaar", "kar"], false, ["kaar+raak"] },
        { "Anagram", [], ["Raak", "kaar"], true, ["kaar+Raak"] },
        { "ShortLongVowel", [], ["man", "maan", "kaas"], false, ["man+maan"] },
        { "ShortLongVowel", [], ["maan", "man", "bom", "boom"], true, ["man+maan", "bom+boom"] },
        { "LookAlikes", ["b", "d"], ["bal", "blik", "dal"], true, ["dal+bal"] },
        { "LookAlikes", ["b", "d"], ["bal", "blik", "dal"], false, ["bal", "dal"] },
        { "Contains", ["kat", "mat", "kat"], ["kat", "mat", "kam"], false, ["kat", "mat"] },
        { "Contains", ["kat", "mat"], ["kat", "mat", "kam"], true, ["kat+mat"] },
        { "ContainsInWord", ["a", "k"], ["kat", "mat", "bol"], false, ["kat", "mat"] },
        { "ContainsNot", ["m"], ["kat", "mat", "kam"], false, ["mat", "kam"] },
        { "None", ["ignored"], ["kat", "mat"], true, ["kat", "mat"] },
        { "Bogus", [], ["kat", "mat"], false, ["kat", "mat"] },
        { "Dummy", ["k"], ["kat"], false, [] },
    };

    [Theory]
    [MemberData(nameof(Selections))]
    public void KindSelectsAndGroupsItsWords(string kind, string[] values, string[] words, bool makePairs, string[] expected)
    {
        // A new filter has the kind None whatever its name says, so it must be resolved before it
        // is populated.
        var filter = Resolved(Filter(kind, values));
        var result = filter.PopulateFilters(Recs(words), Category(makePairs), FilterOptions.Dummy, null, false);
        Assert.Equal(expected, Texts(result));
        // With the last argument false, the returned list is the stored list itself, not a copy.
        Assert.Same(result, filter._filteredWords);
    }

    [Fact]
    public void PairEntriesHoldTheSameRecordsThatWereGiven()
    {
        var words = Recs("kat", "mat", "kam");
        // Only kat and mat differ in just their front letter; kam would need mam, so a single
        // entry is left.
        var entry = Assert.Single(Resolved(Filter("FrontLetter", "k", "m")).PopulateFilters(words, Category(true), FilterOptions.Dummy, null, true));
        Assert.Same(words[0], entry._words[0]);
        Assert.Same(words[1], entry._words[1]);
        Assert.Equal(2, entry.getWordCount());
    }

    [Fact]
    public void OverrideUsesItsKindAndValuesButEntriesKeepTheFiltersOwnKind()
    {
        var filter = Resolved(Filter("FrontLetter", "k"));
        // The filter's own k would select only kat; the override selects all three words because
        // each holds an a.
        var result = filter.PopulateFilters(Recs("kat", "mat", "bal"), Category(false), FilterOptions.ContainsInWord, ["a"], true);
        Assert.Equal(["kat", "mat", "bal"], Texts(result));
        Assert.All(result, e => Assert.Equal(FilterOptions.FrontLetter, e._filter));
        // The last argument was true, so nothing has been stored in the filter.
        Assert.Empty(filter._filteredWords);
    }

    [Fact]
    public void OnlyTheLastPopulationWithoutReturnIsStored()
    {
        var filter = Resolved(Filter("FrontLetter", "k"));
        var category = Category(false);
        filter.PopulateFilters(Recs("kat"), category, FilterOptions.Dummy, null, false);
        // A second population replaces the stored list instead of adding to it, so kat is gone;
        // kok is only returned.
        filter.PopulateFilters(Recs("kam", "kip"), category, FilterOptions.Dummy, null, false);
        filter.PopulateFilters(Recs("kok"), Category(false), FilterOptions.Dummy, null, true);
        Assert.Equal(["kam", "kip"], Texts(filter._filteredWords));
    }

    [Fact]
    public void ContainsNotSubFilterRemovesItsEntriesByTextFormAndKeepsTheOrder()
    {
        var words = Recs("man", "maan", "mat", "kaas", "kam");
        var not = Filter("ContainsNot", "aa");
        var parent = Resolved(new QorCategoryFilter("all", "None", [not], []));
        // None first yields all five words; the sub-filter then selects maan and kaas, and the
        // parent drops the entries with the same text.
        var result = parent.PopulateFilters(words, Category(false), FilterOptions.Dummy, null, false);
        Assert.Equal(["man", "mat", "kam"], Texts(result));
        Assert.Equal(["maan", "kaas"], Texts(not._filteredWords));
    }

    [Fact]
    public void ContainsNotRemovesOnlyEqualEntriesSoAPairHoldingTheWordStays()
    {
        var not = Filter("ContainsNot", "oo");
        var parent = Resolved(new QorCategoryFilter("vowels", "ShortLongVowel", [not], []));
        // The sub-filter yields the single entry boom, while the parent holds the pair bom+boom.
        // Their texts differ, so nothing is removed.
        var result = parent.PopulateFilters(Recs("man", "maan", "bom", "boom"), Category(false), FilterOptions.Dummy, null, true);
        Assert.Equal(["boom"], Texts(not._filteredWords));
        Assert.Equal(["man+maan", "bom+boom"], Texts(result));
    }

    [Fact]
    public void OtherSubFiltersArePopulatedButLeaveTheParentAlone()
    {
        var sub = Filter("FrontLetter", "m");
        var parent = Resolved(new QorCategoryFilter("k", "FrontLetter", [sub], ["k"]));
        // The sub-filter works on the full word list and not on its parent's selection, otherwise
        // it could never find mat.
        var result = parent.PopulateFilters(Recs("kat", "mat"), Category(false), FilterOptions.Dummy, null, false);
        Assert.Equal(["kat"], Texts(result));
        Assert.Equal(FilterOptions.FrontLetter, sub._filterType);
        Assert.Equal(["mat"], Texts(sub._filteredWords));
    }

    [Fact]
    public void DummyFilterReturnsNothingButStillPopulatesItsSubFilters()
    {
        var sub = Filter("ContainsInWord", "a");
        var dummy = Resolved(new QorCategoryFilter("d", "Dummy", [sub], []));
        // The empty result belongs to the Dummy alone; its sub-filter still has to receive the
        // words.
        Assert.Empty(dummy.PopulateFilters(Recs("kat", "bol"), Category(false), FilterOptions.Dummy, null, false));
        Assert.Equal(["kat"], Texts(sub._filteredWords));
    }

    [Fact]
    public void ClusterSelectsTheWordsNoSubFilterSelectsOnceEachInListOrder()
    {
        var words = Recs("kat", "bal", "mat", "kam", "dal", "bal");
        words[5] = words[1]; // the same record twice in the list
        var cluster = Resolved(new QorCategoryFilter("rest", "Cluster",
            [Filter("FrontLetter", "k"), Filter("Contains", "mat")], ["ignored"]));
        // The sub-filters take kat, kam and mat, which leaves bal, dal and the repeated bal; the
        // repeat is dropped. The cluster's own value plays no part.
        var result = cluster.PopulateFilters(words, Category(false), FilterOptions.Dummy, null, false);
        Assert.Equal(["bal", "dal"], Texts(result));
        Assert.All(result, e => Assert.Equal(FilterOptions.Cluster, e._filter));
        Assert.Same(result, cluster._filteredWords);
    }

    [Theory]
    [InlineData("Cluster")]
    [InlineData("Dummy")]
    public void ClusterThatReachesItselfIsRefusedWithALogLineNamingItsDefinition(string subKind)
    {
        // A Dummy sub-filter leads back as well, since Dummy stands for the filter's own kind,
        // here Cluster. Source is set because the log line must name the definition.
        var cluster = Resolved(new QorCategoryFilter("loop", "Cluster", [Filter(subKind, "k")], []) { Source = "CategoryFilters/100-a" });
        using var log = Log.Capture();
        var result = cluster.PopulateFilters(Recs("kat", "bal"), Category(false), FilterOptions.Dummy, null, false);
        Assert.Empty(result);
        Assert.Contains(log.Lines, l => l.Contains("CategoryFilters/100-a") && l.Contains("'loop'"));
    }

    [Fact]
    public void ClusterNestedUnderAnotherFilterWorksOnItsOwnSubFilters()
    {
        var inner = new QorCategoryFilter("rest", "Cluster", [Filter("FrontLetter", "k")], []);
        var outer = Resolved(new QorCategoryFilter("all", "None", [inner], []));
        // The outer None filter keeps its own result, so the cluster's selection can only be read
        // from the inner filter.
        outer.PopulateFilters(Recs("kat", "bal"), Category(false), FilterOptions.Dummy, null, false);
        Assert.Equal(["bal"], Texts(inner._filteredWords));
    }

    /// <summary>
    /// The first group in the list that occurs in the text splits it at every place it occurs, and
    /// the group itself is kept between the pieces. So papa becomes p, a, p, a and an empty end,
    /// and a text that starts with the group gets an empty first piece. In leeuw the long group
    /// eeuw wins over the ee inside it.
    /// </summary>
    public static TheoryData<string, string[]?> Splits => new()
    {
        { "boom", ["b", "oo", "m"] },
        { "aap", ["", "aa", "p"] },
        { "papa", ["p", "a", "p", "a", ""] },
        { "leeuw", ["l", "eeuw", ""] },
        // Group-list order, not text order: "oe" comes before "u".
        { "uoe", ["u", "oe", ""] },
        { "xyz", null },
    };

    /// <summary>
    /// A text without a vowel group gives null, not an array with the whole text; the conditional
    /// call passes that null on to the comparison.
    /// </summary>
    [Theory]
    [MemberData(nameof(Splits))]
    public void WordsSplitAtTheirFirstVowelGroupInListOrder(string text, string[]? pieces) =>
        Assert.Equal(pieces, Filter("LookAlikes").SplitAtVowelGroup(text)?.ToArray());

    [Fact]
    public void LookAlikePairsAreLogged()
    {
        using var log = Log.Capture();
        // Only the log matters here, so the result is dropped. The line names the later word
        // first, in the order of the entry dal+bal.
        Resolved(Filter("LookAlikes", "b", "d")).PopulateFilters(Recs("bal", "dal"), Category(true), FilterOptions.Dummy, null, true);
        Assert.True(log.Contains("filtered word pair: dal bal "));
    }

    [Fact]
    public void TextFormsFollowTheLogFormat()
    {
        var w = W("kat");
        // A null phonetic must print as nothing rather than make the text fail.
        w.phonetic = null;
        var entry = new QorFilteredWord(FilterOptions.None, [w]);
        Assert.Equal($"[WordsOFPacket:  | [WordsOfPacket: id_word={w.id_word}, rank_packet=1, disc_word=kat, audioFilePath=kat, audioFilePathAS=kat, phonetic: ]]", entry.ToString());
        Assert.Equal("[filter: Name=f-FrontLetter, FilterType=FrontLetter, FilterValues=k; m; ", Filter("FrontLetter", "k", "m").ToString());
        // Without values, name and kind are printed as NONE too, even though this filter has both;
        // a null list does the same.
        Assert.Equal("[filter: Name=NONE, FilterType=NONE, FilterValues=NONE", Filter("FrontLetter").ToString());
        Assert.Equal("[filter: Name=NONE, FilterType=NONE, FilterValues=NONE", new QorCategoryFilter("x", "None", null, null).ToString());
    }

    [Fact]
    public void KindLookupKeepsTheLastKindForUnknownNames()
    {
        var types = new QorFilterTypes();
        Assert.Equal(12, types.filterDict.Count);
        // The lookup remembers its last hit, so the order of these calls matters: the lower-case
        // name and null match no key and return ShortLongVowel again.
        Assert.Equal(FilterOptions.ShortLongVowel, types.GetFilterType("ShortLongVowel"));
        Assert.Equal(FilterOptions.ShortLongVowel, types.GetFilterType("shortlongvowel"));
        Assert.Equal(FilterOptions.ShortLongVowel, types.GetFilterType(null));
        // A fresh instance carries no earlier hit over. The number is checked so that a shift in
        // the enum's order shows.
        Assert.Equal(7, (int)new QorFilterTypes().GetFilterType("Cluster"));
    }

    [Fact]
    public void SetFilterTypeResolvesTheFilterPassedInOnly()
    {
        var caller = Filter("FrontLetter");
        var other = Filter("Anagram");
        // The argument is resolved and the receiver is not, so a filter that resolves itself must
        // be passed to its own method.
        caller.SetFilterType(other);
        Assert.Equal((FilterOptions.None, FilterOptions.Anagram), (caller._filterType, other._filterType));
    }
}
