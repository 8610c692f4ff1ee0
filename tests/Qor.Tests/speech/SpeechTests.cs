/*
 * Runs QorSpeech on a test app whose sound resources each test writes itself, and checks which
 * clips it plays and how many seconds it reports. A test first writes a parts list and clips of
 * known length, then sets the category, speed or active word, and calls the speech methods.
 * Expected times are therefore sums: the clip lengths plus, for speech in parts, one pause per
 * part. The two callbacks set in the constructor feed QorSpeech from this class's fields.
 */
using Qor.Content;
using Qor.Engine;
using Qor.Engine.Audio;
using Qor.Speech;

namespace Qor.Tests.Speech;

public sealed class SpeechTests : IDisposable
{
    private readonly PlayTestApp t = new();
    private readonly QorSpeech speech;
    private Qor_DB_Category? category;
    private readonly Dictionary<SceneObject, Qor_DB_View_WordsOfPackets> records = new();

    public SpeechTests()
    {
        t.LoadEmpty();
        speech = new SceneObject("BaseGame").AddComponent<QorSpeech>();
        // Both callbacks read the fields when they are called, so a test can change the category
        // or add a record after construction and the next call sees it. An object without a record
        // yields null.
        speech.CurrentCategory = () => category;
        speech.WordRecordOf = o => records.GetValueOrDefault(o);
    }

    public void Dispose() => t.Dispose();

    /// <summary>
    /// Replaces the parts list and writes the clips separately, so a part can be listed without
    /// having a clip, like the "d" in the help line test. Clips in one call share one length, which
    /// keeps the expected sums simple.
    /// </summary>
    private void Parts(string list, double seconds, params string[] clips)
    {
        File.WriteAllText(Path.Combine(Directory.CreateDirectory(Path.Combine(t.ResourceRoot, "WordParts")).FullName, "WordParts.txt"), list);
        foreach (var c in clips) t.WriteClip(QorSpeech.WordSoundsFolder + c, seconds);
    }

    /// <summary>
    /// The audio name equals the text, so a test names its clip after the word itself.
    /// </summary>
    private static Qor_DB_View_WordsOfPackets Word(string text, string? phonetic = null) =>
        new() { disc_word = text, filePatch_audio = text, phonetic = phonetic };

    private SceneObject OnScreen(Qor_DB_View_WordsOfPackets record)
    {
        var o = new SceneObject("Word " + record.disc_word);
        records[o] = record;
        return o;
    }

    private List<string> Playing() => t.App.FindObjectsOfType<AudioSource>().Where(s => s.IsPlaying).Select(s => s.Clip!.Name).ToList();

    [Theory]
    [InlineData(QorWordSpeed.Slow, 5.7f)]
    [InlineData(QorWordSpeed.Medium, 4.2f)]
    [InlineData(QorWordSpeed.Fast, 2.7f)]
    public void Chunked_speech_lasts_the_clips_plus_one_pause_per_part(QorWordSpeed speed, float expected)
    {
        Parts("k;a;t;", 0.4, "k", "a", "t");
        speech.WordSpeed = () => speed;
        speech.activeWord = Word("kat");
        // Null means the active word. Three clips of 0.4 s make 1.2 s; the pauses add 3 × 1.5, 3 ×
        // 1 or 3 × 0.5 s, so the last part has its pause too.
        Assert.Equal(expected, speech.SpeakActiveWordInChuncks(null), 3);

        // Each part starts after the one before and its pause.
        var starts = new List<(string, double)>();
        // The cap of 300 steps ends the loop if a part never sounds; the check on the names then
        // fails instead of the test hanging.
        for (int i = 0; i < 300 && starts.Count < 3; i++)
        {
            foreach (var name in Playing())
                if (!starts.Any(s => s.Item1 == name)) starts.Add((name, t.Driver.Time));
            t.Driver.Step();
        }
        var gap = 0.4 + QorSpeech.DelayFor(speed);
        Assert.Equal(["k", "a", "t"], starts.Select(s => s.Item1));
        // One decimal is enough here, because a start is noticed at a step of the driver and not
        // at its exact moment. For Slow the gap is 0.4 + 1.5 = 1.9 s.
        Assert.Equal(gap, starts[1].Item2 - starts[0].Item2, 1);
        Assert.Equal(gap, starts[2].Item2 - starts[1].Item2, 1);
        Assert.Equal(0, speech.SpeakActiveWordInChuncks([]));
    }

    [Fact]
    public void Without_category_the_whole_word_comes_from_the_first_folder_that_has_it()
    {
        // The clip's name has a "2" after the word, yet asking for "boom" finds it. The different
        // lengths, 0.7 and 0.3 s, tell which folder answered.
        t.WriteClip(QorSpeech.SynthesisFolder + "boom2", 0.7);
        t.WriteClip(QorSpeech.WordSoundsFolder + "boom", 0.3);
        Assert.Equal(0.7f, speech.WordToSpeech("boom"), 3);
        Assert.Equal(["boom2"], Playing());

        category = new Qor_DB_Category { Chunks = true };
        Assert.Equal(0.3f, speech.WordToSpeech("boom"), 3);
        Assert.Equal(0.7f, speech.WordToSpeech("boom", forceFullWord: true), 3);

        using var log = Log.Capture();
        Assert.Equal(0, speech.WordToSpeech("maan"));
        Assert.True(log.Contains(QorSpeech.MissingAudioLine + "maan"));
    }

    [Fact]
    public void Telling_in_parts_uses_both_halves_when_they_exist_else_the_split_word()
    {
        Parts("m;aa;n;r;oo;s;", 0.2, "m", "aa", "n", "r", "oo", "s");
        t.WriteClip(QorSpeech.HalvesFolder + "maan01", 0.5);
        t.WriteClip(QorSpeech.HalvesFolder + "roos01", 0.5);
        t.WriteClip(QorSpeech.HalvesFolder + "roos02", 0.5);
        speech.WordSpeed = () => QorWordSpeed.Fast;

        // One half of "maan" is missing: the sound-by-sound split (3 parts); "roos" has both.
        speech.activeWord = Word("maan");
        // "maan" splits into m, aa, n: 3 × 0.2 s of sound and 3 × 0.5 s of pause, 2.1 s.
        Assert.Equal(0.6f + 1.5f, speech.SpeakWordAndCheckCategory(true), 3);
        speech.activeWord = Word("roos");
        // Two halves of 0.5 s and two pauses of 0.5 s give 2 s; the split into r, oo, s would give
        // 2.1 s.
        Assert.Equal(1f + 1f, speech.SpeakWordAndCheckCategory(true), 3);

        // An auditory-synthesis category always takes the halves in parts, the split word otherwise.
        category = new Qor_DB_Category { AuditieveSynthese = true };
        speech.activeWord = Word("maan");
        // Only maan01 exists, but the missing half keeps its pause: 0.5 s of sound plus 2 × 0.5 s.
        Assert.Equal(0.5f + 1f, speech.SpeakWordAndCheckCategory(true), 3);
        Assert.Equal(0.6f + 1.5f, speech.SpeakWordAndCheckCategory(false), 3);
    }

    [Fact]
    public void Help_line_lists_are_parts_then_the_whole_word_from_phonetic_or_devoiced_text()
    {
        // "d" is listed without a clip. Devoicing turns "bed" into "bet", so the list below ends
        // its parts in "t" and the "d" is not needed.
        Parts("b;e;t;d;sj;i;p;", 0.1, "b", "e", "t", "sj", "i", "p");
        t.WriteClip(QorSpeech.WordsFolder + "bed", 0.5);
        var bed = OnScreen(Word("bed"));
        var schip = OnScreen(Word("schip", phonetic: "sjip"));

        // No phonetic form and no extended help line: only the whole word.
        Assert.Equal(["bed"], speech.makeAudioClip(bed)!.Select(c => c?.Name));
        category = new Qor_DB_Category { ExtendedHelpLine = true };
        Assert.Equal(["b", "e", "t", "bed"], speech.makeAudioClip(bed)!.Select(c => c?.Name));
        // The phonetic form is split as it stands; the whole word has no clip here.
        Assert.Equal(["sj", "i", "p", null], speech.makeAudioClip(schip)!.Select(c => c?.Name));
        Assert.Null(speech.splitter);

        var spans = new List<(string, float, int)>();
        speech.HighlightWords = (words, fades) => spans.AddRange(words.Select(w => (w.Key.Name, w.Value, fades)));
        // The help line adds no pauses: "bed" takes 3 × 0.1 + 0.5 = 0.8 s, and "schip" 3 × 0.1 =
        // 0.3 s, as its absent whole-word clip counts for nothing.
        Assert.Equal(0.8f + 0.3f, speech.HelpLineReadWord([bed, schip]), 3);
        Assert.Equal([("Word bed", 0.8f, 2), ("Word schip", 0.3f, 2)], spans.Select(s => (s.Item1, MathF.Round(s.Item2, 3), s.Item3)));
        Assert.Equal(0, speech.HelpLineReadWord(new SceneObject("no record")));
    }

    [Fact]
    public void Without_parts_resource_or_for_an_uncovered_letter_nothing_is_spoken_for_it()
    {
        speech.activeWord = Word("kat");
        using (var log = Log.Capture())
        {
            // The cast gives the null argument the type SceneObject. This call and the next each
            // log one line about the missing resource, hence the count of 2.
            Assert.Empty(speech.makeAudioClipNonOrdered((SceneObject?)null));
            Assert.Equal(0, speech.SpeakActiveWordInChuncks(null));
            Assert.Equal(2, log.Lines.Count(l => l.Contains("missing")));
        }
        // The same speech object now finds the list, so the earlier failure must not be
        // remembered.
        Parts("k;a;", 0.4, "k", "a");
        using (var log = Log.Capture())
        {
            // The uncovered "t" has no clip: 0 s of its own, the pause after it as for any missing part.
            Assert.Equal(0.8f + 3f, speech.SpeakActiveWordInChuncks(null), 3);
            Assert.Single(log.Lines, l => l.Contains("'t'"));
        }
    }

    /// <summary>
    /// A "y" on its own does not count as a vowel.
    /// </summary>
    [Theory]
    [InlineData("kat", true)]
    [InlineData("vlr", false)]
    [InlineData("y", false)]
    public void Vowel_check(string word, bool expected) => Assert.Equal(expected, speech.CheckWordForVowel(word));
}
