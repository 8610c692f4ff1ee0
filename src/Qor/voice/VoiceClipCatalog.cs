using Qor.Content;
using Qor.Engine;
using Qor.Speech;
using Qor.Words;

namespace Qor.Voice;

/// <summary>One clip to record: its resource path, what it is, what the adult reads and how to say it.</summary>
public sealed record VoiceClipItem(string ResourcePath, VoiceClipKind Kind, string Text, string? Word, string Guidance);

/// <summary>
/// Which clips the method needs, in the order a child meets them: the categories of a packet
/// in course order, each word of a category in its file's order with the clips its category
/// speaks it with, then the sounds it is split into. Only clips the program ships are listed:
/// each has a synthetic clip to hear first.
/// </summary>
public sealed class VoiceClipCatalog
{
    public const string InstructionsFolder = "Sounds/Instructions/";

    private readonly ResourceLoader resources;
    private readonly Qor_DataBaseService db;

    public VoiceClipCatalog(ResourceLoader resources, Qor_DataBaseService db)
    {
        this.resources = resources;
        this.db = db;
    }

    /// <summary>The category keys of a packet in course order (chapter, sub-chapter, letter).</summary>
    public IReadOnlyList<string> CategoryKeys(int packet)
    {
        var dir = resources.ToFullPath(Qor_DB_Category.WordsFolder.TrimEnd('/'));
        if (dir == null || !Directory.Exists(dir)) return [];
        return Directory.EnumerateFiles(dir, "*.txt")
            .Select(Path.GetFileNameWithoutExtension)
            .OfType<string>()
            .Where(k => k.Length >= 5 && k[0] == (char)('0' + packet) && k[3] == '-')
            .Order(StringComparer.Ordinal)
            .ToList();
    }

    public IReadOnlyList<VoiceClipItem> ForCategory(int packet, string key)
    {
        var items = new List<VoiceClipItem>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        AddCategory(packet, key, items, seen);
        return items;
    }

    /// <summary>Every clip of a packet's categories, each once, where it is first met.</summary>
    public IReadOnlyList<VoiceClipItem> ForPacket(int packet) => ForCategories(packet, CategoryKeys(packet));

    /// <summary>The clips of some categories (a level's), in their order, each once.</summary>
    public IReadOnlyList<VoiceClipItem> ForCategories(int packet, IEnumerable<string> keys)
    {
        var items = new List<VoiceClipItem>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var key in keys) AddCategory(packet, key, items, seen);
        return items;
    }

    /// <summary>The spoken instructions of the menus and the games.</summary>
    public IReadOnlyList<VoiceClipItem> Instructions()
    {
        var dir = resources.ToFullPath(InstructionsFolder.TrimEnd('/'));
        if (dir == null || !Directory.Exists(dir)) return [];
        var spoken = SpokenInstructions();
        return Directory.EnumerateFiles(dir)
            .Where(f => ResourceLoader.ClipExtensions.Contains(Path.GetExtension(f).ToLowerInvariant()))
            .Select(f => Path.GetFileNameWithoutExtension(f))
            .Distinct()
            .Order(StringComparer.Ordinal)
            .Select(n => new VoiceClipItem(InstructionsFolder + n, VoiceClipKind.Instruction, Readable(n), null,
                spoken.TryGetValue(n, out var text)
                    ? $"Lees rustig voor, zoals je het een kind uitlegt: \"{text}\""
                    : "Lees de uitleg voor zoals je het een kind uitlegt: rustig, met korte zinnen."))
            .ToList();
    }

    // "kies_jouw_traject" and "BitEetKoekjes" read as "kies jouw traject" and "Bit Eet Koekjes".
    private static string Readable(string clipName) =>
        string.Concat(clipName.Replace('_', ' ').Select((c, i) => i > 0 && char.IsUpper(c) && char.IsLower(clipName[i - 1]) ? " " + c : c.ToString()));

    /// <summary>The resource with what each instruction says: clip name, a tab, the text; "#" starts a comment.</summary>
    public const string SpokenInstructionsResource = "Instructions/Spoken";

    private Dictionary<string, string> SpokenInstructions() =>
        (resources.LoadText(SpokenInstructionsResource) ?? "")
            .Split('\n')
            .Select(l => l.TrimEnd('\r'))
            .Where(l => l.Length > 0 && !l.StartsWith('#') && l.Contains('\t'))
            .Select(l => l.Split('\t', 2))
            .GroupBy(p => p[0], StringComparer.Ordinal)
            .ToDictionary(g => g.Key, g => g.First()[1].Trim(), StringComparer.Ordinal);

    /// <summary>The whole method: every packet, then the instructions.</summary>
    public IReadOnlyList<VoiceClipItem> Method()
    {
        var items = new List<VoiceClipItem>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int p = 1; p <= 3; p++)
            foreach (var key in CategoryKeys(p)) AddCategory(p, key, items, seen);
        foreach (var i in Instructions())
            if (seen.Add(i.ResourcePath)) items.Add(i);
        return items;
    }

    private void AddCategory(int packet, string key, List<VoiceClipItem> items, HashSet<string> seen)
    {
        var row = CategoryRow(packet, key);
        var words = new QorCategoryTextFile(Qor_DB_Category.WordsFolder + key, resources.LoadText(Qor_DB_Category.WordsFolder + key)).words ?? [];
        var records = db.GetWordsFromDiscFromPacketRank(words, packet);
        var piecesPlayed = PlaysPieces(row);
        foreach (var text in words)
        {
            var record = records.FirstOrDefault(r => r.disc_word == text);
            var file = record?.filePatch_audio;
            if (string.IsNullOrEmpty(file)) continue;
            foreach (var item in WordClips(text, file, record!, row, piecesPlayed))
                if (resources.ResolveShippedClip(item.ResourcePath) != null && seen.Add(item.ResourcePath)) items.Add(item);
        }
    }

    private Qor_DB_Category? CategoryRow(int packet, string key)
    {
        // "110-a": packet digit, chapter, sub-chapter, "-", letter.
        if (key.Length < 5 || !char.IsAsciiDigit(key[1]) || !char.IsAsciiDigit(key[2])) return null;
        return db.getCategoryByString(packet, key[1] - '0', key[2] - '0', key[4..])?.FirstOrDefault();
    }

    // Vakjes kleuren says the word in its pieces after a wrong colour, whatever way its category says words.
    private bool PlaysPieces(Qor_DB_Category? row) =>
        row != null && db.GetGamesLinkedToCategory(row.id).Any(link => db.GetGame(link.id_Game).Any(g => g.SceneName == Qor.Games.VakjesKleuren.VakjesKleurenScene.Name));

    private IEnumerable<VoiceClipItem> WordClips(string text, string file, Qor_DB_View_WordsOfPackets record, Qor_DB_Category? row, bool piecesPlayed)
    {
        var parts = Parts(record);
        var spaced = string.Join(" – ", parts);
        const string plainly = "Zeg het woord rustig en duidelijk, zoals je het een kind voorleest.";
        // A letter or letter group of the first categories is said as its sound, as the shipped clip does.
        var whole = parts.Count == 1 && parts[0] == text
            ? new VoiceClipItem(QorSpeech.WordsFolder + file, VoiceClipKind.Part, text, text, SoundGuidance(text, null))
            : new VoiceClipItem(QorSpeech.WordsFolder + file, VoiceClipKind.Word, text, text, plainly);
        // The word said in its pieces: sound by sound when it has one syllable, else syllable by syllable.
        var pieces = Syllables(parts) <= 1
            ? new VoiceClipItem(QorSpeech.WordSoundsFolder + file, VoiceClipKind.SoundBySound, spaced.Length > 0 ? spaced : text, text,
                $"Zeg het woord klank per klank, met een korte pauze tussen de klanken{(parts.Count > 1 ? ": " + spaced : "")}.")
            : new VoiceClipItem(QorSpeech.WordSoundsFolder + file, VoiceClipKind.Syllables, text, text,
                "Zeg het woord in lettergrepen, met een korte pauze tussen de lettergrepen.");
        // The category's own way of saying the word comes first; the plain word is always needed (help line).
        if (row is { AuditieveSynthese: true })
        {
            yield return whole with { ResourcePath = QorSpeech.SynthesisFolder + file };
            yield return whole with { ResourcePath = QorSpeech.SynthesisFolder + file + "2" };
            yield return new VoiceClipItem(QorSpeech.HalvesFolder + file + "01", VoiceClipKind.Half, text, text,
                "Zeg alleen het eerste deel van het woord (de eerste lettergreep, of de klank voor de klinker).");
            yield return new VoiceClipItem(QorSpeech.HalvesFolder + file + "02", VoiceClipKind.Half, text, text,
                "Zeg alleen het tweede deel van het woord, zonder het begin.");
            yield return pieces;
        }
        else if (row is { Chunks: true } || piecesPlayed) yield return pieces;
        yield return whole;
        foreach (var part in parts)
            yield return new VoiceClipItem(QorWordSplitter.PartClipFolder + part, VoiceClipKind.Part, part, null, SoundGuidance(part, text));
    }

    private static string SoundGuidance(string sound, string? inWord) =>
        $"Zeg de klank \"{sound}\"{(inWord == null || inWord == sound ? "" : $" zoals in \"{inWord}\"")}, niet de naam van de letter. Kort, zonder \"uh\" erachter.";

    // Each part that holds a vowel letter carries a syllable.
    private static int Syllables(List<string> parts) => parts.Count(p => p.IndexOfAny(['a', 'e', 'i', 'o', 'u', 'y']) >= 0);

    /// <summary>The sounds the word is spoken in, as the speech splits it.</summary>
    private List<string> Parts(Qor_DB_View_WordsOfPackets record)
    {
        var source = !string.IsNullOrEmpty(record.phonetic) ? record.phonetic : FinalDevoicing.Apply(record.disc_word ?? "");
        var split = new QorWordSplitter(source, resources).wordSplit;
        return split == null ? [] : split.wordInAudioClips.OfType<AudioClip>().Select(c => c.Name).ToList();
    }
}
