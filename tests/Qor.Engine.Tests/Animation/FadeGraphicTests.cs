/*
 * Checks what happens when fades of one image are asked for repeatedly, and how routines wait for
 * tweens. The constructor gives each test a fresh app with one image in a loaded scene, and the
 * tests then start fades or routines and step the clock.
 */
using Qor.Engine.Animation;
using Qor.Engine.UI;

namespace Qor.Engine.Tests.Animation;

public sealed class FadeGraphicTests : IDisposable
{
    private readonly TestApp app = new();
    private readonly Image image;

    public FadeGraphicTests()
    {
        Image made = null!;
        app.Load("s", _ => made = new SceneObject("Block").AddComponent<Image>());
        // Read right after loading, so the scene's build callback has to have run by the time Load
        // returns.
        image = made;
    }

    public void Dispose() => app.Dispose();

    [Fact]
    public void Asking_again_for_the_fade_under_way_does_not_start_it_over()
    {
        var first = Tween.FadeGraphic(image.Owner, image, 0, 0.5f);
        app.Driver.StepSeconds(0.3);
        Assert.Same(first, Tween.FadeGraphic(image.Owner, image, 0, 0.5f));
        app.Driver.StepSeconds(0.25);
        // A fade started over at 0.3 s would be only about halfway by now.
        Assert.Equal(0, image.Color.A);
    }

    // The last request wins over a fade still running; one of zero seconds is there at once.
    [Theory]
    [InlineData(1f, 0.5f, 1f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1f, 0f, 1f)]
    public void Another_request_replaces_the_running_fade(float alpha, float seconds, float expected)
    {
        // Heads for the opposite value, so the next request is a different fade and not the same
        // one asked again.
        Tween.FadeGraphic(image.Owner, image, alpha == 0 ? 1 : 0, 0.5f);
        app.Driver.StepSeconds(0.2);
        var tween = Tween.FadeGraphic(image.Owner, image, alpha, seconds);
        // No frame has been stepped yet, so the value must be set within the call.
        if (seconds == 0) Assert.Equal(expected, image.Color.A);
        app.Driver.StepSeconds(1);
        Assert.Equal(expected, image.Color.A);
        Assert.True(tween.IsFinished);
    }

    [Fact]
    public void A_routine_that_yields_a_tween_goes_on_when_it_ends()
    {
        var marks = new List<double>();
        System.Collections.IEnumerator Body()
        {
            yield return Tween.FadeGraphic(image.Owner, image, 0, 0.5f);
            marks.Add(app.App.Clock.Time);
        }
        image.StartRoutine(Body());
        app.Driver.StepSeconds(1);
        // The upper bound leaves room for one frame of delay between the tween's end and the
        // routine going on.
        Assert.InRange(Assert.Single(marks), 0.5, 0.55);
    }

    [Fact]
    public void A_routine_waiting_for_a_tween_goes_on_when_the_tweened_object_is_destroyed()
    {
        var figure = new SceneObject("Figure");
        var went = false;
        System.Collections.IEnumerator Body()
        {
            yield return Tween.MoveTo(figure, new System.Numerics.Vector2(500, 0), 2);
            went = true;
        }
        image.StartRoutine(Body());
        app.Driver.StepSeconds(0.5);
        figure.Destroy();
        // The tween had 1.5 s left, so only the object's destruction can have let the routine go
        // on.
        app.Driver.Step(2);
        Assert.True(went);
    }
}
