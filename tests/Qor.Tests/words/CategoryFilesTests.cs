/*
 * Covers reading word lists and filter definitions from text, and applying the filters linked to
 * screen elements. Word text goes through QorCategoryTextFile and filter XML through
 * QorCategoryFilterManager; both get the path only as a label next to the text, so these tests
 * need no files on disk. The later tests wrap filters in elements and hand them to QorFilterInUse,
 * which resolves, populates and joins them. A broken or absent definition must give a log line and
 * the filters read so far, not an exception.
 */
using Qor.Content;
using Qor.Engine;
using Qor.Menus.Elements;
using Qor.Words;
using static Qor.Tests.Words.WordFixtures;
using static Qor.Words.QorFilterTypes;

namespace Qor.Tests.Words;

public class CategoryFilesTests
{
    /// <summary>
    /// Line breaks and tabs go before the split at each semicolon, while spaces stay. Only the
    /// first empty piece is dropped: "kat;;mat;" splits into kat, empty, mat, empty, and the last
    /// empty one survives as a word.
    /// </summary>
    public static TheoryData<string, string[]> WordFiles => new()
    {
        { "kat;mat;\r\nkam;", ["kat", "mat", "kam"] },
        { "kat; mat", ["kat", " mat"] },
        { "kat;;mat;", ["kat", "mat", ""] },
        { ";kat", ["kat"] },
        { "ka\tt;m\nat", ["kat", "mat"] },
        { "", [] },
        { "kat", ["kat"] },
    };

    [Theory]
    [MemberData(nameof(WordFiles))]
    public void WordFileIsCleanedAndSplitDroppingOnlyTheFirstEmptyPiece(string text, string[] words)
    {
        var file = new QorCategoryTextFile("WordCategories/100-a", text);
        Assert.Equal(words, file.getWords());
        Assert.Equal("WordCategories/100-a", file.category);
        Assert.DoesNotContain('\n', file.text!);
    }

    [Fact]
    public void MissingWordFileLeavesWordsAbsent()
    {
        // Null text leaves words and category null, whereas empty text gives an empty list.
        var file = new QorCategoryTextFile("WordCategories/999-z", null);
        Assert.Null(file.words);
        Assert.Null(file.category);
    }

    /// <summary>
    /// At the top level the element name does not matter, so button, filter and empty all count.
    /// Below that only elements named filter are nested filters; sub is passed over although it has
    /// a type and a text.
    /// </summary>
    private const string Definition = """
        <filters>
          <button type="FrontLetter" text="met k of m"><part>k</part><part> m </part></button>
          <filter type="Cluster" text="de rest" extra="ignored">
            <filter type="ContainsNot" text="zonder aa"><part>aa</part>
              <filter type="Anagram" text="deep"/>
            </filter>
            <sub type="Anagram" text="not a sub-filter"/>
            <note>ignored</note>
          </filter>
          <empty type="None" text="alles"/>
        </filters>
        """;

    [Fact]
    public void DefinitionGivesTopLevelFiltersOfAnyNameWithPartsAndNestedFilters()
    {
        var filters = new QorCategoryFilterManager("CategoryFilters/100-a", Definition).getVisualFilters();
        Assert.Equal(["met k of m", "de rest", "alles"], filters.Select(f => f._text));
        Assert.Equal(["k", " m "], filters[0]._filterValues);
        Assert.Equal("FrontLetter", filters[0]._filterTypeInText);
        // Reading stores only the kind's name; the enum value stays None until SetFilterType
        // resolves it.
        Assert.Equal(FilterOptions.None, filters[0]._filterType);

        var sub = Assert.Single(filters[1]._subFilters!);
        Assert.Equal(("zonder aa", "aa"), (sub._text, Assert.Single(sub._filterValues!)));
        Assert.Equal("deep", Assert.Single(sub._subFilters!)._text);
        // A filter without part elements has an empty value list, not null.
        Assert.Empty(filters[1]._filterValues!);
        Assert.NotNull(filters[2]._subFilters);
        Assert.Equal("CategoryFilters/100-a", filters[1].Source);
    }

    /// <summary>
    /// Reading stops at the first problem and keeps what was complete before it. In the first case
    /// "a" stays, while "c" is lost although it is valid itself, because it follows the filter
    /// without a type. A second root element also counts as a problem, after the first root has
    /// been read whole.
    /// </summary>
    public static TheoryData<string, string[], string> BrokenDefinitions => new()
    {
        { """<r><f type="FrontLetter" text="a"/><f text="no type"/><f type="None" text="c"/></r>""", ["a"], "without \"type\"" },
        { """<r><f type="FrontLetter" text="a"/><f type="None"><filter type="None"/></f></r>""", ["a"], "without \"text\"" },
        { """<r><f type="FrontLetter" text="a"/><f type="None" text="b"><part>x</f></r>""", ["a"], "CategoryFilters/100-a" },
        { """<r><f type="FrontLetter" text="a"/></r><r/>""", ["a"], "CategoryFilters/100-a" },
        { "not xml at all", [], "CategoryFilters/100-a" },
    };

    [Theory]
    [MemberData(nameof(BrokenDefinitions))]
    public void BrokenDefinitionIsLoggedWithItsPathAndKeepsTheFiltersReadBefore(string xml, string[] kept, string logged)
    {
        using var log = Log.Capture();
        var filters = QorCategoryFilterManager.Parse("CategoryFilters/100-a", xml, out var problem);
        Assert.Equal(kept, filters.Select(f => f._text));
        Assert.NotNull(problem);
        Assert.Contains(log.Lines, l => l.Contains("CategoryFilters/100-a") && l.Contains(logged));
    }

    [Fact]
    public void MissingDefinitionIsLoggedAndGivesNoFilters()
    {
        using var log = Log.Capture();
        Assert.Empty(new QorCategoryFilterManager("CategoryFilters/999-z", null).getVisualFilters());
        Assert.True(log.Contains("No categoryFilter available"));
    }

    [Fact]
    public void EmptyFilterListGetsTheDefaultNoneFilterButUnlinkedButtonsDoNot()
    {
        // The default None filter is added only when there are no elements at all; elements with a
        // null filter are skipped, and the result stays empty.
        var fallback = Assert.Single(new QorFilterInUse([]).filtersInUse);
        Assert.Equal(("", "None", FilterOptions.None), (fallback._text, fallback._filterTypeInText, fallback._filterType));
        Assert.Empty(new QorFilterInUse([Element(null), Element(null)]).filtersInUse);
    }

    [Fact]
    public void FiltersInUseAreResolvedPopulatedAndConcatenatedInButtonOrder()
    {
        var k = Filter("FrontLetter", "k");
        var at = Filter("ContainsInWord", "at");
        var inUse = new QorFilterInUse([Element(k), Element(null), Element(at)]);
        Assert.Equal([FilterOptions.FrontLetter, FilterOptions.ContainsInWord], inUse.filtersInUse.Select(f => f._filterType));

        var category = Category(false);
        // The filters' results are joined without removing doubles: k gives kat and kam, at gives
        // kat and mat, so kat is listed twice.
        var result = inUse.ProcessWordAgainstFilters(Recs("kat", "mat", "kam"), category);
        Assert.Equal(["kat", "kam", "kat", "mat"], Texts(result));
        Assert.Same(category, k.categoryInUse);
        Assert.Equal(["kat", "mat"], Texts(at._filteredWords));
        Assert.Equal(k + "; \n" + at + "; \n", inUse.GetFiltersInUse());
        Assert.Equal("", new QorFilterInUse([Element(null)]).GetFiltersInUse());
    }

    [Fact]
    public void ElementCopiesShareTheirFilterAndCategory()
    {
        var filter = Filter("FrontLetter", "k");
        var element = Element(filter);
        Assert.Equal("f-FrontLetter", element.linkedFilterInString);
        var copy = element.Clone();
        // The clone points to the same filter object, so resolving and populating it through the
        // copy shows up in the first element.
        copy.linkedFilter!.SetFilterType(copy.linkedFilter);
        copy.linkedFilter.PopulateFilters(Recs("kat"), Category(false), FilterOptions.Dummy, null, false);
        Assert.Equal(["kat"], Texts(element.linkedFilter!._filteredWords));

        var category = Category(true);
        var categoryCopy = category.Clone();
        // The checked flag belongs to each copy, unlike the linked category they share.
        categoryCopy.isChecked = true;
        Assert.Same(category._linkedCategory, categoryCopy._linkedCategory);
        Assert.False(category.isChecked);
    }

    [Fact]
    public void MissingWordFileIsLoggedAndGivesNoWords()
    {
        using var log = Log.Capture();
        // Through the reader a missing file gives an empty list, not the null words of
        // QorCategoryTextFile.
        Assert.Empty(new QorCategoryFiles().ReadWords("WordCategories/999-z"));
        Assert.True(log.Contains("WordCategories/999-z"));
    }
}
