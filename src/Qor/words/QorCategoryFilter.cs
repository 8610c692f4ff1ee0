/*
 * Selects words for a game category from a list of word records, by prefix, ending, whole text,
 * contained text, vowel group, anagram or vowel length. PopulateFilters is the way in: it stores
 * the category, lets Select run the method for the kind, then populates the sub-filters on the
 * same words and subtracts the ContainsNot results. The selecting methods gather candidate records
 * and turn them into single-word entries or into pairs, often depending on the stored category. A
 * kind name must be resolved with SetFilterType before a filter runs on its own kind;
 * PopulateFilters and Cluster do this for sub-filters only.
 */
using System.Text;
using Qor.Content;
using Qor.Engine;
using Qor.Menus.Elements;
using static Qor.Words.QorFilterTypes;

namespace Qor.Words;

/// <summary>
/// One word filter: a kind, values (letters, letter groups or whole words) and optional
/// sub-filters. Populating it over a category's word records yields entries of one word or of
/// two related words; without <c>shouldReturn</c> the result is also kept in <see cref="_filteredWords"/>.
/// Word records are compared by identity, texts exactly.
/// </summary>
public sealed class QorCategoryFilter
{
    public string? _text;
    public string? _filterTypeInText;
    /// <summary>
    /// Stays None, which selects all words, until SetFilterType resolves the kind name. Entries are
    /// stamped with this value, even when an override chose the selection.
    /// </summary>
    public FilterOptions _filterType = FilterOptions.None;
    public List<QorCategoryFilter>? _subFilters;
    public List<string>? _filterValues;
    /// <summary>
    /// Replaced as a whole by each PopulateFilters call without shouldReturn, not added to. A
    /// parent filter reads it to learn what a ContainsNot sub-filter found.
    /// </summary>
    public List<QorFilteredWord> _filteredWords = new();
    /// <summary>
    /// The category of the latest PopulateFilters call. It stays set afterwards, so a selecting
    /// method called directly still follows it.
    /// </summary>
    public QorOrderedGames_Category? categoryInUse;

    /// <summary>
    /// Each long form contains its short form, so a test for the short vowel alone also matches
    /// long-vowel words. There is no entry for "i", so ShortLongVowel makes no pairs on it.
    /// </summary>
    public readonly IReadOnlyList<KeyValuePair<string, string>> shortLongVowelsDict =
    [
        new("a", "aa"), new("e", "ee"), new("o", "oo"), new("u", "uu"),
    ];

    /// <summary>Longest groups first, so a word is split at its longest vowel group.</summary>
    public readonly IReadOnlyList<string> allPosibleCombinationsOfVowels_Sorted =
    [
        "eeuw", "ieuw", "auw", "ouw", "aai", "oei", "ooi", "aa", "au", "ee", "ei", "eu",
        "ie", "ij", "oe", "oo", "ou", "ui", "uu", "a", "e", "i", "o", "u",
    ];

    /// <summary>The resource the filter was read from, for log lines; null for filters made in code.</summary>
    public string? Source { get; set; }

    /// <summary>
    /// Limits the error in Cluster to one log line per filter, however often it is populated.
    /// </summary>
    private bool selfReachReported;

    /// <summary>
    /// Only stores the parts; the kind name is not resolved here.
    /// </summary>
    public QorCategoryFilter(string? text, string? filterTypeInText, List<QorCategoryFilter>? subFilters, List<string>? filterValues)
    {
        _text = text;
        _filterTypeInText = filterTypeInText;
        _subFilters = subFilters;
        _filterValues = filterValues;
    }

    /// <summary>Resolves the kind of the filter passed in (not this one) from its kind name; unknown names give None.</summary>
    public void SetFilterType(QorCategoryFilter filter) =>
        filter._filterType = new QorFilterTypes().GetFilterType(filter._filterTypeInText);

    /// <summary>
    /// False without a category or a linked category, so the selection then falls back to single
    /// words. Anagram and ShortLongVowel do not ask this and make pairs regardless.
    /// </summary>
    private bool MakesPairs => categoryInUse?._linkedCategory?.MakePairs ?? false;

    /// <summary>
    /// Dummy as override means the filter's own kind, and null values mean its own values; any
    /// other override, None included, wins. With shouldReturn false the returned list is the very
    /// one kept in _filteredWords, so a change to it changes the kept result too.
    /// </summary>
    public List<QorFilteredWord> PopulateFilters(
        List<Qor_DB_View_WordsOfPackets> words,
        QorOrderedGames_Category? category,
        FilterOptions filterOverride,
        List<string>? filterValuesOverride,
        bool shouldReturn)
    {
        var values = filterValuesOverride ?? _filterValues;
        var kind = filterOverride == FilterOptions.Dummy ? _filterType : filterOverride;
        // Must be set before Select runs, because MakesPairs and Cluster read it.
        categoryInUse = category;

        var result = Select(kind, words, values);

        if (_subFilters is { Count: > 0 })
        {
            foreach (var sub in _subFilters)
            {
                // Without this a sub-filter would still be None and select every word. Its own
                // result goes to its _filteredWords, and its own sub-filters are handled by the
                // same recursion.
                SetFilterType(sub);
                sub.PopulateFilters(words, category, FilterOptions.Dummy, null, false);
            }
            foreach (var sub in _subFilters)
            {
                // Only ContainsNot changes the parent's result; other sub-filters just keep theirs
                // for whoever reads them.
                if (sub._filterType != FilterOptions.ContainsNot) continue;
                // Entries are matched by their printed form, because the sub-filter built its own
                // entry objects and identity would not match.
                var excluded = sub._filteredWords.Select(e => e.ToString()).ToHashSet(StringComparer.Ordinal);
                result.RemoveAll(e => excluded.Contains(e.ToString()));
            }
        }

        if (!shouldReturn) _filteredWords = result;
        return result;
    }

    /// <summary>
    /// A kind without a case here, such as an unresolved Dummy, selects nothing, whereas None
    /// selects everything.
    /// </summary>
    private List<QorFilteredWord> Select(FilterOptions kind, List<Qor_DB_View_WordsOfPackets> words, List<string>? values) => kind switch
    {
        FilterOptions.None => MakeFakePairs(words),
        FilterOptions.FrontLetter => FrontLetter(words, values),
        FilterOptions.BackLetter => BackLetter(words, values),
        FilterOptions.BackLetter_Not => BackLetter_Not(words, values),
        FilterOptions.LookAlikes => LookAlikes(words, values),
        FilterOptions.Contains => Contains(words, values),
        FilterOptions.ContainsInWord or FilterOptions.ContainsNot => ContainsInWord(words, values),
        FilterOptions.Anagram => Anagram(words),
        FilterOptions.ShortLongVowel => ShortLongVowel(words),
        FilterOptions.Cluster => Cluster(words),
        _ => new List<QorFilteredWord>(),
    };

    public List<QorFilteredWord> None(List<Qor_DB_View_WordsOfPackets> words) => MakeFakePairs(words);

    public List<QorFilteredWord> FrontLetter(List<Qor_DB_View_WordsOfPackets> words, List<string>? values)
    {
        // Candidates are grouped by value, then in list order. With values "s" and "st", "stoel"
        // is listed twice. No values give no candidates.
        var candidates = new List<Qor_DB_View_WordsOfPackets>();
        foreach (var value in values ?? [])
            foreach (var w in words)
                if (Text(w).StartsWith(value, StringComparison.Ordinal)) candidates.Add(w);
        return MakesPairs ? FirstLetterPairs(candidates) : MakeFakePairs(candidates);
    }

    public List<QorFilteredWord> BackLetter(List<Qor_DB_View_WordsOfPackets> words, List<string>? values)
    {
        // Pairs here differ only in the last letter, such as "kat" and "kas", and both words must
        // end in one of the values.
        var candidates = EndingWith(words, values);
        return MakesPairs ? ScanPairs(candidates, stopAtOtherLength: true, SameButLastLetter) : MakeFakePairs(candidates);
    }

    public List<QorFilteredWord> BackLetter_Not(List<Qor_DB_View_WordsOfPackets> words, List<string>? values)
    {
        // A copy, so that the removals leave the caller's list alone.
        var candidates = new List<Qor_DB_View_WordsOfPackets>(words);
        foreach (var gathered in EndingWith(words, values))
        {
            // Each gathered hit removes one listing of that same record. A word gathered twice,
            // through two matching endings, may have no listing left the second time, hence the
            // test for -1.
            var at = candidates.FindIndex(w => ReferenceEquals(w, gathered));
            if (at >= 0) candidates.RemoveAt(at);
        }
        return MakesPairs ? ScanPairs(candidates, stopAtOtherLength: true, SameButLastLetter) : MakeFakePairs(candidates);
    }

    /// <summary>
    /// Compares the whole text: the value "kat" selects "kat" but not "katten". ContainsInWord is
    /// the one that looks inside words.
    /// </summary>
    public List<QorFilteredWord> Contains(List<Qor_DB_View_WordsOfPackets> words, List<string>? values)
    {
        var candidates = new List<Qor_DB_View_WordsOfPackets>();
        foreach (var value in values ?? [])
            foreach (var w in words)
                if (string.Equals(Text(w), value, StringComparison.Ordinal)) candidates.Add(w);
        // A record matched by two values must count once, or it could be paired with itself.
        candidates = DistinctRecords(candidates);
        return MakesPairs ? FirstLetterPairs(candidates) : MakeFakePairs(candidates);
    }

    /// <summary>
    /// For ContainsNot this returns the words that do contain a value; the parent's PopulateFilters
    /// then takes them out of its own result.
    /// </summary>
    public List<QorFilteredWord> ContainsInWord(List<Qor_DB_View_WordsOfPackets> words, List<string>? values)
    {
        var candidates = new List<Qor_DB_View_WordsOfPackets>();
        foreach (var value in values ?? [])
            foreach (var w in words)
                if (Text(w).Contains(value, StringComparison.Ordinal)) candidates.Add(w);
        candidates = DistinctRecords(candidates);
        return MakesPairs ? FirstLetterPairs(candidates) : MakeFakePairs(candidates);
    }

    /// <summary>
    /// A value must be a whole piece of the split word, not just occur in it. With values "b" and
    /// "d", "bak" splits into "b", "a", "k" and qualifies, while "brak" gives "br", "a", "k" and
    /// does not.
    /// </summary>
    public List<QorFilteredWord> LookAlikes(List<Qor_DB_View_WordsOfPackets> words, List<string>? values)
    {
        values ??= [];
        var containing = new List<Qor_DB_View_WordsOfPackets>();
        foreach (var value in values)
            foreach (var w in words)
                if (Text(w).Contains(value, StringComparison.Ordinal)) containing.Add(w);

        // One split per record, in first-insertion order; a record listed again (it holds two
        // of the values) keeps its first split, which is the same anyway.
        var splits = new List<(Qor_DB_View_WordsOfPackets word, List<string> pieces)>();
        var seen = new HashSet<Qor_DB_View_WordsOfPackets>(ReferenceEqualityComparer.Instance);
        foreach (var w in containing)
        {
            if (!seen.Add(w)) continue;
            var pieces = SplitAtVowelGroup(Text(w));
            if (pieces != null) splits.Add((w, pieces));
        }

        var candidates = new List<Qor_DB_View_WordsOfPackets>();
        // A word with two of the values as pieces is added once for each: "bed" comes twice for
        // "b" and "d".
        foreach (var (word, pieces) in splits)
            foreach (var value in values)
                if (pieces.Contains(value, StringComparer.Ordinal)) candidates.Add(word);

        if (!MakesPairs) return MakeFakePairs(candidates);
        // Words pair when they are equal once the values are taken out: "bak" and "dak" both leave
        // "ak".
        var pairs = ScanPairs(candidates, stopAtOtherLength: true,
            (a, b) => string.Equals(WithoutValues(a, values), WithoutValues(b, values), StringComparison.Ordinal));
        foreach (var pair in pairs) pair.printWords();
        return pairs;
    }

    /// <summary>
    /// Ignores the category's pair setting. Word length needs no stop, since texts of different
    /// length cannot have equal sorted letters.
    /// </summary>
    public List<QorFilteredWord> Anagram(List<Qor_DB_View_WordsOfPackets> words) =>
        ScanPairs(words, stopAtOtherLength: false,
            (a, b) => string.Equals(SortedLower(a), SortedLower(b), StringComparison.Ordinal));

    public List<QorFilteredWord> ShortLongVowel(List<Qor_DB_View_WordsOfPackets> words)
    {
        var result = new List<QorFilteredWord>();
        foreach (var (shortVowel, longVowel) in shortLongVowelsDict)
        {
            // "maan" also contains "a", so words holding the long form are kept out of the short
            // list.
            var shortList = DistinctRecords(words.Where(w =>
                Text(w).Contains(shortVowel, StringComparison.Ordinal) && !Text(w).Contains(longVowel, StringComparison.Ordinal)).ToList());
            var longList = words.Where(w => Text(w).Contains(longVowel, StringComparison.Ordinal)).ToList();
            foreach (var s in shortList)
            {
                // All occurrences are removed before comparing: "man" without "a" and "maan"
                // without "aa" both leave "mn", so they pair, short word first.
                var shortRest = Text(s).Replace(shortVowel, "", StringComparison.Ordinal);
                foreach (var l in longList)
                    if (string.Equals(shortRest, Text(l).Replace(longVowel, "", StringComparison.Ordinal), StringComparison.Ordinal))
                        result.Add(new QorFilteredWord(_filterType, [s, l]));
            }
        }
        return result;
    }

    /// <summary>The words that none of the sub-filters selects, each once, in list order.</summary>
    public List<QorFilteredWord> Cluster(List<Qor_DB_View_WordsOfPackets> words)
    {
        var subs = _subFilters ?? [];
        // The kinds must be known before ReachesItself tests them and before they are passed on as
        // overrides below.
        foreach (var sub in subs) SetFilterType(sub);
        if (ReachesItself(subs))
        {
            if (!selfReachReported)
                Log.Error($"Cluster filter '{_text}' in {Source ?? "a filter made in code"} reaches itself again through its sub-filters; it selects nothing");
            selfReachReported = true;
            return new List<QorFilteredWord>();
        }

        var covered = new HashSet<Qor_DB_View_WordsOfPackets>(ReferenceEqualityComparer.Instance);
        // The sub-filter lends only its kind and values; the selection runs on this filter, and a
        // sub-filter without values falls back to this filter's values. Passing true leaves
        // _filteredWords untouched. Both words of a pair count as covered.
        foreach (var sub in subs)
            foreach (var entry in PopulateFilters(words, categoryInUse, sub._filterType, sub._filterValues, true))
                foreach (var w in entry._words) covered.Add(w);

        return MakeFakePairs(DistinctRecords(words.Where(w => !covered.Contains(w)).ToList()));
    }

    // Each sub-filter's selection runs on this filter as an override: a Cluster sub-filter, or a
    // Dummy one (which falls back to this filter's own kind) under a Cluster filter, would start
    // this selection again without end.
    private bool ReachesItself(List<QorCategoryFilter> subs) =>
        subs.Any(s => s._filterType == FilterOptions.Cluster
                      || (s._filterType == FilterOptions.Dummy && _filterType == FilterOptions.Cluster));

    /// <summary>One single-word entry of this filter's kind per record, duplicates kept.</summary>
    public List<QorFilteredWord> MakeFakePairs(List<Qor_DB_View_WordsOfPackets> filteredWords)
    {
        var result = new List<QorFilteredWord>(filteredWords.Count);
        foreach (var w in filteredWords) result.Add(new QorFilteredWord(_filterType, [w]));
        return result;
    }

    // Each text takes part in one pair at most; words without a partner are left out.
    private List<QorFilteredWord> FirstLetterPairs(List<Qor_DB_View_WordsOfPackets> list)
    {
        // The text after the first letter. An empty text gets an empty tail, the same as a
        // one-letter text.
        var tails = list.Select(w => Text(w).Length > 0 ? Text(w)[1..] : "").ToArray();
        var used = new HashSet<string>(StringComparer.Ordinal);
        var result = new List<QorFilteredWord>();
        for (var i = 0; i < list.Count; i++)
            for (var j = 0; j < list.Count; j++)
            {
                if (i == j || !string.Equals(tails[i], tails[j], StringComparison.Ordinal)) continue;
                // The first match wins: "kat", "mat", "rat" give one pair, "kat" with "mat", and
                // "rat" is left out. Tracking texts rather than records also bars a second record
                // with a used text.
                if (used.Contains(Text(list[i])) || used.Contains(Text(list[j]))) continue;
                result.Add(new QorFilteredWord(_filterType, [list[i], list[j]]));
                used.Add(Text(list[i]));
                used.Add(Text(list[j]));
            }
        return result;
    }

    // Pairs each word with the words before it: the scan for A ends at the first word with A's
    // text and, for the letter scans, at the first word of another length.
    private List<QorFilteredWord> ScanPairs(
        List<Qor_DB_View_WordsOfPackets> list,
        bool stopAtOtherLength,
        Func<Qor_DB_View_WordsOfPackets, Qor_DB_View_WordsOfPackets, bool> pairTest)
    {
        var result = new List<QorFilteredWord>();
        foreach (var a in list)
        {
            var textA = Text(a);
            foreach (var b in list)
            {
                var textB = Text(b);
                // The scan reaches the word itself at the latest, so no pair comes back mirrored
                // and the later word stands first. "kat", "kas", "kap" give kas-kat, kap-kat and
                // kap-kas.
                if (string.Equals(textA, textB, StringComparison.Ordinal)) break;
                // Makes the result depend on list order: in "kat", "kas", "boom" the word "kas"
                // finds "kat", but with "boom" in front its scan ends at once.
                if (stopAtOtherLength && textA.Length != textB.Length) break;
                if (pairTest(a, b)) result.Add(new QorFilteredWord(_filterType, [a, b]));
            }
        }
        return result;
    }

    /// <summary>
    /// Lists a word once for each value it ends with, so "lopen" comes twice for "n" and "en".
    /// </summary>
    private static List<Qor_DB_View_WordsOfPackets> EndingWith(List<Qor_DB_View_WordsOfPackets> words, List<string>? values)
    {
        var gathered = new List<Qor_DB_View_WordsOfPackets>();
        foreach (var value in values ?? [])
            foreach (var w in words)
                if (Text(w).EndsWith(value, StringComparison.Ordinal)) gathered.Add(w);
        return gathered;
    }

    /// <summary>
    /// Needs texts of at least one letter. ScanPairs ensures this: it passes only different texts
    /// of equal length, which cannot be empty.
    /// </summary>
    private static bool SameButLastLetter(Qor_DB_View_WordsOfPackets a, Qor_DB_View_WordsOfPackets b)
    {
        var textA = Text(a);
        var textB = Text(b);
        return textA.AsSpan(0, textA.Length - 1).SequenceEqual(textB.AsSpan(0, textB.Length - 1));
    }

    /// <summary>
    /// Gives anagrams the same key: "Kat" and "tak" both become "akt". Case is ignored here, unlike
    /// in the other text tests.
    /// </summary>
    private static string SortedLower(Qor_DB_View_WordsOfPackets w)
    {
        var chars = Text(w).ToLowerInvariant().ToCharArray();
        Array.Sort(chars);
        return new string(chars);
    }

    private static string WithoutValues(Qor_DB_View_WordsOfPackets w, List<string> values)
    {
        var text = Text(w);
        foreach (var value in values)
            if (value.Length > 0) text = text.Replace(value, "", StringComparison.Ordinal);
        return text;
    }

    /// <summary>
    /// The pieces of a text cut at every occurrence of its first vowel group (in group-list
    /// order): the pieces between occurrences and the group itself, empty pieces at the ends
    /// included; null when the text holds none of the groups.
    /// </summary>
    internal List<string>? SplitAtVowelGroup(string text)
    {
        // The group is chosen by its place in the list, not in the word: "papier" is cut at "ie"
        // into "pap", "ie", "r", and the earlier "a" stays inside its piece.
        foreach (var group in allPosibleCombinationsOfVowels_Sorted)
        {
            if (!text.Contains(group, StringComparison.Ordinal)) continue;
            var between = text.Split(group);
            var pieces = new List<string>(between.Length * 2 - 1) { between[0] };
            for (var i = 1; i < between.Length; i++)
            {
                pieces.Add(group);
                pieces.Add(between[i]);
            }
            return pieces;
        }
        return null;
    }

    private static List<Qor_DB_View_WordsOfPackets> DistinctRecords(List<Qor_DB_View_WordsOfPackets> list)
    {
        var seen = new HashSet<Qor_DB_View_WordsOfPackets>(ReferenceEqualityComparer.Instance);
        // The test changes the set as it runs, so the list is built at once; a lazy result would
        // come out empty when read a second time. The first listing of a record keeps its place.
        return list.Where(seen.Add).ToList();
    }

    /// <summary>
    /// A record without text counts as empty, so the selecting methods need no null checks.
    /// </summary>
    private static string Text(Qor_DB_View_WordsOfPackets w) => w.disc_word ?? "";

    /// <summary>
    /// Shows the kind name as it was given, not the resolved kind.
    /// </summary>
    public override string ToString()
    {
        if (_filterValues is not { Count: > 0 }) return "[filter: Name=NONE, FilterType=NONE, FilterValues=NONE";
        var sb = new StringBuilder("[filter: Name=").Append(_text).Append(", FilterType=").Append(_filterTypeInText).Append(", FilterValues=");
        foreach (var v in _filterValues) sb.Append(v).Append("; ");
        return sb.ToString();
    }
}
