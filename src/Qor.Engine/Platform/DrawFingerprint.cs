using System.Numerics;
using System.Runtime.CompilerServices;

namespace Qor.Engine;

/// <summary>
/// A renderer that draws nothing and folds every call and its arguments into one number. Two
/// frames with the same number draw the same picture, so a window can skip drawing and
/// swapping a frame in which nothing on screen changed, whatever changed it (a tween, an
/// animator, a routine, a caret, a level meter) and without each of them having to say so.
/// </summary>
public sealed class DrawFingerprint : IRenderer
{
    private ulong hash;

    public ulong Value => hash;

    public void Reset() => hash = 14695981039346656037UL;

    private void Add(ulong value)
    {
        hash = (hash ^ value) * 0x100000001B3UL;
        hash ^= hash >> 29;
    }

    private void Add(float value) => Add((ulong)BitConverter.SingleToUInt32Bits(value));

    private void Add(Vector2 v) { Add(v.X); Add(v.Y); }

    private void Add(Rect r) { Add(r.X); Add(r.Y); Add(r.Width); Add(r.Height); }

    private void Add(Color c) { Add(c.R); Add(c.G); Add(c.B); Add(c.A); }

    // Pictures and fonts are the same objects for as long as their resources stay loaded.
    private void AddIdentity(object? o) => Add(o == null ? 0UL : (ulong)RuntimeHelpers.GetHashCode(o));

    public void FillRect(Rect rect, Color color, float cornerRadius = 0) { Add(1); Add(rect); Add(color); Add(cornerRadius); }

    public void StrokeRect(Rect rect, Color color, float thickness, float cornerRadius = 0) { Add(2); Add(rect); Add(color); Add(thickness); Add(cornerRadius); }

    public void FillCircle(Vector2 center, float radius, Color color) { Add(3); Add(center); Add(radius); Add(color); }

    public void DrawSprite(Sprite sprite, Rect source, Rect dest, float rotationDegrees, Color tint)
    {
        Add(4); AddIdentity(sprite); Add(source); Add(dest); Add(rotationDegrees); Add(tint);
    }

    public void DrawText(FontAsset? font, string text, Vector2 topLeft, float size, Color color)
    {
        Add(5); AddIdentity(font); Add((ulong)(uint)text.GetHashCode()); Add((ulong)text.Length); Add(topLeft); Add(size); Add(color);
    }

    public void PushClip(Rect rect) { Add(6); Add(rect); }

    public void PopClip() => Add(7);
}
