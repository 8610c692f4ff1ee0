using System.Numerics;

namespace Qor.Engine.UI;

/// <summary>
/// A value from 0 to 1 shown by a handle that covers <see cref="Size"/> of the sliding area
/// (the handle's parent); pressing or dragging moves the handle's centre to the pointer.
/// </summary>
public class ScrollBar : Selectable, IDragHandler
{
    private float value, size = 0.2f;

    /// <summary>Raised with the new value when it changes, by the pointer or from code.</summary>
    public event Action<float>? OnValueChanged;

    public SceneObject? Handle { get; set; }
    public SlideDirection Direction { get; set; } = SlideDirection.LeftToRight;

    /// <summary>From 0 (the start of the direction) to 1; kept in that range.</summary>
    public float Value { get => value; set => Set(value, true); }

    /// <summary>The handle's share of the sliding area, from 0 to 1.</summary>
    public float Size { get => size; set { size = Math.Clamp(float.IsFinite(value) ? value : 1, 0, 1); Place(); } }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    public Rect TrackRect => (Handle?.Parent ?? Owner).Transform.WorldRect;

    public override void OnPointerDown(Vector2 position)
    {
        base.OnPointerDown(position);
        if (IsPointerDown) MoveTo(position);
    }

    public void OnDrag(Vector2 position)
    {
        if (IsPointerDown && IsInteractable()) MoveTo(position);
    }

    private void MoveTo(Vector2 position)
    {
        if (size >= 1) return;
        float t = Slide.Fraction(TrackRect, position, Direction);
        Value = (t - size / 2) / (1 - size);
    }

    protected override void Start() => Place();
    protected internal override void LateUpdate() => Place();

    private void Set(float v, bool notify)
    {
        v = Math.Clamp(float.IsFinite(v) ? v : 0, 0, 1);
        if (v == value) return;
        value = v;
        Place();
        if (notify) OnValueChanged?.Invoke(v);
    }

    private void Place()
    {
        if (Handle?.Parent is not { } area) return;
        float start = value * (1 - size);
        Handle.Transform.SetLocalRect(Slide.Span(area.Transform.Size, start, start + size, Direction));
    }
}
