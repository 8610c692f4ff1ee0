/*
 * Immutable rectangle and colour values for hit testing, clipping, tinting and blending;
 * operations return new values and leave their inputs alone. Colour text goes through Parse, which
 * packs hex digits into one RGBA number and hands it to FromRgba32. Channels are limited to 0 to 1
 * only in ToBytes, so arithmetic before that may leave the range.
 */
using System.Globalization;
using System.Numerics;

namespace Qor.Engine;

/// <summary>An axis-aligned rectangle in logical canvas units, y pointing down.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public Vector2 Min => new(X, Y);
    public Vector2 Size => new(Width, Height);

    /// <summary>
    /// The left and top edges are inside, the right and bottom ones are not, so a point on the
    /// border between two adjacent rectangles hits only one.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X < Right && p.Y >= Y && p.Y < Bottom;

    /// <summary>
    /// Strict comparisons: rectangles that merely share an edge do not overlap.
    /// </summary>
    public bool Overlaps(Rect o) => X < o.Right && o.X < Right && Y < o.Bottom && o.Y < Bottom;

    public Rect Intersect(Rect o)
    {
        float x = MathF.Max(X, o.X), y = MathF.Max(Y, o.Y);
        float r = MathF.Min(Right, o.Right), b = MathF.Min(Bottom, o.Bottom);
        // Disjoint rectangles would give a negative size, so it stops at zero: X 0 to 10 against
        // 20 to 30 gives x = 20, r = 10, width 0.
        return new Rect(x, y, MathF.Max(0, r - x), MathF.Max(0, b - y));
    }
}

/// <summary>A colour with float channels from 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    public Color WithAlpha(float a) => this with { A = a };

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0, 1);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>Reads "#RGB", "#RRGGBB" or "#RRGGBBAA", or one of a few colour names; null when it is neither.</summary>
    public static Color? Parse(string text)
    {
        var t = text.Trim().ToLowerInvariant();
        switch (t)
        {
            case "white": return White;
            case "black": return Black;
            case "red": return Red;
            // As in CSS, this name is the half-bright green; the Green constant answers to "lime".
            case "green": return new Color(0, 0.5f, 0);
            case "blue": return Blue;
            case "yellow": return new Color(1, 1, 0);
            case "grey" or "gray": return Gray;
            case "orange": return new Color(1, 0.65f, 0);
            case "purple": return new Color(0.5f, 0, 0.5f);
            case "lime": return Green;
        }
        if (!t.StartsWith('#')) return null;
        var hex = t[1..];
        // Short form doubles each digit: "1af" becomes "11aaff".
        if (hex.Length == 3) hex = string.Concat(hex.Select(c => $"{c}{c}"));
        if (hex.Length != 6 && hex.Length != 8) return null;
        if (!uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return null;
        // Six digits carry no alpha, so they move up a byte and opaque fills the gap: 0x11AAFF
        // becomes 0x11AAFFFF.
        if (hex.Length == 6) v = (v << 8) | 0xFF;
        return FromRgba32(v);
    }

    public static Color FromRgba32(uint rgba) =>
        new(((rgba >> 24) & 0xFF) / 255f, ((rgba >> 16) & 0xFF) / 255f, ((rgba >> 8) & 0xFF) / 255f, (rgba & 0xFF) / 255f);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>
    /// Clamping keeps the byte casts in range, and rounding rather than truncating lets values from
    /// FromBytes come back unchanged.
    /// </summary>
    public (byte R, byte G, byte B, byte A) ToBytes() =>
        ((byte)Math.Round(Math.Clamp(R, 0, 1) * 255), (byte)Math.Round(Math.Clamp(G, 0, 1) * 255),
         (byte)Math.Round(Math.Clamp(B, 0, 1) * 255), (byte)Math.Round(Math.Clamp(A, 0, 1) * 255));
}
