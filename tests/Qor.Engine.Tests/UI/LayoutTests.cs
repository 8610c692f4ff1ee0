/*
 * Checks how grid, column and row layouts place and size the children of a box, with every
 * rectangle written out in numbers. Box makes the parent, Children fills it, Rebuild lays it out
 * at once, and Rects turns the results into a string to compare. Rectangles are local to the box,
 * so where the box itself stands does not matter. One test steps a frame in place of calling
 * Rebuild, to show that layouts also run on their own.
 */
using System.Numerics;
using Qor.Engine.UI;

namespace Qor.Engine.Tests.UI;

public sealed class LayoutTests
{
    private static SceneObject Box(float width, float height)
    {
        var o = new SceneObject("Box");
        o.Place(500, 500, width, height);
        return o;
    }

    /// <summary>
    /// ToList makes the objects now and once. Left lazy, each pass over the result would create a
    /// new set of children under the parent.
    /// </summary>
    private static List<SceneObject> Children(SceneObject parent, params (float W, float H)[] sizes) =>
        sizes.Select((s, i) =>
        {
            var c = new SceneObject($"Child {i}", parent);
            c.Transform.Size = new Vector2(s.W, s.H);
            return c;
        }).ToList();

    private static string Rects(IEnumerable<SceneObject> objects) =>
        string.Join(" ", objects.Select(o => o.Transform.LocalRect()).Select(r => $"{r.X},{r.Y},{r.Width},{r.Height}"));

    [Fact]
    public void Children_destroyed_in_this_frame_leave_their_places_to_the_new_ones_at_once()
    {
        using var t = new TestApp();
        var box = Box(400, 400);
        var grid = box.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(100, 50);
        var old = Children(box, (1, 1), (1, 1));
        grid.Rebuild();
        // Kept as text before the old children are destroyed, so the comparison does not read
        // destroyed objects.
        var places = Rects(old);
        // No frame passes between destroying and rebuilding. The layout must skip the old children
        // itself, or the new ones would land in the third and fourth cells.
        foreach (var o in old) o.Destroy();
        var fresh = Children(box, (1, 1), (1, 1));
        grid.Rebuild();
        Assert.Equal(places, Rects(fresh));
    }

    [Fact]
    public void A_grid_fills_rows_from_the_top_left_skipping_inactive_children()
    {
        using var t = new TestApp();
        var box = Box(400, 400);
        var grid = box.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(100, 50);
        grid.Spacing = new Vector2(10, 10);
        grid.Padding = Padding.All(5);
        var kids = Children(box, (1, 1), (1, 1), (1, 1), (1, 1), (1, 1));
        kids[1].SetActive(false);
        kids[1].Transform.Size = new Vector2(7, 7);

        grid.Rebuild();
        Assert.Equal(3, grid.Columns); // (400 - 10 + 10) / 110
        // Columns start 100 + 10 apart from the padding: 5, 115, 225. The fourth active child
        // opens the second row at 5 + 50 + 10 = 65, and the inactive one leaves no gap.
        Assert.Equal("5,5,100,50 115,5,100,50 225,5,100,50 5,65,100,50", Rects(kids.Where(k => k.ActiveSelf)));
        Assert.Equal(new Vector2(7, 7), kids[1].Transform.Size);

        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 2;
        grid.FitHeight = true;
        grid.ChildAlignment = TextAnchor.UpperCenter;
        grid.Rebuild();
        // Two columns (210 wide) centred in the 390 inside the padding; height fitted to two rows.
        Assert.Equal("95,5,100,50 205,5,100,50 95,65,100,50 205,65,100,50", Rects(kids.Where(k => k.ActiveSelf)));
        // The height is 5 + 50 + 10 + 50 + 5 = 120; the width is not fitted and stays 400.
        Assert.Equal(new Vector2(400, 120), box.Transform.Size);
    }

    [Fact]
    public void A_vertical_layout_stacks_children_with_spacing_and_controls_their_width()
    {
        using var t = new TestApp();
        var box = Box(300, 500);
        var column = box.AddComponent<VerticalLayout>();
        column.Spacing = 10;
        // The order is left, right, top, bottom, as the results show: children start 20 down and
        // are 300 - 10 - 10 = 280 wide when controlled.
        column.Padding = new Padding(10, 10, 20, 0);
        var kids = Children(box, (100, 30), (50, 99), (200, 40));
        kids[1].SetActive(false);

        column.ChildAlignment = TextAnchor.UpperCenter;
        column.Rebuild();
        // Centring puts the first at 10 + (280 - 100) / 2 = 100 and the other at 10 + (280 - 200)
        // / 2 = 50. The inactive child adds neither height nor spacing, so the second starts at 20
        // + 30 + 10 = 60.
        Assert.Equal("100,20,100,30 50,60,200,40", Rects([kids[0], kids[2]]));

        column.ControlChildWidth = true;
        column.FitHeight = true;
        t.Driver.Step(); // layouts also run by themselves every frame
        Assert.Equal("10,20,280,30 10,60,280,40", Rects([kids[0], kids[2]]));
        // Fitted height: 20 above, 30 + 10 + 40 for the children and 0 below.
        Assert.Equal(new Vector2(300, 100), box.Transform.Size);
    }

    [Fact]
    public void Labels_in_a_column_that_controls_heights_take_their_wrapped_text_height()
    {
        using var t = new TestApp();
        var box = Box(110, 10);
        var column = box.AddComponent<VerticalLayout>();
        column.ControlChildWidth = true;
        column.ControlChildHeight = true;
        column.FitHeight = true;
        // The second child has no text to measure, so it shows that a plain child keeps its own
        // height of 50 even when heights are controlled.
        var kids = Children(box, (1, 1), (1, 50));
        var label = kids[0].AddComponent<Label>();
        label.FontSize = 20;
        label.Text = "aaaa bbbb cccc dddd"; // two words a line at 110 wide
        column.Rebuild();
        // The text wraps to two lines of 25, which gives the label 50 in place of its 1. The width
        // has to be set first, since the wrapping depends on it.
        Assert.Equal("0,0,110,50 0,50,110,50", Rects(kids));
        Assert.Equal(100, box.Transform.Height);
    }

    [Fact]
    public void A_horizontal_layout_makes_a_row()
    {
        using var t = new TestApp();
        var box = Box(500, 100);
        var row = box.AddComponent<HorizontalLayout>();
        row.Spacing = 5;
        row.ChildAlignment = TextAnchor.MiddleRight;
        var kids = Children(box, (100, 40), (50, 60));
        row.Rebuild();
        // The row is 100 + 5 + 50 = 155 wide, so it starts at 500 - 155 = 345. Each child is
        // centred on its own height: (100 - 40) / 2 = 30 and (100 - 60) / 2 = 20.
        Assert.Equal("345,30,100,40 450,20,50,60", Rects(kids));
    }
}
