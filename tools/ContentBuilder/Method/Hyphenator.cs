namespace ContentBuilder.Method;

/// <summary>
/// Dutch syllables by Liang's hyphenation patterns (the OpenTaal set in content/hyphenation/,
/// the one office suites use). Unlike line breaking, a single letter may stand as a syllable
/// at either end (e-zel, o-li-fant), as a child claps it.
/// </summary>
public sealed class Hyphenator
{
    public const string PatternFile = "hyphenation/hyph_nl.dic";

    // pattern letters to the values between them (one more than the letters)
    readonly Dictionary<string, byte[]> patterns = new(StringComparer.Ordinal);
    readonly int longest;

    public Hyphenator(IEnumerable<string> patternLines)
    {
        foreach (var raw in patternLines)
        {
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('%') || line == "UTF-8" || char.IsUpper(line[0])) continue;
            var letters = new System.Text.StringBuilder();
            var values = new List<byte> { 0 };
            foreach (var ch in line)
            {
                if (char.IsAsciiDigit(ch)) values[^1] = (byte)(ch - '0');
                else
                {
                    letters.Append(ch);
                    values.Add(0);
                }
            }
            patterns[letters.ToString()] = values.ToArray();
            longest = Math.Max(longest, letters.Length);
        }
    }

    public static Hyphenator Load(string content) => new(File.ReadLines(Path.Combine(content, PatternFile)));

    /// <summary>The word cut into its syllables (pan-nen-koek); a word of one syllable comes back whole.</summary>
    public List<string> Syllables(string word)
    {
        var text = "." + word.ToLowerInvariant() + ".";
        var points = new byte[text.Length + 1];
        for (var i = 0; i < text.Length; i++)
            for (var len = 1; len <= longest && i + len <= text.Length; len++)
                if (patterns.TryGetValue(text.Substring(i, len), out var values))
                    for (var k = 0; k < values.Length; k++)
                        points[i + k] = Math.Max(points[i + k], values[k]);

        // points[i + 1] is the value before letter i of the word
        var result = new List<string>();
        var start = 0;
        for (var i = 1; i < word.Length; i++)
            if (points[i + 1] % 2 == 1)
            {
                result.Add(word[start..i]);
                start = i;
            }
        result.Add(word[start..]);
        return result;
    }
}
