/*
 * Checks playback state, position and device forwarding of AudioSource by stepping a headless
 * app's clock, so no real sound or waiting is involved. Each test opens a TestApp, makes a source
 * on a fresh object through NewSource, starts it and advances host time with the driver before
 * reading the state. The first four tests run on the default headless platform. The last two pass
 * in RecordingPlatform, which acts as both platform and audio output and keeps a RecordingVoice
 * for each Play it receives, so the calls made on the device can be compared.
 */
using Qor.Engine.Audio;

namespace Qor.Engine.Tests.Audio;

public sealed class AudioSourceTests
{
    /// <summary>
    /// A TestApp must exist before this is called, because the SceneObject constructor is given no
    /// app and joins the current one. Playback is left to the caller, so Volume and the like can be
    /// set first.
    /// </summary>
    private static AudioSource NewSource(AudioClip clip, bool loop = false)
    {
        var source = new SceneObject("Speaker").AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = loop;
        return source;
    }

    [Fact]
    public void A_two_second_clip_plays_for_two_seconds_of_host_time_on_the_silent_backend()
    {
        using var scope = new TestApp();
        using var log = Log.Capture();
        var source = NewSource(AudioClip.Silent("word", 2f));
        source.Play();
        double started = scope.App.Clock.Time;

        // At 30 frames a second this is 57 frames, and the 0.1 s below adds the last 3, so the end
        // falls on a frame boundary and the clip is over in that very frame.
        scope.Driver.StepSeconds(1.9);
        Assert.True(source.IsPlaying);
        Assert.Equal(1.9f, source.Time, 3);

        scope.Driver.StepSeconds(0.1);
        Assert.Equal(2.0, scope.App.Clock.Time - started, 4);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        // One more frame shows that the ended source stays ended, and the empty log that playing
        // without a device is no cause for a message.
        scope.Driver.Step();
        Assert.False(source.IsPlaying);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Pause_holds_the_position_and_unpause_goes_on_from_it()
    {
        using var scope = new TestApp();
        var source = NewSource(AudioClip.Silent("word", 2f));
        source.Play();
        scope.Driver.StepSeconds(0.5);
        source.Pause();
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);

        // Three seconds is longer than the whole clip, so a source that still counted time while
        // paused would have ended here.
        scope.Driver.StepSeconds(3);
        Assert.Equal(0.5f, source.Time, 3);
        Assert.True(source.IsPaused);

        source.UnPause();
        Assert.True(source.IsPlaying);
        // The position goes on from 0.5 s, so 1.4 s leads to 1.9 s and the final 0.1 s completes
        // the 2 s, however long the pause lasted.
        scope.Driver.StepSeconds(1.4);
        Assert.True(source.IsPlaying);
        Assert.Equal(1.9f, source.Time, 3);
        scope.Driver.StepSeconds(0.1);
        Assert.False(source.IsPlaying);

        // Play on a paused source goes on as well; on a playing one it starts over.
        source.Play();
        scope.Driver.StepSeconds(1);
        source.Pause();
        source.Play();
        Assert.Equal(1f, source.Time, 3);
        source.Play();
        Assert.Equal(0f, source.Time, 3);
    }

    [Fact]
    public void Stop_ends_playback_and_rewinds_and_hiding_the_object_stops_it()
    {
        using var scope = new TestApp();
        var source = NewSource(AudioClip.Silent("word", 2f));
        source.Play();
        scope.Driver.StepSeconds(1);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.False(source.IsPaused);
        Assert.Equal(0f, source.Time);
        // Stop clears the paused state as well as the position, so UnPause has nothing to resume
        // and must not start the clip.
        source.UnPause();
        Assert.False(source.IsPlaying);

        source.Play();
        source.Owner.SetActive(false);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_looping_clip_keeps_playing_and_wraps_its_position()
    {
        using var scope = new TestApp();
        var source = NewSource(AudioClip.Silent("music", 2f), loop: true);
        source.Play();
        // Five seconds are two full passes of 2 s plus 1 s, hence the position of 1 s below.
        scope.Driver.StepSeconds(5);
        Assert.True(source.IsPlaying);
        Assert.Equal(1f, source.Time, 3);

        // Turning the loop off lets the current pass end by itself.
        source.Loop = false;
        scope.Driver.StepSeconds(0.9);
        Assert.True(source.IsPlaying);
        scope.Driver.StepSeconds(0.1);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void With_a_device_the_clip_is_played_there_and_controls_are_forwarded()
    {
        var platform = new RecordingPlatform();
        using var scope = new TestApp(platform: platform);
        var clip = AudioClip.Silent("juist", 1f);
        var source = NewSource(clip);
        // Set before Play, so the voice must get 0.4 as its starting volume, not by a later
        // SetVolume.
        source.Volume = 0.4f;
        source.Play();
        var voice = Assert.Single(platform.Voices);
        Assert.Equal(("juist", 0.4f, false, 0f), (voice.Clip.Name, voice.Volume, voice.Loop, voice.Start));

        // The source passes volume on while playing and limits it to 1, so 2 arrives at the voice
        // as 1.
        source.Volume = 2f;
        Assert.Equal(1f, voice.Volume);
        scope.Driver.StepSeconds(0.5);
        source.Pause();
        source.UnPause();
        Assert.Equal(["pause", "resume"], voice.Calls);

        // The clip ends by the clock, and the device voice is let go with it.
        scope.Driver.StepSeconds(0.5);
        Assert.False(source.IsPlaying);
        Assert.Equal(["pause", "resume", "stop"], voice.Calls);

        // Playing again after the end asks the device for a new voice, which is why the calls are
        // read from Voices[1] and not from the first one.
        source.Play();
        source.Stop();
        Assert.Equal(["stop"], platform.Voices[1].Calls);
    }

    [Fact]
    public void Sounds_started_before_the_device_opened_are_taken_up_at_the_clocks_position_when_it_opens()
    {
        var platform = new RecordingPlatform { HasDevice = false };
        using var scope = new TestApp(platform: platform);
        var spoken = NewSource(AudioClip.Silent("instruction", 2f));
        var music = NewSource(AudioClip.Silent("music", 1f), loop: true);
        var paused = NewSource(AudioClip.Silent("paused", 2f));
        var ended = NewSource(AudioClip.Silent("tik", 0.2f));
        foreach (var s in new[] { spoken, music, paused, ended }) s.Play();
        // After 0.5 s the 0.2 s clip is over. The next source is then paused at 0.5 s, while the
        // first two run on for another 0.25 s without a device.
        scope.Driver.StepSeconds(0.5);
        paused.Pause();
        scope.Driver.StepSeconds(0.25);
        Assert.Empty(platform.Voices);

        platform.HasDevice = true;
        scope.Driver.Step();
        // The ended and the paused one get no voice; the others go on where the clock is.
        Assert.Equal(["instruction", "music"], platform.Voices.Select(v => v.Clip.Name));
        // Start is where the device is told to begin. It must match the source's own time, or the
        // sound would lag by as long as the device was missing.
        Assert.Equal(spoken.Time, platform.Voices[0].Start, 2);
        Assert.Equal(music.Time, platform.Voices[1].Start, 2);
        Assert.True(platform.Voices[1].Loop);

        // The paused source gets its voice only now, at the 0.5 s where it was held, not at the
        // time the others have reached.
        paused.UnPause();
        Assert.Equal(("paused", 0.5f), (platform.Voices[2].Clip.Name, platform.Voices[2].Start));
        // The music passes its 1 s end during this step. The empty call lists and the count of
        // three show that looping is left to the voice, which is neither stopped nor replaced.
        scope.Driver.StepSeconds(0.5);
        Assert.Equal(3, platform.Voices.Count);
        Assert.All(platform.Voices, v => Assert.Empty(v.Calls));
    }

    /// <summary>
    /// Play hands out a voice without looking at HasDevice, so an empty Voices list proves that the
    /// engine did not ask while there was no device. Text measuring is left to a real
    /// HeadlessPlatform.
    /// </summary>
    private sealed class RecordingPlatform : IPlatform, IAudioOutput
    {
        private readonly HeadlessPlatform headless = new();
        public List<RecordingVoice> Voices { get; } = new();
        public ITextMeasurer Text => headless.Text;
        public IAudioOutput Audio => this;
        public bool HasDevice { get; set; } = true;

        public IVoice? Play(AudioClip clip, float volume, bool loop, float startSeconds)
        {
            var v = new RecordingVoice(clip, volume, loop, startSeconds);
            Voices.Add(v);
            return v;
        }
    }

    /// <summary>
    /// Pause, resume and stop go into Calls in the order they arrive. SetVolume changes only
    /// Volume, so tests that compare Calls are not disturbed by volume changes.
    /// </summary>
    private sealed class RecordingVoice(AudioClip clip, float volume, bool loop, float start) : IVoice
    {
        public AudioClip Clip { get; } = clip;
        public float Volume { get; private set; } = volume;
        public bool Loop { get; } = loop;
        public float Start { get; } = start;
        public List<string> Calls { get; } = new();
        public void SetVolume(float v) => Volume = v;
        public void Pause() => Calls.Add("pause");
        public void Resume() => Calls.Add("resume");
        public void Stop() => Calls.Add("stop");
    }
}
