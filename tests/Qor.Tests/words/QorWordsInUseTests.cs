/*
 * Checks how a pool of word entries is filled and drawn from: target entries for an asked number
 * of words, and fill-in words that must differ from a target. PoolOf sets entry sizes by hand for
 * the drawing rules, while CategoryPool and the level, packet and game tests check what the
 * constructors leave in the pool. Almost all of them read from an in-memory store; the database
 * test at the end uses real tables with word files kept in a dictionary. Draws take a seeded
 * Random, and many tests loop over seeds, so a rule is tried on several orders and a failing order
 * can be repeated.
 */
using Qor.Content;
using Qor.Engine;
using Qor.Menus.Elements;
using Qor.Tests.Content;
using Qor.Words;
using static Qor.Tests.Words.WordFixtures;
using static Qor.Words.QorFilterTypes;

namespace Qor.Tests.Words;

public class QorWordsInUseTests
{
    /// <summary>
    /// Builds a pool over an empty store and then replaces its entries, so only the sizes given
    /// here count. The counter n runs on across entries, which keeps every text in the pool unique:
    /// sizes 2 and 1 give [w0, w1] and [w2].
    /// </summary>
    private static QorWordsInUse PoolOf(params int[] entrySizes)
    {
        var store = new QorMemoryWordStore();
        var pool = new QorWordsInUse(1, store);
        var n = 0;
        // Both ToList calls run the query once. Left lazy, each pass would call W again and yield
        // new records, and the tests that compare entries or records by reference would fail.
        pool.filteredWords = entrySizes
            .Select(size => new QorFilteredWord(FilterOptions.None, Enumerable.Range(0, size).Select(_ => W("w" + n++)).ToList()))
            .ToList();
        return pool;
    }

    private static int WordCount(IEnumerable<QorFilteredWord> entries) => entries.Sum(e => e.getWordCount());

    /// <summary>
    /// With at least as many entries as asked, the number counts entries: six pairs for 4 give 4
    /// entries, so 8 words. With fewer entries it counts words. Sizes 1, 2, 1, 2 hold 6 words for
    /// 5, so a single word is dropped and 3 entries stay. Two pairs for 5 are one word short, and
    /// the pair added for it brings the total to 6.
    /// </summary>
    public static TheoryData<int[], int, int, int> Sizes => new()
    {
        // entry sizes, words asked, entries given, words given
        { [1, 1, 1, 1, 1, 1, 1, 1, 1, 1], 6, 6, 6 },
        { [2, 2, 2, 2, 2, 2], 4, 4, 8 },
        { [1, 1, 1], 5, 5, 5 },
        { [1, 2, 1, 2], 5, 3, 5 },
        { [2, 2, 2], 5, 3, 6 },
        { [1, 1], 2, 2, 2 },
        { [2, 2], 5, 3, 6 },
        { [], 5, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void TargetEntriesMeetTheAskedNumberWhereTheEntriesAllowIt(int[] sizes, int asked, int entries, int words)
    {
        // The shuffle differs per seed but the counts may not, so the same expectation has to hold
        // for each order.
        for (var seed = 0; seed < 10; seed++)
        {
            var random = new Random(seed);
            var pool = PoolOf(sizes);
            var result = pool.ScrambleWordsAndGiveMeX(asked, random);
            Assert.Equal((entries, words), (result.Count, WordCount(result)));
        }
    }

    [Fact]
    public void MissingWordsAreCopiesOfEntriesDrawnAgain()
    {
        var random = new Random(7);
        var pool = PoolOf(1, 1, 1);
        // Taken before the draw, so the reference checks below compare with the pool's own
        // records.
        var records = pool.filteredWords.SelectMany(e => e._words).ToList();
        var result = pool.ScrambleWordsAndGiveMeX(5, random);
        Assert.All(result.Take(3), e => Assert.Contains(e, pool.filteredWords));
        // Three single words for 5 leave two to add. The added records are new objects that keep
        // the text and id of the record they were copied from.
        foreach (var copy in result.Skip(3).SelectMany(e => e._words))
        {
            Assert.DoesNotContain(records, r => ReferenceEquals(r, copy));
            Assert.Contains(records, r => r.disc_word == copy.disc_word && r.id_word == copy.id_word);
        }
        // The two copies come from different entries, so one word does not fill both gaps here.
        Assert.NotEqual(result[3]._words[0].disc_word, result[4]._words[0].disc_word);
    }

    [Fact]
    public void ExcessWithoutAFittingEntryOrRunGivesTheEntriesAsTheyAreWithALogLine()
    {
        // Capture has to start before the draw, because the line is logged during it. Three pairs
        // hold 6 words, and the excess of 1 matches no entry and no run of pairs.
        using var log = Log.Capture();
        var result = PoolOf(2, 2, 2).ScrambleWordsAndGiveMeX(5, new Random(1));
        Assert.Equal(6, WordCount(result));
        Assert.True(log.Contains("giving 6 words for 5"));
    }

    [Fact]
    public void ExcessIsRemovedAsALeadingRunWhenNoSingleEntryFits()
    {
        // Four pairs and one single word: 9 words for 6, an excess of 3 that only a leading
        // pair and single word (in either order) can make up.
        var outcomes = new HashSet<int>();
        for (var seed = 0; seed < 40; seed++)
        {
            var random = new Random(seed);
            outcomes.Add(WordCount(PoolOf(2, 2, 1, 2, 2).ScrambleWordsAndGiveMeX(6, random)));
        }
        // If the single word is shuffled into first or second place, the first two entries hold 3
        // words and go, leaving 6. From third place on the running sizes start 2, 4 and skip 3, so
        // all 9 stay. Both results must turn up, so the loop needs enough seeds to meet both kinds
        // of order.
        Assert.Equal([6, 9], outcomes.Order());
    }

    [Fact]
    public void CombinationSearchFollowsTheEntriesInOrderAndPicksOnlyRunsOfTheAskedSize()
    {
        var pool = PoolOf(2, 1, 2, 2);
        var e = pool.filteredWords;
        var random = new Random(1);
        // Running sizes from the first entry are 2, 3, 5 and 7, so 3 is met by the first two
        // entries.
        Assert.Equal([e[0], e[1]], pool.findCombinationForXWords([], 3, random));
        // The second entry holds one word, but a run has to start at the first entry, so nothing
        // is found for 1.
        Assert.Empty(pool.findCombinationForXWords([], 1, random));
        Assert.Equal([e[0]], pool.findCombinationForXWords([], 2, random));
        // Three searches, one of them without a result, leave two runs on record.
        Assert.Equal(2, pool.posAry.Count);
        Assert.Equal([e[0], e[1]], pool.findCombinationForXWords([], 3, random));

        // Runs recorded by earlier searches stay on offer, as long as their size fits.
        pool.filteredWords = [e[0], e[2], e[1]];
        // In the new order the running sizes are 2, 4 and 5, so a run of 3 can only come from the
        // recorded ones. The new pool on the next line has the same sizes but no record, and finds
        // nothing.
        Assert.Equal([e[0], e[1]], pool.findCombinationForXWords([], 3, random));
        Assert.Empty(PoolOf(2, 2, 1).findCombinationForXWords([], 3, random));
    }

    [Fact]
    public void TheSameSeedShufflesTheSameWay()
    {
        List<int> Shuffled(int seed)
        {
            var list = Enumerable.Range(0, 10).ToList();
            list.Shuffle(new Random(seed));
            return list;
        }
        // The same seed must repeat the order, the sorted list must still hold 0 to 9 with nothing
        // lost or doubled, and another seed must give another order.
        Assert.Equal(Shuffled(3), Shuffled(3));
        Assert.Equal(Enumerable.Range(0, 10), Shuffled(3).Order());
        Assert.NotEqual(Shuffled(3), Shuffled(4));
    }

    [Fact]
    public void FillInWordsNeverHoldTheTargetsText()
    {
        for (var seed = 0; seed < 20; seed++)
        {
            var random = new Random(seed);
            var pool = PoolOf(1, 1, 1, 1, 1, 1, 1, 1, 1, 1);
            var target = pool.filteredWords[4]._words[0];
            var fillIn = pool.GiveFillInWords(3, target, random);
            Assert.Equal(3, fillIn.Count);
            Assert.DoesNotContain(fillIn, w => w.disc_word == target.disc_word);

            // W gives the twin an id of its own, so it matches the target in text only. Leaving
            // out just the target's record or id would let the twin through.
            var twin = W(target.disc_word!);
            pool.filteredWords.Add(new QorFilteredWord(FilterOptions.None, [twin]));
            Assert.DoesNotContain(pool.GiveFillInWords(3, target, random), w => w.disc_word == target.disc_word);
        }
    }

    [Fact]
    public void FillInWordsSkipTheTargetsWholeEntry()
    {
        for (var seed = 0; seed < 20; seed++)
        {
            var random = new Random(seed);
            // Without the target's pair, four words remain for the two asked, so the partner is
            // never needed to reach the count.
            var pool = PoolOf(2, 2, 2);
            var target = pool.filteredWords[1]._words[0];
            var partner = pool.filteredWords[1]._words[1];
            var fillIn = pool.GiveFillInWords(2, target, random);
            Assert.Equal(2, fillIn.Count);
            Assert.DoesNotContain(fillIn, w => ReferenceEquals(w, partner) || ReferenceEquals(w, target));
        }
    }

    /// <summary>
    /// Puts the packet's words and the category's word file in one store and builds a pool from
    /// them. MakePairs is set before the pool is made, because the constructor already filters and
    /// pairs. A null filter becomes an element without filter data, which is not the same as
    /// passing no filter at all.
    /// </summary>
    private static (QorWordsInUse pool, QorMemoryWordStore store) CategoryPool(string[] packetWords, string[] fileWords, bool makePairs, params QorCategoryFilter?[] filters)
    {
        var store = new QorMemoryWordStore();
        store.AddPacket(1, packetWords);
        var record = store.AddCategory("100-a", fileWords);
        record.MakePairs = makePairs;
        var element = new QorOrderedGames_Category();
        element.setCategory(record);
        var pool = new QorWordsInUse(element, filters.Select(Element).ToList(), new QorWordSource(store, 1));
        return (pool, store);
    }

    [Fact]
    public void TooFewEntriesTakeFillInWordsFromTheWordFileWithTheTargetReplaced()
    {
        for (var seed = 0; seed < 20; seed++)
        {
            var random = new Random(seed);
            // The filter names four texts, so three are left beside the target while four are
            // asked. That shortage brings in the word file, which also offers vis and kam.
            var (pool, _) = CategoryPool(["kat", "mat", "bal", "dal", "vis", "kam"], ["kat", "mat", "bal", "dal", "vis", "kam"], false,
                Filter("Contains", "kat", "mat", "bal", "dal"));
            var target = pool.filteredWords.Single(e => e._words[0].disc_word == "kat")._words[0];
            using var log = Log.Capture();
            var fillIn = pool.GiveFillInWords(4, target, random);
            Assert.True(log.Contains(QorWordsInUse.NotEnoughWordsMessage));
            // The count may stay under four, but there must be at least one word, no target text
            // and no text twice.
            Assert.InRange(fillIn.Count, 1, 4);
            Assert.DoesNotContain(fillIn, w => w.disc_word == "kat");
            Assert.Equal(fillIn.Count, fillIn.Select(w => w.disc_word).Distinct().Count());
        }
    }

    [Fact]
    public void WithoutWordFileTextsFillInWordsComeFromThePoolThenFromThePacket()
    {
        var store = new QorMemoryWordStore();
        var packet = store.AddPacket(1, "kat", "mat", "bal", "dal", "vis");
        var game = new Qor_DB_Game { id = 1 };
        store.GameLinks[game] = [store.AddCategory("120-a", "kat", "mat")];
        for (var seed = 0; seed < 10; seed++)
        {
            var random = new Random(seed);
            var pool = new QorWordsInUse(game, new QorWordSource(store, 1));
            Assert.Null(pool.wordsInUse_plainText);
            var fillIn = pool.GiveFillInWords(3, packet[0], random);
            // The game's category holds only kat and mat, so mat is the one word the pool can give
            // beside the target kat. The other two must come from the rest of the packet.
            Assert.Equal("mat", fillIn[0].disc_word);
            Assert.Subset(new HashSet<string> { "bal", "dal", "vis" }, fillIn.Skip(1).Select(w => w.disc_word!).ToHashSet());
            Assert.Equal(3, fillIn.Select(w => w.disc_word).Distinct().Count());
        }
    }

    [Theory]
    [InlineData("kat;kat;kat")]
    [InlineData("mat")]
    public void WordFileThatCannotGiveOtherTextsFallsBackToRecords(string fileWords)
    {
        var (pool, _) = CategoryPool(["kat", "mat"], fileWords.Split(';'), false);
        pool.filteredWords = [new QorFilteredWord(FilterOptions.None, [W("kat")])];
        // The text bal is in neither the packet nor the word file, so finding it in the result
        // proves that it came from this list.
        pool.allAvailableCategoryWords = [pool.filteredWords[0]._words[0], W("bal")];
        var fillIn = pool.GiveFillInWords(3, pool.filteredWords[0]._words[0], new Random(1));
        Assert.Contains(fillIn, w => w.disc_word == "bal");
        Assert.DoesNotContain(fillIn, w => w.disc_word == "kat");
    }

    [Fact]
    public void CategoryPoolFiltersTheFilesWordsFoundInThePacket()
    {
        var (pool, _) = CategoryPool(["kat", "mat", "kam", "vis"], ["kam", "kat", "mat", "nergens"], true, Filter("FrontLetter", "k", "m"), null);
        // The plain texts keep the file's order and also nergens, which the packet lacks. The
        // records follow the packet's order and leave out nergens and vis, as each is missing from
        // one of the two sources.
        Assert.Equal(["kam", "kat", "mat", "nergens"], pool.wordsInUse_plainText);
        Assert.Equal(["kat", "mat", "kam"], pool.allAvailableCategoryWords.Select(w => w.disc_word));
        // One pair of a k word and an m word comes out; kam is in no entry.
        Assert.Equal(["kat+mat"], Texts(pool.filteredWords));
        // The null filter adds nothing, so one filter is left. It holds a category object of its
        // own that links to the same category record.
        var filter = Assert.Single(pool.filtersInUse!.filtersInUse);
        Assert.NotSame(pool.category, filter.categoryInUse);
        Assert.Same(pool.category!._linkedCategory, filter.categoryInUse!._linkedCategory);
    }

    [Fact]
    public void CategoryPoolWithoutChosenFiltersHoldsEveryWord()
    {
        var (pool, _) = CategoryPool(["kat", "mat"], ["kat", "mat"], true);
        // Pairs are switched on, yet without a filter each word stays an entry by itself.
        Assert.Equal(["kat", "mat"], Texts(pool.filteredWords));
        Assert.Equal("None", Assert.Single(pool.filtersInUse!.filtersInUse)._filterTypeInText);
    }

    [Fact]
    public void LevelPoolConcatenatesItsCategoryPools()
    {
        var (a, _) = CategoryPool(["kat", "mat"], ["kat"], false);
        var (b, _) = CategoryPool(["bal", "dal"], ["bal", "dal"], false);
        var level = new QorWordsInUse([a, b]);
        // The first pool's file names only kat, so its packet word mat does not reach the level
        // pool.
        Assert.Equal(["kat", "bal", "dal"], Texts(level.filteredWords));
        Assert.Equal(["kat", "bal", "dal"], level.wordsInUse_plainText);
        // A level spans several categories, so it has no single category or filter set to show.
        Assert.Null(level.category);
        Assert.Null(level.filtersInUse);
    }

    [Fact]
    public void PacketPoolHoldsEveryWordOfThePacket()
    {
        var store = new QorMemoryWordStore();
        store.AddPacket(2, "boom", "roos");
        var pool = new QorWordsInUse(2, store);
        Assert.Equal(["boom", "roos"], Texts(pool.filteredWords));
        Assert.All(pool.filteredWords, e => Assert.Equal(FilterOptions.None, e._filter));
    }

    /// <summary>
    /// A 100-c category replaces the others linked to the game, and when there are two the last one
    /// counts: c2, not c1. Without one, the words of all linked categories are joined in link
    /// order.
    /// </summary>
    public static TheoryData<string[], string[]> GameLinks => new()
    {
        { ["100-a", "100-c", "210-b"], ["c1"] },
        { ["100-c", "100-b", "100-c"], ["c2"] },
        { ["100-a", "100-b"], ["a", "b"] },
        { ["120-a", "210-b"], ["a", "b"] },
    };

    [Theory]
    [MemberData(nameof(GameLinks))]
    public void GamePoolTakesTheLastCategoryThatStandsForTheGame(string[] keys, string[] words)
    {
        var store = new QorMemoryWordStore();
        store.AddPacket(1, "a", "b", "c1", "c2");
        var game = new Qor_DB_Game { id = 3 };
        var cCount = 0;
        // The list opens with a null link, which the pool has to skip.
        var links = new List<Qor_DB_Category?> { null };
        foreach (var key in keys)
        {
            // Each 100-c gets a word of its own, c1 and then c2, so the result tells which of them
            // was used.
            var category = store.AddCategory(key, key == "100-c" ? "c" + ++cCount : key.StartsWith("100-a", StringComparison.Ordinal) || key == "120-a" ? "a" : "b");
            // As the shipped content flags it: 100-c holds the words of the first categories.
            category.WordsForGame = key == "100-c";
            links.Add(category);
        }
        store.GameLinks[game] = links;
        var pool = new QorWordsInUse(game, new QorWordSource(store, 1));
        Assert.Equal(words, Texts(pool.filteredWords));
    }

    [Fact]
    public void GamePoolReadsTheDatabaseThroughTheService()
    {
        using var content = new TempContent();
        using var db = content.OpenSample();
        var files = new Dictionary<string, string> { ["WordCategories/100-a"] = "kat;Kat", ["WordCategories/100-b"] = "mat;maan;" };
        var store = new QorDataBaseWordStore(db, new MapReader(files));
        // Game 1 is linked to 100-a, 100-b and a missing category, but not to 100-c.
        var pool = new QorWordsInUse(new Qor_DB_Game { id = 1 }, new QorWordSource(store, 1));
        // Entries with the same text are not merged: mat is expected twice. The separator at the
        // end of the second file adds no empty word.
        Assert.Equal(["kat", "mat", "Kat", "maan", "mat"], Texts(pool.filteredWords));
        Assert.Equal(["kat", "mat"], store.GetWordsFromDiscFromPacketRank(["kat", "mat", "boom"], 1).Select(w => w.disc_word).Take(2));
    }

    /// <summary>
    /// Serves word files from a dictionary but parses them with the same ParseWords as real text.
    /// An unknown path gives an empty list, and no category has a filter definition.
    /// </summary>
    private sealed class MapReader(Dictionary<string, string> files) : ICategoryContentReader
    {
        public List<string> ReadWords(string resourcePath) =>
            files.TryGetValue(resourcePath, out var text) ? QorCategoryTextFile.ParseWords(text) : [];

        public ICategoryFilterDefinition? ReadFilters(string resourcePath, Qor_DB_Category category) => null;
    }
}
