namespace Qor.Engine.UI;

/// <summary>
/// What a text size means, for every host alike. A size is the font's em, as a designer means
/// "28 px": capitals of Andika at 28 are about 20 px tall. A line of text takes
/// <see cref="LineHeight"/> ems, its baseline <see cref="Baseline"/> ems below the line's top.
/// The window rasterises glyphs on a ladder of sizes; the headless host measures through the
/// same ladder and the font's own advances, so both lay out the same lines.
/// </summary>
public static class TextSizes
{
    /// <summary>A line's height in ems: room for ascenders, descenders and a little between lines.</summary>
    public const float LineHeight = 1.25f;

    /// <summary>
    /// The baseline's distance from a line's top, in ems, the same for every font so that runs
    /// of different fonts share it: a small letter's accent (a tenth of an em above the capitals
    /// in OpenDyslexic) and a capital's circumflex or diaeresis fit above it, descenders below.
    /// A font whose accented capitals rise higher (OpenDyslexic's É) gets its own, lower baseline
    /// and a taller line (<see cref="FontMetrics.BaselineEms"/>).
    /// </summary>
    public const float Baseline = 1.0f;

    /// <summary>How far, in ems, a font's ink may rise above <see cref="Baseline"/> before the font gets a taller line: a pixel at 28 px.</summary>
    public const float InkAllowance = 0.04f;

    /// <summary>Width a character is taken to have, in ems, when no font file can be read.</summary>
    public const float FallbackAdvance = 0.55f;

    // Text is drawn from the smallest size at least as big as asked (shrunk by at most a fifth),
    // so that a label fitting its text through many sizes loads a handful of atlases instead of
    // one per size; bigger text is scaled up from the largest. An atlas's memory grows with the
    // square of its size: the largest is about 160 px from ascent to descent.
    private static readonly int[] Ladder = [8, 10, 12, 14, 16, 18, 20, 24, 28, 32, 36, 40, 44, 48, 56, 64, 72, 80, 88, 100];

    /// <summary>The em size glyphs are rasterised at for a drawing size.</summary>
    public static int AtlasSize(float size)
    {
        foreach (var s in Ladder) if (s >= size - 0.01f) return s;
        return Ladder[^1];
    }

    /// <summary>The pixel height (ascent to descent) a font is rasterised at to give an em of <paramref name="atlasSize"/>.</summary>
    public static int RasterHeight(FontMetrics metrics, int atlasSize) => Math.Max(1, (int)MathF.Round(atlasSize * metrics.HeightInEms));

    // Latin-1 covers the Dutch letters (ë ï é è ö ü); the rest are the typographic marks and
    // the ij ligature that texts written in a word processor bring along.
    public static IReadOnlyList<int> Codepoints { get; } = BuildCodepoints();

    private static readonly HashSet<int> InAtlas = [.. Codepoints];

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 255; c++) list.Add(c);
        list.AddRange([0x0132, 0x0133, 0x0152, 0x0153, 0x0160, 0x0161, 0x0178, 0x017D, 0x017E,
            0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x20AC]);
        return list.ToArray();
    }

    /// <summary>
    /// The width of one line at <paramref name="size"/> as the window draws it: each advance
    /// whole pixels at the atlas's raster size, then scaled to the drawing size; a character
    /// outside the atlas takes the question mark's place.
    /// </summary>
    public static float Width(FontMetrics metrics, string line, float size)
    {
        int raster = RasterHeight(metrics, AtlasSize(size));
        float toRaster = raster / (float)(metrics.Ascent - metrics.Descent);
        float units = 0;
        foreach (var rune in line.EnumerateRunes())
        {
            int c = InAtlas.Contains(rune.Value) ? rune.Value : '?';
            units += (int)(metrics.Advance(c) * toRaster);
        }
        return units * size * metrics.HeightInEms / raster;
    }
}
