using System.Numerics;
using Qor.Engine;
using Qor.Engine.Audio;
using Qor.Navigation;

namespace Qor.Speech;

/// <summary>
/// Plays every sound: single clips on their own short-lived sound objects, back-to-back clip
/// lists on one source, loops on emitters, voice-overs that duck the rest, and background
/// music that keeps going by itself while the game manager's <c>playMusic</c> is set.
/// </summary>
public sealed class QorAudioManager : SingletonPersistent<QorAudioManager>
{
    public const string MusicFolder = "Sounds/Music/";
    private const float DuckStep = 0.1f;

    /// <summary>A source the manager started, with the volume its caller asked for.</summary>
    public sealed class ClipInfo
    {
        public AudioSource source { get; set; } = null!;
        public float defaultVolume { get; set; }
    }

    public List<ClipInfo> m_activeAudio = new();
    public AudioClip[] backgroundMusic = [];
    public List<AudioClip?>? multiClipsToPlay;
    public AudioSource? multiClipsAudioSource;
    public float multiClipsAudioSourceVolume;
    public int multiClipIndex = -1;
    public AudioSource? m_activeMusic;
    public AudioSource? m_activeVoiceOver;
    public float m_volumeMod = 1;
    public float m_volumeMin = 0.2f;
    public bool m_VOfade;

    private readonly Random random = new();

    /// <summary>The one manager; the first look-up makes it when there is none yet.</summary>
    public static new QorAudioManager Instance =>
        SingletonPersistent<QorAudioManager>.Instance ?? new SceneObject(nameof(QorAudioManager)).AddComponent<QorAudioManager>();

    /// <summary>The manager when one exists, without making one (for callers that only stop or pause).</summary>
    public static QorAudioManager? Existing => SingletonPersistent<QorAudioManager>.Instance;

    protected override void Awake()
    {
        base.Awake();
        if (!IsTheInstance) return;
        Log.Info("AudioManager Initializing");
        m_activeAudio = new List<ClipInfo>();
        m_VOfade = false;
        m_volumeMod = 1;
        m_volumeMin = 0.2f;
        m_activeVoiceOver = null;
        m_activeMusic = null;
        backgroundMusic = App.Resources.LoadAllClips(MusicFolder).ToArray();
    }

    /// <summary>Plays one clip on a new sound object at <paramref name="soundOrigin"/>; null when there is no clip.</summary>
    public AudioSource? Play(AudioClip? clip, Vector3 soundOrigin, float volume)
    {
        if (clip == null) return null;
        var holder = new SceneObject("Audio: " + clip.Name);
        holder.Transform.LocalPosition = new Vector2(soundOrigin.X, soundOrigin.Y);
        var source = holder.AddComponent<AudioSource>();
        setSource(ref source, clip, volume);
        source.Play();
        // The object goes when the clip has played; a routine of its own ends with it if it goes sooner.
        source.Invoke(holder.Destroy, clip.Length);
        m_activeAudio.Add(new ClipInfo { source = source, defaultVolume = volume });
        return source;
    }

    /// <summary>Plays one clip at the emitter's position, as a child of it, so it moves and ends with it.</summary>
    public AudioSource? Play(AudioClip? clip, SceneObject emitter, float volume)
    {
        var position = emitter.Transform.WorldPosition;
        var source = Play(clip, new Vector3(position, 0), volume);
        source?.Owner.SetParent(emitter, keepWorldPosition: true);
        return source;
    }

    /// <summary>Loops a clip on a child of the emitter until it is stopped or the emitter goes.</summary>
    public AudioSource? PlayLoop(AudioClip? loop, SceneObject emitter, float volume)
    {
        if (loop == null) return null;
        var holder = new SceneObject("Audio: " + loop.Name, emitter);
        holder.Transform.WorldPosition = emitter.Transform.WorldPosition;
        var source = holder.AddComponent<AudioSource>();
        setSource(ref source, loop, volume);
        source.Loop = true;
        source.Play();
        m_activeAudio.Add(new ClipInfo { source = source, defaultVolume = volume });
        return source;
    }

    /// <summary>Plays the clips one after another on one source, with no pause between them.</summary>
    public AudioSource? PlayAudioClips(List<AudioClip?>? clips, Vector3 soundOrigin, float volume)
    {
        if (clips == null || clips.Count == 0) return null;
        // The old sequence only finishes the clip it is on.
        if (multiClipsAudioSource is { IsDestroyed: false } old)
        {
            var left = old.IsPlaying && old.Clip != null ? old.Clip.Length - old.Time : 0;
            old.Invoke(old.Owner.Destroy, left);
        }
        var holder = new SceneObject("Audio: multiClips");
        holder.Transform.LocalPosition = new Vector2(soundOrigin.X, soundOrigin.Y);
        var source = holder.AddComponent<AudioSource>();
        multiClipsAudioSource = source;
        multiClipsToPlay = clips;
        multiClipsAudioSourceVolume = volume;
        multiClipIndex = 0;
        setSource(ref source, clips[0], volume);
        source.Play();
        return source;
    }

    /// <summary>Plays a voice-over; while it plays every other sound of the list is ducked.</summary>
    public AudioSource? PlayVoiceOver(AudioClip? voiceOver, float volume)
    {
        var source = Play(voiceOver, Owner, volume);
        m_activeVoiceOver = source;
        m_VOfade = source != null;
        return source;
    }

    public AudioSource? PlayMusic(AudioClip? music, float volume)
    {
        m_activeMusic = Play(music, Owner, volume);
        return m_activeMusic;
    }

    /// <summary>Starts one of the background tracks, chosen at random.</summary>
    public AudioSource? PlayMusic(float volume)
    {
        if (backgroundMusic.Length > 0) PlayMusic(backgroundMusic[random.Next(backgroundMusic.Length)], volume);
        return m_activeMusic;
    }

    /// <summary>Sets the music's volume; the per-frame update sets it back next frame (restart the track to keep a new volume).</summary>
    public void ChangeMusicVolume(float volume)
    {
        if (m_activeMusic is { IsDestroyed: false }) m_activeMusic.Volume = volume;
    }

    public void StopMusic() => stopSound(m_activeMusic);

    /// <summary>Stops a source this manager started and removes its sound object.</summary>
    public void stopSound(AudioSource? toStop)
    {
        try
        {
            var entry = toStop == null ? null : m_activeAudio.FirstOrDefault(i => i.source == toStop);
            if (entry == null || entry.source.IsDestroyed)
            {
                // A sound that has ended is gone already: routine, nothing is wrong.
                Log.Debug("Error trying to stop audio source " + (toStop?.ToString() ?? ""));
                return;
            }
            // Silent at once; the object itself goes at the end of the frame.
            entry.source.Stop();
            entry.source.Owner.Destroy();
        }
        catch (Exception e)
        {
            Log.Error("Error trying to stop audio source " + (toStop?.ToString() ?? "") + ": " + e.Message);
        }
    }

    public void pauseFX()
    {
        foreach (var info in m_activeAudio.ToArray())
        {
            try { if (info.source != m_activeMusic && !info.source.IsDestroyed) info.source.Pause(); }
            catch (Exception) { /* one broken entry must not keep the others playing */ }
        }
    }

    public void unpauseFX()
    {
        foreach (var info in m_activeAudio.ToArray())
        {
            try { if (!info.source.IsDestroyed && !info.source.IsPlaying) info.source.Play(); }
            catch (Exception) { /* as in pauseFX */ }
        }
    }

    protected override void Update()
    {
        var manager = QorGameManager.Instance;
        if (manager is { playMusic: true } && (m_activeMusic == null || m_activeMusic.IsDestroyed || !m_activeMusic.IsPlaying))
            PlayMusic(manager.MusicVolume);

        StepSequence();

        if (m_VOfade && m_volumeMod >= m_volumeMin) m_volumeMod -= DuckStep;
        else if (!m_VOfade && m_volumeMod < 1) m_volumeMod += DuckStep;

        updateActiveAudio();
    }

    private void StepSequence()
    {
        var source = multiClipsAudioSource;
        if (source == null || source.IsDestroyed || source.IsPlaying || multiClipIndex == -1 || multiClipsToPlay == null) return;
        multiClipIndex++;
        if (multiClipIndex < multiClipsToPlay.Count)
        {
            setSource(ref source, multiClipsToPlay[multiClipIndex], multiClipsAudioSourceVolume);
            source.Play();
            return;
        }
        // Past the last clip: the sequence is over and its object goes.
        multiClipIndex = -1;
        source.Owner.Destroy();
    }

    /// <summary>Sets every listed source's volume from the ducking factor and drops the sources that are gone.</summary>
    public void updateActiveAudio()
    {
        try
        {
            if (m_activeVoiceOver != null && m_activeVoiceOver.IsDestroyed) m_VOfade = false;
            var gone = new List<ClipInfo>();
            foreach (var info in m_activeAudio)
            {
                if (info.source == null || info.source.IsDestroyed) gone.Add(info);
                else if (info.source != m_activeVoiceOver) info.source.Volume = m_volumeMod * info.defaultVolume;
            }
            foreach (var info in gone) m_activeAudio.Remove(info);
        }
        catch (Exception e)
        {
            Log.Error("Error updating active audio clips: " + e.Message);
        }
    }

    /// <summary>The settings every source gets. The engine mixes in two dimensions, so roll-off and distances need no values here.</summary>
    public void setSource(ref AudioSource source, AudioClip? clip, float volume)
    {
        source.Clip = clip;
        source.Volume = volume;
    }
}

/// <summary>Lets an animation play the audio source on its own object at a chosen moment.</summary>
public sealed class QorAnimationAudioTrigger : Component
{
    private AudioSource? source;

    protected override void Start() => source = GetComponent<AudioSource>();

    public void playSound() => (source ?? GetComponent<AudioSource>())?.Play();
}
