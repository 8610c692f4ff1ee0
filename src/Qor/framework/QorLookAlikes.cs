using Qor.Navigation;

namespace Qor.Framework;

/// <summary>
/// The letters a beginning reader easily takes for one another, for the letter games, and the
/// second typeface in which "&amp;" (an a) and "&amp;&amp;" (an aa) are drawn.
/// </summary>
public static class QorLookAlikes
{
    /// <summary>Stands for an a drawn in the second typeface; "&amp;&amp;" for an aa.</summary>
    public const string OtherA = Zeduvaviv.Reports.PracticeItems.OtherA;
    public const string OtherAa = Zeduvaviv.Reports.PracticeItems.OtherAa;

    /// <summary>
    /// Each target with its look-alikes, in the order the grids take them. A look-alike never
    /// sounds like its target (no ij for ei, no au for ou): a turn must be winnable by ear.
    /// </summary>
    public static readonly (string Target, string[] LookAlikes)[] Table =
    [
        ("a", ["o", "e", "aa", "g", "d"]), ("aa", ["a", "oo", "ee"]), ("o", ["&", "oo", "p", "d", "b", "c", "a"]),
        ("oo", ["&&", "gg", "pp", "dd", "o", "aa"]), ("e", ["a", "g", "ee"]), ("ee", ["aa", "e", "gg"]),
        ("u", ["uu", "n", "w", "v", "m"]), ("uu", ["nn", "vv", "mm", "ww", "ui", "eu", "u"]), ("i", ["l", "j", "t"]),
        ("ie", ["ei", "ij", "ui"]), ("ei", ["ie", "ui", "eu"]), ("ij", ["ui", "ie", "eu"]),
        ("ui", ["eu", "ei", "uu", "m", "w"]), ("eu", ["uu", "ei", "ui", "ee"]), ("oe", ["oo", "ee", "ou"]),
        ("ou", ["oo", "eu", "uu", "oe"]), ("au", ["aa", "uu", "eu", "ui"]), ("m", ["n", "w", "v", "uu"]),
        ("n", ["m", "u", "v"]), ("l", ["i", "k", "t", "j", "h"]), ("k", ["h", "l", "f"]), ("h", ["k", "l", "n", "f"]),
        ("j", ["i", "t", "l", "f"]), ("t", ["f", "k", "j"]), ("r", ["i", "n"]), ("f", ["t", "l", "h", "k"]),
        ("g", ["b", "d", "f", "p"]), ("b", ["d", "p", "g", "o", "&", "a"]), ("d", ["b", "g", "p", "o", "&", "a"]),
        ("v", ["w", "n", "u"]), ("w", ["uu", "m", "n", "u"]), ("s", ["z", "r"]), ("z", ["s", "r"]),
        ("p", ["d", "b", "g", "o"]), ("ch", ["sch", "h", "k"]), ("ng", ["nk", "n", "g"]), ("nk", ["ng", "n", "k"]),
        ("sch", ["ch", "s"]),
    ];

    /// <summary>Letter groups that say one sound: a game never offers one of them for another.</summary>
    public static readonly string[][] SameSound = [["ei", "ij"], ["ou", "au", "ouw", "auw"], ["c", "k", "q"], ["j", "y"]];

    public static bool SoundsAlike(string a, string b) =>
        !string.Equals(a, b, StringComparison.Ordinal) && SameSound.Any(g => g.Contains(a) && g.Contains(b));

    /// <summary>A fresh copy of the table, target to look-alikes (games shuffle their lists).</summary>
    public static Dictionary<string, List<string>> Build()
    {
        var map = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var (target, lookAlikes) in Table) map[target] = lookAlikes.ToList();
        return map;
    }

    /// <summary>
    /// The font that draws the a the other way from the chosen word font: a double-storey a
    /// (Actor) when the chosen font writes it single-storey, else a single-storey one (Andika).
    /// </summary>
    public static string SecondFontFor(string? chosenFontName) =>
        chosenFontName != null && QorFontChooser.SingleStoreyFonts.Contains(chosenFontName) ? "Actor-Regular" : "Andika-Regular";

    /// <summary>What a cell of "&amp;" or "&amp;&amp;" reads; other texts as they are.</summary>
    public static string Shown(string text) => Zeduvaviv.Reports.PracticeItems.Shown(text);
}
