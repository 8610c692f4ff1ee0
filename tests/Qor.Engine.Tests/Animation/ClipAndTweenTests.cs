/*
 * Covers the three layers of animation: clips that are sampled at a time, the easing curves that
 * shape them, and tweens started from code. Clips are sampled directly on a small object tree or
 * played through an Animator, while code tweens are attached to an object and advance as the test
 * app steps. The expected numbers follow from steps of a thirtieth of a second and from linear
 * movement wherever no easing is named.
 */
using System.Numerics;
using Qor.Engine.Animation;

namespace Qor.Engine.Tests.Animation;

/// <summary>A picture stand-in: a graphic that shows a sprite.</summary>
internal sealed class TestImage : Graphic, ISpriteTarget
{
    public Sprite? Sprite { get; set; }
    /// <summary>
    /// Left empty because the tests read the sprite and colour, not what is drawn.
    /// </summary>
    public override void Draw(IRenderer renderer) { }
}

public sealed class ClipAndTweenTests
{
    // Root "Block": moves right in the first second and down (eased) in the second; its child
    // "Icon" (canvas group) fades out from 0.5 to 1 s; "Label" (a graphic) turns red and half
    // transparent from 1 to 2 s; the root also grows and turns over the whole clip.
    private static AnimationClip BlockClip() => new("Block")
    {
        Tweens =
        {
            new PositionTween { From = new(0, 0), To = new(100, 0), Seconds = 1 },
            new PositionTween { Start = 1, From = new(100, 0), To = new(100, 40), Seconds = 1, Ease = Easing.InQuad },
            new OpacityTween { Path = "Icon", Start = 0.5f, From = 1, To = 0, Seconds = 0.5f },
            new ColorTween { Path = "Label", Start = 1, From = Color.White, To = new Color(1, 0, 0, 0.5f), Seconds = 1 },
            new ScaleTween { From = Vector2.One, To = new(2, 2), Seconds = 2 },
            new RotationTween { From = 0, To = 90, Seconds = 2 },
        },
    };

    /// <summary>
    /// At 1.5 s the second move is half done, but its easing squares that to 0.25, so y is 40 ×
    /// 0.25 = 10. The label's alpha is halfway from 1 to 0.5, and the scale is 1 + 1.5 / 2 = 1.75.
    /// The rows before 1 s also show that the second move does not impose its start of x = 100
    /// early, and the 3 s row that the end values are held.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float, float> Samples => new()
    {
        // time, x, y, icon alpha, label green, label alpha, scale
        { 0f, 0, 0, 1, 1, 1, 1 },
        { 0.5f, 50, 0, 1, 1, 1, 1.25f },
        { 0.75f, 75, 0, 0.5f, 1, 1, 1.375f },
        { 1f, 100, 0, 0, 1, 1, 1.5f },
        { 1.5f, 100, 10, 0, 0.5f, 0.75f, 1.75f },
        { 2f, 100, 40, 0, 0, 0.5f, 2 },
        { 3f, 100, 40, 0, 0, 0.5f, 2 },
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void A_clip_sampled_at_a_time_sets_every_target_to_its_value_then(float time, float x, float y, float iconAlpha, float green, float labelAlpha, float scale)
    {
        using var app = new TestApp();
        var block = new SceneObject("Block");
        var group = new SceneObject("Icon", block).AddComponent<CanvasGroup>();
        var label = new SceneObject("Label", block).AddComponent<TestImage>();
        var clip = BlockClip();
        // The length is not set anywhere: it comes from the tween that ends last, here at 2 s.
        Assert.Equal(2f, clip.Length);

        // Sampled out of order on purpose: a sample never depends on the one before.
        clip.Sample(block, 2 - time);
        // In the 3 s row the sample before this one was at -1 s, so a time ahead of the clip's
        // start is tried as well.
        clip.Sample(block, time);
        Assert.Equal(x, block.Transform.LocalPosition.X, 3);
        Assert.Equal(y, block.Transform.LocalPosition.Y, 3);
        Assert.Equal(iconAlpha, group.Alpha, 3);
        Assert.Equal(green, label.Color.G, 3);
        Assert.Equal(labelAlpha, label.Color.A, 3);
        Assert.Equal(scale, block.Transform.LocalScale.X, 3);
        // 90 degrees over 2 s is 45 a second, and the turn stops at the clip's end.
        Assert.Equal(45 * MathF.Min(time, 2), block.Transform.Rotation, 3);
    }

    /// <summary>
    /// The in and out curves of a pair mirror each other, in(t) = 1 - out(1 - t): 1 - 0.765625 =
    /// 0.234375 for the bounces. The back curves leave the range from 0 to 1 on the way, so results
    /// must not be clamped.
    /// </summary>
    public static TheoryData<string, float, float> EaseValues => new()
    {
        { nameof(Easing.Linear), 0.3f, 0.3f },
        { nameof(Easing.InQuad), 0.5f, 0.25f },
        { nameof(Easing.OutQuad), 0.5f, 0.75f },
        { nameof(Easing.InOutQuad), 0.25f, 0.125f },
        { nameof(Easing.InOutSine), 0.5f, 0.5f },
        { nameof(Easing.OutBack), 0.5f, 1.0876975f },
        { nameof(Easing.InBack), 0.5f, -0.0876975f },
        { nameof(Easing.OutBounce), 0.5f, 0.765625f },
        { nameof(Easing.InBounce), 0.5f, 0.234375f },
    };

    [Theory]
    [MemberData(nameof(EaseValues))]
    public void Easing_curves_give_their_known_values_and_run_from_0_to_1(string name, float t, float expected)
    {
        // Finds the curve by its name as a public static field. A curve turned into a property or
        // method would not be found, and the test would fail here.
        var ease = (Func<float, float>)typeof(Easing).GetField(name)!.GetValue(null)!;
        Assert.Equal(expected, ease(t), 4);
        Assert.Equal(0f, ease(0), 4);
        Assert.Equal(1f, ease(1), 4);
    }

    [Fact]
    public void Sprite_frames_switch_at_their_frame_rate_and_loop_with_the_clip()
    {
        using var app = new TestApp();
        var bit = new SceneObject("Bit");
        var image = new SceneObject("Picture", bit).AddComponent<TestImage>();
        var sprites = Enumerable.Range(0, 4).Select(i => Sprite.FromPixels($"walk{i}", 1, 1, new byte[4])).ToList();
        var walk = new AnimationClip("Walk") { Loop = true, Tweens = { new SpriteFrames { Path = "Picture", Frames = sprites, FrameRate = 10 } } };
        // Four sprites at 10 a second last 0.4 s, again worked out from the contents.
        Assert.Equal(0.4f, walk.Length, 5);
        bit.AddComponent<Animator>().AddState("Walk", walk);

        // At 30 frames a second each sprite shows for three frames.
        var shown = new List<string>();
        for (int i = 0; i < 15; i++)
        {
            app.Driver.Step();
            shown.Add(image.Sprite!.Name);
        }
        // The first sprite shows only twice at the start because its first frame, time 0, passed
        // before the first step. Step 3 reaches 0.1 s and the second sprite; step 12 reaches 0.4 s
        // and wraps to the first.
        Assert.Equal(["walk0", "walk0", "walk1", "walk1", "walk1", "walk2", "walk2", "walk2", "walk3", "walk3", "walk3", "walk0", "walk0", "walk0", "walk1"], shown);
    }

    [Fact]
    public void A_code_tween_reaches_its_end_on_time_calls_back_once_and_removes_itself()
    {
        using var app = new TestApp();
        var block = new SceneObject("Block").Place(0, 100, 50, 50);
        int done = 0;
        var tween = Tween.MoveTo(block, new Vector2(300, 100), 0.5f, onComplete: () => done++);

        app.Driver.Step(6);
        // Six frames are 0.2 s of 0.5 s, so 0.4 of the 300 to go.
        Assert.Equal(120f, block.Transform.LocalPosition.X, 2);
        Assert.False(tween.IsFinished);
        // Frame 15 is exactly 0.5 s; the end position and the callback must both be there on that
        // frame, not one later.
        app.Driver.Step(9);
        Assert.Equal(new Vector2(300, 100), block.Transform.LocalPosition);
        Assert.Equal(1, done);
        Assert.True(tween.IsFinished);
        app.Driver.Step(3);
        Assert.Equal(1, done);
        // A finished tween takes its component off the object, so tweens do not pile up on an
        // object that is animated often.
        Assert.Null(block.GetComponent<Tween>());
    }

    [Fact]
    public void A_delayed_tween_takes_its_start_value_when_it_starts_and_ends_with_its_object()
    {
        using var app = new TestApp();
        var block = new SceneObject("Block");
        block.AddComponent<TestImage>();
        var fade = Tween.FadeTo(block, 0, 0.5f);
        // Set before the first step, so the whole delay still lies ahead.
        fade.Delay = 0.5f;
        app.Driver.StepSeconds(0.2);
        // Changed during the delay, at 0.2 s. A tween that had noted its start value on creation
        // would fade from 1 and end up at 0.4 below.
        block.GetComponent<TestImage>()!.Color = Color.White.WithAlpha(0.5f);
        app.Driver.Step(18);
        // 0.8 s in: 0.3 s of the 0.5 s fade from the 0.5 it found when it started.
        Assert.Equal(0.2f, block.GetComponent<TestImage>()!.Color.A, 3);

        bool called = false;
        var other = new SceneObject("Other");
        Tween.ScaleTo(other, new Vector2(3, 3), 1, onComplete: () => called = true);
        app.Driver.Step(3);
        other.Destroy();
        // Long enough to pass the tween's one-second end, had it outlived its object.
        app.Driver.StepSeconds(2);
        Assert.False(called);
    }

    [Fact]
    public void A_keyed_tween_replaces_the_one_of_its_key_under_way_and_leaves_others_running()
    {
        using var app = new TestApp();
        var block = new SceneObject("Block");
        // Plain objects are equal only to themselves, so these two keys cannot be mistaken for
        // each other.
        object shake = new(), glow = new();
        var calls = new List<string>();
        var first = Tween.Run(block, 1, _ => { }, onComplete: () => calls.Add("first"), key: shake);
        var other = Tween.Run(block, 0.5f, _ => { }, onComplete: () => calls.Add("other"), key: glow);
        app.Driver.Step(3);
        // Started at 0.1 s and 0.2 s long, it ends at 0.3 s, before the other one at 0.5 s; that
        // gives the order of the calls below.
        var second = Tween.Run(block, 0.2f, _ => { }, onComplete: () => calls.Add("second"), key: shake);

        // Being replaced counts as finished at once, but the replaced tween's callback does not
        // run: "first" is missing from the calls.
        Assert.True(first.IsFinished);
        Assert.False(other.IsFinished);
        app.Driver.StepSeconds(1);
        Assert.Equal(["second", "other"], calls);
        Assert.True(second.IsFinished);
    }
}
