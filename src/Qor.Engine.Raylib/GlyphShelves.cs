namespace Qor.Engine.Raylib;

/// <summary>
/// Places glyph bitmaps on shelves in an atlas about as small as their area, instead of the
/// power-of-two square of the rasteriser's own atlas (four to five times the glyphs' area): a
/// text atlas's memory is then what its glyphs need. The bottom-right corner stays free for a
/// 3x3 white square that shapes are drawn from.
/// </summary>
public static class GlyphShelves
{
    public readonly record struct Placement(int X, int Y);

    /// <summary>Where each glyph's top-left goes (inside its padding), and the atlas's size.</summary>
    public static (Placement[] Places, int Width, int Height) Pack(IReadOnlyList<(int Width, int Height)> glyphs, int padding)
    {
        long area = 0;
        int widest = 0;
        foreach (var (w, h) in glyphs)
        {
            if (w <= 0 || h <= 0) continue;
            area += (long)(w + 2 * padding) * (h + 2 * padding);
            widest = Math.Max(widest, w + 2 * padding);
        }
        // A little wider than the square root: shelves leave gaps above their shorter glyphs.
        int width = RoundUp(Math.Max(widest, (int)Math.Ceiling(Math.Sqrt(area * 1.15))), 4);
        var order = Enumerable.Range(0, glyphs.Count).OrderByDescending(i => glyphs[i].Height).ThenBy(i => i).ToArray();
        var places = new Placement[glyphs.Count];
        int x = 0, y = 0, shelf = 0;
        foreach (var i in order)
        {
            var (w, h) = glyphs[i];
            if (w <= 0 || h <= 0) continue;
            int cellWidth = w + 2 * padding, cellHeight = h + 2 * padding;
            if (x + cellWidth > width)
            {
                y += shelf;
                x = 0;
                shelf = 0;
            }
            places[i] = new Placement(x + padding, y + padding);
            x += cellWidth;
            shelf = Math.Max(shelf, cellHeight);
        }
        // A band under the last shelf holds the white corner, and the glyphs without ink (a
        // space): they are drawn from their padding alone, so it must be blank all round them.
        int height = RoundUp(y + shelf + 2 * padding + 4, 4);
        for (int i = 0; i < glyphs.Count; i++)
            if (glyphs[i].Width <= 0 || glyphs[i].Height <= 0) places[i] = new Placement(width / 2, height - padding - 2);
        return (places, width, height);
    }

    private static int RoundUp(int value, int step) => (value + step - 1) / step * step;
}
