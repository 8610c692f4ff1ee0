namespace ContentBuilder.Method;

/// <summary>
/// The written syllables of a word (by hyphenation) and, for each, the phonemes it has inside
/// the word, so that a syllable keeps its schwa (bo-ter: [bo:] [t@r], not "tèr") and the
/// syllables joined sound like the word said slowly.
/// </summary>
public static class SpokenSyllables
{
    /// <summary>The word in syllables: the hyphenation's cuts, and a cut before a single consonant where a piece still holds two vowels (e-zel).</summary>
    public static List<string> Written(Hyphenator hyphenator, string word) =>
        hyphenator.Syllables(word).SelectMany(SplitOpen).ToList();

    /// <summary>
    /// The phonemes of each written syllable: the consonants between two vowels go to the
    /// syllable that writes them, a doubled consonant (kik-ker, pan-nen) is said in both.
    /// Null when the voice says another number of syllables than are written.
    /// </summary>
    public static List<string[]>? Slice(IReadOnlyList<string> written, string[] phonemes)
    {
        var nuclei = phonemes.Select((p, i) => (p, i)).Where(x => Pronunciation.IsVowel(x.p)).Select(x => x.i).ToList();
        if (nuclei.Count != written.Count || written.Count == 0) return null;
        var starts = new int[written.Count];
        var ends = new int[written.Count];
        ends[^1] = phonemes.Length;
        for (var k = 0; k + 1 < written.Count; k++)
        {
            var first = nuclei[k] + 1;
            var between = nuclei[k + 1] - first;
            var left = Math.Min(between, Consonants(written[k], fromEnd: true));
            var right = Math.Max(0, between - Consonants(written[k + 1], fromEnd: false));
            var doubled = written[k].Length > 0 && written[k + 1].Length > 0 && written[k][^1] == written[k + 1][0] && !IsVowelLetter(written[k][^1]);
            if (doubled && left > 0) right = left - 1;
            else if (right < left) right = left;
            // A syllable that is written with a consonant in front keeps one (beest-je: [t;@]).
            if (right == between && between > 0 && Consonants(written[k + 1], fromEnd: false) > 0) right = between - 1;
            ends[k] = first + Math.Max(left, right);
            starts[k + 1] = first + right;
        }
        return written.Select((_, k) => phonemes[starts[k]..ends[k]]).ToList();
    }

    static bool IsVowelLetter(char c) => "aeiouyéëèïöü".Contains(c);

    /// <summary>How many consonant sounds the syllable writes at its end (or start): ch, ng, sj and tj count once.</summary>
    static int Consonants(string syllable, bool fromEnd)
    {
        var s = syllable.Replace("ij", "ei").Replace("ch", "C").Replace("ng", "N").Replace("sj", "S").Replace("tj", "T");
        var n = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var c = fromEnd ? s[^(i + 1)] : s[i];
            if (IsVowelLetter(c)) break;
            n++;
        }
        return n;
    }

    // A piece with two vowel groups is cut before a single consonant between them (o-li), else after the first consonant.
    static IEnumerable<string> SplitOpen(string piece)
    {
        var groups = new List<(int Start, int End)>();
        for (var i = 0; i < piece.Length; i++)
        {
            if (!IsVowelLetter(piece[i]) && !(piece[i] == 'j' && i > 0 && piece[i - 1] == 'i')) continue;
            if (groups.Count > 0 && groups[^1].End == i) groups[^1] = (groups[^1].Start, i + 1);
            else groups.Add((i, i + 1));
        }
        if (groups.Count < 2)
        {
            yield return piece;
            yield break;
        }
        var consonants = groups[1].Start - groups[0].End;
        var cut = consonants <= 1 ? groups[0].End : groups[0].End + 1;
        yield return piece[..cut];
        foreach (var rest in SplitOpen(piece[cut..])) yield return rest;
    }
}
