using System.Buffers.Binary;

namespace Qor.Engine.UI;

/// <summary>
/// The metrics of a TrueType or OpenType font file that text layout needs: units per em, the
/// ascent and descent the rasteriser scales by, and each character's advance. Read from the
/// file's own tables, so the headless host measures text as wide as the window draws it.
/// </summary>
public sealed class FontMetrics
{
    private readonly Dictionary<int, int> glyphOf;
    private readonly ushort[] advances;

    public int UnitsPerEm { get; }

    /// <summary>The horizontal header's ascent and descent (descent below zero), in font units.</summary>
    public int Ascent { get; }
    public int Descent { get; }

    /// <summary>Ascent to descent in ems: the height a rasteriser that sizes by pixel height fills.</summary>
    public float HeightInEms => (Ascent - Descent) / (float)UnitsPerEm;

    /// <summary>
    /// The highest ink of the letters text is drawn with, in font units: from the outlines' own
    /// bounds where the font keeps them per glyph, else the font's bounding box (never lower than the ink).
    /// </summary>
    public int InkTop { get; }

    /// <summary>
    /// The baseline's distance from a line's top in this font, in ems: the shared one, unless the
    /// font's accented capitals reach higher (by more than a pixel at body size, which the shared one allows).
    /// </summary>
    public float BaselineEms => InkTop / (float)UnitsPerEm is var top && top > TextSizes.Baseline + TextSizes.InkAllowance ? top : TextSizes.Baseline;

    /// <summary>A line's height in this font, in ems: what is added above the baseline is added to the line.</summary>
    public float LineHeightEms => TextSizes.LineHeight + BaselineEms - TextSizes.Baseline;

    private FontMetrics(int unitsPerEm, int ascent, int descent, int inkTop, Dictionary<int, int> glyphOf, ushort[] advances)
    {
        UnitsPerEm = unitsPerEm;
        Ascent = ascent;
        Descent = descent;
        InkTop = inkTop;
        this.glyphOf = glyphOf;
        this.advances = advances;
    }

    /// <summary>A character's advance in font units; one the font lacks gets its missing glyph's.</summary>
    public int Advance(int codepoint)
    {
        int glyph = glyphOf.GetValueOrDefault(codepoint);
        if (advances.Length == 0) return 0;
        return advances[Math.Min(glyph, advances.Length - 1)];
    }

    public bool Has(int codepoint) => glyphOf.ContainsKey(codepoint);

    /// <summary>The font's metrics, or null when the file cannot be read or is no font.</summary>
    public static FontMetrics? Read(string path)
    {
        try { return Parse(File.ReadAllBytes(path)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException or IndexOutOfRangeException) { return null; }
    }

    public static FontMetrics? Parse(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12) return null;
        int tableCount = U16(data, 4);
        int head = -1, hhea = -1, hmtx = -1, cmap = -1, loca = -1, glyf = -1;
        for (int i = 0; i < tableCount; i++)
        {
            int entry = 12 + 16 * i;
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(data[(entry + 8)..]);
            switch (System.Text.Encoding.ASCII.GetString(data.Slice(entry, 4)))
            {
                case "head": head = offset; break;
                case "hhea": hhea = offset; break;
                case "hmtx": hmtx = offset; break;
                case "cmap": cmap = offset; break;
                case "loca": loca = offset; break;
                case "glyf": glyf = offset; break;
            }
        }
        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0) return null;
        int unitsPerEm = U16(data, head + 18);
        if (unitsPerEm == 0) return null;
        int metricCount = U16(data, hhea + 34);
        var advances = new ushort[metricCount];
        for (int i = 0; i < metricCount; i++) advances[i] = (ushort)U16(data, hmtx + 4 * i);
        var glyphs = ReadCmap(data, cmap);
        if (glyphs == null) return null;
        int inkTop = loca >= 0 && glyf >= 0 ? InkTopOf(data, glyphs, loca, glyf, longOffsets: I16(data, head + 50) == 1) : I16(data, head + 42);
        return new FontMetrics(unitsPerEm, I16(data, hhea + 4), I16(data, hhea + 6), inkTop, glyphs, advances);
    }

    // Each outline's header holds its bounds; only the letters of the atlas count, as a large
    // font's stacked accents for other languages would make every line taller for nothing.
    private static int InkTopOf(ReadOnlySpan<byte> data, Dictionary<int, int> glyphs, int loca, int glyf, bool longOffsets)
    {
        int top = 0;
        foreach (var c in TextSizes.Codepoints)
        {
            if (!glyphs.TryGetValue(c, out var g)) continue;
            int start = longOffsets ? (int)BinaryPrimitives.ReadUInt32BigEndian(data[(loca + 4 * g)..]) : 2 * U16(data, loca + 2 * g);
            int end = longOffsets ? (int)BinaryPrimitives.ReadUInt32BigEndian(data[(loca + 4 * g + 4)..]) : 2 * U16(data, loca + 2 * g + 2);
            if (end > start) top = Math.Max(top, I16(data, glyf + start + 8));
        }
        return top;
    }

    // The Unicode subtable a rasteriser picks: the full repertoire (format 12) before the basic plane (format 4).
    private static Dictionary<int, int>? ReadCmap(ReadOnlySpan<byte> data, int cmap)
    {
        int count = U16(data, cmap + 2);
        int best = -1, bestFormat = 0;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + 8 * i;
            int platform = U16(data, rec), encoding = U16(data, rec + 2);
            bool unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode) continue;
            int sub = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(data[(rec + 4)..]);
            int format = U16(data, sub);
            if (format is 4 or 12 && format > bestFormat) { best = sub; bestFormat = format; }
        }
        if (best < 0) return null;
        var map = new Dictionary<int, int>();
        if (bestFormat == 12)
        {
            int groups = (int)BinaryPrimitives.ReadUInt32BigEndian(data[(best + 12)..]);
            for (int g = 0; g < groups; g++)
            {
                int at = best + 16 + 12 * g;
                uint start = BinaryPrimitives.ReadUInt32BigEndian(data[at..]);
                uint end = BinaryPrimitives.ReadUInt32BigEndian(data[(at + 4)..]);
                uint glyph = BinaryPrimitives.ReadUInt32BigEndian(data[(at + 8)..]);
                // Text never needs more than the basic plane and a little beyond; a hostile range stays bounded.
                for (uint c = start; c <= end && c <= 0x2FFFF; c++) map[(int)c] = (int)(glyph + (c - start));
            }
            return map;
        }
        int segments = U16(data, best + 6) / 2;
        int ends = best + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, ranges = deltas + 2 * segments;
        for (int s = 0; s < segments; s++)
        {
            int end = U16(data, ends + 2 * s), start = U16(data, starts + 2 * s);
            int delta = I16(data, deltas + 2 * s), rangeAt = ranges + 2 * s, range = U16(data, rangeAt);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph = range == 0 ? c + delta : U16(data, rangeAt + range + 2 * (c - start));
                if (range != 0 && glyph != 0) glyph += delta;
                glyph &= 0xFFFF;
                if (glyph != 0) map[c] = glyph;
            }
        }
        return map;
    }

    private static int U16(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt16BigEndian(data[at..]);
    private static int I16(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadInt16BigEndian(data[at..]);
}
