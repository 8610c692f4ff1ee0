/*
 * Exercises sliders, text inputs and dropdowns as a user would, with drags, typed text, keys and
 * taps from the headless driver. Each test makes its control inside a TestApp, subscribes lists or
 * counters to its events, and compares both the value and the events raised. Values set from code
 * are tried beside those set by the pointer, because clamping and rounding must hold for both.
 * Every control is also checked for input it has to ignore, such as typing without focus.
 */
using System.Numerics;
using Qor.Engine.UI;

namespace Qor.Engine.Tests.UI;

public sealed class InputControlTests
{
    /// <summary>
    /// Placing it with its own width and height moves the slider without resizing it, so the helper
    /// serves horizontal and vertical ones alike.
    /// </summary>
    private static Slider MakeSlider(float min, float max, SlideDirection direction = SlideDirection.LeftToRight)
    {
        var slider = Widgets.Slider(null, "Speed", min, max, direction: direction);
        slider.Owner.Place(960, 540, slider.Transform.Width, slider.Transform.Height);
        return slider;
    }

    [Fact]
    public void Dragging_a_slider_sets_its_value_and_keeps_fill_and_handle_on_it()
    {
        using var t = new TestApp();
        var slider = MakeSlider(0, 2);
        var seen = new List<float>();
        slider.OnValueChanged += seen.Add;
        t.Driver.Step();

        t.Driver.MoveSlider(slider, 1.5f);
        Assert.Equal(1.5f, slider.Value, 0.01f);
        // The last value reported has to be the value kept; a listener must not be left with an
        // older step of the drag.
        Assert.Equal(seen[^1], slider.Value);
        Assert.Equal(seen.Count, seen.Distinct().Count()); // raised only on a change
        var track = slider.TrackRect;
        // 1.5 on a range of 0 to 2 is 0.75 of the way, so the handle's centre and the fill's width
        // are both expected at 0.75 of the track.
        Assert.Equal(track.X + 0.75f * track.Width, slider.Handle!.Transform.WorldRect.Center.X, 0.5f);
        Assert.Equal(0.75f * track.Width, slider.Fill!.Transform.WorldRect.Width, 0.5f);

        // Pressing beyond the end gives the end; a drag that starts off the slider moves nothing.
        t.Driver.Drag(slider.PointFor(1.9f), new Vector2(1500, 540));
        Assert.Equal(2, slider.Value);
        // What counts is where the press began: the drag ends on the point for 0, yet the value
        // stays 2.
        t.Driver.Drag(new Vector2(100, 100), slider.PointFor(0));
        Assert.Equal(2, slider.Value);
    }

    [Fact]
    public void Whole_numbers_round_the_value_and_the_value_stays_between_min_and_max()
    {
        using var t = new TestApp();
        var slider = MakeSlider(0, 10);
        slider.WholeNumbers = true;
        var seen = new List<float>();
        slider.OnValueChanged += seen.Add;
        t.Driver.Step();

        t.Driver.MoveSlider(slider, 7);
        Assert.Equal(7, slider.Value);
        // Values passed through during the drag are rounded too, not just the one it ends on.
        Assert.All(seen, v => Assert.Equal(MathF.Round(v), v));

        // The setter clamps 99 to 10. The next call rounds 3.4 to 3 but raises no event, so the
        // last value seen is still 10.
        slider.Value = 99;
        Assert.Equal(10, slider.Value);
        slider.SetValueWithoutNotify(3.4f);
        Assert.Equal(3, slider.Value);
        Assert.Equal(10, seen[^1]);
    }

    [Fact]
    public void A_bottom_to_top_slider_grows_upwards_and_a_disabled_one_ignores_the_pointer()
    {
        using var t = new TestApp();
        var slider = MakeSlider(0, 1, SlideDirection.BottomToTop);
        t.Driver.Step();
        t.Driver.MoveSlider(slider, 0.25f);
        Assert.Equal(0.25f, slider.Value, 0.01f);
        var fill = slider.Fill!.Transform.WorldRect;
        // The fill shares its lower edge with the track and is a quarter of its height, so it
        // grows from the bottom and not from the top.
        Assert.Equal(slider.TrackRect.Bottom, fill.Bottom, 0.5f);
        Assert.Equal(0.25f * slider.TrackRect.Height, fill.Height, 0.5f);

        slider.Interactable = false;
        // The driver makes the same gesture as before, now towards 1; the unchanged 0.25 shows
        // that the slider refused it.
        t.Driver.MoveSlider(slider, 1);
        Assert.Equal(0.25f, slider.Value, 0.01f);
    }

    private static TextInput MakeInput()
    {
        var input = Widgets.TextInput(null, "Name", "Naam");
        input.Owner.Place(960, 300, 500, 80);
        return input;
    }

    [Fact]
    public void Typing_goes_into_a_focused_input_up_to_its_limit_and_backspace_removes_the_last_character()
    {
        using var t = new TestApp();
        var input = MakeInput();
        input.CharacterLimit = 5;
        var values = new List<string>();
        var ended = new List<string>();
        input.OnValueChanged += values.Add;
        input.OnEndEdit += ended.Add;
        t.Driver.Step();
        // The placeholder shows as long as the text is empty and must go once something is typed.
        Assert.True(input.Placeholder!.Enabled);

        // Not focused: typing goes nowhere.
        t.Host.NextInput.Typed = "x";
        t.Driver.Step();
        Assert.Equal("", input.Text);

        // The input ends up focused and takes the first five of seven characters; the rest is
        // dropped without an error.
        t.Driver.Type(input.Owner, "kasteel");
        Assert.True(input.IsFocused);
        Assert.Equal("kaste", input.Text);
        Assert.Equal("kaste", input.TextComponent!.Text);
        Assert.False(input.Placeholder.Enabled);

        t.Driver.PressKey(Key.Backspace);
        t.Driver.PressKey(Key.Backspace);
        Assert.Equal("kas", input.Text);
        // Text typed in one go gives one event with the shortened result, not one per letter. Each
        // backspace then gives its own.
        Assert.Equal(["kaste", "kast", "kas"], values);

        t.Driver.PressKey(Key.Enter);
        Assert.False(input.IsFocused);
        Assert.Equal(["kas"], ended);
        // Enter has taken the focus away, so this key must not reach the text any more.
        t.Driver.PressKey(Key.Backspace);
        Assert.Equal("kas", input.Text);
    }

    [Fact]
    public void A_click_elsewhere_ends_the_edit_and_a_password_shows_stars()
    {
        using var t = new TestApp();
        var input = MakeInput();
        input.ContentType = ContentType.Password;
        var ended = new List<string>();
        input.OnEndEdit += ended.Add;

        t.Driver.Type(input.Owner, "1234");
        // Only the shown text is masked. Text and the OnEndEdit value below keep the real
        // characters.
        Assert.Equal("****", input.TextComponent!.Text);
        Assert.Equal("1234", input.Text);
        // A point well off the input: losing focus this way ends the edit just as Enter does.
        t.Driver.ClickAt(new Vector2(10, 10));
        Assert.Equal(["1234"], ended);
    }

    [Fact]
    public void Choosing_an_option_sets_the_value_and_closes_the_list()
    {
        using var t = new TestApp();
        var names = Enumerable.Range(1, 20).Select(i => $"Optie {i}").ToList();
        var dropdown = Widgets.Dropdown(null, "Choice", names);
        dropdown.Owner.Place(960, 200, 400, 72);
        var chosen = new List<int>();
        dropdown.OnValueChanged += chosen.Add;
        t.Driver.Step();
        Assert.Equal("Optie 1", dropdown.CaptionLabel!.Text);

        // Options are chosen by index from 0 while the names count from 1, so index 2 is "Optie
        // 3".
        t.Driver.ChooseOption(dropdown, 2);
        t.Driver.Step();
        Assert.Equal(2, dropdown.Value);
        // One entry only: opening and closing the list raise nothing, just the change of value
        // does.
        Assert.Equal([2], chosen);
        Assert.Equal("Optie 3", dropdown.CaptionLabel.Text);
        Assert.False(dropdown.IsExpanded);
        Assert.Null(t.Driver.Find("Dropdown Blocker"));

        // An option further down is wheeled into view first.
        t.Driver.ChooseOption(dropdown, 17);
        Assert.Equal(17, dropdown.Value);

        t.Driver.Click(dropdown);
        // Escape closes the list without choosing.
        t.Driver.PressKey(Key.Escape);
        t.Driver.Step();
        Assert.False(dropdown.IsExpanded);
    }

    [Fact]
    public void A_tap_outside_the_open_list_closes_it_and_reaches_nothing_below()
    {
        using var t = new TestApp();
        var dropdown = Widgets.Dropdown(null, "Choice", ["a", "b"]);
        dropdown.Owner.Place(960, 200, 400, 72);
        var button = Widgets.Button(null, "Below", "Below");
        // The button stands well away from the dropdown, so a click on it is a tap outside the
        // list.
        button.Owner.Place(300, 900, 300, 100);
        int clicks = 0;
        button.OnClick += () => clicks++;
        int changes = 0;
        dropdown.OnValueChanged += _ => changes++;

        t.Driver.Click(dropdown);
        Assert.True(dropdown.IsExpanded);
        // The list has to sort above ordinary content to be drawn over it and get the pointer
        // first.
        Assert.True(dropdown.List!.SortingOrder > 1000);
        // Aimed at the button, but the open list takes the tap and spends it on closing. No click,
        // no change and the old value 0 are what remains.
        t.Driver.Click(button);
        t.Driver.Step();
        Assert.False(dropdown.IsExpanded);
        Assert.Equal((0, 0, 0), (clicks, changes, dropdown.Value));
    }
}
