/*
 * Checks the Fader component, which fades an object's graphics together, or its canvas group when
 * it has one. Each test builds a small object, starts a fade by call or by enabling the object,
 * and reads the opacities after stepping the clock. The fader scales each graphic's own opacity
 * instead of overwriting it, so a partly transparent shadow comes back as it was.
 */
using Qor.Engine.Animation;

namespace Qor.Engine.Tests.Animation;

public sealed class FaderTests
{
    [Fact]
    public void Fading_out_and_in_takes_the_fade_time_and_keeps_each_graphics_own_opacity()
    {
        using var app = new TestApp();
        var bit = new SceneObject("BitEet");
        var body = bit.AddComponent<TestImage>();
        var shadow = new SceneObject("Shadow", bit).AddComponent<TestImage>();
        shadow.Color = Color.Black.WithAlpha(0.8f);
        var fader = bit.AddComponent<Fader>();
        fader.FadeTime = 0.5f;
        int outDone = 0, finishedEvents = 0;
        fader.Finished += () => finishedEvents++;

        fader.FadeOut(() => outDone++);
        Assert.True(fader.IsFading);
        app.Driver.StepSeconds(0.2);
        Assert.Equal(0.4f, fader.Percent, 3);
        Assert.Equal(0.6f, body.Color.A, 3);
        // 0.4 of the fade is done, so 0.6 is left of each graphic's own opacity: 0.8 × 0.6 = 0.48.
        Assert.Equal(0.48f, shadow.Color.A, 3);
        Assert.Equal(0, outDone);

        app.Driver.StepSeconds(0.3);
        Assert.True(fader.IsFinished);
        Assert.Equal(1f, fader.Percent);
        Assert.Equal((0f, 0f), (body.Color.A, shadow.Color.A));
        Assert.Equal((1, 1), (outDone, finishedEvents));

        fader.FadeIn();
        app.Driver.StepSeconds(0.5);
        // The colours stood at zero, so the 0.8 cannot be read back from the shadow: the fader has
        // to remember it.
        Assert.Equal((1f, 0.8f), (body.Color.A, shadow.Color.A));
        // The callback belongs to one fade and is not called again, while the event is raised for
        // both.
        Assert.Equal((1, 2), (outDone, finishedEvents));
    }

    [Fact]
    public void With_a_canvas_group_only_the_group_fades_and_a_new_fade_replaces_the_running_one()
    {
        using var app = new TestApp();
        var block = new SceneObject("Block");
        var group = block.AddComponent<CanvasGroup>();
        var image = new SceneObject("Image", block).AddComponent<TestImage>();
        var fader = block.AddComponent<Fader>();
        bool firstDone = false;

        fader.FadeOut(() => firstDone = true);
        app.Driver.StepSeconds(0.2);
        fader.FadeTo(1, 1f);
        app.Driver.StepSeconds(0.5);
        // The new fade starts from the 0.6 reached so far, not from 0 or 1, and is half done: 0.6
        // + 0.4 × 0.5 = 0.8.
        Assert.Equal(0.8f, group.Alpha, 3);
        app.Driver.StepSeconds(0.5);
        Assert.Equal(1f, group.Alpha, 3);
        // A replaced fade drops its callback, so code that relies on it must not expect it after a
        // new request.
        Assert.False(firstDone);
        Assert.Equal(1f, image.Color.A);
    }

    [Fact]
    public void Fade_in_on_enable_starts_transparent_each_time_the_object_is_shown()
    {
        using var app = new TestApp();
        var word = new SceneObject("Word");
        var image = word.AddComponent<TestImage>();
        var fader = word.AddComponent<Fader>();
        fader.FadeInOnEnable = true;
        fader.FadeTime = 1;
        // The option was set after the component was added to an active object; the first frame
        // still picks it up.
        app.Driver.Step();
        Assert.True(fader.IsFading);
        app.Driver.StepSeconds(1);
        Assert.Equal(1f, image.Color.A);

        word.SetActive(false);
        word.SetActive(true);
        // Transparent before any frame is stepped, so the word does not flash at full opacity when
        // it is shown.
        Assert.Equal(0f, image.Color.A);
        app.Driver.StepSeconds(0.5);
        Assert.Equal(0.5f, image.Color.A, 3);
        app.Driver.StepSeconds(0.5);
        Assert.Equal(1f, image.Color.A);
        Assert.True(fader.IsFinished);
    }
}
