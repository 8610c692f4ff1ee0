/*
 * Drives the demo scene without a window and checks that its button, slider and sliding panel
 * change the labels, sound and animator tied to them. The constructor builds a host over the
 * assets folder, registers the scenes, loads the demo scene and runs one step, so a test starts on
 * a scene that has had a frame. The tests find objects by name through the driver, act on them as
 * a user would, and step the driver to let sounds and slides run out.
 */
using Qor.Engine;
using Qor.Engine.Animation;
using Qor.Engine.Audio;
using Qor.Engine.Testing;
using Qor.Engine.UI;
using Qor.Framework;
using Qor.Scenes;

namespace Qor.Tests.Scenes;

public sealed class DemoSceneTests : IDisposable
{
    private readonly HeadlessHost host;
    private readonly HeadlessDriver driver;

    public DemoSceneTests()
    {
        // Without the assets folder there is no clip or scene art to test, so setup stops here
        // with a message that says so.
        var root = ResourceRoot.Locate() ?? throw new InvalidOperationException("no assets folder");
        host = new HeadlessHost(new AppOptions { ResourceRoot = root });
        driver = new HeadlessDriver(host);
        SceneCatalog.RegisterAll(host.App);
        host.App.Scenes.LoadNow(DemoScene.Name);
        driver.Step();
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_button_counts_clicks_and_plays_the_click_sound()
    {
        var sound = driver.Get("ClickButton").GetComponent<AudioSource>()!;
        Assert.NotNull(sound.Clip);
        Assert.False(sound.IsPlaying);

        driver.Click("ClickButton");
        Assert.Equal("1 keer geklikt", driver.Get("ClickCount").GetComponent<Label>()!.Text);
        Assert.True(sound.IsPlaying);
        driver.Click("ClickButton");
        Assert.Equal("2 keer geklikt", driver.Get("ClickCount").GetComponent<Label>()!.Text);

        // Counted from the second click, so a whole clip fits in the wait even if that click
        // started it over.
        driver.StepSeconds(sound.Clip!.Length + 0.05);
        Assert.False(sound.IsPlaying);
    }

    [Fact]
    public void The_progress_bar_follows_the_slider()
    {
        var slider = driver.Get("Slider").GetComponent<Slider>()!;
        var bar = driver.Get("Progress").GetComponent<ProgressBar>()!;
        Assert.Equal(0.4f, bar.Value, 3);

        // The bar holds a fraction where the slider holds a percentage: 75 on the slider gives
        // 0.75 on the bar.
        driver.MoveSlider(slider, 75);
        Assert.Equal(75, slider.Value);
        Assert.Equal(0.75f, bar.Value, 3);
        Assert.Equal("<b>75</b> %", driver.Get("Percent").GetComponent<Label>()!.Text);
    }

    [Fact]
    public void The_panel_slides_out_and_back_through_the_animator_states()
    {
        var panel = driver.Get("SlidingPanel");
        var animator = panel.GetComponent<Animator>()!;
        // The panel slides in first; its resting position is read only after that, because the end
        // of the test compares with it.
        driver.StepSeconds(DemoScene.SlideSeconds);
        Assert.True(animator.IsName("Base.PanelShown"));
        float shownX = panel.Transform.WorldRect.X;
        Assert.True(panel.Transform.WorldRect.Right <= Canvas.Width, "shown, the panel is on the canvas");

        driver.Click("PanelButton");
        Assert.Equal(DemoScene.StateHidden, animator.GetInteger("State"));
        // The extra 0.05 second carries the run past the end of the slide, so the state is no
        // longer in transition.
        driver.StepSeconds(DemoScene.SlideSeconds + 0.05);
        Assert.True(animator.IsName("Base.PanelHidden"));
        // X is the left edge, so at or past the canvas width no part of the panel shows.
        Assert.True(panel.Transform.WorldRect.X >= Canvas.Width, "hidden, the panel is off the canvas");
        Assert.Equal("Toon het paneel", driver.Get("PanelButton").GetComponent<Button>()!.Text);

        driver.Click("PanelButton");
        driver.StepSeconds(DemoScene.SlideSeconds + 0.05);
        Assert.True(animator.IsName("Base.PanelShown"));
        Assert.Equal(shownX, panel.Transform.WorldRect.X, 1);
    }
}
