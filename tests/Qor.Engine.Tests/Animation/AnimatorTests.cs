/*
 * Checks how an Animator moves between states, applies their clips to scene objects and runs clip
 * events. Most tests build the same four-state sliding panel, change a parameter or call Play,
 * then step the test app's clock and read the state name and the panel's position. Parameters only
 * take effect when a frame is stepped, while Play takes effect at once, so the order of calls and
 * steps matters. A step is a thirtieth of a second, which is where the frame counts come from.
 */
using System.Numerics;
using Qor.Engine.Animation;

namespace Qor.Engine.Tests.Animation;

public sealed class AnimatorTests
{
    /// <summary>
    /// The path is looked up from the object that holds the animator, so the child must be called
    /// "Panel". With zero seconds and equal ends the clip is just a pose, as for the shown and
    /// hidden states.
    /// </summary>
    private static AnimationClip Slide(string name, float fromX, float toX, float seconds, bool loop = false) =>
        new(name) { Loop = loop, Tweens = { new PositionTween { Path = "Panel", From = new(fromX, 0), To = new(toX, 0), Seconds = seconds } } };

    // The sliding panel of the course screen: shown, slid in, slid out, hidden.
    private static (Animator Animator, SceneObject Panel) SlidingPanel()
    {
        var root = new SceneObject("FilterPanel");
        var panel = new SceneObject("Panel", root);
        var animator = root.AddComponent<Animator>();
        // Added first, so this is the state the animator starts in; moving the line changes the
        // default.
        var shown = animator.AddState("PanelShown", Slide("Shown", 0, 0, 0));
        var slideIn = animator.AddState("filterPanelSlideIn", Slide("SlideIn", 0, 500, 0.5f));
        var slideOut = animator.AddState("filterPanelSlideOut", Slide("SlideOut", 500, 0, 0.5f));
        var hidden = animator.AddState("PanelHidden", Slide("Hidden", -800, -800, 0));
        shown.AddTransition(slideIn).WhenEquals("State", 1);
        slideIn.AddTransition(slideOut).WhenEquals("State", 2);
        // No parameter is involved here: an exit time of 1 means one full play of the clip, so the
        // panel returns to shown by itself after sliding out.
        slideOut.AddTransition(shown).AfterExitTime(1);
        animator.AddAnyStateTransition(hidden).WhenEquals("State", -1);
        hidden.AddTransition(shown).WhenEquals("State", 0);
        return (animator, panel);
    }

    [Fact]
    public void The_first_state_is_the_default_and_is_current_before_the_first_frame()
    {
        using var app = new TestApp();
        var (animator, panel) = SlidingPanel();
        Assert.Equal("Base.PanelShown", animator.CurrentStateName);
        Assert.True(animator.IsName("Base.PanelShown"));
        Assert.True(animator.IsName("PanelShown"));
        Assert.False(animator.IsName("Base.PanelHidden"));
        Assert.Equal(0, animator.GetInteger("State"));

        // Hidden and shown again, it starts over from the default state.
        animator.Play("PanelHidden");
        // The default is changed while another state is playing, so only a restart can bring the
        // animator into it.
        animator.DefaultState = animator.FindState("Base.filterPanelSlideOut");
        panel.Parent!.SetActive(false);
        panel.Parent.SetActive(true);
        Assert.True(animator.IsName("Base.filterPanelSlideOut"));
        // No frame has been stepped since the object was shown again, so the start of the
        // slide-out clip, x = 500, must be applied on activation itself.
        Assert.Equal(new Vector2(500, 0), panel.Transform.LocalPosition);
    }

    [Fact]
    public void The_state_parameter_drives_the_transitions_on_the_next_frame()
    {
        using var app = new TestApp();
        var (animator, panel) = SlidingPanel();
        app.Driver.Step(3);

        // Setting the parameter only stores it; the transition is weighed in the next frame, so
        // the old state is still current on the line below.
        animator.SetInteger("State", 1);
        Assert.True(animator.IsName("Base.PanelShown"));
        app.Driver.Step();
        Assert.True(animator.IsName("Base.filterPanelSlideIn"));
        // The frame that takes the transition adds no time to the new state, which keeps the sums
        // below exact.
        Assert.Equal(0f, animator.NormalizedTime);

        app.Driver.StepSeconds(0.2);
        // 0.2 s of a 0.5 s clip is 0.4, and 0.4 of the way to 500 is 200.
        Assert.Equal(0.4f, animator.NormalizedTime, 4);
        Assert.Equal(200f, panel.Transform.LocalPosition.X, 2);
        app.Driver.StepSeconds(1);
        // Well past its end, a clip that does not loop holds its last value. The state stays too,
        // because its only own way out asks for State 2.
        Assert.Equal(500f, panel.Transform.LocalPosition.X, 2);
        Assert.True(animator.IsName("Base.filterPanelSlideIn"));

        // From any state, but a transition into the current state does not start it over.
        animator.SetInteger("State", -1);
        app.Driver.Step();
        Assert.True(animator.IsName("Base.PanelHidden"));
        app.Driver.Step(5);
        // State is still -1, so the any-state condition holds on each of these frames. Five frames
        // make about 0.17 s; had the state been entered again each time, its time would have
        // stayed near zero.
        Assert.True(animator.StateTime > 0.1f);
        Assert.Equal(-800f, panel.Transform.LocalPosition.X);

        // This also ends the any-state condition, which would otherwise keep pulling the animator
        // back to hidden.
        animator.SetInteger("State", 0);
        app.Driver.Step();
        Assert.True(animator.IsName("Base.PanelShown"));
    }

    [Fact]
    public void An_exit_time_transition_is_taken_on_the_frame_the_clip_ends()
    {
        using var app = new TestApp();
        var (animator, panel) = SlidingPanel();
        animator.Play("Base.filterPanelSlideIn");
        // The condition already holds when the next frame comes, so the slide in is left without
        // waiting for its clip to end.
        animator.SetInteger("State", 2);
        app.Driver.Step();
        Assert.True(animator.IsName("Base.filterPanelSlideOut"));

        // The 0.5 s clip lasts 15 frames. After 14 it must still be playing, and the 15th both
        // ends it and takes the transition, with no extra frame in between.
        app.Driver.Step(14);
        Assert.True(animator.IsName("Base.filterPanelSlideOut"));
        Assert.Equal(14 / 15f, animator.NormalizedTime, 4);
        app.Driver.Step();
        Assert.True(animator.IsName("Base.PanelShown"));
        // The shown pose and the end of the slide out are both x = 0, so the panel does not jump
        // at the change.
        Assert.Equal(0f, panel.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void Bools_and_triggers_pass_transitions_and_a_trigger_is_used_up()
    {
        using var app = new TestApp();
        var animator = new SceneObject("Bit").AddComponent<Animator>();
        var idle = animator.AddState("Idle");
        // The clip has no tweens, so its length is given by hand; the exit time below needs one to
        // measure against.
        var eat = animator.AddState("Eat", new AnimationClip("Eat") { Length = 1 });
        var happy = animator.AddState("Happy");
        idle.AddTransition(eat).WhenSet("Eat");
        eat.AddTransition(idle).AfterExitTime(1);
        // Both conditions must hold together, and Greater is strict: a score of 2 does not pass, 3
        // does.
        idle.AddTransition(happy).WhenSet("Glad").When("Score", AnimatorConditionMode.Greater, 2);

        animator.SetTrigger("Eat");
        app.Driver.Step();
        Assert.True(animator.IsName("Eat"));
        app.Driver.StepSeconds(1);
        Assert.True(animator.IsName("Idle"));
        // Were the trigger still set, one of these frames would take Idle back to Eat.
        app.Driver.Step(3);
        Assert.True(animator.IsName("Idle"));

        animator.SetBool("Glad", true);
        animator.SetInteger("Score", 2);
        app.Driver.Step();
        Assert.True(animator.IsName("Idle"));
        animator.SetInteger("Score", 3);
        app.Driver.Step();
        Assert.True(animator.IsName("Happy"));
    }

    [Fact]
    public void Clip_events_run_when_playback_passes_them_each_loop()
    {
        using var app = new TestApp();
        var animator = new SceneObject("Clock").AddComponent<Animator>();
        var times = new List<double>();
        var tick = new AnimationClip("Tick") { Loop = true, Length = 1 }
            .AddEvent(0, () => times.Add(Math.Round(app.App.Clock.Time, 3)))
            .AddEvent(0.5f, () => times.Add(Math.Round(app.App.Clock.Time, 3)));
        animator.AddState("Tick", tick);
        Assert.True(animator.IsName("Base.Tick"));
        // The event at time 0 runs as the first state is entered, before any frame is stepped.
        Assert.Equal([0.0], times);

        app.Driver.StepSeconds(2.5);
        // Each time round, the event at 0 runs at the whole seconds and the one at 0.5 at the half
        // seconds, including the one that falls exactly on the last frame.
        Assert.Equal([0.0, 0.5, 1.0, 1.5, 2.0, 2.5], times);
        // Normalized time goes on counting over the loops, two and a half plays here, and is not
        // wrapped back to 0.5.
        Assert.Equal(2.5f, animator.NormalizedTime, 3);
    }

    [Fact]
    public void Play_enters_a_state_at_once_and_an_unknown_name_is_logged_and_changes_nothing()
    {
        using var app = new TestApp();
        using var log = Log.Capture();
        var (animator, panel) = SlidingPanel();
        // The second argument is a share of the clip, not seconds: half of the slide to 500 gives
        // 250, where 0.5 s would already be the end.
        animator.Play("filterPanelSlideIn", 0.5f);
        Assert.True(animator.IsName("Base.filterPanelSlideIn"));
        Assert.Equal(250f, panel.Transform.LocalPosition.X, 2);

        animator.Play("Base.Nowhere");
        Assert.True(animator.IsName("Base.filterPanelSlideIn"));
        Assert.True(log.Contains("no state 'Base.Nowhere'"));
    }

    [Fact]
    public void Clip_lengths_are_known_and_found_by_name()
    {
        using var app = new TestApp();
        var (animator, _) = SlidingPanel();
        Assert.Equal(0.5f, animator.GetClip("SlideIn")!.Length);
        Assert.Null(animator.GetClip("Missing"));
        var later = animator.AddState("Again", Slide("SlideIn", 0, 1, 2));
        // Two clips now carry the name "SlideIn", and the one added last is found.
        Assert.Same(later.Clip, animator.GetClip("SlideIn"));
    }
}
