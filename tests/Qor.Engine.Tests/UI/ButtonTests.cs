/*
 * Plays a user's pointer against buttons and toggles in a headless app and checks what their
 * listeners hear and how they look. Each test opens a TestApp before it makes a widget, adds
 * listeners that count or record, then acts through t.Driver and compares the record. Calls
 * straight to Press() cover the path that needs no pointer. Colours and checkmarks are read after
 * the driver has stepped frames, since fades take time.
 */
using System.Numerics;
using Qor.Engine.UI;

namespace Qor.Engine.Tests.UI;

public sealed class ButtonTests
{
    /// <summary>
    /// The tests aim at (960, 540) by number, so the button has to keep covering that point if its
    /// place here changes.
    /// </summary>
    private static Button MakeButton(SceneObject? parent = null)
    {
        var button = Widgets.Button(parent, "Ok", "OK");
        button.Owner.Place(960, 540, 300, 100);
        return button;
    }

    [Fact]
    public void A_click_reaches_the_button_and_its_listeners_run_in_subscription_order()
    {
        using var t = new TestApp();
        var button = MakeButton();
        var calls = new List<string>();
        button.OnClick += () => calls.Add("first");
        button.OnClick += () => calls.Add("second");

        // One click must run both listeners once, in the order they were added; the list would
        // show a swap or a double call.
        t.Driver.Click(button);
        Assert.Equal(["first", "second"], calls);

        // Pressing on the button and letting go elsewhere is no click.
        t.Driver.Drag(new Vector2(960, 540), new Vector2(100, 100));
        Assert.Equal(2, calls.Count);
    }

    [Fact]
    public void A_button_that_is_not_interactable_ignores_clicks_and_Press()
    {
        using var t = new TestApp();
        var button = MakeButton();
        int clicks = 0;
        button.OnClick += () => clicks++;
        button.Interactable = false;

        t.Driver.Click(button);
        // Press() skips the pointer, so it needs its own check: blocking clicks alone would still
        // let this call through.
        button.Press();
        Assert.Equal(0, clicks);

        button.Interactable = true;
        button.Press();
        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void An_overlay_takes_the_click_unless_its_canvas_group_lets_the_pointer_through(bool blocks, int expectedClicks)
    {
        using var t = new TestApp();
        var button = MakeButton();
        int clicks = 0;
        button.OnClick += () => clicks++;
        var overlay = Widgets.Panel(null, "Overlay", Color.Black.WithAlpha(0.5f), Canvas.Size);
        // Made after the button and stretched over the canvas, the overlay lies above it. Whether
        // the click gets through then rests on BlocksRaycasts alone: true gives 0 clicks, false
        // gives 1.
        overlay.Owner.Transform.Stretch();
        overlay.Owner.AddComponent<CanvasGroup>().BlocksRaycasts = blocks;

        t.Driver.Click(button);
        Assert.Equal(expectedClicks, clicks);
    }

    [Fact]
    public void A_canvas_group_that_is_not_interactable_disables_every_button_below_it()
    {
        using var t = new TestApp();
        var panel = new SceneObject("Panel");
        panel.Transform.Stretch();
        var group = panel.AddComponent<CanvasGroup>();
        var button = MakeButton(panel);
        int clicks = 0;
        button.OnClick += () => clicks++;

        // Only the group on the parent changes. The button's own Interactable stays as it was, so
        // the Disabled state below has to come from the group above it.
        group.Interactable = false;
        t.Driver.Click(button);
        Assert.Equal(0, clicks);
        Assert.Equal(SelectionState.Disabled, button.State);

        group.Interactable = true;
        t.Driver.Click(button);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_target_graphic_fades_to_the_colour_of_the_state_over_the_fade_time()
    {
        using var t = new TestApp();
        var button = MakeButton();
        var blue = Color.FromBytes(0, 0, 255);
        button.Colors = ColorBlock.Default with { Highlighted = blue, FadeDuration = 0.2f };
        // A frame passes first so that the white read below is the settled tint of the normal
        // state, the starting point of the fade.
        t.Driver.Step();
        var image = button.GetComponent<Image>()!;
        Assert.Equal(Color.White, image.Tint);

        t.Driver.MoveTo(button.Owner);
        Assert.Equal(SelectionState.Highlighted, button.State);
        Assert.NotEqual(blue, image.Tint); // on its way
        Assert.NotEqual(Color.White, image.Tint);
        // The move has already used up part of the fade, so another 0.2 seconds is enough to
        // finish it and the tint must equal the target exactly.
        t.Driver.StepSeconds(0.2);
        Assert.Equal(blue, image.Tint);
        Assert.Equal(Color.White, button.Label!.Tint); // only the target graphic is tinted
    }

    [Fact]
    public void A_toggle_flips_on_click_and_a_group_keeps_one_on()
    {
        using var t = new TestApp();
        var group = new SceneObject("Group").AddComponent<ToggleGroup>();
        var a = Widgets.Toggle(group.Owner, "A", "Een", isOn: true);
        var b = Widgets.Toggle(group.Owner, "B", "Twee");
        a.Owner.Place(400, 300, 300, 60);
        b.Owner.Place(400, 400, 300, 60);
        // Toggle a is already on when it joins, so the group starts with one on. Both joins come
        // before the listeners are added, which keeps anything they raise out of the changes list.
        a.Group = group;
        b.Group = group;
        var changes = new List<string>();
        a.OnValueChanged += on => changes.Add($"a={on}");
        b.OnValueChanged += on => changes.Add($"b={on}");
        t.Driver.Step();
        Assert.True(a.Checkmark!.Enabled);
        Assert.False(b.Checkmark!.Enabled);

        t.Driver.Click(b.Owner.Find("Label")!); // the label is part of the toggle
        // The group turns the old one off before the new one reports, so a listener on b already
        // finds a switched off.
        Assert.Equal(["a=False", "b=True"], changes);
        Assert.Equal([b], group.ActiveToggles);
        Assert.False(a.Checkmark.Enabled);

        t.Driver.Click(b); // the one that is on stays on
        Assert.True(b.IsOn);
        // With this set, the same click that was refused above may turn the last toggle off and
        // leave the group empty.
        group.AllowSwitchOff = true;
        t.Driver.Click(b);
        Assert.False(b.IsOn);
        Assert.Empty(group.ActiveToggles);
    }
}
