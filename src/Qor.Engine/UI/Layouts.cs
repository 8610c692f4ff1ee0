using System.Numerics;

namespace Qor.Engine.UI;

/// <summary>
/// Base of the layouts: positions the active children inside the padding every frame (late,
/// after the updates that may add or hide children) or at once through <see cref="Rebuild"/>.
/// With <see cref="FitWidth"/> or <see cref="FitHeight"/> the object takes the size its
/// children need, so a scroll view's content grows with its list.
/// </summary>
public abstract class LayoutGroup : Component
{
    public Padding Padding { get; set; }

    /// <summary>Where the children's block sits when it is smaller than the space inside the padding.</summary>
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Sizes the object to the width its children need (plus padding).</summary>
    public bool FitWidth { get; set; }
    /// <summary>Sizes the object to the height its children need (plus padding).</summary>
    public bool FitHeight { get; set; }

    private readonly List<SceneObject> layoutChildren = new();

    /// <summary>The children that take part: active ones, in sibling order (a list kept for the next frame, as layouts run every frame).</summary>
    protected List<SceneObject> LayoutChildren()
    {
        layoutChildren.Clear();
        // Blocks replaced in this frame must not push their successors aside for a frame.
        foreach (var c in Owner.Children) if (c.ActiveSelf && !c.IsDestroyed && !c.IsLeaving) layoutChildren.Add(c);
        return layoutChildren;
    }

    /// <summary>Positions the children now; nested layouts are rebuilt first so their sizes are current.</summary>
    public void Rebuild()
    {
        foreach (var child in Owner.Children)
            if (child.ActiveSelf && child.GetComponent<LayoutGroup>() is { Enabled: true } inner) inner.Rebuild();
        Arrange(LayoutChildren());
    }

    protected abstract void Arrange(List<SceneObject> children);

    /// <summary>Grows or shrinks the object to the block's size when fitting, keeping its top-left corner.</summary>
    protected Vector2 Fit(Vector2 block)
    {
        var r = Transform.LocalRect();
        var size = new Vector2(FitWidth ? block.X + Padding.Horizontal : r.Width, FitHeight ? block.Y + Padding.Vertical : r.Height);
        if (size != r.Size) Transform.SetLocalRect(r with { Width = size.X, Height = size.Y });
        return size;
    }

    /// <summary>The top-left corner of a block of the given size placed by the child alignment.</summary>
    protected Vector2 BlockOrigin(Vector2 size, Vector2 block)
    {
        var (ax, ay) = Label.Fractions(ChildAlignment);
        return new Vector2(
            Padding.Left + (size.X - Padding.Horizontal - block.X) * ax,
            Padding.Top + (size.Y - Padding.Vertical - block.Y) * ay);
    }

    protected internal override void LateUpdate() => Rebuild();
}

/// <summary>How a grid decides its number of columns.</summary>
public enum GridConstraint
{
    /// <summary>As many columns as fit the width.</summary>
    Flexible,
    FixedColumnCount,
}

/// <summary>Places the children in equal cells, row by row from the top-left corner.</summary>
public sealed class GridLayout : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }
    public GridConstraint Constraint { get; set; } = GridConstraint.Flexible;

    /// <summary>The column count for <see cref="GridConstraint.FixedColumnCount"/>.</summary>
    public int ConstraintCount { get; set; } = 2;

    /// <summary>The column count the last arrangement used.</summary>
    public int Columns { get; private set; }

    protected override void Arrange(List<SceneObject> children)
    {
        int n = children.Count;
        int columns = Constraint == GridConstraint.FixedColumnCount
            ? Math.Max(1, ConstraintCount)
            : Math.Max(1, (int)MathF.Floor((Transform.Width - Padding.Horizontal + Spacing.X + 0.01f) / (CellSize.X + Spacing.X)));
        Columns = columns;
        int used = Math.Max(1, Math.Min(columns, n));
        int rows = n == 0 ? 0 : (n + columns - 1) / columns;
        var block = new Vector2(
            used * CellSize.X + (used - 1) * Spacing.X,
            rows == 0 ? 0 : rows * CellSize.Y + (rows - 1) * Spacing.Y);
        var origin = BlockOrigin(Fit(block), block);
        for (int i = 0; i < n; i++)
        {
            var at = origin + new Vector2(i % columns, i / columns) * (CellSize + Spacing);
            children[i].Transform.SetLocalRect(new Rect(at.X, at.Y, CellSize.X, CellSize.Y));
        }
    }
}

/// <summary>Places the children one after the other along an axis, with spacing.</summary>
public abstract class StackLayout : LayoutGroup
{
    public float Spacing { get; set; }

    private protected abstract bool Vertical { get; }
    private protected abstract bool ControlsCrossSize { get; }
    private protected abstract bool ControlsAlongSize { get; }

    protected override void Arrange(List<SceneObject> children)
    {
        var inner = Transform.Size - new Vector2(Padding.Horizontal, Padding.Vertical);
        // Work in (across, along) coordinates, so both directions share one arrangement; turning twice undoes it.
        Vector2 Turn(Vector2 v) => Vertical ? v : new Vector2(v.Y, v.X);
        var innerTurned = Turn(inner);
        var sizes = children.Select(c =>
        {
            var s = Turn(c.Transform.Size);
            if (ControlsCrossSize) s = s with { X = innerTurned.X };
            // A label takes the length its text needs: its wrapped height in a column, its line's width in a row.
            if (ControlsAlongSize && c.GetComponent<Label>() is { Enabled: true } label)
                s = s with { Y = Vertical ? label.PreferredHeightFor(s.X) : label.PreferredSize.X };
            return s;
        }).ToList();
        float length = sizes.Sum(s => s.Y) + Spacing * Math.Max(0, children.Count - 1);
        float across = sizes.Count == 0 ? 0 : sizes.Max(s => s.X);
        var block = Turn(new Vector2(across, length));
        var size = Fit(block);
        var origin = Turn(BlockOrigin(size, block));
        var (ax, ay) = Label.Fractions(ChildAlignment);
        float crossAlign = Vertical ? ax : ay;
        float crossSpace = Turn(size - new Vector2(Padding.Horizontal, Padding.Vertical)).X;
        float crossStart = Vertical ? Padding.Left : Padding.Top;
        float pos = origin.Y;
        for (int i = 0; i < children.Count; i++)
        {
            var s = sizes[i];
            float cross = crossStart + (crossSpace - s.X) * crossAlign;
            var topLeft = Turn(new Vector2(cross, pos));
            var extent = Turn(s);
            children[i].Transform.SetLocalRect(new Rect(topLeft.X, topLeft.Y, extent.X, extent.Y));
            pos += s.Y + Spacing;
        }
    }
}

/// <summary>A column of children, top to bottom.</summary>
public sealed class VerticalLayout : StackLayout
{
    /// <summary>Makes every child as wide as the space inside the padding.</summary>
    public bool ControlChildWidth { get; set; }

    /// <summary>Makes every child that is a label as tall as its text wrapped at its width.</summary>
    public bool ControlChildHeight { get; set; }

    private protected override bool Vertical => true;
    private protected override bool ControlsCrossSize => ControlChildWidth;
    private protected override bool ControlsAlongSize => ControlChildHeight;
}

/// <summary>A row of children, left to right.</summary>
public sealed class HorizontalLayout : StackLayout
{
    /// <summary>Makes every child as tall as the space inside the padding.</summary>
    public bool ControlChildHeight { get; set; }

    /// <summary>Makes every child that is a label as wide as its text on one line.</summary>
    public bool ControlChildWidth { get; set; }

    private protected override bool Vertical => false;
    private protected override bool ControlsCrossSize => ControlChildHeight;
    private protected override bool ControlsAlongSize => ControlChildWidth;
}
