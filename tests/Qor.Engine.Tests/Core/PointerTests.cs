/*
 * Drives clicks through hit testing onto objects with a Collider and counts them with Counter. One
 * test goes through the driver, the other through the app's own Pointer.Tap, which needs stepped
 * frames to complete.
 */
using System.Numerics;

namespace Qor.Engine.Tests.Core;

public sealed class PointerTests
{
    private sealed class Counter : Component, IPointerClickHandler
    {
        public int Clicks { get; private set; }
        public void OnPointerClick(Vector2 position) => Clicks++;
    }

    [Fact]
    public void A_disabled_handler_hears_nothing_even_when_another_on_its_object_does()
    {
        using var t = new TestApp();
        var o = new SceneObject("Target").Place(500, 500, 200, 200);
        o.AddComponent<Collider>();
        var on = o.AddComponent<Counter>();
        var off = o.AddComponent<Counter>();
        off.Enabled = false;

        t.Driver.Click(o);
        Assert.Equal((1, 0), (on.Clicks, off.Clicks));
    }

    [Fact]
    public void A_tap_asked_for_inside_the_app_goes_through_hit_testing_and_what_covers_the_point_gets_it()
    {
        using var t = new TestApp();
        var block = new SceneObject("Block").Place(500, 500, 200, 200);
        block.AddComponent<Collider>();
        var blockClicks = block.AddComponent<Counter>();
        var cover = new SceneObject("Cover").Place(550, 550, 100, 100);
        cover.AddComponent<Collider>();
        var coverClicks = cover.AddComponent<Counter>();

        // Place centres an object on its position, so Block spans 400 to 600 and Cover 500 to 600
        // on both axes. Both contain (550, 550), and only Cover may hear it; (430, 430) further
        // down lies in Block alone.
        t.App.Pointer.Tap(new Vector2(550, 550));
        Assert.True(t.App.Pointer.Tapping);
        t.Driver.Step(2);
        Assert.False(t.App.Pointer.Tapping);
        Assert.Equal((0, 1), (blockClicks.Clicks, coverClicks.Clicks));

        t.App.Pointer.Tap(new Vector2(430, 430));
        t.Driver.Step(2);
        Assert.Equal((1, 1), (blockClicks.Clicks, coverClicks.Clicks));
    }
}
