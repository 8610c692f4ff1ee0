using System.Numerics;

namespace Qor.Engine.UI;

/// <summary>
/// Shows a part of a larger <see cref="Content"/> object through a <see cref="Viewport"/>
/// (which should have a <see cref="RectMask"/>), moved by the wheel and by dragging, and kept
/// inside its bounds. Positions follow the usual convention: horizontal 0 is the left end,
/// vertical 1 is the top. Scroll bars set on it follow the content and move it.
/// </summary>
public class ScrollView : Component, IDragHandler, IScrollHandler
{
    private ScrollBar? vertical, horizontal;
    private Vector2 lastPosition = new(float.NaN);

    /// <summary>Raised with the normalized position whenever the content moves.</summary>
    public event Action<Vector2>? OnValueChanged;

    /// <summary>The moving object, a child of the viewport.</summary>
    public SceneObject? Content { get; set; }

    /// <summary>The visible window; the scroll view's own object when unset.</summary>
    public SceneObject? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;

    /// <summary>Canvas units moved per unit of wheel when the content has no rows of its own.</summary>
    public float ScrollSensitivity { get; set; } = 60;

    /// <summary>
    /// Canvas units one notch of the wheel moves: a row of the content's layout (a cell and its
    /// spacing, or the first child and the spacing), so a list moves as a person counts it.
    /// </summary>
    public float WheelStep
    {
        get
        {
            var layout = Content?.GetComponent<LayoutGroup>();
            var first = Content?.Children.FirstOrDefault(c => c.ActiveSelf);
            return layout switch
            {
                GridLayout grid => (Vertical ? grid.CellSize.Y + grid.Spacing.Y : grid.CellSize.X + grid.Spacing.X),
                VerticalLayout stack when first != null => first.Transform.Height + stack.Spacing,
                HorizontalLayout stack when first != null => first.Transform.Width + stack.Spacing,
                _ => ScrollSensitivity,
            };
        }
    }

    /// <summary>Hides a scroll bar while the content fits on its axis.</summary>
    public bool HideScrollBarsWhenFit { get; set; } = true;

    public ScrollBar? VerticalScrollBar
    {
        get => vertical;
        set => Attach(ref vertical, value, OnVerticalBar);
    }

    public ScrollBar? HorizontalScrollBar
    {
        get => horizontal;
        set => Attach(ref horizontal, value, OnHorizontalBar);
    }

    private void OnVerticalBar(float v) => VerticalNormalizedPosition = v;
    private void OnHorizontalBar(float v) => HorizontalNormalizedPosition = v;

    private SceneObject View => Viewport ?? Owner;

    /// <summary>How far the content can move on each axis (0 when it fits).</summary>
    public Vector2 Range
    {
        get
        {
            if (Content == null) return Vector2.Zero;
            var v = View.Transform.Size;
            var c = Content.Transform.Size;
            return Vector2.Max(Vector2.Zero, c - v);
        }
    }

    /// <summary>Where the content stands: x from 0 (left end) to 1, y from 0 (bottom) to 1 (top); set values are kept in range.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            // Set right after building, the content may not have been laid out yet.
            Content?.GetComponent<LayoutGroup>()?.Rebuild();
            var range = Range;
            MoveContent(new Vector2(-value.X * range.X, -(1 - value.Y) * range.Y));
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => Range.X <= 0 || Content == null ? 0 : Math.Clamp(-Content.Transform.LocalRect().X / Range.X, 0, 1);
        set => NormalizedPosition = new Vector2(value, VerticalNormalizedPosition);
    }

    public float VerticalNormalizedPosition
    {
        get => Range.Y <= 0 || Content == null ? 1 : Math.Clamp(1 + Content.Transform.LocalRect().Y / Range.Y, 0, 1);
        set => NormalizedPosition = new Vector2(HorizontalNormalizedPosition, value);
    }

    public void OnScroll(float delta)
    {
        if (Content == null) return;
        var at = Content.Transform.LocalRect().Min;
        var step = delta * WheelStep;
        // A wheel on a list that only scrolls sideways moves it sideways.
        MoveContent(Vertical ? at + new Vector2(0, step) : at + new Vector2(step, 0));
    }

    public void OnDrag(Vector2 position)
    {
        if (Content == null) return;
        var scale = View.Transform.WorldScale;
        var delta = App.Input.PointerDelta / new Vector2(scale.X == 0 ? 1 : scale.X, scale.Y == 0 ? 1 : scale.Y);
        MoveContent(Content.Transform.LocalRect().Min + delta);
    }

    protected internal override void LateUpdate()
    {
        // Lay the content out first, so a list that just grew is measured at its new size.
        Content?.GetComponent<LayoutGroup>()?.Rebuild();
        if (Content != null) MoveContent(Content.Transform.LocalRect().Min);
    }

    /// <summary>Puts the content's top-left corner at a point of the viewport's space, kept in bounds.</summary>
    private void MoveContent(Vector2 topLeft)
    {
        if (Content == null) return;
        var range = Range;
        var r = Content.Transform.LocalRect();
        float x = Horizontal ? Math.Clamp(topLeft.X, -range.X, 0) : r.X;
        float y = Vertical ? Math.Clamp(topLeft.Y, -range.Y, 0) : r.Y;
        if (range.X <= 0) x = 0;
        if (range.Y <= 0) y = 0;
        Content.Transform.SetLocalRect(r with { X = x, Y = y });
        var view = View.Transform.Size;
        var content = Content.Transform.Size;
        Sync(vertical, VerticalNormalizedPosition, view.Y, content.Y);
        Sync(horizontal, HorizontalNormalizedPosition, view.X, content.X);
        var now = NormalizedPosition;
        if (now != lastPosition)
        {
            bool first = float.IsNaN(lastPosition.X);
            lastPosition = now;
            if (!first) OnValueChanged?.Invoke(now);
        }
    }

    private void Sync(ScrollBar? bar, float position, float view, float content)
    {
        if (bar == null) return;
        bar.SetValueWithoutNotify(position);
        bar.Size = content <= 0 ? 1 : Math.Min(1, view / content);
        if (HideScrollBarsWhenFit) bar.Owner.SetActive(bar.Size < 1);
    }

    private void Attach(ref ScrollBar? field, ScrollBar? bar, Action<float> moved)
    {
        if (field == bar) return;
        if (field != null) field.OnValueChanged -= moved;
        field = bar;
        if (bar != null)
        {
            // A vertical bar left at the default direction would read sideways.
            if (bar == vertical && bar.Direction == SlideDirection.LeftToRight) bar.Direction = SlideDirection.BottomToTop;
            bar.OnValueChanged += moved;
        }
    }
}
