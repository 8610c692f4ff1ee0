using System.Numerics;
using Qor.Engine;
using Qor.Speech;

namespace Qor.Voice;

/// <summary>
/// Going through a list of clips with the adult: hear the synthetic clip, record, hear the take
/// at once, keep it or take it again, and on to the next. Kept takes go to the data folder's
/// recordings and play from then on wherever the clip is played.
/// </summary>
public sealed class VoiceSession
{
    /// <summary>The take waiting for keep or again, in the data folder, so it can be heard before it is kept.</summary>
    public const string PendingTakeFile = "voice-take.wav";

    private readonly ResourceLoader resources;
    private readonly string dataFolder;

    public VoiceSession(ResourceLoader resources, string dataFolder, IReadOnlyList<VoiceClipItem> items)
    {
        this.resources = resources;
        this.dataFolder = dataFolder;
        Recordings = VoiceRecordings.Of(dataFolder);
        Items = items;
        // Start where the work is: the first clip still synthetic.
        var first = items.ToList().FindIndex(i => !Recordings.Has(i.ResourcePath));
        Index = first < 0 ? 0 : first;
    }

    public VoiceRecordings Recordings { get; }
    public IReadOnlyList<VoiceClipItem> Items { get; }
    public int Index { get; private set; }
    public VoiceClipItem? Current => Index < Items.Count ? Items[Index] : null;

    /// <summary>The last take, accepted or refused, until it is kept or taken again.</summary>
    public VoiceTakeResult? Pending { get; private set; }

    /// <summary>Why the last keep or playback failed, for the adult to read; null when all went well.</summary>
    public string? Problem { get; private set; }

    public bool CurrentIsRecorded => Current != null && Recordings.Has(Current.ResourcePath);

    public void Next() { if (Index < Items.Count - 1) { Index++; Pending = null; } }
    public void Previous() { if (Index > 0) { Index--; Pending = null; } }

    /// <summary>Plays the shipped, synthetic clip of the current item; its length, 0 when there is none.</summary>
    public float PlaySynthetic() => Play(Current == null ? null : resources.ResolveShippedClip(Current.ResourcePath));

    /// <summary>Plays the take waiting for keep or again, else the kept recording of the current item.</summary>
    public float PlayTakeOrRecording() =>
        Play(Pending is { Accepted: true } ? Path.Combine(dataFolder, PendingTakeFile) : Current == null ? null : Recordings.Existing(Current.ResourcePath));

    /// <summary>Holds a finished take; an accepted one is written beside the recordings and played back at once.</summary>
    public float TakeEnded(VoiceTakeResult take)
    {
        Pending = take;
        if (!take.Accepted)
        {
            Log.Info($"Voice: take for {Current?.ResourcePath} refused: {take.Refusal}");
            return 0;
        }
        var file = Path.Combine(dataFolder, PendingTakeFile);
        try { WavFile.Write(file, take.Samples, take.SampleRate); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Problem = $"De opname kan niet afgespeeld worden: {e.Message}";
            return 0;
        }
        Problem = null;
        return Play(file);
    }

    /// <summary>Keeps the accepted take as the current clip's recording and moves on; false when there is none to keep.</summary>
    public bool Keep()
    {
        if (Current == null || Pending is not { Accepted: true } take) return false;
        try { Recordings.Keep(Current.ResourcePath, take.Samples, take.SampleRate); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The take stays pending: the adult can try again once the disk is sorted out.
            Problem = $"De opname kon niet bewaard worden: {e.Message}";
            Log.Error($"Voice: cannot keep {Current.ResourcePath}: {e.Message}");
            return false;
        }
        Problem = null;
        Log.Info($"Voice: kept {Current.ResourcePath} ({take.Seconds:0.00} s).");
        resources.ForgetClip(Current.ResourcePath);
        Pending = null;
        TryDelete(Path.Combine(dataFolder, PendingTakeFile));
        Next();
        return true;
    }

    /// <summary>Drops the take, to record the clip again.</summary>
    public void Again()
    {
        Pending = null;
        TryDelete(Path.Combine(dataFolder, PendingTakeFile));
    }

    /// <summary>Removes the current clip's recording: the synthetic clip plays again.</summary>
    public bool RemoveRecording()
    {
        if (Current == null || !Recordings.Remove(Current.ResourcePath)) return false;
        resources.ForgetClip(Current.ResourcePath);
        return true;
    }

    private Engine.Audio.AudioSource? playing;

    private float Play(string? file)
    {
        StopPlayback();
        if (file == null || AudioClip.FromFile(file) is not { } clip) return 0;
        playing = QorAudioManager.Instance.Play(clip, Vector3.Zero, 1);
        return clip.Length;
    }

    /// <summary>Stops what this session plays, so the loudspeaker is not recorded with the voice.</summary>
    public void StopPlayback()
    {
        if (playing is { IsDestroyed: false, IsPlaying: true }) QorAudioManager.Instance.stopSound(playing);
        playing = null;
    }

    private static void TryDelete(string file)
    {
        try { File.Delete(file); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
