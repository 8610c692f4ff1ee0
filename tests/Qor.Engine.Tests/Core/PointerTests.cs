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
}
