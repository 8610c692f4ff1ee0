/*
 * Checks that wheel, drags, scroll bar and code all move a list within the same bounds, and that
 * its buttons still get the right clicks. MakeList gives 1000 units of content in a view of 400,
 * so the content's local Y runs from 0 at the top to -600 at the bottom. The normalized position
 * runs the other way, 1 at the top and 0 at the bottom. Most expected numbers follow from these
 * two scales.
 */
using System.Numerics;
using Qor.Engine.UI;

namespace Qor.Engine.Tests.UI;

public sealed class ScrollViewTests
{
    /// <summary>A 400-high view over a list of ten 100-high buttons that fits its content to them.</summary>
    private static (ScrollView View, List<Button> Items) MakeList()
    {
        var view = Widgets.ScrollView(null, "List", new Vector2(600, 400));
        view.Owner.Place(960, 540, 600, 400);
        var layout = view.Content!.AddComponent<VerticalLayout>();
        layout.ControlChildWidth = true;
        layout.FitHeight = true;
        var items = Enumerable.Range(0, 10).Select(i => Widgets.Button(view.Content, $"Item {i}", $"Item {i}", new Vector2(580, 100))).ToList();
        return (view, items);
    }

    [Fact]
    public void The_wheel_and_drags_move_the_content_within_its_bounds_and_the_scroll_bar_follows()
    {
        using var t = new TestApp();
        var (view, items) = MakeList();
        view.VerticalNormalizedPosition = 0; // at once, before the list was ever laid out
        // 400 - 1000 = -600. Setting the position has to lay out the list first, or there would be
        // no height to scroll over.
        Assert.Equal(-600, view.Content!.Transform.LocalRect().Y);
        view.VerticalNormalizedPosition = 1;
        t.Driver.Step();
        Assert.Equal(1000, view.Content.Transform.Height);
        Assert.Equal(1, view.VerticalNormalizedPosition);
        var bar = view.VerticalScrollBar!;
        // The bar's size is the visible share of the content: 400 / 1000.
        Assert.Equal(0.4f, bar.Size, 0.001f);
        Assert.Equal(1, bar.Value);

        // Twenty rows of 100 are far more than the 600 there is, so this tests the stop at the
        // end.
        for (int i = 0; i < 20; i++) t.Driver.Scroll(view.Owner, -1);
        Assert.Equal(-600, view.Content.Transform.LocalRect().Y);
        Assert.Equal((0f, 0f), (view.VerticalNormalizedPosition, bar.Value));

        t.Driver.Scroll(view.Owner, 100);
        Assert.Equal(0, view.Content.Transform.LocalRect().Y);

        t.Driver.Drag(new Vector2(960, 600), new Vector2(960, 450)); // up by 150: shows further down
        Assert.Equal(-150, view.Content.Transform.LocalRect().Y, 0.01f);
        // 150 of 600 is a quarter of the way down, and with 1 at the top that reads as 0.75.
        Assert.Equal(0.75f, bar.Value, 0.001f);

        bar.Value = 0.5f; // the bar moves the content
        Assert.Equal(-300, view.Content.Transform.LocalRect().Y, 0.01f);
        // An out-of-range position is clamped to 0, the bottom, and not followed past it.
        view.NormalizedPosition = new Vector2(0, -3);
        Assert.Equal(-600, view.Content.Transform.LocalRect().Y, 0.01f);

        // The list shrinks to fit: back to the top, and the bar goes away.
        foreach (var item in items.Skip(3)) item.Owner.SetActive(false);
        // Three buttons are 300 high in a view of 400. The step lets the layout shrink the
        // content, after which there is nothing left to scroll.
        t.Driver.Step();
        Assert.Equal(0, view.Content.Transform.LocalRect().Y);
        Assert.False(bar.Owner.ActiveSelf);
    }

    [Fact]
    public void A_notch_of_the_wheel_moves_a_list_by_one_of_its_rows()
    {
        using var t = new TestApp();
        var (view, _) = MakeList();
        view.Content!.GetComponent<VerticalLayout>()!.Spacing = 12;
        t.Driver.Step();
        t.Driver.Scroll(view.Owner, -1);
        // A row counts with its spacing: 100 + 12 = 112.
        Assert.Equal(-112, view.Content.Transform.LocalRect().Y, 0.01f);

        var grid = Widgets.ScrollView(null, "Grid", new Vector2(600, 400));
        grid.Owner.Place(960, 540, 600, 400);
        var cells = grid.Content!.AddComponent<GridLayout>();
        cells.CellSize = new Vector2(180, 206);
        cells.Spacing = new Vector2(14, 18);
        cells.FitHeight = true;
        for (var i = 0; i < 12; i++) Widgets.Button(grid.Content, $"Cell {i}", $"{i}", new Vector2(180, 206));
        t.Driver.Step();
        // The grid view covers the first list and was made later, so the wheel goes to it. Its row
        // is 206 + 18 = 224.
        t.Driver.Scroll(grid.Owner, -1);
        Assert.Equal(-224, grid.Content.Transform.LocalRect().Y, 0.01f);
    }

    [Fact]
    public void Dragging_the_list_by_a_button_scrolls_without_clicking_it_but_a_tap_still_clicks()
    {
        using var t = new TestApp();
        var (view, items) = MakeList();
        int clicks = 0;
        items[1].OnClick += () => clicks++;
        t.Driver.Step();

        var at = items[1].Transform.WorldRect.Center;
        // The content moves along with the pointer, so press and release are both over the same
        // button. Only the scrolling can keep this from being a click. The second drag goes back
        // by 40, which returns the list to 0.
        t.Driver.Drag(at, at - new Vector2(0, 40), frames: 2);
        t.Driver.Drag(at - new Vector2(0, 40), at, frames: 2);
        Assert.Equal(0, clicks);
        Assert.Equal(0, view.Content!.Transform.LocalRect().Y, 0.01f);

        // Some four units of movement stay below what counts as a drag.
        t.Driver.Drag(at, at + new Vector2(3, 3), frames: 1); // a shaky tap is a tap
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Items_scrolled_out_of_the_viewport_take_no_clicks()
    {
        using var t = new TestApp();
        var (view, items) = MakeList();
        int hidden = 0;
        items[5].OnClick += () => hidden++; // at 500..600 in a 400-high view: below it
        var under = Widgets.Button(null, "Under", "Under");
        // First among its siblings, this button lies beneath the scroll view, so a click reaches
        // it only if the hidden item lets go of it.
        under.Owner.SetSiblingIndex(0);
        t.Driver.Step();
        // Read after the step, because the item has its final place only once the list is laid
        // out. The point is at 550 in the content, 150 below the view's lower edge.
        var point = items[5].Transform.WorldRect.Center;
        under.Owner.Place(point.X, point.Y, 300, 100);
        int underClicks = 0;
        under.OnClick += () => underClicks++;

        t.Driver.ClickAt(point);
        Assert.Equal((0, 1), (hidden, underClicks));
    }
}
