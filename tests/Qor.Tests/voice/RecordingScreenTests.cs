using System.Diagnostics;
using Qor.Engine;
using Qor.Engine.Sdl;
using Qor.Engine.UI;
using Qor.Menus;
using Qor.Scenes;
using Qor.Tests.Menus;
using Qor.Voice;

namespace Qor.Tests.Voice;

/// <summary>The adult's way in: the settings' code, the recording screen, the record button tapped twice, keep.</summary>
[Collection("Microphone")]
public sealed class RecordingScreenTests : IDisposable
{
    private readonly ChooserFixture f = new();

    public void Dispose() => f.Dispose();

    private QorVoiceRecordingScreen OpenWithCode(string code)
    {
        f.T.App.Scenes.Register(VoiceRecordingScene.Name, s => VoiceRecordingScene.Build(s, null));
        f.Open();
        f.Chooser.ShowSettings();
        f.T.Driver.Step(3);
        var settings = f.T.App.FindObjectOfType<QorSettingsPnl>()!;
        f.T.Driver.Type(settings.LvlUnlock_Code!.Owner, code);
        f.T.Driver.Click("VoiceBtn");
        f.T.Driver.Step(3);
        return f.T.App.FindObjectOfType<QorVoiceRecordingScreen>()!;
    }

    [Fact]
    public void A_wrong_code_keeps_the_recording_screen_closed()
    {
        Assert.Null(OpenWithCode("1111"));
        Assert.Equal(QorSettingsPnl.WrongCode, f.T.App.FindObjectOfType<QorSettingsPnl>()!.LvlUnlock_Code!.Text);
    }

    [Fact]
    public void A_word_is_recorded_with_two_taps_kept_and_counted_and_a_silent_take_is_refused()
    {
        var screen = OpenWithCode(ChooserFixture.UnlockCode);
        Assert.NotNull(screen);
        var wav = VoiceSignals.WriteWav(f.T.Root, "mic", VoiceSignals.Burst(22050, 0.4, 0.8, 0.3, 0.25f), 22050);
        screen.Recorder!.Capture = SdlCapture.FromFile(wav, timeScale: 0.05f);
        var first = screen.Session!.Current!;
        // The category is named by its title, as the course names it, not by its key alone.
        Assert.Matches(@"^Categorie: \p{L}{3,}", f.T.Driver.Get("ModeLabel").GetComponent<Label>()!.Text);
        // Packet 1 opens on its letters, each said as its sound.
        Assert.Equal(VoiceClipKind.Part, first.Kind);
        Assert.Equal(first.Text, f.T.Driver.Get("Word").GetComponent<Label>()!.Text);

        // The synthetic clip to hear first; it stops when the take starts, so it is not recorded too.
        f.T.Driver.Click("PlaySynthetic");
        Assert.Contains(Playing(), c => c.FilePath == f.T.App.Resources.ResolveShippedClip(first.ResourcePath));
        float meter = Record(screen, 1.6, afterStart: () =>
            Assert.DoesNotContain(Playing(), c => c.FilePath == f.T.App.Resources.ResolveShippedClip(first.ResourcePath)));
        Assert.InRange(meter, 0.1, 1);
        Assert.True(screen.Session.Pending!.Accepted, screen.Session.Pending.Refusal);
        // The take is heard again before it is kept.
        var take = Path.Combine(f.T.DataFolder, VoiceSession.PendingTakeFile);
        f.T.Driver.Click("PlayTake");
        Assert.Contains(Playing(), c => c.FilePath == take);
        f.T.Driver.Click("Keep");
        Assert.True(screen.Session.Recordings.Has(first.ResourcePath));
        Assert.NotEqual(first, screen.Session.Current);
        Assert.StartsWith($"Categorie {screen.CategoryKey}: 1 van ", f.T.Driver.Get("CategoryCount").GetComponent<Label>()!.Text);

        // Silence from the virtual microphone once the file has been said: a take of nothing.
        screen.Recorder.Capture = SdlCapture.FromSamples(new float[22050 * 2], 22050, Path.Combine(f.T.Root, "quiet.raw"), timeScale: 0.05f);
        Record(screen, 1.0);
        Assert.False(screen.Session.Pending!.Accepted);
        Assert.Contains("niets te horen", f.T.Driver.Get("Status").GetComponent<Label>()!.Text);
        Assert.False(f.T.Driver.Get("Keep").GetComponent<Button>()!.Interactable);
    }

    [Fact]
    public void Held_down_the_record_button_records_until_it_is_let_go()
    {
        var screen = OpenWithCode(ChooserFixture.UnlockCode);
        var wav = VoiceSignals.WriteWav(f.T.Root, "mic", VoiceSignals.Burst(22050, 0.2, 0.6, 0.2, 0.25f), 22050);
        screen.Recorder!.Capture = SdlCapture.FromFile(wav, timeScale: 0.05f);
        f.T.Driver.Press(f.T.Driver.Get("RecordButton"));
        f.T.Driver.StepSeconds(QorVoiceRecordingScreen.HoldSeconds + 0.2);
        Assert.True(screen.Recorder.IsRecording);
        f.T.Driver.Release();
        Assert.False(screen.Recorder.IsRecording);
        Assert.NotNull(screen.Session!.Pending);
    }

    [Fact]
    public void A_level_goes_through_the_clips_of_its_categories_and_the_arrows_step_the_levels()
    {
        var screen = OpenWithCode(ChooserFixture.UnlockCode);
        f.T.Driver.Click("ModeLevel");
        Assert.Equal(VoiceScreenMode.Level, screen.Mode);
        // The chosen way through the clips stands out, the others are faded.
        Assert.True(f.T.Driver.Get("ModeLevel").GetComponent<Image>()!.Color.A > f.T.Driver.Get("ModeCategory").GetComponent<Image>()!.Color.A);
        Assert.True(screen.Levels.Count > 1);
        var first = screen.Levels[0];
        Assert.Equal(first.Text, f.T.Driver.Get("CategoryLabel").GetComponent<Label>()!.Text);
        var catalog = new VoiceClipCatalog(f.T.App.Resources, f.Db);
        Assert.Equal(catalog.ForCategories(1, first.Keys), screen.Session!.Items);
        f.T.Driver.Click("NextCategory");
        Assert.Equal(1, screen.LevelIndex);
        Assert.Equal(catalog.ForCategories(1, screen.Levels[1].Keys), screen.Session!.Items);
    }

    private List<Qor.Engine.AudioClip> Playing() =>
        f.T.App.FindObjectsOfType<Qor.Engine.Audio.AudioSource>().Where(a => a.IsPlaying && a.Clip != null).Select(a => a.Clip!).ToList();

    /// <summary>Taps the record button, lets the microphone run for the seconds, taps it again; the meter's peak.</summary>
    private float Record(QorVoiceRecordingScreen screen, double seconds, Action? afterStart = null)
    {
        f.T.Driver.Click("RecordButton");
        Assert.True(screen.Recorder!.IsRecording);
        afterStart?.Invoke();
        float meter = 0;
        var watch = Stopwatch.StartNew();
        while (screen.Recorder.Seconds < seconds && watch.Elapsed < TimeSpan.FromSeconds(20))
        {
            f.T.Driver.Step();
            meter = Math.Max(meter, screen.Meter!.FillAmount);
            Thread.Sleep(1);
        }
        // The meter shows what the recorder took in a frame before; under load the take can come in one frame.
        f.T.Driver.Step();
        meter = Math.Max(meter, screen.Meter!.FillAmount);
        f.T.Driver.Click("RecordButton");
        Assert.False(screen.Recorder.IsRecording);
        return meter;
    }
}
