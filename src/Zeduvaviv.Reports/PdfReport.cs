/*
 * Lays a practice report out on A4 pages and saves it as a PDF. Write makes one instance per
 * report; Draw opens the first page and runs the sections from top to bottom, all sharing the
 * current page's graphics and the cursor y. A row or plot asks Need for room before it draws, and
 * Need starts a new page when the room is short. Text moves the cursor down itself, but Cell does
 * not, so the row loops add the row height. UseFonts has to come before the first Write, because
 * the constructor already creates its fonts under the family name that resolver serves.
 */
using System.Globalization;
using PdfSharp.Drawing;
using PdfSharp.Fonts;
using PdfSharp.Pdf;

namespace Zeduvaviv.Reports;

/// <summary>
/// A report on A4 paper, to print: the figures as text and the plots (calendar strip, a bar per
/// category, reaction lines) as vector drawings. Text is in one font family, given as files.
/// </summary>
public sealed class PdfReport
{
    public const string FontFamily = "ReportFont";
    /// <summary>
    /// All in points; the text width comes to 595 - 2 * 48 = 499.
    /// </summary>
    private const double Margin = 48, PageWidth = 595, PageHeight = 842, Width = PageWidth - 2 * Margin;
    private static readonly CultureInfo Dutch = CultureInfo.GetCultureInfo("nl-BE");
    private static readonly object FontLock = new();

    private readonly PdfDocument document = new();
    private readonly XFont title, heading, body, small;
    private readonly ReportSettings settings;
    /// <summary>
    /// Null until Draw calls NewPage, which the gfx! uses below rely on; replaced at each page
    /// break.
    /// </summary>
    private XGraphics? gfx;
    /// <summary>
    /// Top of the next free line on the current page, in points from the paper's upper edge,
    /// growing downwards.
    /// </summary>
    private double y;

    private PdfReport(ReportSettings settings)
    {
        this.settings = settings;
        title = new XFont(FontFamily, 22, XFontStyleEx.Bold);
        heading = new XFont(FontFamily, 14, XFontStyleEx.Bold);
        body = new XFont(FontFamily, 11, XFontStyleEx.Regular);
        small = new XFont(FontFamily, 8.5, XFontStyleEx.Regular);
    }

    /// <summary>
    /// Sets the font files the reports are written in; the PDF library holds one resolver per
    /// process, so the first files given stay.
    /// </summary>
    public static void UseFonts(string regularFile, string boldFile)
    {
        // The resolver is process-wide, so the check and the assignment have to happen as one step
        // when reports start on several threads.
        lock (FontLock)
        {
            // A later call returns silently, even when it names other files.
            if (GlobalFontSettings.FontResolver is FileFontResolver) return;
            GlobalFontSettings.FontResolver = new FileFontResolver(regularFile, boldFile);
        }
    }

    public static void Write(Report report, Stream output, ReportSettings? settings = null)
    {
        var pdf = new PdfReport(settings ?? new ReportSettings());
        pdf.document.Info.Title = report.Title;
        pdf.Draw(report);
        // The last page's graphics are released before saving; NewPage does this for the earlier
        // pages.
        pdf.gfx?.Dispose();
        // The stream stays open, since it belongs to the caller; the path overload closes its own
        // file.
        pdf.document.Save(output, closeStream: false);
    }

    public static void Write(Report report, string path, ReportSettings? settings = null)
    {
        using var file = File.Create(path);
        Write(report, file, settings);
    }

    private void Draw(Report r)
    {
        NewPage();
        Text(r.Title, title, XColors.Black, 30);
        // No first day means nothing was played, and equal first and last days print as one date.
        // Last must be set whenever First is, or the range branch throws.
        var period = r.First is not { } first ? "nog niets gespeeld" : first == r.Last ? $"op {Day(first)}" : $"van {Day(first)} tot {Day(r.Last!.Value)}";
        Text(period, body, XColors.DimGray, 22);
        Text($"{Count(r.GamesPlayed, "spelletje", "spelletjes")} in {Count(r.Sessions, "sessie", "sessies")}, {Minutes(r.TimePlayed.TotalMinutes)} gespeeld", body, XColors.Black, 16);
        Text($"Eerste keer juist: {ReportBuilder.Percent(r.FirstTryShare)} van {r.Turns} woorden", body, XColors.Black, 24);

        if (r.Players.Count > 1) Players(r.Players);
        Calendar(r.Days);
        Weeks(r.Weeks);
        Suggestions(r.Suggestions);
        Categories(r.Categories);
        Missed(r.MissedWords, r.SoundSwaps);
        Reactions(r.Reactions);
        Games(r.Games, r.Help);
    }

    private void Players(IReadOnlyList<PlayerLine> players)
    {
        Heading("Spelers");
        foreach (var p in players)
        {
            // Cell never breaks the page, so the whole row's height is claimed before its first
            // cell.
            Need(16);
            Cell(Names.OfPlayer(p.Player), 0, body);
            Cell(Count(p.Games, "spelletje", "spelletjes"), 160, body);
            Cell(Minutes(p.Minutes), 270, body);
            // Dark text to read by, with the accuracy colour as a mark beside it.
            gfx!.DrawEllipse(new XSolidBrush(Colour(p.Share)), Margin + 350, y + 4, 8, 8);
            Cell($"eerste keer juist {ReportBuilder.Percent(p.Share)}", 362, body);
            y += 16;
        }
        y += 10;
    }

    private void Calendar(IReadOnlyList<DayFigure> days)
    {
        Heading("Dagen gespeeld");
        if (days.Count == 0) { Text("Nog geen dagen.", body, XColors.DimGray, 20); return; }
        // Throws on a repeated date, so the figures must hold one entry per day.
        var byDay = days.ToDictionary(d => d.Date);
        // Takes the last entry as the newest day, so the list must be in ascending date order.
        var last = days[^1].Date;
        // The last 26 weeks, a column per week, Monday at the top: as a school calendar reads.
        var firstMonday = ReportBuilder.MondayOf(last.ToDateTime(TimeOnly.MinValue)).AddDays(-7 * 25);
        const double cell = 14, gap = 3;
        // Seven rows of 17 points plus 30 make 149, claimed at once so that the grid is not split
        // over two pages.
        Need(7 * (cell + gap) + 30);
        // At least 1, so that days with zero games do not divide by zero below.
        var most = Math.Max(1, days.Max(d => d.Games));
        for (int week = 0; week < 26; week++)
        {
            var monday = firstMonday.AddDays(7 * week);
            // One Monday in each month falls on day 1 to 7, so a month's name appears once, above
            // its first Monday.
            if (monday.Day <= 7)
                gfx!.DrawString(monday.ToString("MMM", Dutch), small, XBrushes.DimGray, Margin + week * (cell + gap), y + 8);
            for (int d = 0; d < 7; d++)
            {
                var day = monday.AddDays(d);
                var rect = new XRect(Margin + week * (cell + gap), y + 12 + d * (cell + gap), cell, cell);
                // Opacity grows with the games played: with a busiest day of 6 games, 3 games give
                // 90 + 82 = 172 and 6 give 255. The base of 90 keeps a quiet day visible; a date
                // without an entry is grey.
                var brush = byDay.TryGetValue(day, out var f)
                    ? new XSolidBrush(XColor.FromArgb(90 + (int)(165.0 * f.Games / most), 0x3B, 0x7D, 0xD8))
                    : new XSolidBrush(XColor.FromArgb(0xEE, 0xEE, 0xEE));
                gfx!.DrawRectangle(brush, rect);
            }
        }
        y += 12 + 7 * (cell + gap) + 16;
    }

    private void Weeks(IReadOnlyList<WeekFigure> weeks)
    {
        if (weeks.Count == 0) return;
        Heading("Per week");
        // The last twelve entries, printed back to front: a list in ascending order shows its
        // newest week first.
        foreach (var w in weeks.TakeLast(12).Reverse())
        {
            Need(16);
            Cell("week van " + Day(w.Monday), 0, body);
            Cell(Count(w.Sessions, "sessie", "sessies"), 170, body);
            Cell(Count(w.Games, "spelletje", "spelletjes"), 260, body);
            Cell(Minutes(w.Minutes), 370, body);
            y += 16;
        }
        y += 10;
    }

    private void Suggestions(Suggestions s)
    {
        Heading("Voorstellen");
        if (s.Repeat.Count == 0 && s.PracticeWords.Count == 0) { Text("Niets om te herhalen.", body, XColors.DimGray, 20); return; }
        if (s.Repeat.Count > 0)
            Wrapped("Herhaal: " + string.Join(", ", s.Repeat.Select(c => $"{Category(c.Packet, c.Category)} ({ReportBuilder.Percent(c.RecentShare)})")));
        if (s.PracticeWords.Count > 0)
            Wrapped(PracticeItems.Sentence(s.PracticeWords) + ".");
        y += 8;
    }

    private void Categories(IReadOnlyList<CategoryFigure> categories)
    {
        Heading("Eerste keer juist per categorie");
        if (categories.Count == 0) { Text("Nog geen woorden.", body, XColors.DimGray, 20); return; }
        // Room for "pakket 1: 1.3.1.d b of d, b of p (lange woorden)" beside the bar.
        const double label = 250, barWidth = Width - label - 90, rowHeight = 18;
        foreach (var c in categories)
        {
            Need(rowHeight);
            Cell(Category(c.Packet, c.Category), 0, body);
            var back = new XRect(Margin + label, y + 3, barWidth, rowHeight - 6);
            gfx!.DrawRectangle(new XSolidBrush(XColor.FromArgb(0xEE, 0xEE, 0xEE)), back);
            // The share is a fraction from 0 to 1 and is not clamped here: 0.5 fills 79.5 of the
            // bar's 159 points.
            gfx.DrawRectangle(new XSolidBrush(Colour(c.Share)), new XRect(back.X, back.Y, barWidth * c.Share, back.Height));
            Cell($"{ReportBuilder.Percent(c.Share)} van {c.Turns}", label + barWidth + 8, small);
            y += rowHeight;
        }
        y += 12;
    }

    private void Missed(IReadOnlyList<MissedWord> words, IReadOnlyList<SoundSwap> swaps)
    {
        Heading("Woorden die vaak misgaan");
        // No return here, unlike in the other sections, because sound swaps may still follow.
        if (words.Count == 0) Text("Geen.", body, XColors.DimGray, 20);
        foreach (var w in words)
        {
            Need(16);
            Cell(w.Target, 0, body);
            Cell($"{w.MissedTurns} keer", 120, body);
            var instead = string.Join(", ", w.ChosenInstead.Select(m => $"{m.Chosen} ({m.Count})"));
            Cell(instead == "" ? "" : "gekozen: " + instead, 200, body, XColors.DimGray);
            y += 16;
        }
        if (swaps.Count > 0)
        {
            y += 6;
            Wrapped("Verwisseld: " + string.Join(", ", swaps.Select(s => $"{s.Chosen} voor {s.Expected} ({s.Count})")));
        }
        y += 10;
    }

    private void Reactions(IReadOnlyList<ReactionLine> lines)
    {
        // At most five lines, those with the most weeks, to match the five colours below; a sixth
        // would index past that array.
        var shown = lines.Where(l => l.Points.Count > 0).OrderByDescending(l => l.Points.Count).Take(5).ToList();
        if (shown.Count == 0) return;
        Heading("Reactietijd per categorie (seconden, per week)");
        const double height = 140;
        Need(height + 40);
        // The horizontal axis holds just the weeks that have a point, evenly spaced, so a week
        // without any leaves no gap.
        var weeks = shown.SelectMany(l => l.Points).Select(p => p.Monday).Distinct().Order().ToList();
        // The scale reaches at least 0.5 seconds, which also keeps the division by top away from
        // zero.
        var top = Math.Max(0.5, shown.SelectMany(l => l.Points).Max(p => p.MeanMs) / 1000.0);
        // The legend beside it names the categories with their titles.
        var frame = new XRect(Margin + 30, y, Width - 230, height);
        gfx!.DrawRectangle(new XPen(XColors.LightGray, 0.5), frame);
        gfx.DrawString(top.ToString("0.0", Dutch), small, XBrushes.DimGray, Margin, y + 8);
        gfx.DrawString("0", small, XBrushes.DimGray, Margin, y + height);
        XColor[] colours = [XColors.SteelBlue, XColors.DarkOrange, XColors.SeaGreen, XColors.MediumVioletRed, XColors.SaddleBrown];
        for (int i = 0; i < shown.Count; i++)
        {
            var pen = new XPen(colours[i], 1.6);
            // With three weeks the second lands halfway across; a single week is centred, as
            // weeks.Count - 1 would be zero. Upwards, 1500 ms under a top of 2.0 sits at 0.75 of
            // the height.
            var points = shown[i].Points.Select(p => new XPoint(
                frame.X + (weeks.Count == 1 ? frame.Width / 2 : frame.Width * weeks.IndexOf(p.Monday) / (weeks.Count - 1)),
                frame.Bottom - frame.Height * Math.Min(1, p.MeanMs / 1000.0 / top))).ToArray();
            // A single point has no line to draw and shows as its dot alone.
            if (points.Length > 1) gfx.DrawLines(pen, points);
            foreach (var pt in points) gfx.DrawEllipse(new XSolidBrush(colours[i]), pt.X - 2, pt.Y - 2, 4, 4);
            gfx.DrawString(Category(shown[i].Packet, shown[i].Category), small, new XSolidBrush(colours[i]), frame.Right + 10, frame.Y + 10 + i * 14);
        }
        y += height + 28;
    }

    private void Games(IReadOnlyList<GameFigure> games, HelpUse help)
    {
        Heading("Spelletjes");
        foreach (var g in games)
        {
            Need(16);
            Cell(GameTitles.Of(g.Game), 0, body);
            Cell($"{g.Played} keer", 200, body);
            Cell(Count(g.Stars, "ster", "sterren"), 280, body);
            y += 16;
        }
        y += 8;
        Wrapped($"Woord opnieuw beluisterd: {help.Replays} keer. Hulplijn gebruikt: {help.HelpLines} keer. Op {help.Turns} woorden.");
    }

    // ----------------------------------------------------------------- drawing helpers

    private void NewPage()
    {
        gfx?.Dispose();
        var page = document.AddPage();
        page.Width = XUnit.FromPoint(PageWidth);
        page.Height = XUnit.FromPoint(PageHeight);
        gfx = XGraphics.FromPdfPage(page);
        y = Margin;
    }

    private void Need(double height)
    {
        // The lower limit is 842 - 48 = 794: at y = 780 a 16-point row would end at 796 and moves
        // to a new page. This may reset y, so compute positions after the call.
        if (y + height > PageHeight - Margin) NewPage();
    }

    private void Heading(string text)
    {
        // Asks for more than the 30 points a heading uses, so that a 16-point row still fits below
        // it.
        Need(60);
        y += 8;
        Text(text, heading, XColors.Black, 22);
    }

    private void Text(string text, XFont font, XColor colour, double advance)
    {
        // The advance is both the room claimed and the distance the cursor moves; the text itself
        // is not wrapped.
        Need(advance);
        gfx!.DrawString(text, font, new XSolidBrush(colour), new XRect(Margin, y, Width, advance), XStringFormats.TopLeft);
        y += advance;
    }

    /// <summary>
    /// Draws at the cursor without moving it or checking for room, so several cells can share a
    /// row; x counts from the left margin.
    /// </summary>
    private void Cell(string text, double x, XFont font, XColor? colour = null) =>
        gfx!.DrawString(text, font, new XSolidBrush(colour ?? XColors.Black), new XRect(Margin + x, y, Width - x, 16), XStringFormats.TopLeft);

    /// <summary>A paragraph broken into lines at spaces to fit the page's width.</summary>
    private void Wrapped(string text)
    {
        var line = "";
        foreach (var word in text.Split(' '))
        {
            var next = line == "" ? word : line + " " + word;
            // The test for an empty line lets a word wider than the page stand on a line of its
            // own instead of printing a blank line first.
            if (line != "" && gfx!.MeasureString(next, body).Width > Width)
            {
                Text(line, body, XColors.Black, 16);
                next = word;
            }
            line = next;
        }
        // The loop prints a line only when the next word overflows it, so the last one is still
        // pending here.
        if (line != "") Text(line, body, XColors.Black, 16);
    }

    private XColor Colour(double share)
    {
        // The settings' repeat threshold takes part in the colour, so the same share can look
        // different under other settings.
        var (r, g, b) = Accuracy.ColourOf(share, settings.RepeatBelow);
        return XColor.FromArgb(r, g, b);
    }

    private static string Count(int n, string one, string more) => $"{n} {(n == 1 ? one : more)}";
    private static string Category(int packet, string category) => $"pakket {packet}: {CategoryTitles.Named(category)}";
    private static string Day(DateOnly day) => day.ToString("d MMMM yyyy", Dutch);
    /// <summary>
    /// 90 gives "1,5 uur" and 45 gives "45 minuten". The unit is chosen before rounding, so 59.6
    /// prints as "60 minuten". The Replace turns a decimal point from the current culture into the
    /// Dutch comma.
    /// </summary>
    private static string Minutes(double minutes) => minutes >= 60 ? $"{minutes / 60:0.#} uur".Replace('.', ',') : $"{Math.Round(minutes)} minuten";

    private sealed class FileFontResolver(string regularFile, string boldFile) : IFontResolver
    {
        /// <summary>
        /// Family and italics are ignored; the two face names returned here are the ones GetFont
        /// maps back to files.
        /// </summary>
        public FontResolverInfo? ResolveTypeface(string familyName, bool isBold, bool isItalic) =>
            new(isBold ? "bold" : "regular");

        /// <summary>
        /// The file is read when the library asks for the face, not in UseFonts, so a wrong path
        /// first fails here.
        /// </summary>
        public byte[]? GetFont(string faceName) => File.ReadAllBytes(faceName == "bold" ? boldFile : regularFile);
    }
}
