using System.Globalization;
using System.Numerics;
using Qor.Engine;
using Qor.Engine.UI;
using Qor.Framework;
using Qor.Scenes;
using Zeduvaviv.Reports;

namespace Qor.Reports;

/// <summary>
/// Lays a report out in three columns of cards: what was played (figures, calendar, games),
/// how it went (a bar per category, reaction lines) and what to do next (suggestions, missed words).
/// </summary>
public static class ReportPanels
{
    public const float Top = 135, Bottom = 995, ColumnWidth = 600;
    public static readonly float[] Columns = [30, 660, 1290];
    private const float Title = 34, Body = 28, Pad = 30;
    private static readonly Color Ink = QorPalette.Ink, Muted = SceneKit.Muted, Track = Color.FromBytes(0xEC, 0xEE, 0xF2);
    private static readonly CultureInfo Dutch = CultureInfo.GetCultureInfo("nl-BE");
    private static readonly Color[] LineColours =
        [Color.FromBytes(0x2F, 0x80, 0xED), Color.FromBytes(0xE0, 0x7A, 0x1F), Color.FromBytes(0x2E, 0x9E, 0x6A), Color.FromBytes(0x9B, 0x4D, 0xCA)];

    /// <summary>
    /// Lays <paramref name="report"/> out; a child's report gets <paramref name="practise"/> (its
    /// practice button), the class's <paramref name="openPlayer"/> (a tap on a child's line), each player spelt by <paramref name="nameOf"/>.
    /// </summary>
    public static void Fill(SceneObject parent, Report report, ReportSettings settings, Action<PracticeKind>? practise, Action<string>? openPlayer = null, Func<string?, string>? nameOf = null)
    {
        Played(Card(parent, "PlayedCard", 0, Top, 230, "Gespeeld"), report, settings);
        Calendar(Card(parent, "DaysCard", 0, 380, 350, "Dagen gespeeld"), report);
        Games(Card(parent, "GamesCard", 0, 745, Bottom - 745, "Spelletjes en hulp"), report);
        Categories(Card(parent, "CategoriesCard", 1, Top, 480, "Eerste keer juist per categorie"), report, settings);
        Reactions(Card(parent, "ReactionCard", 1, 630, Bottom - 630, "Reactietijd per week"), report);
        // The class's view shows who needs help first; a child's view what to do next with them.
        if (practise == null)
        {
            Players(Card(parent, "PlayersCard", 2, Top, 480, openPlayer != null ? "Per speler (tik op een naam)" : "Per speler"), report, settings, openPlayer, nameOf ?? Names.OfPlayer);
            Missed(Card(parent, "MissedCard", 2, 630, Bottom - 630, "Woorden die vaak misgaan"), report);
            return;
        }
        Suggestions(Card(parent, "SuggestionsCard", 2, Top, 410, "Voorstellen"), report, practise);
        Missed(Card(parent, "MissedCard", 2, 560, Bottom - 560, "Woorden die vaak misgaan"), report);
    }

    private static SceneObject Card(SceneObject parent, string name, int column, float y, float height, string title)
    {
        var card = SceneKit.Card(parent, name, new Rect(Columns[column], y, ColumnWidth, height), 28);
        Line(card, "Title", $"<b>{title}</b>", 20, Title, Ink);
        return card;
    }

    private static Label Line(SceneObject card, string name, string text, float y, float size, Color colour, float x = Pad, float? width = null, TextAnchor anchor = TextAnchor.MiddleLeft)
    {
        var label = SceneKit.Text(card, name, text, new Rect(x, y, width ?? ColumnWidth - x - Pad, size * 1.5f), size, colour, anchor);
        label.WordWrap = false;
        label.BestFit = true;
        return label;
    }

    /// <summary>A text that may take <paramref name="lines"/> lines before it shrinks.</summary>
    private static Label Lines(SceneObject card, string name, string text, float y, int lines, float size, Color colour, float x = Pad, float? width = null, float? room = null)
    {
        float height = MathF.Min(lines * size * TextSizes.LineHeight + 2, room ?? float.MaxValue);
        var label = SceneKit.Text(card, name, text, new Rect(x, y, width ?? ColumnWidth - x - Pad, height), size, colour, TextAnchor.UpperLeft);
        label.BestFit = true;
        return label;
    }

    /// <summary>A dot of an accuracy's colour at (x, y); returns the room it takes with its gap.</summary>
    private static float Mark(SceneObject card, string name, float x, float y, Color colour)
    {
        Box(card, name, new Rect(x, y, 18, 18), colour, 9);
        return 26;
    }

    private static Image Box(SceneObject parent, string name, Rect r, Color colour, float radius = 8)
    {
        var box = Widgets.Panel(parent, name, colour, new Vector2(r.Width, r.Height), radius);
        box.Owner.Transform.SetLocalRect(r);
        box.RaycastTarget = false;
        return box;
    }

    public static Color ColourOf(double share, ReportSettings settings)
    {
        var (r, g, b) = Accuracy.ColourOf(share, settings.RepeatBelow);
        return Color.FromBytes(r, g, b);
    }

    // ------------------------------------------------------------------ what was played

    private static void Played(SceneObject card, Report r, ReportSettings settings)
    {
        // Captions may wrap to a second line; the period sits beside the card's title.
        void Figure(string name, string value, string caption, float x, float width, Color? mark = null)
        {
            // The accuracy's colour is a dot before the figure; the figure itself stays ink.
            float indent = mark is { } colour ? Mark(card, name + "Mark", x, 90, colour) : 0;
            Line(card, name, $"<b>{value}</b>", 66, 44, Ink, x + indent, width - indent);
            Lines(card, name + "Caption", caption, 134, 2, Body, Muted, x, width);
        }
        Figure("Games", r.GamesPlayed.ToString(Dutch), r.GamesPlayed == 1 ? "spelletje" : "spelletjes", Pad, 125);
        Figure("Sessions", r.Sessions.ToString(Dutch), r.Sessions == 1 ? "sessie" : "sessies", 165, 95);
        Figure("Time", Duration(r.TimePlayed.TotalMinutes), "gespeeld", 270, 140);
        if (r.Turns > 0) Figure("Share", ReportBuilder.Percent(r.FirstTryShare), "eerste keer juist", 420, 150, ColourOf(r.FirstTryShare, settings));
        var period = r.First is not { } first ? "nog niets gespeeld" : first == r.Last ? $"op {Day(first)}" : $"van {Day(first)} tot {Day(r.Last!.Value)}";
        Line(card, "Period", period, 20, Body, Muted, 200, ColumnWidth - 200 - Pad, TextAnchor.MiddleRight);
    }

    private static void Calendar(SceneObject card, Report r)
    {
        const int weeks = 15;
        const float cell = 24, gap = 5, left = 90, top = 100;
        var byDay = r.Days.ToDictionary(d => d.Date);
        var last = r.Last ?? DateOnly.FromDateTime(DateTime.Today);
        var firstMonday = ReportBuilder.MondayOf(last.ToDateTime(TimeOnly.MinValue)).AddDays(-7 * (weeks - 1));
        var most = Math.Max(1, r.Days.Count == 0 ? 1 : r.Days.Max(d => d.Games));
        string[] names = ["ma", "di", "wo", "do", "vr", "za", "zo"];
        for (int d = 0; d < 7; d += 2) Line(card, "Day" + d, names[d], top + d * (cell + gap) - 6, Body, Muted, Pad, 60);
        for (int w = 0; w < weeks; w++)
        {
            var monday = firstMonday.AddDays(7 * w);
            if (w == 0 || monday.Day <= 7) Line(card, "Month" + w, monday.ToString("MMM", Dutch), 62, Body, Muted, left + w * (cell + gap), 80);
            for (int d = 0; d < 7; d++)
            {
                var day = monday.AddDays(d);
                var colour = byDay.TryGetValue(day, out var f)
                    ? Color.FromBytes(0x2F, 0x80, 0xED).WithAlpha(0.35f + 0.65f * f.Games / most)
                    : Track;
                Box(card, $"Day_{day:yyyyMMdd}", new Rect(left + w * (cell + gap), top + d * (cell + gap), cell, cell), colour, 6);
            }
        }
        // The last two weeks played, newest first: how often and how long.
        var weeksShown = r.Weeks.TakeLast(2).Reverse().Select(w =>
            $"{Day(w.Monday)}: {w.Sessions} {(w.Sessions == 1 ? "sessie" : "sessies")}, {Duration(w.Minutes)}");
        if (r.Weeks.Count > 0) Line(card, "Week", "week van " + string.Join("  ·  ", weeksShown), top + 7 * (cell + gap) - 2, Body, Ink);
    }

    private static void Games(SceneObject card, Report r)
    {
        float y = 58;
        if (r.Games.Count == 0) Line(card, "None", "Nog geen spelletjes.", 90, Body, Muted);
        // Three rows: the games played most, or two and how many more there are.
        int shown = r.Games.Count > 3 ? 2 : 3;
        foreach (var g in r.Games.Take(shown))
        {
            Line(card, "Game_" + g.Game, GameTitles.Of(g.Game), y, Body, Ink, Pad, 300);
            Line(card, "Played_" + g.Game, $"{g.Played}×", y, Body, Ink, 340, 90, TextAnchor.MiddleRight);
            Line(card, "Stars_" + g.Game, g.Stars == 1 ? "1 ster" : $"{g.Stars} sterren", y, Body, Ink, 430, 140, TextAnchor.MiddleRight);
            y += 36;
        }
        if (r.Games.Count > shown) Line(card, "Game_More", $"en nog {r.Games.Count - shown} andere spelletjes", y, Body, Muted);
        var h = r.Help;
        Lines(card, "Help", $"opnieuw beluisterd: <b>{h.Replays}</b>   hulplijn: <b>{h.HelpLines}</b>   op {h.Turns} woorden",
            card.Transform.Height - 80, 2, Body, Ink);
    }

    // ------------------------------------------------------------------ how it went

    private static void Categories(SceneObject card, Report r, ReportSettings settings)
    {
        if (r.Categories.Count == 0) { Line(card, "None", "Nog geen woorden gespeeld.", 90, Body, Muted); return; }
        // The categories played last are the ones a teacher is working on.
        var shown = r.Categories.OrderByDescending(c => c.LastPlayed).Take(6).OrderBy(c => c.Packet).ThenBy(c => c.Category, StringComparer.Ordinal).ToList();
        float y = 74;
        const float share = 90, bar = ColumnWidth - 2 * Pad;
        // The name with its title takes the line, the bar goes under it.
        foreach (var c in shown)
        {
            var key = $"{c.Packet}_{c.Category}";
            Line(card, "Category_" + key, Name(c.Packet, c.Category), y, Body, Ink, Pad, bar - share);
            Line(card, "Share_" + key, ReportBuilder.Percent(c.Share), y, Body, Ink, Pad + bar - share, share, TextAnchor.MiddleRight);
            // Only the bar has a colour: it is the accuracy, nothing else.
            Box(card, "Track_" + key, new Rect(Pad, y + 42, bar, 12), Track);
            Box(card, "Bar_" + key, new Rect(Pad, y + 42, Math.Max(6, bar * (float)c.Share), 12), ColourOf(c.Share, settings));
            y += 58;
        }
        if (r.Categories.Count > shown.Count) Line(card, "More", $"en nog {r.Categories.Count - shown.Count} categorieën in het PDF-rapport", y, Body, Muted);
    }

    private static void Reactions(SceneObject card, Report r)
    {
        var lines = r.Reactions.Where(l => l.Points.Count > 0).OrderByDescending(l => l.Points[^1].Monday).ThenByDescending(l => l.Points.Count).Take(LineColours.Length).ToList();
        if (lines.Count == 0) { Line(card, "None", "Nog geen juiste antwoorden.", 90, Body, Muted); return; }
        var weeks = lines.SelectMany(l => l.Points).Select(p => p.Monday).Distinct().Order().TakeLast(12).ToList();
        var top = Math.Max(1000, lines.SelectMany(l => l.Points).Max(p => p.MeanMs));
        var chartObject = new SceneObject("Chart", card);
        chartObject.Transform.SetLocalRect(new Rect(Pad + 70, 80, 200, card.Transform.Height - 130));
        var chart = chartObject.AddComponent<ReactionChart>();
        chart.RaycastTarget = false;
        Line(card, "Top", Seconds(top), 66, Body, Muted, Pad, 70);
        Line(card, "Zero", "0 s", card.Transform.Height - 70, Body, Muted, Pad, 70);
        for (int i = 0; i < lines.Count; i++)
        {
            var points = lines[i].Points.Where(p => weeks.Contains(p.Monday))
                .Select(p => new Vector2(weeks.Count == 1 ? 0.5f : (float)weeks.IndexOf(p.Monday) / (weeks.Count - 1), (float)(p.MeanMs / top))).ToList();
            chart.Lines.Add((LineColours[i], points));
            var last = lines[i].Points[^1].MeanMs;
            // Two lines each beside the chart: the category's name with its title is long.
            float y = 74 + i * 2 * Body * TextSizes.LineHeight;
            Mark(card, "LegendColour_" + i, 320, y + 10, LineColours[i]);
            Lines(card, "Legend_" + i, $"{Name(lines[i].Packet, lines[i].Category)}  {Seconds(last)}", y, 2, Body, Ink, 346, ColumnWidth - 346 - Pad);
        }
    }

    // ------------------------------------------------------------------ what to do next

    private static void Suggestions(SceneObject card, Report r, Action<PracticeKind>? practise)
    {
        var s = r.Suggestions;
        float y = 70;
        if (s.Repeat.Count == 0) { Line(card, "NoRepeat", "Geen categorie om te herhalen.", y, Body, Muted); y += 44; }
        // Two categories to repeat, two lines each, leave room for the words and the button.
        foreach (var c in s.Repeat.Take(2))
        {
            Lines(card, "Repeat_" + c.Category, $"Herhaal <b>{CategoryTitles.Named(c.Category)}</b> (pakket {c.Packet}): de laatste keren {ReportBuilder.Percent(c.RecentShare)} juist", y, 2, Body, Ink);
            y += 2 * Body * TextSizes.LineHeight + 2;
        }
        if (s.PracticeWords.Count == 0) return;
        // Two lines for the words, as far as the practice button leaves room.
        float room = practise == null ? card.Transform.Height - y - 26 : card.Transform.Height - 108 - (y + 6);
        Lines(card, "Words", PracticeItems.Sentence(s.PracticeWords, items => $"<b>{items}</b>"), y + 6, 2, Body, Ink, room: MathF.Max(room, Body * TextSizes.LineHeight));
        if (practise == null) return;
        // Letters are practised in the letter game, words in the word game; missed both, the adult chooses.
        var kinds = PracticePlan.Kinds(s.PracticeWords);
        float width = (ColumnWidth - 2 * Pad - (kinds.Count - 1) * 16) / kinds.Count;
        for (int i = 0; i < kinds.Count; i++)
        {
            var kind = kinds[i];
            var (name, alone, beside) = kind == PracticeKind.Words
                ? ("PractiseBtn", "Speel met deze woorden", "Woorden oefenen")
                : ("PractiseLettersBtn", "Speel met deze letters", "Letters oefenen");
            GameChooserScene.TextButton(card, name, new Rect(Pad + i * (width + 16), card.Transform.Height - 100, width, 76),
                kinds.Count == 1 ? alone : beside, QorPalette.GreenDeep, Color.White, () => practise(kind), 34);
        }
    }

    private static void Players(SceneObject card, Report r, ReportSettings settings, Action<string>? openPlayer, Func<string?, string> nameOf)
    {
        if (r.Players.Count == 0) { Line(card, "None", "Nog niemand gespeeld.", 90, Body, Muted); return; }
        // Columns as wide as their headings at full size; a long name shrinks in its own.
        Line(card, "HeadPlayer", "speler", 66, Body, Muted, Pad, 200);
        Line(card, "HeadGames", "spelletjes", 66, Body, Muted, 232, 126, TextAnchor.MiddleRight);
        Line(card, "HeadShare", "eerste keer juist", 66, Body, Muted, 358, 212, TextAnchor.MiddleRight);
        // Who reads least well comes first; who has no words yet last.
        var ordered = r.Players.OrderBy(p => p.Turns == 0).ThenBy(p => p.Share).ThenBy(p => p.Player, StringComparer.Ordinal).ToList();
        int rows = ordered.Count > 8 ? 7 : 8;
        float y = 104;
        foreach (var p in ordered.Take(rows))
        {
            var name = p.Player == "" ? "zonder speler" : p.Player;
            var shown = p.Player == "" ? name : nameOf(p.Player);
            // A tap on a child's line opens their report; the games without a player have none.
            if (openPlayer != null && p.Player != "")
            {
                var row = Box(card, "PlayerRow_" + name, new Rect(Pad - 12, y + 1, ColumnWidth - 2 * Pad + 24, 40), Track);
                row.RaycastTarget = true;
                var player = p.Player;
                row.Owner.AddComponent<Button>().OnClick += () => openPlayer(player);
            }
            Line(card, "Player_" + name, $"<b>{shown}</b>", y, Body, Ink, Pad, 200);
            Line(card, "PlayerGames_" + name, p.Games.ToString(Dutch), y, Body, Ink, 232, 126, TextAnchor.MiddleRight);
            if (p.Turns > 0)
            {
                Line(card, "PlayerShare_" + name, ReportBuilder.Percent(p.Share), y, Body, Ink, 358, 184, TextAnchor.MiddleRight);
                Mark(card, "PlayerShareMark_" + name, ColumnWidth - Pad - 18, y + 12, ColourOf(p.Share, settings));
            }
            y += 42;
        }
        if (ordered.Count > rows) Line(card, "PlayersMore", $"en nog {ordered.Count - rows} spelers: de pijlen bovenaan tonen elk kind", y, Body, Muted);
    }

    private static void Missed(SceneObject card, Report r)
    {
        if (r.MissedWords.Count == 0) { Line(card, "None", "Nog geen woorden die misgaan.", 90, Body, Muted); return; }
        Line(card, "HeadWord", "woord", 66, Body, Muted, Pad, 170);
        Line(card, "HeadTimes", "keer", 66, Body, Muted, 190, 60, TextAnchor.MiddleRight);
        Line(card, "HeadChosen", "gekozen in de plaats", 66, Body, Muted, 280);
        float y = 104;
        // As many words as the card holds above the swaps line.
        int rows = Math.Min(8, (int)((card.Transform.Height - y - (r.SoundSwaps.Count > 0 ? 70 : 20)) / 42));
        foreach (var w in r.MissedWords.Take(rows))
        {
            Line(card, "Word_" + w.Target, $"<b>{w.Target}</b>", y, Body, Ink, Pad, 170);
            Line(card, "Times_" + w.Target, w.MissedTurns.ToString(Dutch), y, Body, Ink, 200, 50, TextAnchor.MiddleRight);
            Line(card, "Chosen_" + w.Target, string.Join(", ", w.ChosenInstead.Select(m => m.Count > 1 ? $"{m.Chosen} ({m.Count})" : m.Chosen)), y, Body, Muted, 280);
            y += 42;
        }
        if (r.SoundSwaps.Count > 0)
            Line(card, "Swaps", "Verwisseld: " + string.Join(", ", r.SoundSwaps.Take(4).Select(s => $"<b>{s.Chosen}</b> voor <b>{s.Expected}</b>")),
                card.Transform.Height - 60, Body, Ink);
    }

    // ------------------------------------------------------------------ words

    /// <summary>A category with its title; one that does not start with its packet (a level, free play) says the packet.</summary>
    public static string Name(int packet, string category) =>
        category.StartsWith(packet.ToString(CultureInfo.InvariantCulture) + ".", StringComparison.Ordinal) ? CategoryTitles.Named(category) : $"{packet}: {CategoryTitles.Named(category)}";

    public static string Duration(double minutes) =>
        minutes >= 60 ? $"{(int)(minutes / 60)} u {(int)Math.Round(minutes % 60)} min" : $"{(int)Math.Round(minutes)} min";

    private static string Seconds(double ms) => (ms / 1000).ToString("0.0", Dutch) + " s";
    private static string Day(DateOnly day) => day.ToString("d MMM", Dutch);
}
