using System.Numerics;
using Qor.Engine.UI;

namespace Qor.Engine.Tests.UI;

/// <summary>Labels and images. Without a font the headless measurer makes a character 0.55 of the size wide, a line 1.25 of it high.</summary>
public sealed class GraphicTests
{
    /// <summary>
    /// The zero pivot makes (100, 200) the top left corner of the label, so drawn positions can be
    /// worked out by adding run offsets to it.
    /// </summary>
    private static Label MakeLabel(string text, float width, float height, TextAnchor alignment = TextAnchor.UpperLeft)
    {
        var o = new SceneObject("Label");
        o.Transform.Pivot = Vector2.Zero;
        o.Place(100, 200, width, height);
        var label = o.AddComponent<Label>();
        label.Text = text;
        label.FontSize = 20; // 11 units a character
        label.Alignment = alignment;
        return label;
    }

    /// <summary>
    /// Run positions are relative to the label, which is why the first run reads 0,0 although the
    /// label stands at (100, 200).
    /// </summary>
    private static string Lines(TextLayout l) => string.Join(" / ", l.Runs.Select(r => $"{r.Text}@{r.Position.X},{r.Position.Y}"));

    /// <summary>
    /// Three words take 14 × 11 = 154, too wide for 110, so the third wraps. Centred, the first
    /// line is 99 wide and starts at (110 - 99) / 2 = 5.5; two lines are 50 high and start at (100
    /// - 50) / 2 = 25. The 21-letter word is 231 wide and runs over the edge unbroken, as there is
    /// no space to wrap at.
    /// </summary>
    [Theory]
    [InlineData("aaaa bbbb cccc", TextAnchor.UpperLeft, "aaaa bbbb@0,0 / cccc@0,25")]
    [InlineData("aaaa bbbb cccc", TextAnchor.MiddleCenter, "aaaa bbbb@5.5,25 / cccc@33,50")]
    [InlineData("aaaa bbbb cccc", TextAnchor.LowerRight, "aaaa bbbb@11,50 / cccc@66,75")]
    [InlineData("ab\ncd", TextAnchor.UpperLeft, "ab@0,0 / cd@0,25")]
    [InlineData("averyveryverylongword x", TextAnchor.UpperLeft, "averyveryverylongword@0,0 / x@0,25")]
    [InlineData("a <b>b</b>c d", TextAnchor.UpperLeft, "a @0,0 / b@22,0 / c d@33,0")]
    public void Text_wraps_at_spaces_inside_its_width_and_aligns(string text, TextAnchor alignment, string expected)
    {
        using var t = new TestApp();
        var label = MakeLabel(text, 110, 100, alignment);
        Assert.Equal(expected, Lines(label.Layout));
    }

    [Fact]
    public void Best_fit_shrinks_a_long_word_until_it_fits_but_not_below_the_minimum()
    {
        using var t = new TestApp();
        var label = MakeLabel("abcdefghijklmnop", 110, 100); // 16 characters: fits at 12 (105.6), not at 13
        // Without best fit the size stays 20 and the word, 176 wide, simply sticks out.
        Assert.Equal(20, label.Layout.FontSize);
        label.BestFit = true;
        Assert.Equal(12, label.Layout.FontSize);
        Assert.Equal(1, label.Layout.LineCount);
        label.MinFontSize = 15;
        // At 15 the word is 132 wide and no longer fits; the minimum wins over the width.
        Assert.Equal(15, label.Layout.FontSize);
    }

    [Fact]
    public void Larger_runs_raise_their_line_and_smaller_ones_share_its_baseline()
    {
        using var t = new TestApp();
        // a line is 1.25 of its largest size, the baseline 1.0 of a size below its top
        var label = MakeLabel("<size=40>A</size>b\nc", 500, 200);
        Assert.Equal("A@0,0 / b@22,20 / c@0,50", Lines(label.Layout));
        Assert.Equal(75, label.Layout.Size.Y);
    }

    [Fact]
    public void Drawing_gives_one_text_call_per_run_bold_twice_without_a_bold_font_and_group_opacity_applied()
    {
        using var t = new TestApp();
        var label = MakeLabel("x <b>y</b> <color=#ff0000>z</color>", 500, 100);
        label.Owner.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var r = new TestRenderer();
        label.Draw(r);
        Assert.Equal(["x ", "y", "y", " ", "z"], r.Texts.Select(x => x.Text));
        // The second pass of the bold run lies one unit to the right of the first, which thickens
        // the letter when no bold font is there.
        Assert.Equal(r.Texts[1].At + new Vector2(1, 0), r.Texts[2].At);
        Assert.Equal(new Vector2(100 + 22, 200), r.Texts[1].At);
        // The tag sets the colour with full alpha, and the group's 0.5 is multiplied in only when
        // drawing.
        Assert.Equal(new Color(1, 0, 0, 0.5f), r.Texts[4].Color);
        Assert.Equal(0.5f, r.Texts[0].Color.A);
    }

    [Fact]
    public void An_image_keeps_the_sprite_aspect_and_fills_from_the_left_or_the_bottom()
    {
        using var t = new TestApp();
        var o = new SceneObject("Picture");
        o.Transform.Pivot = Vector2.Zero;
        o.Place(0, 0, 200, 100);
        var image = o.AddComponent<Image>();
        image.Sprite = Sprite.FromPixels("px", 2, 4, new byte[2 * 4 * 4]);
        image.PreserveAspect = true;
        // A sprite of 2 by 4 in a box of 200 by 100 is limited by the height: 50 wide, with (200 -
        // 50) / 2 = 75 left free on either side.
        Assert.Equal(new Rect(75, 0, 50, 100), image.FullRect);

        image.FillAmount = 0.25f;
        var r = new TestRenderer();
        image.Draw(r);
        // A quarter fill cuts source and destination alike, 0.5 of 2 pixels and 12.5 of 50 units,
        // so the picture is cropped and not squeezed.
        Assert.Equal((new Rect(0, 0, 0.5f, 4), new Rect(75, 0, 12.5f, 100)), (r.Sprites[0].Source, r.Sprites[0].Dest));

        image.FillMethod = FillMethod.Vertical;
        // Vertical filling keeps the bottom edge: a quarter of 100 is 25 high and starts at 100 -
        // 25 = 75.
        Assert.Equal(new Rect(75, 75, 50, 25), image.FilledRect);
        // Values outside 0 to 1 are clamped on setting, so reading it back gives 1.
        image.FillAmount = 7;
        Assert.Equal(1, image.FillAmount);
    }
    /// <summary>Counts the text it is asked to measure (a window rasterises a font for it).</summary>
    private sealed class CountingPlatform : IPlatform, ITextMeasurer
    {
        private readonly HeadlessPlatform inner = new();
        public int Measured;
        public ITextMeasurer Text => this;
        public IAudioOutput Audio => inner;
        /// <summary>
        /// Counts first and then passes the call on, so the label gets the same sizes as on the
        /// plain headless platform.
        /// </summary>
        public Vector2 Measure(FontAsset? font, string text, float size) { Measured++; return inner.Measure(font, text, size); }
    }

    [Fact]
    public void A_label_in_a_hidden_panel_is_neither_laid_out_nor_drawn_until_the_panel_shows()
    {
        var platform = new CountingPlatform();
        using var t = new TestApp(platform: platform);
        var panel = new SceneObject("Panel");
        var group = panel.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        var label = MakeLabel("Wil je stoppen?", 400, 100);
        // The label got its text and size before it went under the hidden panel, so the zero below
        // also shows that setting those measures nothing.
        label.Owner.SetParent(panel);
        var r = new TestRenderer();

        label.Draw(r);
        Assert.Equal((0, 0), (platform.Measured, r.Texts.Count));

        group.Alpha = 0.5f;
        label.Draw(r);
        Assert.True(platform.Measured > 0);
        // The renderer is the same one as in the hidden draw, so a single entry also proves that
        // the first Draw added none.
        Assert.Equal(["Wil je stoppen?"], r.Texts.Select(x => x.Text));
    }
}
