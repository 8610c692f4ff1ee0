using System.Numerics;

namespace Qor.Engine;

/// <summary>
/// A component that draws. Drawing walks the scenes bottom first and each tree depth first,
/// so later siblings draw above earlier ones. By default a graphic is also a pointer target
/// over its rectangle.
/// </summary>
public abstract class Graphic : Component, IPointerTarget
{
    public Color Color { get; set; } = Color.White;

    /// <summary>A multiplier on top of <see cref="Color"/> that controls set (a button's state colour), so the graphic's own colour survives.</summary>
    public Color Tint { get; set; } = Color.White;

    public bool RaycastTarget { get; set; } = true;

    public virtual bool HitTest(Vector2 canvasPoint) => Transform.WorldRect.Contains(canvasPoint);

    /// <summary>The colour times the tint, with the opacity of every canvas group above applied.</summary>
    protected Color EffectiveColor
    {
        get
        {
            var c = Color * Tint;
            return c.WithAlpha(c.A * CanvasGroup.EffectiveAlpha(Owner));
        }
    }

    public abstract void Draw(IRenderer renderer);
}

/// <summary>A component that limits the drawing of the object's children to its rectangle.</summary>
public sealed class RectMask : Component
{
    public Rect ClipRect => Transform.WorldRect;
}

/// <summary>An invisible pointer target over the object's rectangle (or a circle in it).</summary>
public sealed class Collider : Component, IPointerTarget
{
    public bool RaycastTarget { get; set; } = true;
    public bool Circle { get; set; }

    public bool HitTest(Vector2 p)
    {
        var r = Transform.WorldRect;
        if (!Circle) return r.Contains(p);
        var radius = MathF.Min(r.Width, r.Height) / 2;
        return Vector2.DistanceSquared(p, r.Center) <= radius * radius;
    }

    public bool Overlaps(Collider other) => Transform.WorldRect.Overlaps(other.Transform.WorldRect);
}
