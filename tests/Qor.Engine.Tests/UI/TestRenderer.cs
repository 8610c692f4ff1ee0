/*
 * Stands in for a real renderer in drawing tests by adding calls to lists in the order they
 * arrive. Text, filled rectangles and sprites are kept; strokes, circles and clips are accepted
 * and dropped. A test hands an instance to Draw and reads the lists, which keep growing over
 * several draws.
 */
using System.Numerics;

namespace Qor.Engine.Tests.UI;

/// <summary>Records what is drawn, so a test can look at calls rather than pixels.</summary>
public sealed class TestRenderer : IRenderer
{
    public List<(string Text, Vector2 At, float Size, Color Color, FontAsset? Font)> Texts { get; } = new();
    public List<(Rect Rect, Color Color, float Radius)> Fills { get; } = new();
    public List<(Sprite Sprite, Rect Source, Rect Dest)> Sprites { get; } = new();

    public void FillRect(Rect rect, Color color, float cornerRadius = 0) => Fills.Add((rect, color, cornerRadius));
    public void StrokeRect(Rect rect, Color color, float thickness, float cornerRadius = 0) { }
    public void FillCircle(Vector2 center, float radius, Color color) { }
    /// <summary>
    /// Rotation and tint are not kept, so a test cannot check them here.
    /// </summary>
    public void DrawSprite(Sprite sprite, Rect source, Rect dest, float rotationDegrees, Color tint) => Sprites.Add((sprite, source, dest));
    public void DrawText(FontAsset? font, string text, Vector2 topLeft, float size, Color color) => Texts.Add((text, topLeft, size, color, font));
    /// <summary>
    /// Clips leave no trace, so what is recorded includes drawing that a clip would have cut off.
    /// </summary>
    public void PushClip(Rect rect) { }
    public void PopClip() { }
}
