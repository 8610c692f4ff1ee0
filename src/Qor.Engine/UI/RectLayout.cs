using System.Numerics;

namespace Qor.Engine.UI;

/// <summary>Space kept free inside a rectangle's edges.</summary>
public readonly record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public static Padding All(float value) => new(value, value, value, value);
    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
}

/// <summary>Placing a rectangle in its parent's space whatever its pivot.</summary>
public static class RectTransformExtensions
{
    /// <summary>The object's rectangle in its parent's space (origin the parent's top-left), unscaled.</summary>
    public static Rect LocalRect(this RectTransform t) =>
        new(t.LocalPosition.X - t.Pivot.X * t.Size.X, t.LocalPosition.Y - t.Pivot.Y * t.Size.Y, t.Size.X, t.Size.Y);

    /// <summary>Moves and sizes the object so its rectangle in the parent's space is <paramref name="r"/>.</summary>
    public static void SetLocalRect(this RectTransform t, Rect r)
    {
        t.Size = r.Size;
        t.LocalPosition = new Vector2(r.X + t.Pivot.X * r.Width, r.Y + t.Pivot.Y * r.Height);
    }

}

/// <summary>Which part of its parent a docked object takes.</summary>
public enum DockSide { Fill, Left, Right, Top, Bottom }

/// <summary>
/// Keeps its object filling the parent less the insets, or as a strip of <see cref="Thickness"/>
/// along one side, also after the parent is resized.
/// </summary>
public sealed class Dock : Component
{
    private Padding insets;
    private DockSide side;
    private float thickness;

    public Padding Insets { get => insets; set { insets = value; Apply(); } }
    public DockSide Side { get => side; set { side = value; Apply(); } }
    public float Thickness { get => thickness; set { thickness = value; Apply(); } }

    public void Apply()
    {
        var size = Owner.Parent?.Transform.Size ?? Canvas.Size;
        var r = new Rect(insets.Left, insets.Top, MathF.Max(0, size.X - insets.Horizontal), MathF.Max(0, size.Y - insets.Vertical));
        r = side switch
        {
            DockSide.Left => r with { Width = thickness },
            DockSide.Right => r with { X = r.Right - thickness, Width = thickness },
            DockSide.Top => r with { Height = thickness },
            DockSide.Bottom => r with { Y = r.Bottom - thickness, Height = thickness },
            _ => r,
        };
        Transform.SetLocalRect(r);
    }

    protected override void Awake() => Apply();
    protected internal override void LateUpdate() => Apply();
}
