using System.Diagnostics;
using Qor.Engine;
using Qor.Engine.Audio;
using Qor.Engine.Sdl;
using Qor.Speech;
using Qor.Tests.Framework;
using Qor.Voice;

namespace Qor.Tests.Voice;

/// <summary>Takes from a virtual microphone (SDL's disk driver reading a WAV) all the way into a game.</summary>
[Collection("Microphone")]
public sealed class RecordingToGameTests
{
    const string Category = "121-a";

    [Fact]
    public async Task A_categorys_words_recorded_from_the_virtual_microphone_are_what_a_game_plays()
    {
        await using var s = await GameSession.StartAsync();
        // SDL's device thread says the file in wall time from the moment the device opens: the lead
        // of silence covers a test thread held up by a loaded machine right then (75 ms at this pace).
        var said = VoiceSignals.Burst(22050, 1.5, 0.9, 0.3, 0.2f);
        var wav = VoiceSignals.WriteWav(s.Folder, "mic", said, 22050);
        s.App.Scenes.Register("Rec", _ => { });
        s.App.Scenes.LoadNow("Rec");
        Qor.Scenes.QorServices.Ensure();
        var recorder = new SceneObject("Recorder").AddComponent<VoiceRecorder>();
        recorder.Capture = SdlCapture.FromFile(wav, timeScale: 0.05f);
        var catalog = new VoiceClipCatalog(s.App.Resources, s.Database);
        var words = catalog.ForCategory(1, Category).Where(i => i.Kind == VoiceClipKind.Word).ToList();
        Assert.True(words.Count > 5);
        var session = new VoiceSession(s.App.Resources, s.Folder, words);

        float meterPeak = 0;
        foreach (var item in words)
        {
            Assert.Equal(item, session.Current);
            Assert.True(recorder.StartTake(item.Kind, out var problem), problem);
            var watch = Stopwatch.StartNew();
            while (recorder.Seconds < said.Length / 22050.0 && watch.Elapsed < TimeSpan.FromSeconds(20))
            {
                s.Host.Step();
                meterPeak = Math.Max(meterPeak, recorder.Level);
                Thread.Sleep(1);
            }
            var take = recorder.StopTake()!;
            Assert.True(take.Accepted, take.Refusal);
            // The take plays back at once, and is kept.
            Assert.Equal(take.Seconds, session.TakeEnded(take), 2);
            Assert.True(session.Keep());
        }
        Assert.InRange(meterPeak, 0.1, 1);
        Assert.All(words, w => Assert.True(session.Recordings.Has(w.ResourcePath), w.ResourcePath));

        // A game of the category now speaks the recordings, timed by their own length.
        s.Open("BitEetKoekjes", category: Category);
        var recordings = VoiceRecordings.Of(s.Folder).Folder;
        var heard = new HashSet<string>();
        var end = s.App.Clock.Time + 120;
        while (s.App.Clock.Time < end && heard.Count < 3)
        {
            s.Host.Step();
            foreach (var src in s.App.FindObjectsOfType<AudioSource>().Where(a => a.IsPlaying && a.Clip?.ResourcePath.StartsWith(QorSpeech.WordsFolder, StringComparison.Ordinal) == true))
            {
                var file = src.Clip!.FilePath!;
                if (src.Clip.Name.Length > 2) Assert.StartsWith(recordings, file);
                heard.Add(file);
            }
        }
        Assert.NotEmpty(heard);
        var speech = s.App.FindObjectOfType<QorSpeech>()!;
        var recordedLength = AudioClip.FromFile(VoiceRecordings.Of(s.Folder).Existing(words[0].ResourcePath)!)!.Length;
        Assert.Equal(recordedLength, speech.WordToSpeech(Path.GetFileName(words[0].ResourcePath)), 3);
        Assert.InRange(recordedLength, 0.9, 0.9 + 0.2);

        // Removing the recording brings the synthetic clip back.
        session.Previous();
        while (session.Current!.ResourcePath != words[0].ResourcePath) session.Previous();
        Assert.True(session.RemoveRecording());
        var shipped = s.App.Resources.LoadClip(words[0].ResourcePath)!;
        Assert.StartsWith(s.App.Resources.Root, shipped.FilePath);
    }
}
