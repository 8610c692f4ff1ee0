namespace Zeduvaviv.Reports;

/// <summary>
/// Letters and sounds apart from words among the items to practise: a teacher gives them in a
/// letter game, words in a word game, and a report names them apart.
/// </summary>
public static class PracticeItems
{
    /// <summary>The letter groups the method reads as one sound.</summary>
    public static readonly IReadOnlySet<string> LetterGroups = new HashSet<string>(StringComparer.Ordinal)
    {
        "aa", "ee", "oo", "uu", "ie", "ei", "ij", "ui", "eu", "oe", "ou", "au", "ouw", "auw", "ch", "sch", "ng", "nk",
    };

    /// <summary>What a cell of the letter game reads: "&amp;" is an a of the other typeface, "&amp;&amp;" an aa.</summary>
    public static string Shown(string item) => item == OtherA ? "a" : item == OtherAa ? "aa" : item;

    public const string OtherA = "&";
    public const string OtherAa = "&&";

    public static bool IsLetter(string item) => item.Length == 1 && char.IsLetter(item[0]) || LetterGroups.Contains(item);

    /// <summary>
    /// "Oefen de letters a, b en de woorden kaars, lat": what to practise, each item through
    /// <paramref name="emphasise"/> (bold on a screen); empty when there is nothing.
    /// </summary>
    public static string Sentence(IReadOnlyList<string> items, Func<string, string>? emphasise = null)
    {
        emphasise ??= s => s;
        var letters = items.Where(IsLetter).ToList();
        var words = items.Where(i => !IsLetter(i)).ToList();
        var parts = new List<string>();
        if (letters.Count > 0) parts.Add((letters.Count == 1 ? "de letter " : "de letters ") + emphasise(string.Join(", ", letters)));
        if (words.Count > 0) parts.Add((words.Count == 1 ? "het woord " : "de woorden ") + emphasise(string.Join(", ", words)));
        return parts.Count == 0 ? "" : "Oefen " + string.Join(" en ", parts);
    }
}
