/*
 * Checks how routines, which are iterators started on a component, are advanced by the frame
 * clock. StartRoutine runs the body at once up to its first real wait, and later frames resume it
 * when that wait is over. Probe carries the routines and keeps an Events list, so a test steps the
 * driver and compares what was recorded so far. At 30 frames a second, waits translate into exact
 * frame counts.
 */
using System.Collections;
using Qor.Engine;

namespace Qor.Engine.Tests.Core;

public sealed class RoutineTests
{
    private sealed class Probe : Component
    {
        public readonly List<string> Events = new();
    }

    /// <summary>
    /// The mark includes the clock's time on resuming, so a test sees when the wait ended as well
    /// as that it ended.
    /// </summary>
    private static IEnumerator WaitThenMark(Probe p, double seconds, string mark)
    {
        yield return Wait.Seconds(seconds);
        p.Events.Add($"{mark}@{p.App.Clock.Time:0.000}");
    }

    [Fact]
    public void A_wait_of_one_and_a_half_seconds_ends_exactly_after_45_frames_of_host_time()
    {
        using var t = new TestApp();
        Probe probe = null!;
        t.Load("s", _ => probe = new SceneObject("probe").AddComponent<Probe>());
        probe.StartRoutine(WaitThenMark(probe, 1.5, "done"));

        // 44 frames are about 1.467 s, just short of the wait. The 45th brings the clock to 1.5 s.
        t.Driver.Step(44);
        Assert.Empty(probe.Events);
        t.Driver.Step(1);
        Assert.Equal(["done@1.500"], probe.Events);
    }

    [Fact]
    public void Routines_run_to_their_first_wait_at_once_and_accept_every_kind_of_wait()
    {
        using var t = new TestApp();
        Probe p = null!;
        t.Load("s", _ => p = new SceneObject("probe").AddComponent<Probe>());
        bool flag = false;
        IEnumerator Nested() { p.Events.Add("nested"); yield return 0.1f; }
        IEnumerator Body()
        {
            p.Events.Add("start");
            yield return null;
            p.Events.Add("frame");
            yield return Nested();
            p.Events.Add("after-nested");
            yield return Wait.Until(() => flag);
            p.Events.Add("flag");
            yield return 1;
            p.Events.Add("end");
        }

        var routine = p.StartRoutine(Body());
        Assert.Equal(["start"], p.Events);
        // One frame ends the null wait and also enters the nested routine, which runs to its own
        // first wait in that same frame. Its 0.1 s then takes the three frames stepped next.
        t.Driver.Step(1);
        Assert.Equal(["start", "frame", "nested"], p.Events);
        t.Driver.Step(3);
        Assert.Contains("after-nested", p.Events);
        t.Driver.Step(10);
        Assert.DoesNotContain("flag", p.Events);
        flag = true;
        t.Driver.Step(1);
        Assert.Contains("flag", p.Events);
        // The body yielded the integer 1, which counts as one second and not as one frame.
        t.Driver.StepSeconds(1);
        Assert.Equal("end", p.Events[^1]);
        Assert.True(routine.IsDone);
    }

    /// <summary>
    /// Typed as object so that int, float and double reach the routine as they are. A negative wait
    /// counts as zero.
    /// </summary>
    public static TheoryData<object> ZeroWaits => new() { 0, 0f, 0d, -1f, Wait.Seconds(0) };

    [Theory]
    [MemberData(nameof(ZeroWaits))]
    public void A_wait_of_zero_seconds_goes_on_in_the_same_frame_in_every_form(object zero)
    {
        using var t = new TestApp();
        Probe p = null!;
        t.Load("s", _ => p = new SceneObject("probe").AddComponent<Probe>());
        IEnumerator Body()
        {
            yield return zero;
            p.Events.Add("on");
            // Yielding null does cost a frame, unlike the zero waits around it, so one Step
            // carries the routine through both.
            yield return null;
            yield return zero;
            p.Events.Add("next frame");
        }
        p.StartRoutine(Body());
        Assert.Equal(["on"], p.Events);
        t.Driver.Step(1);
        Assert.Equal(["on", "next frame"], p.Events);
    }

    [Fact]
    public void A_routine_that_yields_what_is_no_wait_stops_with_an_error_naming_it()
    {
        using var t = new TestApp();
        Probe p = null!;
        t.Load("s", _ => p = new SceneObject("probe").AddComponent<Probe>());
        IEnumerator Body()
        {
            yield return "two seconds";
            p.Events.Add("went on");
        }
        using var log = Log.Capture();
        var routine = p.StartRoutine(Body());
        t.Driver.Step(3);
        Assert.True(routine.IsDone);
        Assert.Empty(p.Events);
        Assert.Contains(log.Lines, l => l.Contains("yielded a String, which is no wait", StringComparison.Ordinal));
    }

    [Fact]
    public void Routines_end_with_their_owner_and_stop_by_handle()
    {
        using var t = new TestApp();
        Probe p = null!, other = null!;
        t.Load("s", _ =>
        {
            p = new SceneObject("probe").AddComponent<Probe>();
            other = new SceneObject("other").AddComponent<Probe>();
        });
        p.StartRoutine(WaitThenMark(p, 0.5, "destroyed-owner"));
        var stopped = other.StartRoutine(WaitThenMark(other, 0.5, "stopped"));
        // Waits on the routine that is stopped below. Stopping must count as finishing, or this
        // one would wait for ever.
        var waiter = other.StartRoutine(Waiter(other, stopped));

        p.Owner.Destroy();
        stopped.Stop();
        // One second is twice the 0.5 s wait, so either routine would have left its mark if it
        // were still alive.
        t.Driver.StepSeconds(1);

        Assert.Empty(p.Events);
        Assert.Equal(["waited"], other.Events);

        static IEnumerator Waiter(Probe o, Routine r) { yield return r; o.Events.Add("waited"); }
    }

    [Fact]
    public void Invoke_runs_the_action_after_the_delay()
    {
        using var t = new TestApp();
        Probe p = null!;
        t.Load("s", _ => p = new SceneObject("probe").AddComponent<Probe>());
        p.Invoke(() => p.Events.Add("invoked"), 0.2f);
        // 0.2 s is six frames, so nothing may have run after five.
        t.Driver.Step(5);
        Assert.Empty(p.Events);
        t.Driver.Step(1);
        Assert.Equal(["invoked"], p.Events);
    }
}
