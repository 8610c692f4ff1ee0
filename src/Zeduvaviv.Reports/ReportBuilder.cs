using System.Globalization;

namespace Zeduvaviv.Reports;

/// <summary>Adds up games and misses into a <see cref="Report"/>.</summary>
public static class ReportBuilder
{
    /// <summary>A report straight from played games with their answers.</summary>
    public static Report Build(string title, IReadOnlyList<PlayedGame> games, ReportSettings? settings = null) =>
        Build(title, games.Select(GameSummary.Of).ToList(), MissCounts.Of(games), settings);

    public static Report Build(string title, IReadOnlyList<GameSummary> games, MissCounts misses, ReportSettings? settings = null)
    {
        settings ??= new ReportSettings();
        var ordered = games.OrderBy(g => g.Info.Start).ToList();
        var categories = Categories(ordered, settings);
        var chosenInstead = AsShown(misses.ChosenInstead);
        var missed = MissedWords(misses.MissedTurns, chosenInstead, settings);
        return new Report(
            title,
            Days(ordered),
            Weeks(ordered, settings),
            ordered.GroupBy(g => g.Info.Game, StringComparer.Ordinal)
                .Select(g => new GameFigure(g.Key, g.Count(), g.Sum(x => x.Info.Stars)))
                .OrderByDescending(g => g.Played).ThenBy(g => g.Game, StringComparer.Ordinal).ToList(),
            categories,
            missed.Take(settings.MissedWordsShown).ToList(),
            SoundSwaps(chosenInstead).Take(settings.SoundSwapsShown).ToList(),
            Reactions(ordered),
            new HelpUse(ordered.Sum(g => g.EarHints), ordered.Sum(g => g.MachineHints), ordered.Sum(g => g.Turns)),
            new Suggestions(
                // Free play is no category a teacher can give again.
                categories.Where(c => c.Turns > 0 && c.RecentShare < settings.RepeatBelow && c.Category != FreePlay).OrderBy(c => c.RecentShare).ToList(),
                missed.Take(settings.PracticeWords).Select(m => m.Target).ToList()),
            ordered.GroupBy(g => g.Info.Player, StringComparer.Ordinal)
                .Select(p => new PlayerLine(p.Key, p.Count(), p.Sum(g => g.Info.Duration.TotalMinutes), p.Sum(g => g.Turns), p.Sum(g => g.FirstTryRight), p.Max(g => g.Info.Start)))
                .OrderBy(p => p.Player, StringComparer.Ordinal).ToList());
    }

    /// <summary>
    /// The name a category goes by in a report: the course position ("1.1.a") for a course game,
    /// "niveau" and the level for a level, "vrij spel" for a game chosen freely.
    /// </summary>
    public static string CategoryOf(string level, bool freePlay) =>
        !freePlay && level != "" ? level : level != "" ? "niveau " + level : FreePlay;

    public const string FreePlay = "vrij spel";

    public static DateOnly MondayOf(DateTime time)
    {
        var day = DateOnly.FromDateTime(time);
        int back = ((int)day.DayOfWeek + 6) % 7;
        return day.AddDays(-back);
    }

    private static List<DayFigure> Days(List<GameSummary> games) =>
        games.GroupBy(g => DateOnly.FromDateTime(g.Info.Start))
            .Select(d => new DayFigure(d.Key, d.Count(), d.Sum(g => g.Info.Duration.TotalMinutes)))
            .OrderBy(d => d.Date).ToList();

    private static List<WeekFigure> Weeks(List<GameSummary> games, ReportSettings settings) =>
        games.GroupBy(g => MondayOf(g.Info.Start))
            .Select(w => new WeekFigure(w.Key, Sessions(w, settings.SessionGap), w.Count(), w.Sum(g => g.Info.Duration.TotalMinutes)))
            .OrderBy(w => w.Monday).ToList();

    /// <summary>A session is a run of one player's games with no long pause between them.</summary>
    private static int Sessions(IEnumerable<GameSummary> games, TimeSpan gap) =>
        games.GroupBy(g => g.Info.Player, StringComparer.Ordinal).Sum(player =>
        {
            int sessions = 0;
            DateTime? lastEnd = null;
            foreach (var g in player.OrderBy(g => g.Info.Start))
            {
                if (lastEnd == null || g.Info.Start - lastEnd.Value > gap) sessions++;
                lastEnd = lastEnd == null || g.Info.End > lastEnd ? g.Info.End : lastEnd;
            }
            return sessions;
        });

    private static List<CategoryFigure> Categories(List<GameSummary> games, ReportSettings settings) =>
        games.Where(g => g.Turns > 0)
            .GroupBy(g => (g.Info.Packet, g.Info.Category))
            .Select(c =>
            {
                var recent = c.TakeLast(settings.RecentGames).ToList();
                int recentTurns = recent.Sum(g => g.Turns);
                return new CategoryFigure(c.Key.Packet, c.Key.Category, c.Count(), c.Sum(g => g.Turns), c.Sum(g => g.FirstTryRight),
                    recentTurns == 0 ? 0 : (double)recent.Sum(g => g.FirstTryRight) / recentTurns, c.Last().Info.Start);
            })
            .OrderBy(c => c.Packet).ThenBy(c => c.Category, StringComparer.Ordinal).ToList();

    /// <summary>The choices as the child saw them: the letter game's a of the other typeface ("&amp;") is an a.</summary>
    private static List<Miss> AsShown(IReadOnlyList<Miss> chosen) =>
        chosen.GroupBy(m => (m.Target, Chosen: PracticeItems.Shown(m.Chosen)))
            .Select(g => new Miss(g.Key.Target, g.Key.Chosen, g.Sum(m => m.Count))).ToList();

    private static List<MissedWord> MissedWords(IReadOnlyDictionary<string, int> missedTurns, List<Miss> chosenInstead, ReportSettings settings)
    {
        var chosen = chosenInstead.GroupBy(m => m.Target, StringComparer.Ordinal)
            .ToDictionary(g => g.Key, g => g.OrderByDescending(m => m.Count).ThenBy(m => m.Chosen, StringComparer.Ordinal).Take(settings.ChosenShown).ToList(),
                StringComparer.Ordinal);
        return missedTurns.Where(m => m.Value > 0)
            .OrderByDescending(m => m.Value).ThenBy(m => m.Key, StringComparer.Ordinal)
            .Select(m => new MissedWord(m.Key, m.Value, chosen.GetValueOrDefault(m.Key) ?? []))
            .ToList();
    }

    private static IEnumerable<SoundSwap> SoundSwaps(IReadOnlyList<Miss> chosen) =>
        chosen.Select(m => (Swap: SwapOf(m.Target, m.Chosen), m.Count))
            .Where(s => s.Swap != null)
            .GroupBy(s => s.Swap!.Value)
            .Select(g => new SoundSwap(g.Key.Expected, g.Key.Chosen, g.Sum(s => s.Count)))
            .OrderByDescending(s => s.Count).ThenBy(s => s.Expected, StringComparer.Ordinal);

    /// <summary>
    /// The letters in which two words differ, once what they share at the front and the back is
    /// taken off: "dak" and "bak" differ in d and b, "bijt" and "beit" in ij and ei. Words that
    /// differ in more than a sound tell nothing about one.
    /// </summary>
    public static (string Expected, string Chosen)? SwapOf(string target, string chosen)
    {
        int front = 0;
        while (front < target.Length && front < chosen.Length && target[front] == chosen[front]) front++;
        int back = 0;
        while (back < target.Length - front && back < chosen.Length - front
               && target[target.Length - 1 - back] == chosen[chosen.Length - 1 - back]) back++;
        var expected = target[front..(target.Length - back)];
        var instead = chosen[front..(chosen.Length - back)];
        if (expected.Length is 0 or > 3 || instead.Length is 0 or > 3) return null;
        // Two short words with nothing in common are two letters or sounds, not two words;
        // words that share less than half of themselves differ in more than a sound.
        if (front + back == 0 && (expected.Length > 2 || instead.Length > 2)) return null;
        if (front + back > 0 && 2 * (front + back) < Math.Max(target.Length, chosen.Length)) return null;
        return (expected, instead);
    }

    private static List<ReactionLine> Reactions(List<GameSummary> games) =>
        games.Where(g => g.ReactionCount > 0)
            .GroupBy(g => (g.Info.Packet, g.Info.Category))
            .Select(c => new ReactionLine(c.Key.Packet, c.Key.Category,
                c.GroupBy(g => MondayOf(g.Info.Start))
                    .Select(w => new ReactionPoint(w.Key, (double)w.Sum(g => g.ReactionMsSum) / w.Sum(g => g.ReactionCount)))
                    .OrderBy(p => p.Monday).ToList()))
            .OrderBy(l => l.Packet).ThenBy(l => l.Category, StringComparer.Ordinal).ToList();

    /// <summary>"72 %" in the report's culture.</summary>
    public static string Percent(double share) => Math.Round(share * 100).ToString(CultureInfo.InvariantCulture) + " %";
}
