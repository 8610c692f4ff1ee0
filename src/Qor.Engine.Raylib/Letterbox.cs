using System.Numerics;

namespace Qor.Engine.Raylib;

/// <summary>
/// Where the logical canvas lands in a window of any size: scaled to fit whole, centred,
/// with bars on the two sides that are left over.
/// </summary>
public readonly record struct Letterbox(float Scale, Vector2 Offset, Vector2 CanvasSize)
{
    public static Letterbox Fit(Vector2 canvas, Vector2 window)
    {
        if (window.X <= 0 || window.Y <= 0) return new Letterbox(1, Vector2.Zero, canvas);
        float scale = MathF.Min(window.X / canvas.X, window.Y / canvas.Y);
        var offset = (window - canvas * scale) / 2;
        return new Letterbox(scale, offset, canvas);
    }

    /// <summary>The canvas's rectangle in window pixels.</summary>
    public Rect Destination => new(Offset.X, Offset.Y, CanvasSize.X * Scale, CanvasSize.Y * Scale);

    /// <summary>Whether the canvas covers the whole window (no bars).</summary>
    public bool FillsWindow => Offset.X < 0.5f && Offset.Y < 0.5f;

    /// <summary>A window point in canvas units; points on the bars fall outside the canvas.</summary>
    public Vector2 ToCanvas(Vector2 windowPoint) => (windowPoint - Offset) / Scale;
}
