using System.Collections.Concurrent;
using System.Globalization;

namespace ContentBuilder.Method;

/// <summary>
/// One clip to make: its resource path with extension, the text that identifies its inputs, how
/// to make it, and for review its kind, written form and what the voice is given (pieces
/// separated by " | ").
/// </summary>
public sealed record ClipJob(string Path, string Recipe, Func<float[]> Make, string Kind, string Written, string Voice);

/// <summary>Every clip the method needs, with the recipes the manifest hashes.</summary>
public static class ClipPlan
{
    public const string Words = "Sounds/Words/Flemish/";
    public const string Synthesis = "Sounds/Words/Flemish/AudioSynthesis/";
    public const string Halves = "Sounds/Words/Flemish/AudioSynthesis/WordParts/";
    public const string Sounds = "Sounds/Words/Flemish/WordSounds/";

    /// <summary>A pace a five-year-old can follow: words (and their pieces) and the spoken instructions.</summary>
    public const int WordsPerMinute = 110;
    public const int InstructionWordsPerMinute = 120;

    const double GapBetweenSounds = 0.3;
    const string Separator = " | ";

    public static List<ClipJob> For(MethodSources s)
    {
        var pronunciation = Pronunciation.Load(s.ContentRoot);
        var hyphenator = Hyphenator.Load(s.ContentRoot);
        var allWords = s.Packets.SelectMany(p => p.Words).ToList();
        pronunciation.Prefetch(allWords.Select(w => w.Say));

        var cache = new ConcurrentDictionary<string, Lazy<float[]>>(StringComparer.Ordinal);
        float[] Memo(string key, Func<float[]> make) => cache.GetOrAdd(key, _ => new Lazy<float[]>(make)).Value;
        string PartVoice(string part) => "[[" + s.Phonemes[part] + "]]";
        float[] Part(string part) => Memo("part|" + part, () => Audio.Speak(PartVoice(part), WordsPerMinute, s.PhonemeTempo.GetValueOrDefault(part, 1)));
        string PartRecipe(string part) => s.Phonemes[part] + (s.PhonemeTempo.TryGetValue(part, out var t) ? "~" + t.ToString(CultureInfo.InvariantCulture) : "");
        float[] Say(string voice) => Memo("say|" + voice, () => Audio.Speak(voice, WordsPerMinute));

        var jobs = new Dictionary<string, ClipJob>(StringComparer.Ordinal);
        void Add(string path, string kind, string written, string recipe, string voice, Func<float[]> make) =>
            jobs.TryAdd(path + ".ogg", new ClipJob(path + ".ogg", recipe, make, kind, written, voice));
        // Pieces spoken one after the other: a sound (a part) or phonemes of the word.
        void AddPieces(string path, string kind, IReadOnlyList<(string Written, string Voice, bool IsPart)> pieces, double gap)
        {
            var recipe = kind + "|" + string.Join(" ", pieces.Select(p => p.IsPart ? PartRecipe(p.Written) : p.Voice)) + "|" + gap.ToString(CultureInfo.InvariantCulture);
            Add(path, kind, string.Join("-", pieces.Select(p => p.Written)), recipe, string.Join(Separator, pieces.Select(p => p.Voice)),
                () => Audio.Voice(Audio.Join(pieces.Select(p => p.IsPart ? Part(p.Written) : Say(p.Voice)), gap)));
        }

        var splitter = new WordPartSplitter(s.WordParts);
        foreach (var part in s.WordParts)
            if (s.Phonemes.ContainsKey(part))
                Add(Sounds + part, "part", part, "part|" + PartRecipe(part), PartVoice(part), () => Audio.Voice(Part(part)));

        // The auditory-synthesis forms only where a category speaks its words that way.
        var synthesisWords = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in s.Packets)
            foreach (var c in p.Categories.Where(c => c.AuditieveSynthese))
                synthesisWords.UnionWith(MethodSources.SplitEntries(File.ReadAllText(Path.Combine(c.Folder(s.ContentRoot), "words.txt"))));

        foreach (var w in allWords)
        {
            var pieces = splitter.Split(WordPartSplitter.SpokenForm(w));
            if (pieces.Any(p => p == null || !s.Phonemes.ContainsKey(p))) continue; // check reports it
            var parts = pieces.Select(p => p!).ToList();
            if (s.Phonemes.ContainsKey(w.Text))
            {
                // A letter or letter group is said as its sound.
                Add(Words + w.Text, "word", w.Text, "part|" + PartRecipe(w.Text), PartVoice(w.Text), () => Audio.Voice(Part(w.Text)));
                continue;
            }
            var voice = pronunciation.VoiceInput(w.Say);
            Func<float[]> whole = () => Audio.Voice(Say(voice));
            Add(Words + w.Text, "word", w.Text, "text|" + voice, voice, whole);
            if (synthesisWords.Contains(w.Text)) Add(Synthesis + w.Text, "word", w.Text, "text|" + voice, voice, whole);

            var phonemes = pronunciation.Phonemes(w.Say);
            var written = SpokenSyllables.Written(hyphenator, w.Text);
            var syllables = written.Count > 1 ? SpokenSyllables.Slice(written, phonemes) : null;
            // One syllable: sound by sound (v - i - s); longer words in syllables (bo - ter).
            if (written.Count == 1)
                AddPieces(Sounds + w.Text, "sounds", parts.Select(p => (p, PartVoice(p), true)).ToList(), GapBetweenSounds);
            else
                AddPieces(Sounds + w.Text, "syllables", written.Select((x, i) => (x, syllables == null ? x : Phonemes(syllables[i]), false)).ToList(), GapBetweenSounds);

            if (parts.Count >= 2 && synthesisWords.Contains(w.Text))
            {
                var (first, second) = Halve(parts, written, syllables, phonemes, PartVoice);
                AddPieces(Halves + w.Text + "01", "half", first, 0.05);
                AddPieces(Halves + w.Text + "02", "half", second, 0.05);
            }
        }

        foreach (var (name, text) in s.SpokenInstructions)
        {
            var voice = pronunciation.VoiceText(text);
            Add("Sounds/Instructions/" + name, "instruction", text, "say|" + InstructionWordsPerMinute + "|" + voice, voice,
                () => Audio.Voice(Audio.Speak(voice, InstructionWordsPerMinute)));
        }

        foreach (var line in s.SoundRecipes)
        {
            var head = line[..line.IndexOf(':')].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var body = line[(line.IndexOf(':') + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var recipe = line[(line.IndexOf(':') + 1)..].Trim();
            if (head[0] == "effect")
            {
                var notes = body.Select(b => (b.Split('/')[0], double.Parse(b.Split('/')[1], CultureInfo.InvariantCulture))).ToList();
                var volume = double.Parse(head[3], CultureInfo.InvariantCulture);
                Add(head[1], "effect", Path.GetFileName(head[1]), "effect|" + line, recipe, () => Tones.Effect(head[2], volume, notes));
            }
            else if (head[0] == "music")
            {
                var seconds = double.Parse(head[2], CultureInfo.InvariantCulture);
                var tempo = double.Parse(head[3], CultureInfo.InvariantCulture);
                var chords = body.Select(b => b.Split('+')).ToList();
                Add(head[1], "music", Path.GetFileName(head[1]), "music|" + line, recipe, () => Tones.Music(seconds, tempo, chords));
            }
        }
        return jobs.Values.OrderBy(j => j.Path, StringComparer.Ordinal).ToList();
    }

    static string Phonemes(IEnumerable<string> phonemes) => "[[" + string.Concat(phonemes) + "]]";

    /// <summary>
    /// The two halves for auditory synthesis: the first syllable and the rest for longer words
    /// (bo - ter, kik - ker), else onset and rhyme (v - is), each said as it sounds in the word;
    /// a half of consonants only is said sound by sound.
    /// </summary>
    public static (List<(string Written, string Voice, bool IsPart)> First, List<(string Written, string Voice, bool IsPart)> Second) Halve(
        List<string> parts, List<string> written, List<string[]>? syllables, string[] phonemes, Func<string, string> partVoice)
    {
        if (syllables != null)
            return ([(written[0], Phonemes(syllables[0]), false)],
                    [(string.Concat(written.Skip(1)), Phonemes(syllables.Skip(1).SelectMany(x => x)), false)]);
        var (first, second) = Halve(parts);
        var vowel = Array.FindIndex(phonemes, Pronunciation.IsVowel);
        List<(string, string, bool)> Sounds(List<string> half) => half.Select(p => (p, partVoice(p), true)).ToList();
        if (vowel < 0 || HasVowel(first) == HasVowel(second)) return (Sounds(first), Sounds(second));
        return HasVowel(first)
            ? ([(string.Concat(first), Phonemes(phonemes[..(vowel + 1)]), false)], Sounds(second))
            : (Sounds(first), [(string.Concat(second), Phonemes(phonemes[vowel..]), false)]);
    }

    /// <summary>The written halves of one syllable: onset and rhyme (v - is), or a leading vowel and the rest (aa - p).</summary>
    public static (List<string> First, List<string> Second) Halve(List<string> parts)
    {
        var vowel = parts.FindIndex(HasVowel);
        var cut = vowel <= 0 ? 1 : vowel;
        cut = Math.Clamp(cut, 1, parts.Count - 1);
        return (parts[..cut], parts[cut..]);
    }

    static bool HasVowel(List<string> half) => half.Any(HasVowel);

    static bool HasVowel(string part) => part.IndexOfAny(['a', 'e', 'i', 'o', 'u', 'y']) >= 0;
}
