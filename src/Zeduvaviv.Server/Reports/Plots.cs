/*
 * Draws report figures as inline SVG and turns a first-try share into a hex colour. Both plots
 * scale their values to a fixed viewBox 640 units wide and give empty content when there is
 * nothing to draw. They return an HtmlString, which Razor writes without encoding, so text has to
 * pass through E and computed coordinates through N.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using Microsoft.AspNetCore.Html;
using Zeduvaviv.Reports;

namespace Zeduvaviv.Server.Reports;

/// <summary>Small SVG plots of a report for the teacher's pages; every label is HTML-encoded.</summary>
public static class Plots
{
    /// <summary>
    /// At most one decimal, with a point whatever the server's culture: 12.34 becomes 12.3. A
    /// decimal comma would read as a separator between SVG coordinates.
    /// </summary>
    private static string N(double v) => v.ToString("0.#", CultureInfo.InvariantCulture);
    private static string E(string s) => HtmlEncoder.Default.Encode(s);

    /// <summary>Games per day, one bar a day over the days played.</summary>
    public static IHtmlContent GamesPerDay(IReadOnlyList<DayFigure> days)
    {
        if (days.Count == 0) return HtmlString.Empty;
        const int w = 640, h = 140, bottom = 24;
        // At least 1, so that days without games do not lead to a division by zero.
        int max = Math.Max(1, days.Max(d => d.Games));
        // A few days keep narrow bars, so one day of games does not read as a wall.
        double step = Math.Min(48, (double)w / days.Count);
        var svg = new StringBuilder($"<svg class=\"plot\" viewBox=\"0 0 {w} {h}\" role=\"img\" aria-label=\"spelletjes per dag\">");
        for (int i = 0; i < days.Count; i++)
        {
            // The tallest bar is 140 - 24 - 10 = 106 units; with a maximum of 4 games, a day of 2
            // gets 53. The cast keeps the division from dropping fractions.
            double bar = (h - bottom - 10) * days[i].Games / (double)max;
            // Each bar leaves 2 units free on both sides, so a step of 48 gives a width of 44.
            // From 107 days on, step - 4 falls below 2 and the minimum keeps the bar visible.
            svg.Append(CultureInfo.InvariantCulture, $"<rect x=\"{N(i * step + 2)}\" y=\"{N(h - bottom - bar)}\" width=\"{N(Math.Max(2, step - 4))}\" height=\"{N(bar)}\" fill=\"#4a7fc1\"><title>{E(days[i].Date.ToString("d MMM", Dutch))}: {days[i].Games}</title></rect>");
        }
        // The list must be in date order: the labels come from its first and last entries.
        svg.Append(CultureInfo.InvariantCulture, $"<text x=\"0\" y=\"{h - 6}\" class=\"axis\">{E(days[0].Date.ToString("d MMM", Dutch))}</text>");
        svg.Append(CultureInfo.InvariantCulture, $"<text x=\"{w}\" y=\"{h - 6}\" class=\"axis\" text-anchor=\"end\">{E(days[^1].Date.ToString("d MMM", Dutch))}</text>");
        svg.Append("</svg>");
        return new HtmlString(svg.ToString());
    }

    /// <summary>The mean reaction time of right answers, week by week, one line per category.</summary>
    public static IHtmlContent Reactions(IReadOnlyList<ReactionLine> lines)
    {
        var points = lines.SelectMany(l => l.Points).ToList();
        if (points.Count == 0) return HtmlString.Empty;
        const int w = 640, h = 200, left = 48, bottom = 24;
        var weeks = points.Select(p => p.Monday).Distinct().Order().ToList();
        // The scale reaches at least 500 ms, which also keeps Y from dividing by zero when the
        // means are 0.
        double maxMs = Math.Max(500, points.Max(p => p.MeanMs));
        // Places weeks evenly by rank, so a week without points takes no room: three weeks fall at
        // 48, 339 and 630. A single week would divide by zero and goes in the middle, at 344.
        double X(DateOnly monday) => weeks.Count == 1 ? left + (w - left) / 2.0 : left + (w - left - 10) * weeks.IndexOf(monday) / (double)(weeks.Count - 1);
        // SVG's y grows downwards: 0 ms lies at 176 and maxMs at 10.
        double Y(double ms) => h - bottom - (h - bottom - 10) * ms / maxMs;
        string[] colours = ["#4a7fc1", "#d25c52", "#4ea862", "#e3a93b", "#8a5cc2", "#3aa6a6"];
        var svg = new StringBuilder($"<svg class=\"plot\" viewBox=\"0 0 {w} {h}\" role=\"img\" aria-label=\"reactietijd per week\">");
        svg.Append(CultureInfo.InvariantCulture, $"<text x=\"0\" y=\"14\" class=\"axis\">{N(maxMs / 1000)} s</text><text x=\"0\" y=\"{h - bottom}\" class=\"axis\">0 s</text>");
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            // The colours repeat after six lines, so a seventh gets the first one again.
            var colour = colours[i % colours.Length];
            var path = string.Join(" ", line.Points.Select(p => $"{N(X(p.Monday))},{N(Y(p.MeanMs))}"));
            svg.Append(CultureInfo.InvariantCulture, $"<polyline points=\"{path}\" fill=\"none\" stroke=\"{colour}\" stroke-width=\"2\"/>");
            // A category with one week has a polyline of a single point, which draws no line; its
            // circle is what shows.
            foreach (var p in line.Points)
                svg.Append(CultureInfo.InvariantCulture, $"<circle cx=\"{N(X(p.Monday))}\" cy=\"{N(Y(p.MeanMs))}\" r=\"3\" fill=\"{colour}\"><title>{E(CategoryTitles.Named(line.Category))}, week van {E(p.Monday.ToString("d MMM", Dutch))}: {N(p.MeanMs / 1000)} s</title></circle>");
        }
        svg.Append("</svg>");
        return new HtmlString(svg.ToString());
    }

    /// <summary>The colour of a first-try share, as in the program's report and on paper.</summary>
    public static string ColourOf(double share)
    {
        var (r, g, b) = Accuracy.ColourOf(share);
        // Two digits per channel, padded with a zero: 74, 127, 193 gives #4a7fc1, and a channel of
        // 5 gives 05.
        return $"#{r:x2}{g:x2}{b:x2}";
    }

    public static readonly CultureInfo Dutch = CultureInfo.GetCultureInfo("nl-BE");
}
