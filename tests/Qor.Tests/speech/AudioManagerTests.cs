/*
 * Tests the audio manager's handling of sources: single clips, clip lists, voice-overs that lower
 * the other sounds, pausing, and background music. Each test starts from an empty scene and plays
 * silent clips of a known length, so stepping the driver past that length is enough to end a
 * sound. The manager keeps its playing sources in m_activeAudio; a finished source is destroyed
 * first and leaves that list a frame later, which is why some checks take an extra step.
 */
using System.Numerics;
using Qor.Engine;
using Qor.Engine.Audio;
using Qor.Navigation;
using Qor.Speech;

namespace Qor.Tests.Speech;

public sealed class AudioManagerTests : IDisposable
{
    private readonly PlayTestApp t = new();

    public AudioManagerTests() => t.LoadEmpty();

    public void Dispose() => t.Dispose();

    private static AudioClip Clip(string name, float seconds) => AudioClip.Silent(name, seconds);

    [Fact]
    public void A_played_clip_has_its_own_object_that_goes_after_its_length_and_then_leaves_the_list()
    {
        var audio = QorAudioManager.Instance;
        Assert.Same(audio, QorAudioManager.Instance);
        var source = audio.Play(Clip("juist", 2), Vector3.Zero, 0.8f)!;

        Assert.Equal("Audio: juist", source.Owner.Name);
        Assert.True(source.IsPlaying);
        t.Driver.StepSeconds(1.9);
        Assert.NotNull(t.Driver.Find("Audio: juist"));
        // Together 2.05 seconds, just past the clip's length of 2.
        t.Driver.StepSeconds(0.15);
        Assert.Null(t.Driver.Find("Audio: juist"));
        // Destroyed at the end of that frame; the list lets go on the next one.
        t.Driver.Step();
        Assert.Empty(audio.m_activeAudio);
        Assert.Null(audio.Play(null, Vector3.Zero, 1));
    }

    [Fact]
    public void A_second_manager_removes_itself()
    {
        var first = QorAudioManager.Instance;
        var second = new SceneObject("another").AddComponent<QorAudioManager>();
        t.Driver.Step();
        Assert.True(second.IsDestroyed);
        Assert.Same(first, QorAudioManager.Instance);
    }

    [Fact]
    public void A_clip_list_plays_back_to_back_on_one_source_and_the_index_ends_at_minus_one()
    {
        var audio = QorAudioManager.Instance;
        var clips = new List<AudioClip?> { Clip("k", 0.5f), null, Clip("a", 0.5f), Clip("t", 0.5f) };
        var source = audio.PlayAudioClips(clips, Vector3.Zero, 1)!;
        Assert.Equal("Audio: multiClips", source.Owner.Name);

        var seen = new List<(int Index, string? Clip)>();
        // The 60 steps are only a limit against a list that never ends; normally the index reaches
        // -1 first.
        for (int i = 0; i < 60 && audio.multiClipIndex != -1; i++)
        {
            // Noted only when the index changes, and before the step, so the first entry is what
            // PlayAudioClips set up itself.
            if (seen.Count == 0 || seen[^1].Index != audio.multiClipIndex) seen.Add((audio.multiClipIndex, source.Clip?.Name));
            t.Driver.Step();
        }
        // A missing entry plays nothing and the next one follows on the next frame.
        Assert.Equal([(0, "k"), (1, null), (2, "a"), (3, "t")], seen);
        Assert.Equal(-1, audio.multiClipIndex);
        // Three clips of half a second make 1.5; the rest is room for the missing entry and the
        // frames between clips.
        Assert.InRange(t.Driver.Time, 1.5, 1.7);
        // Here the order is the other way round: the source has left the list already and is
        // destroyed by the next step.
        Assert.DoesNotContain(audio.m_activeAudio, i => i.source == source);
        t.Driver.Step();
        Assert.True(source.IsDestroyed);
        Assert.Null(audio.PlayAudioClips([], Vector3.Zero, 1));
    }

    [Fact]
    public void A_voice_over_ducks_the_others_in_steps_of_a_tenth_per_frame_and_they_come_back()
    {
        var audio = QorAudioManager.Instance;
        var effect = audio.Play(Clip("loop", 10), Vector3.Zero, 0.5f)!;
        audio.PlayVoiceOver(Clip("uitleg", 1), 1);

        var mods = new List<float>();
        for (int i = 0; i < 9; i++) { t.Driver.Step(); mods.Add(audio.m_volumeMod); }
        // Just below 0.2 after eight frames, and there it stays.
        Assert.Equal([0.9f, 0.8f, 0.7f, 0.6f, 0.5f, 0.4f, 0.3f, 0.2f, 0.2f], mods.Select(m => MathF.Round(m, 3)));
        // Eight float subtractions of 0.1 end a hair under the minimum, which is why the ninth
        // frame takes nothing more off.
        Assert.True(audio.m_volumeMod < audio.m_volumeMin);
        // A source's volume is its own times the shared factor, here about 0.2 times 0.5, or 0.1.
        // The voice-over itself stays at full volume.
        Assert.Equal(audio.m_volumeMod * 0.5f, effect.Volume, 3);
        Assert.Equal(1, audio.m_activeVoiceOver!.Volume);

        t.Driver.StepSeconds(1.1);
        Assert.False(audio.m_VOfade);
        // From 0.2 back to 1 takes eight steps of a tenth, so ten frames are enough.
        t.Driver.Step(10);
        Assert.True(audio.m_volumeMod >= 1 - 1e-4);
        Assert.Equal(0.5f, effect.Volume, 3);
    }

    [Fact]
    public void Stopping_an_unknown_source_logs_and_pause_leaves_the_music_playing()
    {
        var audio = QorAudioManager.Instance;
        using (var log = Log.Capture())
        {
            // No music is playing, so there is no source to stop: the call logs one line and does
            // not throw.
            audio.StopMusic();
            Assert.Single(log.Lines, l => l.Contains("Error trying to stop audio source "));
        }

        var music = audio.PlayMusic(Clip("track", 30), 0.4f)!;
        var fx = audio.Play(Clip("fx", 5), Vector3.Zero, 1)!;
        var emitter = new SceneObject("emitter");
        var loop = audio.PlayLoop(Clip("zoem", 1), emitter, 1)!;
        // The loop hangs under its emitter, so destroying the emitter further down takes the loop
        // with it.
        Assert.Same(emitter, loop.Owner.Parent);

        audio.pauseFX();
        Assert.True(music.IsPlaying);
        Assert.True(fx.IsPaused && loop.IsPaused);
        audio.unpauseFX();
        Assert.True(fx.IsPlaying && loop.IsPlaying);

        audio.stopSound(fx);
        Assert.False(fx.IsPlaying);
        t.Driver.Step();
        Assert.True(fx.IsDestroyed);
        emitter.Destroy();
        // One step for the objects to go and one for the list to drop them, leaving only the
        // music.
        t.Driver.Step(2);
        Assert.Equal([music], audio.m_activeAudio.Select(i => i.source));
    }

    [Fact]
    public void While_music_is_on_a_new_random_track_starts_whenever_the_last_one_ended()
    {
        // Both tracks are written before this test first asks for the manager, which then lists
        // them as background music.
        t.WriteClip("Sounds/Music/een", 0.5);
        t.WriteClip("Sounds/Music/twee", 0.5);
        var audio = QorAudioManager.Instance;
        Assert.Equal(2, audio.backgroundMusic.Length);
        var manager = new SceneObject("gm").AddComponent<QorGameManager>();

        t.Driver.Step();
        Assert.Null(audio.m_activeMusic);
        manager.playMusic = true;
        t.Driver.Step();
        var first = audio.m_activeMusic!;
        Assert.True(first.IsPlaying);
        t.Driver.StepSeconds(0.6);
        // Compares sources, not clips, so it holds even when chance picks the same track twice.
        Assert.NotSame(first, audio.m_activeMusic);
        Assert.True(audio.m_activeMusic!.IsPlaying);
        Assert.Contains(audio.m_activeMusic.Clip!.Name, new[] { "een", "twee" });

        // Switched off before the stop, or the manager would start another track on the next
        // frame.
        manager.playMusic = false;
        audio.StopMusic();
        t.Driver.Step(2);
        Assert.True(audio.m_activeMusic.IsDestroyed);
    }
}
