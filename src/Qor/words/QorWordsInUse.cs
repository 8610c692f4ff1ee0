using Qor.Content;
using Qor.Engine;
using Qor.Menus.Elements;
using static Qor.Words.QorFilterTypes;

namespace Qor.Words;

/// <summary>
/// The word pool of one play: the entries a game draws its target words from, and the source
/// of fill-in words. Every request shuffles the entries in place first.
/// </summary>
public sealed class QorWordsInUse
{
    public const string NotEnoughWordsMessage =
        "Not enough words in list to generate matching fill in words. Will have to get them from the parent list!";

    public List<Qor_DB_View_WordsOfPackets> allAvailableCategoryWords = new();
    public List<string>? wordsInUse_plainText;
    public QorFilterInUse? filtersInUse;
    public List<QorFilteredWord> filteredWords = new();
    public QorOrderedGames_Category? category;
    public List<List<KeyValuePair<QorFilteredWord, int>>> posAry = new();

    /// <summary>Where the pool finds word records: the store and the chosen packet's rank; null for a pool of nothing.</summary>
    public QorWordSource? Source { get; }

    /// <summary>From a course category and the filter elements chosen for it.</summary>
    public QorWordsInUse(QorOrderedGames_Category category, List<QorOrderedGames_FilterElement> filterList, QorWordSource source)
    {
        Source = source;
        this.category = category.Clone();
        var linked = category._linkedCategory;
        if (linked == null) Log.Error("Word pool: the category element has no category; the pool is empty");
        wordsInUse_plainText = linked == null ? [] : source.Store.CategoryWords(linked);
        allAvailableCategoryWords = GetWordsObjectsOutOfDataBase();
        filtersInUse = new QorFilterInUse(filterList);
        filteredWords = filtersInUse.ProcessWordAgainstFilters(allAvailableCategoryWords, category);
    }

    /// <summary>From the pools of a level's categories, concatenated in order.</summary>
    public QorWordsInUse(List<QorWordsInUse> allWordsInUse)
    {
        Source = allWordsInUse.Select(p => p.Source).FirstOrDefault(s => s != null);
        wordsInUse_plainText = allWordsInUse.SelectMany(p => p.wordsInUse_plainText ?? []).ToList();
        allAvailableCategoryWords = allWordsInUse.SelectMany(p => p.allAvailableCategoryWords).ToList();
        filteredWords = allWordsInUse.SelectMany(p => p.filteredWords).ToList();
    }

    /// <summary>Every word of a packet, one entry each.</summary>
    public QorWordsInUse(int packetRank, IQorWordStore store)
    {
        Source = new QorWordSource(store, packetRank);
        allAvailableCategoryWords = store.GetWordsLinkedToPacketRank(packetRank);
        filteredWords = SingleEntries(allAvailableCategoryWords);
    }

    /// <summary>The words of the categories linked to one game, one entry each.</summary>
    public QorWordsInUse(Qor_DB_Game game, QorWordSource source)
    {
        Source = source;
        var categories = source.Store.getCategoriesLinkedToGame(game).OfType<Qor_DB_Category>().ToList();
        // The first categories of the method are played as one: one category holds all their words.
        var standIn = categories.LastOrDefault(c => c.WordsForGame);
        if (standIn != null) categories = [standIn];
        var texts = categories.SelectMany(source.Store.CategoryWords).ToList();
        allAvailableCategoryWords = source.Store.GenerateWordPacketsFromWords(texts, source.PacketRank);
        filteredWords = SingleEntries(allAvailableCategoryWords);
    }

    /// <summary>The packet's records of the given words, one entry each: a pool chosen word by word.</summary>
    public QorWordsInUse(IEnumerable<string> words, QorWordSource source)
    {
        Source = source;
        wordsInUse_plainText = words.ToList();
        allAvailableCategoryWords = source.Store.GenerateWordPacketsFromWords(wordsInUse_plainText, source.PacketRank);
        filteredWords = SingleEntries(allAvailableCategoryWords);
    }

    private static List<QorFilteredWord> SingleEntries(List<Qor_DB_View_WordsOfPackets> words) =>
        words.Select(w => new QorFilteredWord(FilterOptions.None, [w])).ToList();

    /// <summary>The chosen packet's records whose text is in the word file, in storage order.</summary>
    public List<Qor_DB_View_WordsOfPackets> GetWordsObjectsOutOfDataBase() =>
        Source == null || wordsInUse_plainText == null
            ? new List<Qor_DB_View_WordsOfPackets>()
            : Source.Store.GetWordsFromDiscFromPacketRank(wordsInUse_plainText, Source.PacketRank);

    /// <summary>
    /// The target entries for a game that wants X words: X entries when there are that many;
    /// else all entries, topped up with copies or trimmed to X words where an entry or a run
    /// of leading entries of the right size allows it.
    /// </summary>
    public List<QorFilteredWord> ScrambleWordsAndGiveMeX(int X, Random random)
    {
        filteredWords.Shuffle(random);
        if (filteredWords.Count == 0) return new List<QorFilteredWord>();
        if (filteredWords.Count >= X) return filteredWords.Take(Math.Max(X, 0)).ToList();

        var result = new List<QorFilteredWord>(filteredWords);
        var total = result.Sum(e => e.getWordCount());
        if (total == X) return result;

        if (total < X)
        {
            if (total == 0)
            {
                Log.Warning($"Word pool: its {result.Count} entries hold no words; asked for {X}");
                return result;
            }
            var copies = new List<QorFilteredWord>();
            foreach (var entry in ScrambleWordsAndGiveMeX(X - total, random))
            {
                if (total >= X) break;
                // Copies, so the same word can stand twice in a game as two separate records.
                copies.Add(new QorFilteredWord(entry._filter, entry._words.Select(w => (Qor_DB_View_WordsOfPackets)w.Clone()).ToList()));
                total += entry.getWordCount();
            }
            result.AddRange(copies);
            return result;
        }

        var excess = total - X;
        var single = filteredWords.FirstOrDefault(e => e.getWordCount() == excess);
        if (single != null)
        {
            result.Remove(single);
            return result;
        }
        var combination = findCombinationForXWords(filteredWords, excess, random);
        if (combination.Count == 0)
        {
            Log.Warning($"Word pool: no entry or run of entries holds exactly {excess} word(s); giving {total} words for {X}");
            return result;
        }
        foreach (var entry in combination) result.Remove(entry);
        return result;
    }

    /// <summary>
    /// The shortest run of leading entries whose word counts add up to exactly
    /// <paramref name="amount"/>, recorded in <see cref="posAry"/>; one of the recorded runs of
    /// that size is returned, or nothing when there is none. <paramref name="words"/> is not used.
    /// </summary>
    public List<QorFilteredWord> findCombinationForXWords(List<QorFilteredWord> words, int amount, Random random)
    {
        var numbers = filteredWords.Select(e => new KeyValuePair<QorFilteredWord, int>(e, e.getWordCount())).ToList();
        sum_up(numbers, amount);
        // Runs kept from earlier searches of another size would give the wrong number of words.
        var fitting = posAry.Where(c => c.Sum(p => p.Value) == amount).ToList();
        if (fitting.Count == 0) return new List<QorFilteredWord>();
        return fitting[random.Next(fitting.Count)].Select(p => p.Key).ToList();
    }

    public void sum_up(List<KeyValuePair<QorFilteredWord, int>> numbers, int target) =>
        sum_up_recursive(numbers, target, new List<KeyValuePair<QorFilteredWord, int>>());

    // Follows the entries in order (as a loop: the run of leading entries only grows).
    public void sum_up_recursive(List<KeyValuePair<QorFilteredWord, int>> numbers, int target, List<KeyValuePair<QorFilteredWord, int>> partial)
    {
        var run = new List<KeyValuePair<QorFilteredWord, int>>(partial);
        var next = 0;
        while (true)
        {
            var sum = run.Sum(p => p.Value);
            if (sum == target) posAry.Add(run);
            if (sum >= target || next >= numbers.Count) return;
            run = new List<KeyValuePair<QorFilteredWord, int>>(run) { numbers[next++] };
        }
    }

    /// <summary>
    /// Up to X fill-in words for a target word, none with the target's text. With too few
    /// entries they come from the word file; failing that, from the pool's own words, then
    /// from the packet's words.
    /// </summary>
    public List<Qor_DB_View_WordsOfPackets> GiveFillInWords(int X, Qor_DB_View_WordsOfPackets activeWord, Random random)
    {
        filteredWords.Shuffle(random);
        if (filteredWords.Count < 3 || filteredWords.Count < X + 1)
        {
            Log.Info(NotEnoughWordsMessage);
            var extra = getExtraWordsOutOfCategory(X, activeWord, random);
            return extra is { Count: > 0 } ? extra : FillInFromRecords(X, activeWord, random);
        }

        var result = new List<Qor_DB_View_WordsOfPackets>();
        for (var i = 0; i < X + 1; i++)
            if (!filteredWords[i].Holds(activeWord)) result.AddRange(filteredWords[i]._words);
        result.RemoveAll(w => string.Equals(w.disc_word, activeWord.disc_word, StringComparison.Ordinal));
        if (result.Count > X) result.RemoveRange(X, result.Count - X);
        return result;
    }

    /// <summary>The word-file fallback: records for <paramref name="count"/> texts other than the target's; null without enough texts.</summary>
    public List<Qor_DB_View_WordsOfPackets>? getExtraWordsOutOfCategory(int count, Qor_DB_View_WordsOfPackets activeWord, Random random)
    {
        var texts = wordsInUse_plainText;
        if (texts == null || Source == null) return null;
        texts.Shuffle(random);
        if (texts.Count < count) return null;

        var taken = texts.Take(Math.Max(count, 0)).ToList();
        var target = activeWord.disc_word;
        if (texts.All(t => t == target))
            taken.RemoveAll(t => t == target);
        while (taken.Contains(target!))
        {
            taken.Remove(target!);
            texts.Shuffle(random);
            taken.Add(texts[0]);
        }
        return Source.Store.GetWordsFromDiscFromPacketRank(taken, Source.PacketRank);
    }

    // Fill-in words when the word file cannot give them: the pool's own records, then the
    // packet's, one record per text, never the target's text.
    private List<Qor_DB_View_WordsOfPackets> FillInFromRecords(int count, Qor_DB_View_WordsOfPackets activeWord, Random random)
    {
        var result = new List<Qor_DB_View_WordsOfPackets>();
        var texts = new HashSet<string?>(StringComparer.Ordinal) { activeWord.disc_word };
        void TakeFrom(IEnumerable<Qor_DB_View_WordsOfPackets> records)
        {
            var shuffled = records.ToList();
            shuffled.Shuffle(random);
            foreach (var w in shuffled)
            {
                if (result.Count >= count) return;
                if (texts.Add(w.disc_word)) result.Add(w);
            }
        }
        TakeFrom(allAvailableCategoryWords.Concat(filteredWords.SelectMany(e => e._words)));
        if (result.Count < count && Source != null)
            TakeFrom(Source.Store.GetWordsLinkedToPacketRank(Source.PacketRank));
        return result;
    }
}

/// <summary>The store a pool reads word records from, and the rank of the packet being played.</summary>
public sealed record QorWordSource(IQorWordStore Store, int PacketRank);
