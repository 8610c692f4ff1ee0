using System.Numerics;

namespace Qor.Engine;

/// <summary>
/// Where an object sits: its pivot's position in the parent's space (whose origin is the
/// parent's top-left corner; for roots, the canvas' top-left corner), its size, the pivot as
/// a fraction of the size, a scale and a rotation in degrees (drawing only).
/// </summary>
public sealed class RectTransform
{
    private readonly SceneObject owner;

    internal RectTransform(SceneObject owner) => this.owner = owner;

    public Vector2 LocalPosition { get; set; }
    public Vector2 Size { get; set; } = new(100, 100);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 LocalScale { get; set; } = Vector2.One;
    public float Rotation { get; set; }

    public float Width { get => Size.X; set => Size = new Vector2(value, Size.Y); }
    public float Height { get => Size.Y; set => Size = new Vector2(Size.X, value); }

    /// <summary>The product of this and every ancestor's scale.</summary>
    public Vector2 WorldScale => owner.Parent == null ? LocalScale : LocalScale * owner.Parent.Transform.WorldScale;

    /// <summary>The pivot's position on the canvas.</summary>
    public Vector2 WorldPosition
    {
        get
        {
            if (owner.Parent == null) return LocalPosition;
            var p = owner.Parent.Transform;
            return p.WorldRect.Min + LocalPosition * p.WorldScale;
        }
        set
        {
            if (owner.Parent == null) { LocalPosition = value; return; }
            var p = owner.Parent.Transform;
            var s = p.WorldScale;
            LocalPosition = new Vector2(s.X == 0 ? 0 : (value.X - p.WorldRect.X) / s.X, s.Y == 0 ? 0 : (value.Y - p.WorldRect.Y) / s.Y);
        }
    }

    /// <summary>The object's rectangle on the canvas.</summary>
    public Rect WorldRect
    {
        get
        {
            var size = Size * WorldScale;
            var pos = WorldPosition;
            return new Rect(pos.X - Pivot.X * size.X, pos.Y - Pivot.Y * size.Y, MathF.Abs(size.X), MathF.Abs(size.Y));
        }
    }

    /// <summary>Places the object so that its rectangle fills the parent (or the canvas).</summary>
    public void Stretch()
    {
        var parentSize = owner.Parent?.Transform.Size ?? Canvas.Size;
        Pivot = new Vector2(0.5f, 0.5f);
        Size = parentSize;
        LocalPosition = parentSize / 2;
    }
}

/// <summary>The logical canvas every scene is laid out on.</summary>
public static class Canvas
{
    public const float Width = 1920;
    public const float Height = 1080;
    public static Vector2 Size => new(Width, Height);
    public static Vector2 Center => Size / 2;
}
