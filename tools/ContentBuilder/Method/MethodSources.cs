using System.Globalization;
using System.Text.RegularExpressions;

namespace ContentBuilder.Method;

/// <summary>One word of a packet: its text, its phonetic form (may be empty) and what the voice is given to say.</summary>
public sealed record MethodWord(string Text, string Phonetic, string Say);

public sealed record MethodCategory(int Packet, string Key, bool ExtendedHelpLine, bool MakePairs, bool AuditieveSynthese,
    bool Chunks, bool Pictures, string Title, string[]? NewSounds, bool SpeakWhole, bool AllGameKinds, bool FiltersOff, bool WordsForGame)
{
    public int Chapter => Key[1] - '0';
    public int SubChapter => Key[2] - '0';
    public string Abc => Key[(Key.IndexOf('-') + 1)..];
    public string Folder(string content) => Path.Combine(content, $"packet-{Packet}", "categories", Key);
}

public sealed record MethodGame(string SceneName, string Name, bool Reading, bool Searching, bool Timed, float Speed,
    int[] Packets, string Tags, string Disc);

public sealed record MethodPacket(int Rank, int FontSize, string Disc, List<MethodWord> Words, List<MethodCategory> Categories,
    Dictionary<string, string[]> Links);

/// <summary>The hand-written sources of the reading method under content/, as read by the builder.</summary>
public sealed class MethodSources
{
    public required string ContentRoot { get; init; }
    public required List<MethodPacket> Packets { get; init; }
    public required List<MethodGame> Games { get; init; }
    public required List<string> WordParts { get; init; }
    public required Dictionary<string, string> Phonemes { get; init; }
    /// <summary>Slow-down factors for the parts the voice makes too short to hear (n, l).</summary>
    public required Dictionary<string, double> PhonemeTempo { get; init; }
    public required List<(string Name, string Text)> SpokenInstructions { get; init; }
    public required List<(string Key, string Value)> Settings { get; init; }
    public required List<string> SoundRecipes { get; init; }
    public List<string> Problems { get; } = [];

    public static MethodSources Load(string content)
    {
        var problems = new List<string>();
        var games = Rows(Path.Combine(content, "games.tsv")).Select(r => new MethodGame(r[0], r[1], r[2] == "1", r[3] == "1",
            r[4] == "1", float.Parse(r[5], CultureInfo.InvariantCulture), r[6].Split(',').Select(int.Parse).ToArray(), r[7], r[8])).ToList();
        var packets = new List<MethodPacket>();
        foreach (var r in Rows(Path.Combine(content, "packets.tsv")))
        {
            var rank = int.Parse(r[0], CultureInfo.InvariantCulture);
            var dir = Path.Combine(content, $"packet-{rank}");
            var words = Rows(Path.Combine(dir, "words.tsv")).Select(w =>
            {
                var phonetic = w.Length > 1 ? w[1] : "";
                var say = w.Length > 2 && w[2].Length > 0 ? w[2] : w[0];
                return new MethodWord(w[0], phonetic, say);
            }).ToList();
            var cats = Rows(Path.Combine(dir, "categories.tsv")).Select(c => new MethodCategory(rank, c[0], c[1] == "1", c[2] == "1",
                c[3] == "1", c[4] == "1", c[5] == "1", c[6],
                c.Length > 7 && c[7] == "-" ? null : (c.Length > 7 ? c[7] : "").Split(' ', StringSplitOptions.RemoveEmptyEntries),
                Flag(c, 8), Flag(c, 9), Flag(c, 10), Flag(c, 11))).ToList();
            var links = Rows(Path.Combine(dir, "links.tsv")).ToDictionary(l => l[0], l => l.Length > 1 ? l[1].Split(',', StringSplitOptions.RemoveEmptyEntries) : []);
            packets.Add(new MethodPacket(rank, int.Parse(r[1], CultureInfo.InvariantCulture), r[2], words, cats, links));
        }
        var parts = SplitEntries(File.ReadAllText(Path.Combine(content, "wordparts.txt")));
        var phonemeRows = Rows(Path.Combine(content, "phonemes.tsv")).ToList();
        var phonemes = phonemeRows.ToDictionary(r => r[0], r => r[1]);
        var tempo = phonemeRows.Where(r => r.Length > 2 && r[2].Length > 0).ToDictionary(r => r[0], r => double.Parse(r[2], CultureInfo.InvariantCulture));
        var spoken = Rows(Path.Combine(content, "instructions", "spoken.tsv")).Select(r => (r[0], r[1])).ToList();
        var settings = Rows(Path.Combine(content, "settings.tsv"), keepEmpty: true).Select(r => (r[0], r.Length > 1 ? r[1] : "")).ToList();
        var recipes = File.ReadAllLines(Path.Combine(content, "sounds.txt")).Where(l => l.Length > 0 && !l.StartsWith('#')).ToList();
        var s = new MethodSources
        {
            ContentRoot = content, Packets = packets, Games = games, WordParts = parts, Phonemes = phonemes, PhonemeTempo = tempo,
            SpokenInstructions = spoken, Settings = settings, SoundRecipes = recipes,
        };
        s.Problems.AddRange(problems);
        return s;
    }

    private static bool Flag(string[] row, int column) => row.Length > column && row[column] == "1";

    /// <summary>The ";"-separated entries of a word file or the parts resource, as the program reads them.</summary>
    public static List<string> SplitEntries(string text) =>
        text.Replace("\n", "").Replace("\r", "").Replace("\t", "").Split(';').Where(e => e.Length > 0).ToList();

    /// <summary>Tab-separated rows without comment lines ("#") and blank lines.</summary>
    public static IEnumerable<string[]> Rows(string path, bool keepEmpty = false)
    {
        foreach (var line in File.ReadAllLines(path))
        {
            if (line.StartsWith('#') || line.Trim().Length == 0) continue;
            var cells = line.Split('\t');
            yield return keepEmpty ? cells : cells;
        }
    }
}

/// <summary>
/// Splits a word into its sound parts the way the program does when it speaks a word: the known
/// parts longest first (stable for equal lengths), every occurrence replaced before shorter
/// parts are tried, after final devoicing of b and d when the word has no phonetic form.
/// </summary>
public sealed class WordPartSplitter
{
    static readonly Regex Devoicing = new("(?<=.*[aeuio][bcdfghjklmnpqrstvwxyz]*)(b|d)", RegexOptions.CultureInvariant);
    readonly List<string> parts;

    public WordPartSplitter(IEnumerable<string> resourceParts)
    {
        parts = resourceParts.Select((p, i) => (p, i)).OrderByDescending(x => x.p.Length).ThenBy(x => x.i).Select(x => x.p).ToList();
    }

    public static string Devoice(string word) => Devoicing.Replace(word, m => m.Value == "b" ? "p" : m.Value == "d" ? "t" : m.Value);

    /// <summary>The text that is split: the phonetic form when there is one, else the devoiced word.</summary>
    public static string SpokenForm(MethodWord w) => w.Phonetic.Length > 0 ? w.Phonetic : Devoice(w.Text);

    /// <summary>The parts of the text in word order; a piece no part covers comes back as null.</summary>
    public List<string?> Split(string text)
    {
        var working = text;
        for (var i = 0; i < parts.Count; i++)
        {
            var p = parts[i];
            if (working.Contains(p, StringComparison.Ordinal))
                working = working.Replace(p, parts.IndexOf(p).ToString(CultureInfo.InvariantCulture) + ";", StringComparison.Ordinal);
        }
        return working.Split(';', StringSplitOptions.RemoveEmptyEntries)
            .Select(piece => int.TryParse(piece, NumberStyles.None, CultureInfo.InvariantCulture, out var idx) && idx < parts.Count ? parts[idx] : null)
            .ToList();
    }
}
