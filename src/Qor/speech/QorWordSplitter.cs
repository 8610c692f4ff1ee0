using System.Text.RegularExpressions;
using Qor.Engine;

namespace Qor.Speech;

/// <summary>
/// Splits a written or phonetic word into the sound parts of "WordParts/WordParts", longest
/// parts first, and looks up one clip per part.
/// </summary>
public sealed partial class QorWordSplitter
{
    public const string PartsResource = "WordParts/WordParts";
    public const string PartClipFolder = "Sounds/Words/Flemish/WordSounds/";

    public QorWordSplitter(string word) : this(word, App.Current.Resources) { }

    public QorWordSplitter(string word, ResourceLoader resources)
    {
        originalWord = word;
        var resource = resources.LoadText(PartsResource);
        if (resource == null)
        {
            Log.Warning($"Word parts resource '{PartsResource}' is missing; '{word}' cannot be split.");
            return;
        }
        text = resource.Replace("\n", "").Replace("\r", "").Replace("\t", "");
        // OrderByDescending is a stable sort: parts of equal length keep the resource's order.
        parts = text.Split(';', StringSplitOptions.RemoveEmptyEntries).OrderByDescending(p => p.Length).ToList();

        var working = word;
        foreach (var part in parts)
            if (working.Contains(part, StringComparison.Ordinal))
                working = working.Replace(part, $"{parts.IndexOf(part)};", StringComparison.Ordinal);

        var indices = new List<string>();
        var uncovered = new List<string>();
        foreach (Match m in Token().Matches(working))
        {
            if (m.Groups["index"].Success) indices.Add(m.Groups["index"].Value);
            else { indices.Add(""); uncovered.Add(m.Value); }
        }
        if (uncovered.Count > 0)
            Log.Warning($"No word part covers '{string.Join("', '", uncovered)}' in '{word}'; that piece is not spoken.");
        wordSplit = new QorWordSplit(indices, parts, resources);
    }

    public string text { get; set; } = "";
    public List<string> parts { get; set; } = new();
    public string originalWord { get; set; }
    public QorWordSplit? wordSplit { get; set; }

    // Indices the replacement wrote ("12;"), or a run of letters that no part covered.
    [GeneratedRegex(@"(?<index>\d+);|[^\d;]+")]
    private static partial Regex Token();
}

/// <summary>The clips of a split word in word order; an entry is null when its clip does not exist.</summary>
public sealed class QorWordSplit
{
    public QorWordSplit(List<string> word, List<string> key) : this(word, key, App.Current.Resources) { }

    public QorWordSplit(List<string> word, List<string> key, ResourceLoader resources)
    {
        foreach (var entry in word)
        {
            var clip = int.TryParse(entry, out var index) && index >= 0 && index < key.Count
                ? resources.LoadClip(QorWordSplitter.PartClipFolder + key[index])
                : null;
            wordInAudioClips.Add(clip);
        }
    }

    public List<AudioClip?> wordInAudioClips { get; set; } = new();
}

/// <summary>Final devoicing of a written word before it is split: b and d after a vowel sound as p and t.</summary>
public static partial class FinalDevoicing
{
    public static string Apply(string word) => Rule().Replace(word, Mutley);

    /// <summary>"p" for a "b", "t" for a "d", the match itself otherwise.</summary>
    public static string Mutley(Match match) => match.Value switch
    {
        "b" => "p",
        "d" => "t",
        _ => match.Value,
    };

    [GeneratedRegex("(?<=.*[aeuio][bcdfghjklmnpqrstvwxyz]*)(b|d)")]
    private static partial Regex Rule();
}
