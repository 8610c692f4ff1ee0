using System.Numerics;

namespace Qor.Engine;

/// <summary>
/// Where an object sits: its pivot's position in the parent's space (whose origin is the
/// parent's top-left corner; for roots, the canvas' top-left corner), its size, the pivot as
/// a fraction of the size, a scale and a rotation in degrees (drawing only). A nudge and a
/// swell move and grow it for a moment (a shake, a pop) on top of where layouts and games put it.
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

    /// <summary>
    /// A passing displacement of what is drawn (and of its children), kept apart from the
    /// position that layouts and games set and read.
    /// </summary>
    public Vector2 Nudge { get; set; }

    /// <summary>A passing growth around the pivot, kept apart from the scale that games set.</summary>
    public float Swell { get; set; } = 1;

    public float Width { get => Size.X; set => Size = new Vector2(value, Size.Y); }
    public float Height { get => Size.Y; set => Size = new Vector2(Size.X, value); }

    /// <summary>The product of this and every ancestor's scale.</summary>
    public Vector2 WorldScale => World().Scale;

    /// <summary>The pivot's position on the canvas.</summary>
    public Vector2 WorldPosition
    {
        get => World().Position;
        set
        {
            if (owner.Parent == null) { LocalPosition = value; return; }
            var (parentMin, s) = owner.Parent.Transform.WorldCorner();
            LocalPosition = new Vector2(s.X == 0 ? 0 : (value.X - parentMin.X) / s.X, s.Y == 0 ? 0 : (value.Y - parentMin.Y) / s.Y);
        }
    }

    /// <summary>The object's rectangle on the canvas.</summary>
    public Rect WorldRect
    {
        get
        {
            var (pos, scale) = World();
            pos += Nudge;
            var size = Size * scale;
            return new Rect(pos.X - Pivot.X * size.X, pos.Y - Pivot.Y * size.Y, MathF.Abs(size.X), MathF.Abs(size.Y));
        }
    }

    // The pivot's canvas position and the world scale, in one walk up the parents: every
    // graphic asks for them every frame, and walking once per level keeps deep trees cheap.
    private (Vector2 Position, Vector2 Scale) World()
    {
        if (owner.Parent == null) return (LocalPosition, LocalScale * Swell);
        var (parentMin, parentScale) = owner.Parent.Transform.WorldCorner();
        return (parentMin + LocalPosition * parentScale, LocalScale * Swell * parentScale);
    }

    // The rectangle's top-left corner on the canvas (the origin of the children's space) and the world scale.
    private (Vector2 Min, Vector2 Scale) WorldCorner()
    {
        var (pos, scale) = World();
        pos += Nudge;
        var size = Size * scale;
        return (new Vector2(pos.X - Pivot.X * size.X, pos.Y - Pivot.Y * size.Y), scale);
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
