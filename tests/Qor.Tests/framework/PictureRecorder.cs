using System.Numerics;
using Qor.Engine;

namespace Qor.Tests.Framework;

/// <summary>A renderer that sees only the pictures drawn, for tests of what a frame uploads.</summary>
public abstract class PictureRecorder : IRenderer
{
    public abstract void DrawSprite(Sprite sprite, Rect source, Rect dest, float rotationDegrees, Color tint);
    public void FillRect(Rect rect, Color color, float cornerRadius = 0) { }
    public void StrokeRect(Rect rect, Color color, float thickness, float cornerRadius = 0) { }
    public void FillCircle(Vector2 center, float radius, Color color) { }
    public void DrawText(FontAsset? font, string text, Vector2 topLeft, float size, Color color) { }
    public void PushClip(Rect rect) { }
    public void PopClip() { }
}
