using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Qor.Engine.Raylib;

/// <summary>
/// TTF fonts loaded per (file, pixel size), shared by the renderer and the text measurer so
/// that text is measured exactly as it is drawn. Needs the window's GL context.
/// </summary>
public sealed class RaylibFonts : ITextMeasurer, IDisposable
{
    /// <summary>The font used when a caller names none; shipped in the resource root.</summary>
    public const string DefaultFontPath = "Fonts/Andika-Regular";

    /// <summary>Distance between the tops of two lines, in units of the font size.</summary>
    public const float LineSpacing = 1.2f;

    // Latin-1 covers the Dutch letters (ë ï é è ö ü); the rest are the typographic marks and
    // the ij ligature that texts written in a word processor bring along.
    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly Dictionary<(string File, int Size), Font> loaded = new();
    private readonly Func<FontAsset?> defaultFont;
    private bool warnedNoDefault;

    public RaylibFonts(Func<FontAsset?> defaultFont) => this.defaultFont = defaultFont;

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 255; c++) list.Add(c);
        list.AddRange([0x0132, 0x0133, 0x0152, 0x0153, 0x0160, 0x0161, 0x0178, 0x017D, 0x017E,
            0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x20AC]);
        return list.ToArray();
    }

    // Sizes fonts are rasterised at. Text is drawn from the smallest one at least as big as asked
    // (shrunk by at most a fifth), so that a label fitting its text through many sizes loads a
    // handful of atlases instead of one per size; bigger text is scaled up from the largest.
    private static readonly int[] AtlasSizes = [8, 10, 12, 14, 16, 18, 20, 24, 28, 32, 36, 40, 44, 48, 56, 64, 72, 80, 96, 112, 128, 144, 160];

    /// <summary>The pixel size a font is rasterised at for a drawing size.</summary>
    public static int AtlasSize(float size)
    {
        foreach (var s in AtlasSizes) if (s >= size - 0.01f) return s;
        return AtlasSizes[^1];
    }

    internal Font Get(FontAsset? font, float size)
    {
        font ??= defaultFont();
        if (font == null)
        {
            if (!warnedNoDefault) Log.Warning($"The default font {DefaultFontPath} is missing; using the built-in one.");
            warnedNoDefault = true;
            return RL.GetFontDefault();
        }
        var key = (font.FilePath, AtlasSize(size));
        if (loaded.TryGetValue(key, out var f)) return f;
        f = RL.LoadFontEx(font.FilePath, key.Item2, Codepoints, Codepoints.Length);
        if (!RL.IsFontValid(f))
        {
            Log.Error($"Cannot load the font {font.FilePath}; using the built-in one.");
            f = RL.GetFontDefault();
        }
        else RL.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        loaded[key] = f;
        return f;
    }

    public Vector2 Measure(FontAsset? font, string text, float size)
    {
        if (string.IsNullOrEmpty(text)) return new Vector2(0, size);
        var f = Get(font, size);
        var lines = text.Split('\n');
        float width = 0;
        foreach (var line in lines)
            if (line.Length > 0) width = MathF.Max(width, RL.MeasureTextEx(f, line, size, 0).X);
        return new Vector2(width, size + (lines.Length - 1) * size * LineSpacing);
    }

    internal void Draw(FontAsset? font, string text, Vector2 topLeft, float size, RColor color)
    {
        if (string.IsNullOrEmpty(text)) return;
        var f = Get(font, size);
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
            if (lines[i].Length > 0)
                RL.DrawTextEx(f, lines[i], topLeft + new Vector2(0, i * size * LineSpacing), size, 0, color);
    }

    public void Dispose()
    {
        var builtIn = RL.GetFontDefault().Texture.Id;
        foreach (var f in loaded.Values)
            if (f.Texture.Id != builtIn) RL.UnloadFont(f);
        loaded.Clear();
    }
}
