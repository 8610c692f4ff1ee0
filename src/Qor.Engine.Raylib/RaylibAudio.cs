using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Qor.Engine.Raylib;

/// <summary>
/// The sound device through Raylib. Without a device (a machine with no sound card) it says
/// so once and plays nothing: the engine keeps every source's playing state by its clock, so
/// nothing else changes. Short clips play as sounds, long, looping or offset ones as streams.
/// </summary>
public sealed class RaylibAudio : IAudioOutput, IDisposable
{
    /// <summary>Clips longer than this stream from the file instead of being held in memory.</summary>
    public const float StreamAboveSeconds = 12f;

    private readonly Dictionary<string, (long Written, Sound Sound)> sounds = new(StringComparer.Ordinal);
    private readonly List<Sound> retired = new();
    private readonly List<Voice> voices = new();
    private readonly HashSet<string> unplayable = new(StringComparer.Ordinal);
    private Thread? opening;
    private volatile bool ready;

    /// <summary>True once the device is open and working; until then sounds are kept by the clock alone.</summary>
    public bool HasDevice => ready;

    /// <summary>
    /// Opens the device on a thread of its own. The system sound library loads many libraries,
    /// which would hold up the window's GL driver on the loader's lock, so the host calls this
    /// once the first frame is on screen; a sound started before then is taken up by its
    /// source when the device is there.
    /// </summary>
    public void OpenInBackground()
    {
        if (opening != null) return;
        opening = new Thread(Open) { Name = "sound device", IsBackground = true };
        opening.Start();
    }

    // Raylib and the system sound library report a missing card on stderr; that is kept quiet and said once in our log.
    private void Open()
    {
        // Raylib logs the failure at warning level on stdout; our own line says it once.
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        using (StandardErrorSilencer.Silence()) RL.InitAudioDevice();
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        // Published last: the drawing thread plays only once the device is wholly set up.
        ready = RL.IsAudioDeviceReady();
        if (!ready) Log.Info("No sound device: sounds are timed but not heard.");
    }

    public IVoice? Play(AudioClip clip, float volume, bool loop, float startSeconds)
    {
        if (!HasDevice || clip.FilePath == null || unplayable.Contains(clip.FilePath)) return null;
        Voice? voice = loop || startSeconds > 0 || clip.Length > StreamAboveSeconds
            ? StreamVoice.Start(clip.FilePath, volume, loop, startSeconds)
            : SoundVoice.Start(SoundFor(clip.FilePath), volume);
        if (voice == null)
        {
            unplayable.Add(clip.FilePath);
            Log.Error($"Cannot play the sound {clip.FilePath}.");
            return null;
        }
        voice.Loop = loop;
        voices.Add(voice);
        return voice;
    }

    private Sound? SoundFor(string file)
    {
        // A recording taken again is written to the same file: its time tells the takes apart.
        var written = File.GetLastWriteTimeUtc(file).Ticks;
        if (sounds.TryGetValue(file, out var entry))
        {
            if (entry.Written == written) return entry.Sound;
            // The older take may still be sounding; it is freed once nothing plays it.
            retired.Add(entry.Sound);
            sounds.Remove(file);
        }
        var s = RL.LoadSound(file);
        if (!RL.IsSoundValid(s)) return null;
        sounds[file] = (written, s);
        return s;
    }

    /// <summary>Whether a sound other than looping music is playing: its end may start what comes next.</summary>
    public bool Speaking => voices.Exists(v => !v.Loop && !v.Ended);

    /// <summary>Feeds the streams and frees the voices that have ended; the host calls it every frame.</summary>
    public void Update()
    {
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            v.Update();
            if (v.Ended) { v.Release(); voices.RemoveAt(i); }
        }
        for (int i = retired.Count - 1; i >= 0; i--)
        {
            if (voices.Any(v => v is SoundVoice sv && sv.Plays(retired[i]))) continue;
            RL.UnloadSound(retired[i]);
            retired.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        opening?.Join();
        foreach (var v in voices) v.Release();
        voices.Clear();
        foreach (var (_, s) in sounds.Values) RL.UnloadSound(s);
        sounds.Clear();
        foreach (var s in retired) RL.UnloadSound(s);
        retired.Clear();
        if (ready) RL.CloseAudioDevice();
        ready = false;
    }

    private abstract class Voice : IVoice
    {
        protected bool Paused { get; private set; }
        protected bool Stopped { get; private set; }
        private bool released;

        public bool Loop { get; set; }
        public abstract bool Ended { get; }
        public virtual void Update() { }

        public abstract void SetVolume(float volume);
        protected abstract void DoPause();
        protected abstract void DoResume();
        protected abstract void DoStop();
        protected abstract void Free();

        public void Pause() { if (!Stopped && !Paused) { Paused = true; DoPause(); } }
        public void Resume() { if (!Stopped && Paused) { Paused = false; DoResume(); } }
        public void Stop() { if (!Stopped) { Stopped = true; DoStop(); } }

        public void Release()
        {
            if (released) return;
            released = true;
            Free();
        }
    }

    // An alias shares the loaded samples, so the same clip can sound several times at once.
    private sealed class SoundVoice : Voice
    {
        private readonly Sound alias;
        private readonly Sound parent;

        private SoundVoice(Sound alias, Sound parent)
        {
            this.alias = alias;
            this.parent = parent;
        }

        /// <summary>True when this voice sounds the samples of the given loaded sound.</summary>
        public unsafe bool Plays(Sound sound) => parent.Stream.Buffer == sound.Stream.Buffer;

        public static SoundVoice? Start(Sound? sound, float volume)
        {
            if (sound == null) return null;
            var alias = RL.LoadSoundAlias(sound.Value);
            RL.SetSoundVolume(alias, volume);
            RL.PlaySound(alias);
            return new SoundVoice(alias, sound.Value);
        }

        public override bool Ended => Stopped || (!Paused && !RL.IsSoundPlaying(alias));
        public override void SetVolume(float volume) => RL.SetSoundVolume(alias, volume);
        protected override void DoPause() => RL.PauseSound(alias);
        protected override void DoResume() => RL.ResumeSound(alias);
        protected override void DoStop() => RL.StopSound(alias);
        protected override void Free() { RL.StopSound(alias); RL.UnloadSoundAlias(alias); }
    }

    private sealed class StreamVoice : Voice
    {
        private Music music;

        private StreamVoice(Music music) => this.music = music;

        public static StreamVoice? Start(string file, float volume, bool loop, float startSeconds)
        {
            var music = RL.LoadMusicStream(file);
            if (!RL.IsMusicValid(music)) return null;
            music.Looping = loop;
            RL.SetMusicVolume(music, volume);
            RL.PlayMusicStream(music);
            if (startSeconds > 0) RL.SeekMusicStream(music, startSeconds);
            return new StreamVoice(music);
        }

        public override bool Ended => Stopped || (!Paused && !RL.IsMusicStreamPlaying(music));
        public override void Update() { if (!Stopped && !Paused) RL.UpdateMusicStream(music); }
        public override void SetVolume(float volume) => RL.SetMusicVolume(music, volume);
        protected override void DoPause() => RL.PauseMusicStream(music);
        protected override void DoResume() => RL.ResumeMusicStream(music);
        protected override void DoStop() => RL.StopMusicStream(music);
        protected override void Free() { RL.StopMusicStream(music); RL.UnloadMusicStream(music); }
    }
}
