using System.Collections;

namespace Qor.Engine;

/// <summary>
/// What a routine may yield: null (the next frame), a number of seconds (int, float or
/// double, the same as <see cref="Wait.Seconds"/>: zero or less goes on in the same frame), a
/// <see cref="Wait"/>, another routine's <see cref="Routine"/> handle, a tween (until it ends), or a nested
/// <see cref="IEnumerator"/> (run to its end first). Anything else stops the routine with an error.
/// </summary>
public abstract class Wait
{
    public static Wait Seconds(double seconds) => new SecondsWait(seconds);
    public static Wait Frames(int frames) => new FramesWait(frames);
    public static Wait Until(Func<bool> condition) => new ConditionWait(condition, true);
    public static Wait While(Func<bool> condition) => new ConditionWait(condition, false);

    internal abstract void Begin(Clock clock);
    internal abstract bool IsOver(Clock clock);

    private sealed class SecondsWait(double seconds) : Wait
    {
        private double until;
        // A hair of tolerance so that 45 steps of 1/30 s count as 1.5 s.
        internal override void Begin(Clock clock) => until = clock.Time + seconds - 1e-7;
        internal override bool IsOver(Clock clock) => clock.Time >= until;
    }

    private sealed class FramesWait(int frames) : Wait
    {
        private long until;
        internal override void Begin(Clock clock) => until = clock.FrameCount + Math.Max(1, frames);
        internal override bool IsOver(Clock clock) => clock.FrameCount >= until;
    }

    private sealed class ConditionWait(Func<bool> condition, bool until) : Wait
    {
        internal override void Begin(Clock clock) { }
        internal override bool IsOver(Clock clock) => condition() == until;
    }
}

/// <summary>A running routine: a handle that can be stopped and waited for.</summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> stack = new();
    private Wait? wait;
    private Routine? waitingFor;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    public Component Owner { get; }
    public bool IsDone { get; private set; }

    public void Stop() => IsDone = true;

    /// <summary>Moves the routine on when its wait is over; returns false once it has ended.</summary>
    internal bool Step(Clock clock)
    {
        if (IsDone) return false;
        if (waitingFor != null) { if (!waitingFor.IsDone) return true; waitingFor = null; }
        if (wait != null) { if (!wait.IsOver(clock)) return true; wait = null; }
        while (!IsDone && stack.Count > 0)
        {
            var top = stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Error($"Routine of {Owner.GetType().Name} on {Owner.Owner.Path} failed: {e}");
                IsDone = true;
                return false;
            }
            if (IsDone) return false;
            if (!moved) { stack.Pop(); continue; }
            Wait next;
            switch (top.Current)
            {
                case null: next = Wait.Frames(1); break;
                case Wait w: next = w; break;
                case Routine r: if (r.IsDone) continue; waitingFor = r; return true;
                case Animation.Tween t: next = Wait.Until(() => t.IsFinished); break;
                case IEnumerator nested: stack.Push(nested); continue;
                // A number is a wait of that many seconds, exactly as Wait.Seconds: zero goes on at once.
                case int i: next = Wait.Seconds(i); break;
                case float f: next = Wait.Seconds(f); break;
                case double d: next = Wait.Seconds(d); break;
                default:
                    Log.Error($"Routine of {Owner.GetType().Name} on {Owner.Owner.Path} yielded a {top.Current.GetType().Name}, which is no wait; it is stopped.");
                    IsDone = true;
                    return false;
            }
            next.Begin(clock);
            if (next.IsOver(clock)) continue;
            wait = next;
            return true;
        }
        IsDone = true;
        return false;
    }
}

/// <summary>All running routines of an app, stepped once a frame after the updates.</summary>
public sealed class RoutineScheduler
{
    private readonly List<Routine> running = new();
    private readonly Clock clock;

    internal RoutineScheduler(Clock clock) => this.clock = clock;

    public int Count => running.Count(r => !r.IsDone);

    internal Routine Start(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        if (owner.IsDestroyed || !owner.Owner.ActiveInHierarchy)
        {
            Log.Warning($"Routine not started: {owner.GetType().Name} on {owner.Owner.Path} is inactive.");
            routine.Stop();
            return routine;
        }
        running.Add(routine);
        routine.Step(clock);
        return routine;
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in running) if (r.Owner == owner) r.Stop();
    }

    internal void StepAll()
    {
        // Routines started during this pass wait for the next frame, like a fresh yield.
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var r = running[i];
            if (r.IsDone) continue;
            if (r.Owner.IsDestroyed || !r.Owner.Owner.ActiveInHierarchy) { r.Stop(); continue; }
            r.Step(clock);
        }
        running.RemoveAll(r => r.IsDone);
    }
}
