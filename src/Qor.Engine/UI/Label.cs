using System.Numerics;

namespace Qor.Engine.UI;

/// <summary>Where text sits in its rectangle, vertically then horizontally.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>One run placed by the layout: its top-left corner relative to the label's top-left, unscaled.</summary>
public readonly record struct PlacedRun(string Text, Vector2 Position, float Width, float Size, Color? Color, bool Bold);

/// <summary>A laid-out text: its runs, the font size used (after best fit), its size and where a caret after it goes.</summary>
public sealed record TextLayout(IReadOnlyList<PlacedRun> Runs, float FontSize, Vector2 Size, int LineCount, Vector2 End, float EndHeight);

/// <summary>
/// Rich text (see <see cref="RichText"/>) in a rectangle: font, size, colour, alignment, word
/// wrap at spaces and an optional best fit that shrinks the size (down to <see cref="MinFontSize"/>)
/// until the text fits. A word wider than the rectangle stays whole on a line of its own. Measures
/// through the platform's text measurer, so the headless host lays out the same lines as the window.
/// </summary>
public class Label : Graphic
{
    private string text = "";
    private TextLayout? layout;
    private LayoutKey layoutKey;
    // Layouts run every frame and ask for the text's natural size; both are kept until the text changes.
    private LayoutKey preferredKey, heightKey;
    private Vector2? preferred;
    private float? preferredHeight;

    // Everything a layout depends on; a typed key, so checking it each draw allocates nothing.
    private readonly record struct LayoutKey(string Text, bool Rich, FontAsset? Font, FontAsset? Bold, float Size, TextAnchor Alignment,
        bool Wrap, bool BestFit, float MinSize, float LineSpacing, Vector2 Box);

    /// <summary>The text, with rich-text tags when <see cref="RichText"/> is on.</summary>
    public string Text { get => text; set => text = value ?? ""; }

    /// <summary>Reads tags in the text; when off the text is shown as written.</summary>
    public bool RichText { get; set; } = true;

    /// <summary>The font; null takes the app's <see cref="UiTheme.DefaultFont"/> (and the renderer's own when that is null too).</summary>
    public FontAsset? Font { get; set; }
    public FontAsset? BoldFont { get; set; }
    public float FontSize { get; set; } = 36;
    /// <summary>Where the lines sit in the rectangle, each line aligned on its own.</summary>
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public bool WordWrap { get; set; } = true;

    /// <summary>Shrinks the font size until the text fits its rectangle, no smaller than <see cref="MinFontSize"/>.</summary>
    public bool BestFit { get; set; }

    public float MinFontSize { get; set; } = 10;

    /// <summary>Line advance as a multiple of the line's height (its font's line height, <see cref="TextSizes.LineHeight"/> ems of its largest size in most).</summary>
    public float LineSpacing { get; set; } = 1;

    public FontAsset? EffectiveFont => Font ?? App.Theme.DefaultFont;
    public FontAsset? EffectiveBoldFont => BoldFont ?? App.Theme.DefaultBoldFont;

    /// <summary>The runs the text parses into.</summary>
    public IReadOnlyList<TextRun> Runs => RichText ? UI.RichText.Parse(text) : [new TextRun(text)];

    /// <summary>The text's layout in the current rectangle; kept until something that changes it changes.</summary>
    public TextLayout Layout
    {
        get
        {
            var key = KeyFor(Transform.Size);
            if (layout == null || key != layoutKey)
            {
                layout = Build(Transform.Size);
                layoutKey = key;
            }
            return layout;
        }
    }

    private LayoutKey KeyFor(Vector2 box) =>
        new(text, RichText, EffectiveFont, EffectiveBoldFont, FontSize, Alignment, WordWrap, BestFit, MinFontSize, LineSpacing, box);

    /// <summary>Where the laid-out text lies on the canvas: its lines placed in the label's rectangle by its alignment.</summary>
    public Rect DrawnRect
    {
        get
        {
            var world = Transform.WorldRect;
            var box = Transform.Size;
            var text = Layout.Size;
            var (fx, fy) = Fractions(Alignment);
            float sx = box.X == 0 ? 0 : world.Width / box.X, sy = box.Y == 0 ? 0 : world.Height / box.Y;
            return new Rect(world.X + (box.X - text.X) * fx * sx, world.Y + (box.Y - text.Y) * fy * sy, text.X * sx, text.Y * sy);
        }
    }

    /// <summary>The size the text takes on one line per paragraph at its full font size.</summary>
    public Vector2 PreferredSize
    {
        get
        {
            var key = KeyFor(Vector2.Zero);
            if (preferred == null || key != preferredKey)
            {
                preferred = LayOut(Runs, FontSize, float.PositiveInfinity, Vector2.Zero).Size;
                preferredKey = key;
            }
            return preferred.Value;
        }
    }

    /// <summary>The height the text takes when wrapped (if <see cref="WordWrap"/>) at the given width, at its full font size.</summary>
    public float PreferredHeightFor(float width)
    {
        var key = KeyFor(new Vector2(width, 0));
        if (preferredHeight == null || key != heightKey)
        {
            preferredHeight = LayOut(Runs, FontSize, WordWrap ? width : float.PositiveInfinity, new Vector2(width, 0)).Size.Y;
            heightKey = key;
        }
        return preferredHeight.Value;
    }

    public override void Draw(IRenderer renderer)
    {
        // A hidden panel's text is not laid out (its font is not rasterised) until it shows.
        float groupAlpha = CanvasGroup.EffectiveAlpha(Owner);
        if (groupAlpha <= 0) return;
        var rect = Transform.WorldRect;
        var scale = Transform.WorldScale;
        var own = EffectiveColor;
        foreach (var run in Layout.Runs)
        {
            var pos = rect.Min + run.Position * scale;
            float size = run.Size * MathF.Abs(scale.Y);
            var color = run.Color is { } c ? (c * Tint).WithAlpha(c.A * Tint.A * Color.A * groupAlpha) : own;
            if (run.Bold && EffectiveBoldFont is { } bold) renderer.DrawText(bold, run.Text, pos, size, color, run.Size);
            else
            {
                renderer.DrawText(EffectiveFont, run.Text, pos, size, color, run.Size);
                if (run.Bold) renderer.DrawText(EffectiveFont, run.Text, pos + new Vector2(1, 0), size, color, run.Size);
            }
        }
    }

    private TextLayout Build(Vector2 box)
    {
        var runs = Runs;
        float width = WordWrap ? box.X : float.PositiveInfinity;
        var full = LayOut(runs, FontSize, width, box);
        if (!BestFit || Fits(full, box)) return full;
        // Largest whole size that fits, by halving; sizes below the minimum are never used.
        int lo = (int)MathF.Ceiling(MinFontSize), hi = (int)MathF.Floor(FontSize) - 1;
        var best = LayOut(runs, MathF.Min(MinFontSize, FontSize), width, box);
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            var attempt = LayOut(runs, mid, width, box);
            if (Fits(attempt, box)) { best = attempt; lo = mid + 1; }
            else hi = mid - 1;
        }
        return best;
    }

    private static bool Fits(TextLayout l, Vector2 box) => l.Size.X <= box.X + 0.01f && l.Size.Y <= box.Y + 0.01f;

    private sealed class Line
    {
        public readonly List<PlacedRun> Runs = new();
        public float Width;
        public float Height;
    }

    private TextLayout LayOut(IReadOnlyList<TextRun> runs, float fontSize, float maxWidth, Vector2 box)
    {
        float scale = FontSize > 0 ? fontSize / FontSize : 1;
        var measurer = App.Platform.Text;
        var lines = new List<Line> { new() };
        var word = new List<PlacedRun>();
        var spaces = new List<PlacedRun>();

        PlacedRun Piece(TextRun r, string s)
        {
            float size = (r.Size ?? FontSize) * scale;
            var font = r.Bold ? EffectiveBoldFont ?? EffectiveFont : EffectiveFont;
            return new PlacedRun(s, Vector2.Zero, measurer.Measure(font, s, size).X, size, r.Color, r.Bold);
        }

        // A font whose accents rise higher has a lower baseline and a taller line; a line takes the most any of its runs needs.
        var (regular, bold) = (measurer.LineOf(EffectiveFont), measurer.LineOf(EffectiveBoldFont ?? EffectiveFont));
        (float Height, float Baseline) LineOf(bool isBold) => isBold ? bold : regular;
        float Above(Line l) => l.Runs.Aggregate(l.Height * regular.Baseline, (most, r) => MathF.Max(most, r.Size * LineOf(r.Bold).Baseline));
        float HeightOf(Line l) =>
            Above(l) + l.Runs.Aggregate(l.Height * (regular.Height - regular.Baseline), (most, r) => MathF.Max(most, r.Size * (LineOf(r.Bold).Height - LineOf(r.Bold).Baseline)));

        void Append(Line line, PlacedRun p)
        {
            var placed = p with { Position = new Vector2(line.Width, 0) };
            // Pieces in one style next to each other are drawn as one.
            if (line.Runs.Count > 0 && line.Runs[^1] is var last && last.Size == p.Size && last.Bold == p.Bold && last.Color == p.Color)
                line.Runs[^1] = last with { Text = last.Text + p.Text, Width = last.Width + p.Width };
            else line.Runs.Add(placed);
            line.Width += p.Width;
            line.Height = MathF.Max(line.Height, p.Size);
        }

        void EndWord()
        {
            if (word.Count == 0) return;
            var line = lines[^1];
            float w = word.Sum(p => p.Width), gap = spaces.Sum(p => p.Width);
            if (line.Runs.Count > 0 && line.Width + gap + w > maxWidth + 0.01f)
            {
                line = new Line();
                lines.Add(line);
            }
            else foreach (var s in spaces) Append(line, s);
            foreach (var p in word) Append(line, p);
            word.Clear();
            spaces.Clear();
        }

        foreach (var run in runs)
        {
            int i = 0;
            var t = run.Text;
            while (i < t.Length)
            {
                int j = i;
                if (t[i] == '\n')
                {
                    EndWord();
                    foreach (var s in spaces) Append(lines[^1], s);
                    spaces.Clear();
                    lines[^1].Height = MathF.Max(lines[^1].Height, (run.Size ?? FontSize) * scale);
                    lines.Add(new Line());
                    i++;
                    continue;
                }
                bool blank = t[i] is ' ' or '\t';
                while (j < t.Length && t[j] != '\n' && (t[j] is ' ' or '\t') == blank) j++;
                var piece = Piece(run, t[i..j]);
                if (blank) { EndWord(); spaces.Add(piece); }
                else word.Add(piece);
                i = j;
            }
        }
        EndWord();
        foreach (var s in spaces) Append(lines[^1], s);

        // Line heights so far are the lines' largest sizes; a line takes more than its em.
        foreach (var l in lines) if (l.Height == 0) l.Height = fontSize;
        float total = lines.Sum(l => HeightOf(l) * LineSpacing) - HeightOf(lines[^1]) * (LineSpacing - 1);
        float maxLine = lines.Max(l => l.Width);
        var (ax, ay) = Fractions(Alignment);
        float y = (box.Y - total) * ay;
        var placed = new List<PlacedRun>();
        var end = Vector2.Zero;
        foreach (var l in lines)
        {
            float x = (box.X - l.Width) * ax;
            // Runs of different sizes share the line's baseline.
            float baseline = Above(l);
            foreach (var r in l.Runs)
                placed.Add(r with { Position = new Vector2(x + r.Position.X, y + baseline - r.Size * LineOf(r.Bold).Baseline) });
            end = new Vector2(x + l.Width, y);
            y += HeightOf(l) * LineSpacing;
        }
        return new TextLayout(placed, fontSize, new Vector2(maxLine, total), lines.Count, end, HeightOf(lines[^1]));
    }

    /// <summary>How far across and down the rectangle an anchor puts the text (0, 0.5 or 1).</summary>
    public static (float X, float Y) Fractions(TextAnchor anchor) => ((int)anchor % 3 * 0.5f, (int)anchor / 3 * 0.5f);
}
