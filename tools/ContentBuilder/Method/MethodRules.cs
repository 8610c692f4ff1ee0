using System.Text.RegularExpressions;
using Qor.Words;
using static Qor.Words.QorFilterTypes;

namespace ContentBuilder.Method;

/// <summary>
/// The rules a turn must keep to be fair by ear and the build-up of the method, each as a list
/// of gaps. The words are compared by what the voice says (<see cref="Pronunciation.Heard"/>).
/// </summary>
public static class MethodRules
{
    public const int MinLevelWords = 12;
    public const int MinPairs = 6;

    /// <summary>
    /// The two words of a pair differ by ear in the tested sound alone: past their common start
    /// and end, at most one phoneme is left on either side (bak - bal, bang - bank). A reversed
    /// pair only has to sound different.
    /// </summary>
    public static IEnumerable<string> PairGaps(string where, FilterOptions kind, IEnumerable<(string A, string B)> pairs, Func<string, string[]> heard)
    {
        foreach (var (a, b) in pairs)
        {
            var x = heard(a);
            var y = heard(b);
            var shown = $"{a} [{string.Join(" ", x)}] / {b} [{string.Join(" ", y)}]";
            if (x.SequenceEqual(y)) yield return $"{where}: {shown} sound the same";
            else if (kind != FilterOptions.Anagram && DifferingRun(x, y) > 1) yield return $"{where}: {shown} differ in more than the tested sound";
        }
    }

    /// <summary>The longer of the two runs left when the common start and end are taken off.</summary>
    static int DifferingRun(string[] x, string[] y)
    {
        var start = 0;
        while (start < x.Length && start < y.Length && x[start] == y[start]) start++;
        var end = 0;
        while (end < x.Length - start && end < y.Length - start && x[^(end + 1)] == y[^(end + 1)]) end++;
        return Math.Max(x.Length - start - end, y.Length - start - end);
    }

    /// <summary>
    /// A listening filter on the first or last letter asks for a sound the child hears: the
    /// word's first (last) phoneme is the sound of that letter (bad ends in a t).
    /// </summary>
    public static IEnumerable<string> UnheardLetterGaps(string where, FilterOptions kind, IEnumerable<string> words, IEnumerable<string> letters,
        Func<string, string[]> heard, Func<string, string?> letterSound)
    {
        if (kind is not (FilterOptions.FrontLetter or FilterOptions.BackLetter)) yield break;
        foreach (var letter in letters)
        {
            if (letterSound(letter) is not { } sound) continue;
            foreach (var w in words.Distinct(StringComparer.Ordinal))
            {
                var front = kind == FilterOptions.FrontLetter;
                if (!(front ? w.StartsWith(letter, StringComparison.Ordinal) : w.EndsWith(letter, StringComparison.Ordinal))) continue;
                var phonemes = heard(w);
                if (phonemes.Length == 0) continue;
                var spoken = front ? phonemes[0] : phonemes[^1];
                if (spoken != sound && SameSound.GetValueOrDefault(spoken) != sound)
                    yield return $"{where}: '{w}' {(front ? "begins" : "ends")} with the sound {spoken}, not the {letter} it is asked for";
            }
        }
    }

    // The voice's own symbol for a sound a letter's sound file writes another way (its w is v#).
    static readonly Dictionary<string, string> SameSound = new(StringComparer.Ordinal) { ["v#"] = "w" };

    /// <summary>
    /// A filter on letters picks a word for the sound it reads there: the letters asked for are
    /// whole sound parts of the word (ie is no sound of ooievaar, en no ending of appelsien).
    /// </summary>
    public static IEnumerable<string> MisreadLetterGaps(string where, FilterOptions kind, IEnumerable<string> words, IReadOnlyList<string> values,
        Func<string, IReadOnlyList<string?>> parts)
    {
        if (kind is not (FilterOptions.ContainsInWord or FilterOptions.FrontLetter or FilterOptions.BackLetter) || values.Count == 0) yield break;
        foreach (var w in words.Distinct(StringComparer.Ordinal))
        {
            var wordParts = parts(w);
            if (wordParts.Any(x => x == null)) continue;
            // Where the letters may be cut: between parts, inside a consonant group (hui-s-je),
            // and before the w of auw, ouw, eeuw and ieuw (t-ou-w); never inside a vowel (ooi-e).
            var bounds = new HashSet<int> { 0 };
            var at = 0;
            foreach (var part in wordParts.Select(x => x!))
            {
                if (!part.Any(c => "aeiouy".Contains(c))) bounds.UnionWith(Enumerable.Range(at, part.Length));
                else if (part.EndsWith('w')) bounds.Add(at + (part.EndsWith("uw", StringComparison.Ordinal) && part.Length == 4 ? 2 : part.Length - 1));
                bounds.Add(at += part.Length);
            }
            bool Aligned(string v, int i) => bounds.Contains(i) && bounds.Contains(i + v.Length);
            bool Reads(string v) => kind switch
            {
                FilterOptions.FrontLetter => w.StartsWith(v, StringComparison.Ordinal) && Aligned(v, 0),
                FilterOptions.BackLetter => w.EndsWith(v, StringComparison.Ordinal) && Aligned(v, w.Length - v.Length),
                _ => Enumerable.Range(0, Math.Max(0, w.Length - v.Length + 1)).Any(i => string.CompareOrdinal(w, i, v, 0, v.Length) == 0 && Aligned(v, i)),
            };
            if (!values.Any(v => v.Length > 0 && Reads(v)))
                yield return $"{where}: '{w}' is picked for {string.Join(", ", values)}, but reads none of them as a sound of its own ({string.Join(" ", wordParts)})";
        }
    }

    /// <summary>Two different words that sound the same cannot be told apart in one turn.</summary>
    public static IEnumerable<string> HomophoneGaps(string where, IEnumerable<string> words, Func<string, string[]> heard) =>
        words.Distinct(StringComparer.Ordinal).GroupBy(w => string.Join(" ", heard(w)), StringComparer.Ordinal)
            .Where(g => g.Count() > 1)
            .Select(g => $"{where}: {string.Join(" and ", g)} sound the same [{g.Key}] and can meet in one turn");

    /// <summary>A look-alike offered beside a target must not sound like it (ij for ei, au for ou).</summary>
    public static IEnumerable<string> SameSoundLookAlikes(IEnumerable<(string Target, string[] LookAlikes)> table, IReadOnlyDictionary<string, string> sounds)
    {
        foreach (var (target, lookAlikes) in table)
            foreach (var other in lookAlikes)
                if (sounds.TryGetValue(target, out var a) && sounds.TryGetValue(other, out var b) && a == b)
                    yield return $"look-alike table: '{other}' is offered for '{target}' but sounds the same [{a}]";
    }

    /// <summary>Two letters written with different sounds that the voice says alike (it devoices a v said alone to f).</summary>
    public static IEnumerable<string> SoundsSaidAlike(IReadOnlyDictionary<string, string> sounds, Func<string, string[]> heard)
    {
        var said = sounds.ToDictionary(kv => kv.Key, kv => string.Join(" ", heard("[[" + kv.Value + "]]")));
        foreach (var (a, b) in sounds.Keys.SelectMany(a => sounds.Keys.Where(b => string.CompareOrdinal(a, b) < 0).Select(b => (a, b))))
            if (sounds[a] != sounds[b] && said[a] == said[b])
                yield return $"phonemes.tsv: the voice says '{a}' [[{sounds[a]}]] and '{b}' [[{sounds[b]}]] alike [{said[a]}]";
    }

    /// <summary>Letters with one sound that the letter games do not know as such (they would offer one for the other).</summary>
    public static IEnumerable<string> UnknownSameSounds(IReadOnlyDictionary<string, string> sounds, Func<string, string, bool> gamesKnowAlike) =>
        sounds.Keys.SelectMany(a => sounds.Keys.Where(b => string.CompareOrdinal(a, b) < 0).Select(b => (a, b)))
            .Where(p => sounds[p.a] == sounds[p.b] && !gamesKnowAlike(p.a, p.b))
            .Select(p => $"phonemes.tsv: '{p.a}' and '{p.b}' have one sound [{sounds[p.a]}], but the letter games' same-sound list does not pair them");

    /// <summary>A word said in its syllables needs as many vowels in the voice's reading as the hyphenation writes syllables.</summary>
    public static IEnumerable<string> UnslicedSyllables(string where, IEnumerable<string> words, Func<string, List<string>> written, Func<string, string[]> phonemes)
    {
        foreach (var w in words.Distinct(StringComparer.Ordinal))
        {
            var syllables = written(w);
            if (syllables.Count > 1 && SpokenSyllables.Slice(syllables, phonemes(w)) == null)
                yield return $"{where}: '{w}' is written {string.Join("-", syllables)} but the voice says [{string.Join(" ", phonemes(w))}]: give it its [[phonemes]] in words.tsv";
        }
    }

    /// <summary>The letters and sounds of a level's words that no category up to that level has taught.</summary>
    public static IEnumerable<string> UntaughtGaps(string where, IEnumerable<string> words, IReadOnlySet<string> taught, Func<string, IEnumerable<string?>> parts)
    {
        foreach (var w in words.Distinct(StringComparer.Ordinal))
        {
            var unmet = parts(w).Where(x => x != null && !taught.Contains(x)).Distinct().ToList();
            if (unmet.Count > 0) yield return $"{where}: '{w}' uses {string.Join(" ", unmet)}, not taught by then";
        }
    }

    public static string? TooFewWords(string where, IEnumerable<string> words)
    {
        var n = words.Distinct(StringComparer.Ordinal).Count();
        return n < MinLevelWords ? $"{where}: only {n} distinct words (at least {MinLevelWords})" : null;
    }

    public static string? TooFewPairs(string where, int pairs) =>
        pairs < MinPairs ? $"{where}: only {pairs} pairs (at least {MinPairs})" : null;

    public static IEnumerable<string> WordsInNoLevel(IEnumerable<(string Category, string Word)> courseWords, IReadOnlySet<string> levelWords) =>
        courseWords.Where(cw => !levelWords.Contains(cw.Word)).GroupBy(cw => cw.Category)
            .Select(g => $"{g.Key}: {string.Join(" ", g.Select(cw => cw.Word).Distinct())} in no level");

    public static IEnumerable<string> WordsWithoutPicture(string where, IEnumerable<string> words, IReadOnlySet<string> pictured) =>
        words.Where(w => !pictured.Contains(w)).Distinct().Select(w => $"{where}: '{w}' is asked in a picture game but has no picture");

    /// <summary>A text that uses a word the method says otherwise ("Klik" where every other text says "Tik").</summary>
    public static IEnumerable<string> WordingGaps(string where, string text, IEnumerable<(string Avoid, string Use)> wording) =>
        wording.Where(w => Regex.IsMatch(text, $@"\b{Regex.Escape(w.Avoid)}\b",
                RegexOptions.IgnoreCase | RegexOptions.CultureInvariant))
            .Select(w => w.Use.Length == 0
                ? $"{where}: says \"{w.Avoid}\", a word a young child does not know"
                : $"{where}: says \"{w.Avoid}\" where the method says \"{w.Use}\"");

    /// <summary>The pairs among a filter's entries.</summary>
    public static IEnumerable<(string A, string B)> Pairs(IEnumerable<QorFilteredWord> entries) =>
        entries.Where(e => e._words.Count == 2).Select(e => (e._words[0].disc_word ?? "", e._words[1].disc_word ?? ""));
}
