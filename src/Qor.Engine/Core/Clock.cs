namespace Qor.Engine;

/// <summary>
/// Host time. Every frame the host advances it by the frame's step; all game time (routines,
/// audio positions, animations) is read from here, never from the wall clock.
/// </summary>
public sealed class Clock
{
    /// <summary>Seconds since the app started, as a double so long sessions keep their precision.</summary>
    public double Time { get; private set; }

    /// <summary>Seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }

    public long FrameCount { get; private set; }

    internal void Advance(float seconds)
    {
        DeltaTime = seconds;
        Time += seconds;
        FrameCount++;
    }
}
