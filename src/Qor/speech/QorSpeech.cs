using System.Collections;
using System.Numerics;
using System.Text.RegularExpressions;
using Qor.Content;
using Qor.Engine;
using Qor.Engine.Audio;
using Qor.Navigation;

namespace Qor.Speech;

/// <summary>The three positions of the word-speed control.</summary>
public enum QorWordSpeed { Slow, Medium, Fast }

/// <summary>
/// Speaks words: whole, sound by sound, in two halves or part by part with a pause between the
/// parts. Every operation returns the seconds its speech takes, so callers can wait that long.
/// The base game scene hosts it and tells it the target word, the word speed and how to find
/// the word record of an on-screen word.
/// </summary>
public sealed class QorSpeech : Component
{
    public const string WordsFolder = "Sounds/Words/Flemish/";
    public const string SynthesisFolder = "Sounds/Words/Flemish/AudioSynthesis/";
    public const string HalvesFolder = "Sounds/Words/Flemish/AudioSynthesis/WordParts/";
    public const string WordSoundsFolder = "Sounds/Words/Flemish/WordSounds/";
    public const string MissingAudioLine = "MISSING AUDIOFILE: ";

    /// <summary>The splitter of the word being split; only set during a split.</summary>
    public QorWordSplitter? splitter;
    public bool speakInChunks;
    public List<char> Vowels = ['a', 'e', 'i', 'o', 'u'];

    /// <summary>The target word.</summary>
    public Qor_DB_View_WordsOfPackets? activeWord;

    /// <summary>The word speed, read whenever a pause is needed.</summary>
    public Func<QorWordSpeed> WordSpeed { get; set; } = () => QorWordSpeed.Medium;

    /// <summary>The category row in play; by default that of the game manager's word pool.</summary>
    public Func<Qor_DB_Category?> CurrentCategory { get; set; } =
        () => QorGameManager.Instance?.wordsAndFiltersInUse?.category?._linkedCategory;

    /// <summary>The word record behind an on-screen word object; null when it has none.</summary>
    public Func<SceneObject, Qor_DB_View_WordsOfPackets?> WordRecordOf { get; set; } = _ => null;

    /// <summary>Makes word objects flicker while their own clips play: (object, seconds) in order, and the fade count.</summary>
    public Action<List<KeyValuePair<SceneObject, float>>, int>? HighlightWords { get; set; }

    /// <summary>Pause after each part: 1.5, 1 or 0.5 seconds for slow, medium and fast.</summary>
    public static float DelayFor(QorWordSpeed speed) => speed switch
    {
        QorWordSpeed.Slow => 1.5f,
        QorWordSpeed.Fast => 0.5f,
        _ => 1f,
    };

    private float WordSpeedDelay => DelayFor(WordSpeed());

    private static QorAudioManager Audio => QorAudioManager.Instance;

    private AudioClip? Clip(string path) => App.Resources.LoadClip(path);

    private AudioClip? FirstClip(params string[] paths)
    {
        foreach (var p in paths)
            if (Clip(p) is { } clip) return clip;
        return null;
    }

    // ----------------------------------------------------------------- whole words

    /// <summary>Speaks the whole word from the folder the category wants; 0 and a log line when there is no clip.</summary>
    public float WordToSpeech(string? filePatch_audio)
    {
        var path = filePatch_audio ?? "";
        var category = CurrentCategory();
        AudioClip? clip;
        if (category == null)
            clip = FirstClip(WordsFolder + path, SynthesisFolder + path + "2", WordSoundsFolder + path);
        else
        {
            var folder = category.AuditieveSynthese ? SynthesisFolder : category.Chunks ? WordSoundsFolder : WordsFolder;
            clip = FirstClip(folder + path, WordsFolder + path);
        }
        return PlayWhole(clip, path);
    }

    public float WordToSpeech(string? filePatch_audio, bool forceFullWord)
    {
        if (!forceFullWord) return WordToSpeech(filePatch_audio);
        var path = filePatch_audio ?? "";
        return PlayWhole(FirstClip(WordsFolder + path, SynthesisFolder + path + "2"), path);
    }

    public float WordToSpeech(SceneObject word) => WordToSpeech(WordRecordOf(word)?.filePatch_audio);

    private float PlayWhole(AudioClip? clip, string path)
    {
        if (clip == null)
        {
            Log.Warning(MissingAudioLine + path);
            return 0;
        }
        Audio.Play(clip, Vector3.Zero, 1);
        return clip.Length;
    }

    // ----------------------------------------------------------------- the target word

    /// <summary>Speaks the target word whole, in halves or part by part, as the category and <paramref name="tellInParts"/> want.</summary>
    public float SpeakWordAndCheckCategory(bool tellInParts)
    {
        var path = activeWord?.filePatch_audio ?? "";
        var category = CurrentCategory();
        List<AudioClip?> Halves() => [Clip(HalvesFolder + path + "01"), Clip(HalvesFolder + path + "02")];

        if (category == null)
        {
            if (!tellInParts) return WordToSpeech(path);
            var halves = Halves();
            return halves.All(h => h != null) ? SpeakActiveWordInChuncks(halves) : SpeakActiveWordInChuncks(null);
        }
        if (category.AuditieveSynthese) return tellInParts ? SpeakActiveWordInChuncks(Halves()) : SpeakActiveWordInChuncks(null);
        return tellInParts ? SpeakActiveWordInChuncks(null) : WordToSpeech(path);
    }

    /// <summary>Starts speaking the clips with a pause after each; returns their lengths plus one pause per entry.</summary>
    public float SpeakActiveWordInChuncks(List<AudioClip?>? clips)
    {
        clips ??= makeAudioClipNonOrdered(activeWord);
        var total = getClipsLength(clips) + WordSpeedDelay * clips.Count;
        StartRoutine(SpeakWordWithDelay(clips));
        return total;
    }

    public IEnumerator SpeakWordWithDelay(List<AudioClip?> clips)
    {
        foreach (var clip in clips)
        {
            // A missing entry plays nothing and waits the pause alone.
            if (clip != null) Audio.Play(clip, Vector3.Zero, 1);
            yield return Wait.Seconds((clip?.Length ?? 0) + WordSpeedDelay);
        }
    }

    // ----------------------------------------------------------------- clip lists

    /// <summary>The part clips of a word object's record (the target word when absent), split from its phonetic form or its devoiced text.</summary>
    public List<AudioClip?> makeAudioClipNonOrdered(SceneObject? word) => makeAudioClipNonOrdered(word == null ? activeWord : WordRecordOf(word));

    public List<AudioClip?> makeAudioClipNonOrdered(Qor_DB_View_WordsOfPackets? record)
    {
        if (record == null) return [];
        var text = !string.IsNullOrEmpty(record.phonetic) ? record.phonetic : FinalDevoicing.Apply(record.disc_word ?? "");
        return Split(text);
    }

    /// <summary>The part clips (when the word has a phonetic form, or the category wants the extended help line) and then the whole word.</summary>
    public List<AudioClip?>? makeAudioClip(SceneObject? word)
    {
        if (word == null && activeWord == null) return null;
        return makeAudioClip(word == null ? activeWord : WordRecordOf(word));
    }

    public List<AudioClip?>? makeAudioClip(Qor_DB_View_WordsOfPackets? record)
    {
        if (record == null) return null;
        List<AudioClip?> clips;
        if (!string.IsNullOrEmpty(record.phonetic)) clips = Split(record.phonetic);
        else if (CurrentCategory() is { ExtendedHelpLine: true }) clips = Split(FinalDevoicing.Apply(record.disc_word ?? ""));
        else clips = [];
        var path = record.filePatch_audio ?? "";
        clips.Add(FirstClip(WordsFolder + path, WordSoundsFolder + path, SynthesisFolder + path));
        return clips;
    }

    // A word the parts do not cover, or no parts resource at all: the splitter has logged it
    // for this word, and what is not covered is spoken by nothing.
    private List<AudioClip?> Split(string text)
    {
        try
        {
            splitter = new QorWordSplitter(text, App.Resources);
            return splitter.wordSplit?.wordInAudioClips.ToList() ?? [];
        }
        finally
        {
            splitter = null;
        }
    }

    public string Mutley(Match match) => FinalDevoicing.Mutley(match);

    public float getClipsLength(IEnumerable<AudioClip?>? clips) => clips?.Sum(c => c?.Length ?? 0) ?? 0;

    public bool CheckWordForVowel(string word)
    {
        foreach (var vowel in Vowels)
            foreach (var letter in word)
                if (vowel == letter) return true;
        return false;
    }

    public void EnableSpeakInChuncks(bool enabled) => speakInChunks = enabled;

    // ----------------------------------------------------------------- help line

    /// <summary>Reads every given word, parts then whole, back to back; each word flickers while its own clips play.</summary>
    public float HelpLineReadWord(List<SceneObject> wordList)
    {
        var all = new List<AudioClip?>();
        var spans = new List<KeyValuePair<SceneObject, float>>();
        foreach (var word in wordList)
        {
            var clips = makeAudioClip(word) ?? [];
            all.AddRange(clips);
            spans.Add(new(word, getClipsLength(clips)));
        }
        Audio.PlayAudioClips(all, Vector3.Zero, 1);
        HighlightWords?.Invoke(spans, 2);
        return getClipsLength(all);
    }

    public float HelpLineReadWord(SceneObject word)
    {
        var clips = makeAudioClip(word);
        if (clips == null) return 0;
        if (clips.Count == 1) Audio.Play(clips[0], Vector3.Zero, 1);
        else Audio.PlayAudioClips(clips, Vector3.Zero, 1);
        var duration = getClipsLength(clips);
        HighlightWords?.Invoke([new(word, duration)], 4);
        return duration;
    }
}
