using Qor.Engine;

namespace Qor.Voice;

/// <summary>
/// Records one take at a time from the sound input: gathers the samples each frame, keeps a
/// level for the meter, and stops by itself once a take runs well past what its clip may last.
/// </summary>
public sealed class VoiceRecorder : Component
{
    /// <summary>How fast the meter falls back, per second, so it moves with the voice without flicker.</summary>
    const float MeterFallPerSecond = 1.5f;

    private readonly List<float> samples = new();
    private readonly float[] buffer = new float[8192];
    private VoiceClipKind kind;

    private IAudioCapture? capture;

    /// <summary>The input; made from the app's capture factory on first use when not set. A replaced input is closed.</summary>
    public IAudioCapture? Capture
    {
        get => capture;
        set
        {
            if (ReferenceEquals(capture, value)) return;
            if (IsRecording) StopTake();
            capture?.Dispose();
            capture = value;
        }
    }

    public bool IsRecording { get; private set; }

    /// <summary>The meter: the recent peak, 0 to 1.</summary>
    public float Level { get; private set; }

    public float Seconds => Capture == null ? 0 : (float)samples.Count / Capture.SampleRate;

    /// <summary>Raised when a take has ended (stopped, or too long), with what became of it.</summary>
    public event Action<VoiceTakeResult>? TakeEnded;

    /// <summary>Starts a take for a clip of the kind; false with the reason when there is no input.</summary>
    public bool StartTake(VoiceClipKind clipKind, out string? problem)
    {
        problem = null;
        if (IsRecording) return true;
        try { Capture ??= App.Options.Capture?.Invoke(); }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            problem = $"De geluidsinvoer kan niet geopend worden: {e.Message}";
            return false;
        }
        if (Capture == null) { problem = "Er is geen microfoon ingesteld."; return false; }
        if (!Capture.Start(out problem)) return false;
        kind = clipKind;
        samples.Clear();
        Level = 0;
        IsRecording = true;
        return true;
    }

    /// <summary>Ends the take and prepares it; null when no take was running.</summary>
    public VoiceTakeResult? StopTake()
    {
        if (!IsRecording || Capture == null) return null;
        Drain();
        Capture.Stop();
        IsRecording = false;
        Level = 0;
        var result = VoiceTake.Prepare(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(samples), Capture.SampleRate, kind);
        TakeEnded?.Invoke(result);
        return result;
    }

    protected override void Update()
    {
        if (!IsRecording) return;
        float peak = Drain();
        Level = Math.Max(peak, Level - MeterFallPerSecond * App.Clock.DeltaTime);
        // Well past the longest take allowed: stop, and the take is refused as too long.
        if (Seconds > VoiceTake.MaxSeconds(kind) + 2) StopTake();
    }

    protected override void OnDestroy()
    {
        if (IsRecording) Capture?.Stop();
        IsRecording = false;
        Capture?.Dispose();
    }

    private float Drain()
    {
        float peak = 0;
        int n;
        while (Capture != null && (n = Capture.Read(buffer)) > 0)
            for (int i = 0; i < n; i++)
            {
                samples.Add(buffer[i]);
                peak = Math.Max(peak, Math.Abs(buffer[i]));
            }
        return Math.Min(1, peak);
    }
}
