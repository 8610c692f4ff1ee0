namespace Qor.Engine.Audio;

/// <summary>
/// Plays one clip at a time. Whether it plays and where it is are worked out from the host
/// clock, so a clip of 2 s reports playing for exactly 2 s of host time with or without a
/// sound device; a device, when there is one, only makes it heard.
/// </summary>
/// <remarks>
/// Disabling or destroying the source stops it. <see cref="Play"/> on a paused source goes on
/// from where it was paused; on a playing one it starts again from the beginning.
/// </remarks>
public sealed class AudioSource : Component
{
    // The same hair of tolerance as Wait.Seconds, so a clip ends on the frame a wait of its length does.
    private const double Tolerance = 1e-7;

    private AudioClip? clip;
    private float volume = 1f;
    private bool loop;
    private double startedAt;     // host time at which position 0 would have been, while playing
    private double heldPosition;  // the position while paused or stopped
    private IVoice? voice;
    // Started while the device was not open yet (it opens after the first frame): the voice
    // is taken up at the clock's position once it is.
    private bool awaitingDevice;

    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            Stop();
            clip = value;
        }
    }

    /// <summary>Loudness from 0 to 1.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(float.IsNaN(value) ? 0 : value, 0, 1);
            voice?.SetVolume(volume);
        }
    }

    public bool Loop
    {
        get => loop;
        set
        {
            if (loop == value) return;
            var position = Time;
            bool playing = IsPlaying;
            loop = value;
            if (!playing) return;
            // Count on from the wrapped position; the device voice was started with the old flag.
            startedAt = App.Clock.Time - position;
            if (voice != null) { ReleaseVoice(); voice = StartVoice(position); }
        }
    }

    public bool IsPlaying { get { Settle(); return State == PlayState.Playing; } }
    public bool IsPaused { get { Settle(); return State == PlayState.Paused; } }

    /// <summary>Position in the clip in seconds. Setting it moves playback there.</summary>
    public float Time
    {
        get
        {
            Settle();
            return (float)(State == PlayState.Playing ? Position(App.Clock.Time) : heldPosition);
        }
        set
        {
            var length = clip?.Length ?? 0;
            var position = Math.Clamp(float.IsNaN(value) ? 0 : value, 0, length);
            Settle();
            if (State == PlayState.Playing)
            {
                startedAt = App.Clock.Time - position;
                if (voice != null) { ReleaseVoice(); voice = StartVoice(position); }
            }
            else heldPosition = position;
        }
    }

    private PlayState State { get; set; } = PlayState.Stopped;

    /// <summary>Starts the clip: from the beginning, or from the paused position when paused.</summary>
    public void Play()
    {
        Settle();
        if (State == PlayState.Paused) { UnPause(); return; }
        if (clip == null || clip.Length <= 0) { Stop(); return; }
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"Cannot play {clip.Name} on {Owner.Path}: the source is not active.");
            Stop();
            return;
        }
        ReleaseVoice();
        double from = State == PlayState.Playing ? 0 : heldPosition;
        if (from >= clip.Length - Tolerance) from = 0;
        startedAt = App.Clock.Time - from;
        State = PlayState.Playing;
        voice = StartVoice(from);
    }

    /// <summary>Holds playback at its position.</summary>
    public void Pause()
    {
        Settle();
        if (State != PlayState.Playing) return;
        heldPosition = Position(App.Clock.Time);
        State = PlayState.Paused;
        voice?.Pause();
    }

    /// <summary>Goes on from the paused position.</summary>
    public void UnPause()
    {
        Settle();
        if (State != PlayState.Paused) return;
        startedAt = App.Clock.Time - heldPosition;
        State = PlayState.Playing;
        voice?.Resume();
        PickUpVoice();
    }

    /// <summary>Stops and goes back to the beginning.</summary>
    public void Stop()
    {
        awaitingDevice = false;
        ReleaseVoice();
        State = PlayState.Stopped;
        heldPosition = 0;
    }

    protected internal override void Update()
    {
        Settle();
        PickUpVoice();
    }

    private void PickUpVoice()
    {
        if (!awaitingDevice || State != PlayState.Playing || !App.Platform.Audio.HasDevice) return;
        voice = StartVoice(Position(App.Clock.Time));
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();

    private double Position(double now)
    {
        double elapsed = Math.Max(0, now - startedAt);
        var length = clip?.Length ?? 0;
        if (!loop || length <= 0) return Math.Min(elapsed, length);
        return elapsed % length;
    }

    // A clip that has run its length stops by itself, whenever anyone looks.
    private void Settle()
    {
        if (State != PlayState.Playing || loop || clip == null) return;
        if (App.Clock.Time - startedAt >= clip.Length - Tolerance) Stop();
    }

    private IVoice? StartVoice(double from)
    {
        var output = App.Platform.Audio;
        awaitingDevice = !output.HasDevice;
        return output.HasDevice && clip != null ? output.Play(clip, volume, loop, (float)from) : null;
    }

    private void ReleaseVoice()
    {
        var v = voice;
        voice = null;
        v?.Stop();
    }

    private enum PlayState { Stopped, Playing, Paused }
}
