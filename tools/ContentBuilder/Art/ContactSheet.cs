/*
 * Draws a list of image files into a grid on one surface and writes that as a PNG. Each picture
 * gets a square cell with a label strip below, filled in list order from left to right, then down.
 */
using SkiaSharp;

namespace ContentBuilder.Art;

/// <summary>Lays many pictures out on one PNG with their names, to look at the art all at once.</summary>
public static class ContactSheet
{
    public static int Make(IReadOnlyList<string> pictures, string output, int cell = 160, int columns = 10)
    {
        // Rounds up so a partly filled last row still counts: 23 pictures in 10 columns give (23 +
        // 9) / 10 = 3. An empty list still gets one row, so the surface has a height.
        var rows = Math.Max(1, (pictures.Count + columns - 1) / columns);
        const int label = 18;
        using var surface = SKSurface.Create(new SKImageInfo(columns * cell, rows * (cell + label)));
        var canvas = surface.Canvas;
        canvas.Clear(new SKColor(0xEE, 0xEE, 0xEE));
        using var checker = new SKPaint { Color = new SKColor(0xDD, 0xDD, 0xDD) };
        using var font = new SKFont(SKTypeface.Default, 11);
        using var ink = new SKPaint { Color = SKColors.Black, IsAntialias = true };
        for (var i = 0; i < pictures.Count; i++)
        {
            var x = i % columns * cell;
            var y = i / columns * (cell + label);
            for (var cy = 0; cy < cell; cy += 16)
                for (var cx = (cy / 16) % 2 * 16; cx < cell; cx += 32)
                    canvas.DrawRect(x + cx, y + cy, 16, 16, checker);
            using var bitmap = SKBitmap.Decode(pictures[i]);
            // A file that does not decode keeps its checkered cell and its name.
            if (bitmap != null)
            {
                // The smaller ratio keeps the proportions and a 4 pixel margin; small pictures are
                // enlarged. In a 160 cell, 512 x 256 becomes 152 x 76.
                var scale = Math.Min((cell - 8f) / bitmap.Width, (cell - 8f) / bitmap.Height);
                var w = bitmap.Width * scale;
                var h = bitmap.Height * scale;
                var rect = SKRect.Create(x + (cell - w) / 2, y + (cell - h) / 2, w, h);
                using var image = SKImage.FromBitmap(bitmap);
                // Tiny pixel art stays sharp; everything else is smoothed.
                var sampling = bitmap.Width < 64 ? new SKSamplingOptions(SKFilterMode.Nearest) : new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear);
                canvas.DrawImage(image, rect, sampling);
            }
            var name = Path.GetFileNameWithoutExtension(pictures[i]);
            canvas.DrawText(name.Length > 26 ? name[..26] : name, x + 3, y + cell + 13, SKTextAlign.Left, font, ink);
        }
        using var snap = surface.Snapshot();
        using var data = snap.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(output, data.ToArray());
        return pictures.Count;
    }
}
