using System.Numerics;

namespace Qor.Engine.UI;

/// <summary>Which way a slider or scroll bar's value grows.</summary>
public enum SlideDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>Fractions along a slide direction and the rectangles they make.</summary>
internal static class Slide
{
    public static bool Horizontal(SlideDirection d) => d is SlideDirection.LeftToRight or SlideDirection.RightToLeft;

    /// <summary>The fraction (0 at the start of the direction) of a canvas point along a track.</summary>
    public static float Fraction(Rect track, Vector2 p, SlideDirection d)
    {
        float t = d switch
        {
            SlideDirection.LeftToRight => (p.X - track.X) / track.Width,
            SlideDirection.RightToLeft => (track.Right - p.X) / track.Width,
            SlideDirection.BottomToTop => (track.Bottom - p.Y) / track.Height,
            _ => (p.Y - track.Y) / track.Height,
        };
        return float.IsFinite(t) ? Math.Clamp(t, 0, 1) : 0;
    }

    /// <summary>The canvas point at a fraction along a track, on its middle line.</summary>
    public static Vector2 Point(Rect track, float t, SlideDirection d) => d switch
    {
        SlideDirection.LeftToRight => new(track.X + t * track.Width, track.Center.Y),
        SlideDirection.RightToLeft => new(track.Right - t * track.Width, track.Center.Y),
        SlideDirection.BottomToTop => new(track.Center.X, track.Bottom - t * track.Height),
        _ => new(track.Center.X, track.Y + t * track.Height),
    };

    /// <summary>The part of a box (in its own space) from fraction a to b along the direction, full across.</summary>
    public static Rect Span(Vector2 box, float a, float b, SlideDirection d) => d switch
    {
        SlideDirection.LeftToRight => new(a * box.X, 0, (b - a) * box.X, box.Y),
        SlideDirection.RightToLeft => new((1 - b) * box.X, 0, (b - a) * box.X, box.Y),
        SlideDirection.BottomToTop => new(0, (1 - b) * box.Y, box.X, (b - a) * box.Y),
        _ => new(0, a * box.Y, box.X, (b - a) * box.Y),
    };
}

/// <summary>
/// A value between <see cref="Min"/> and <see cref="Max"/> chosen by pressing or dragging along
/// the slider. The <see cref="Fill"/> object is kept spanning its parent from the start to the
/// value, and the <see cref="Handle"/> object centred on the value in its parent.
/// <see cref="OnValueChanged"/> is raised only when the value really changes.
/// </summary>
public class Slider : Selectable, IDragHandler
{
    private float min, max = 1, value;
    private bool wholeNumbers;

    /// <summary>Raised with the new value when it changes, by the pointer or from code.</summary>
    public event Action<float>? OnValueChanged;

    public SceneObject? Fill { get; set; }
    public SceneObject? Handle { get; set; }
    public SlideDirection Direction { get; set; } = SlideDirection.LeftToRight;

    public float Min { get => min; set { min = value; Set(this.value, true); } }
    public float Max { get => max; set { max = value; Set(this.value, true); } }

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool WholeNumbers { get => wholeNumbers; set { wholeNumbers = value; Set(this.value, true); } }

    /// <summary>The value, kept between <see cref="Min"/> and <see cref="Max"/> (and whole when <see cref="WholeNumbers"/>).</summary>
    public float Value { get => value; set => Set(value, true); }

    /// <summary>The value as a fraction from <see cref="Min"/> (0) to <see cref="Max"/> (1).</summary>
    public float NormalizedValue
    {
        get => max == min ? 0 : Math.Clamp((value - min) / (max - min), 0, 1);
        set => Value = min + (max - min) * value;
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    /// <summary>The rectangle a press maps onto values: the handle's parent, else the fill's, else the slider.</summary>
    public Rect TrackRect => (Handle?.Parent ?? Fill?.Parent ?? Owner).Transform.WorldRect;

    /// <summary>The canvas point a person presses to choose a value.</summary>
    public Vector2 PointFor(float v)
    {
        float t = max == min ? 0 : Math.Clamp((v - min) / (max - min), 0, 1);
        return Slide.Point(TrackRect, t, Direction);
    }

    public override void OnPointerDown(Vector2 position)
    {
        base.OnPointerDown(position);
        if (IsPointerDown) NormalizedValue = Slide.Fraction(TrackRect, position, Direction);
    }

    public void OnDrag(Vector2 position)
    {
        if (IsPointerDown && IsInteractable()) NormalizedValue = Slide.Fraction(TrackRect, position, Direction);
    }

    protected override void Start() => Place();
    protected internal override void LateUpdate() => Place();

    private void Set(float v, bool notify)
    {
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        v = Math.Clamp(float.IsFinite(v) ? v : lo, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        if (v == value) { Place(); return; }
        value = v;
        Place();
        if (notify) OnValueChanged?.Invoke(v);
    }

    private void Place()
    {
        float t = NormalizedValue;
        if (Fill?.Parent is { } fillArea)
            Fill.Transform.SetLocalRect(Slide.Span(fillArea.Transform.Size, 0, t, Direction));
        if (Handle?.Parent is { } slideArea)
        {
            var area = slideArea.Transform.Size;
            var size = Handle.Transform.Size;
            var p = Slide.Point(new Rect(0, 0, area.X, area.Y), t, Direction);
            Handle.Transform.SetLocalRect(new Rect(p.X - size.X / 2, p.Y - size.Y / 2, size.X, size.Y));
        }
    }
}
