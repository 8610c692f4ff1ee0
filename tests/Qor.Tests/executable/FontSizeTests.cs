using Qor.Engine;
using Qor.Engine.Raylib;
using Qor.Engine.UI;
using Qor.Framework;

namespace Qor.Tests.Executable;

/// <summary>Text sizes as the window rasterises the shipped fonts (on the CPU: no window needed).</summary>
public sealed class FontSizeTests : IDisposable
{
    private readonly PlayTestApp t = new(ResourceRoot.Locate(AppContext.BaseDirectory));
    private readonly RaylibFonts fonts;

    public FontSizeTests() => fonts = new RaylibFonts(() => Font("Fonts/Andika-Regular"));

    public void Dispose()
    {
        fonts.Dispose();
        t.Dispose();
    }

    private FontAsset Font(string path) => t.App.Resources.LoadFont(path) ?? throw new InvalidOperationException("no font " + path);

    [Theory]
    // text asked at 28 px: a capital is about 20 px tall, a small x about 14 (the font's own proportions)
    [InlineData("Fonts/Andika-Regular", 28)]
    [InlineData("Fonts/Andika-Bold", 28)]
    [InlineData("Fonts/Andika-Regular", 60)]
    [InlineData("Fonts/FontChooser/OpenDyslexic-Regular", 28)]
    [InlineData("Fonts/FontChooser/Actor-Regular", 28)]
    public void A_size_is_the_fonts_em_and_its_letters_stand_on_the_lines_baseline(string path, float size)
    {
        var font = Font(path);
        var cap = fonts.InkOf(font, 'H', size)!.Value;
        var x = fonts.InkOf(font, 'x', size)!.Value;
        Assert.InRange(cap.Height / size, 0.66, 0.78);
        Assert.InRange(x.Height / size, 0.46, 0.58);
        Assert.Equal(cap.Bottom, x.Bottom, 1.5);
        Assert.Equal(fonts.LineOf(font).Baseline * size, cap.Bottom, 1.5);
    }

    // Every font the adult can choose for the words, at a block's size and a menu's.
    public static TheoryData<string, float> WordFonts() => new()
    {
        { "Fonts/FontChooser/Andika-Regular", 28 }, { "Fonts/FontChooser/Andika-Regular", 80 },
        { "Fonts/FontChooser/Actor-Regular", 28 }, { "Fonts/FontChooser/Actor-Regular", 80 },
        { "Fonts/FontChooser/OpenDyslexic-Regular", 28 }, { "Fonts/FontChooser/OpenDyslexic-Regular", 80 },
        { "Fonts/FontChooser/OpenDyslexicAlta-Regular", 28 },
        { "Fonts/Andika-Bold", 28 },
    };

    [Theory]
    [MemberData(nameof(WordFonts))]
    public void Accents_and_descenders_stay_inside_the_line(string path, float size)
    {
        var font = Font(path);
        // Only a font whose accented capitals need it gets a taller line; the others keep the shared one.
        if (!path.Contains("OpenDyslexic")) Assert.Equal((TextSizes.LineHeight, TextSizes.Baseline), fonts.LineOf(font));
        var line = size * fonts.LineOf(font).Height;
        // a pixel of antialiasing either way
        const float slack = 1;
        foreach (var c in "ÉÓÚÊéëèïöüdlgjpy")
        {
            var ink = fonts.InkOf(font, c, size)!.Value;
            Assert.True(ink.Y >= -slack && ink.Bottom <= line + slack,
                $"'{c}' in {path} at {size}: ink {ink.Y:F1}..{ink.Bottom:F1} in a line of {line}");
        }
    }

    [Theory]
    [InlineData("Fonts/Andika-Regular")]
    [InlineData("Fonts/Andika-Bold")]
    [InlineData("Fonts/FontChooser/OpenDyslexic-Regular")]
    [InlineData("Fonts/FontChooser/Actor-Regular")]
    public void The_headless_measurer_lays_text_out_as_wide_as_the_window_draws_it(string path)
    {
        var font = Font(path);
        var headless = new HeadlessPlatform();
        foreach (var size in new[] { 11f, 28, 33.5f, 48, 96, 150 })
            foreach (var text in new[] { "Goed gelezen?", "Dit level is nog op slot. Speel eerst het level ervoor.", "ij één ‘ë’ – €5…", "Wie speelt er?\nZeduvaviv 2.0 (223)", "☺" })
            {
                var window = fonts.Measure(font, text, size);
                var model = headless.Measure(font, text, size);
                var drawn = text.Split('\n').Max(line => fonts.DrawnWidth(font, line, size));
                Assert.True(Math.Abs(drawn - model.X) < 0.01f && window == model,
                    $"'{text}' in {path} at {size}: drawn {drawn} wide, window {window}, headless {model}");
            }
    }

    [Theory]
    // glyph bitmaps like a font's at two sizes, spaces (no ink) among them; one glyph far wider than the rest
    [InlineData(211, 45, false)]
    [InlineData(211, 161, false)]
    [InlineData(40, 30, true)]
    public void An_atlas_holds_every_glyph_apart_in_little_more_than_their_area(int count, int height, bool oneWide)
    {
        var random = new Random(count + height);
        var glyphs = Enumerable.Range(0, count).Select(i => i % 37 == 0 ? (0, 0) : (random.Next(2, height * 3 / 4), random.Next(height / 3, height))).ToList();
        if (oneWide) glyphs[5] = (900, 20);
        const int pad = 4;
        var (places, width, height2) = GlyphShelves.Pack(glyphs, pad);
        var cells = new List<Rect>();
        for (int i = 0; i < count; i++)
        {
            var (w, h) = glyphs[i];
            if (w == 0) continue;
            var cell = new Rect(places[i].X - pad, places[i].Y - pad, w + 2 * pad, h + 2 * pad);
            Assert.True(cell.X >= 0 && cell.Y >= 0 && cell.Right <= width && cell.Bottom <= height2, $"glyph {i} at {cell} outside {width}x{height2}");
            Assert.DoesNotContain(cells, c => c.Overlaps(cell));
            cells.Add(cell);
        }
        // the white corner and the inkless glyphs' padding touch no glyph
        var corner = new Rect(width - 3, height2 - 3, 3, 3);
        Assert.DoesNotContain(cells, c => c.Overlaps(corner));
        var blankCell = new Rect(places[0].X - pad, places[0].Y - pad, 2 * pad, 2 * pad);
        Assert.DoesNotContain(cells, c => c.Overlaps(blankCell));
        Assert.False(corner.Overlaps(blankCell) || blankCell.Bottom > height2);
        if (!oneWide) Assert.InRange(width * (double)height2 / cells.Sum(c => c.Width * c.Height), 1, 1.5);
    }

    [Fact]
    public void Text_is_drawn_from_an_atlas_at_least_as_big_and_at_most_a_quarter_bigger()
    {
        for (float size = 8; size <= 100; size += 0.5f)
        {
            int atlas = TextSizes.AtlasSize(size);
            Assert.True(atlas >= size - 0.01f, $"size {size} would be scaled up from {atlas}");
            Assert.True(atlas <= size * 1.25f + 0.01f, $"size {size} would be shrunk from {atlas}");
        }
        // the largest atlas of Andika stays about 160 px from ascent to descent, whatever is asked
        Assert.Equal(100, TextSizes.AtlasSize(400));
        Assert.Equal(8, TextSizes.AtlasSize(3));
        Assert.InRange(TextSizes.RasterHeight(FontMetrics.Read(Font("Fonts/Andika-Regular").FilePath)!, 100), 150, 170);
    }
}
