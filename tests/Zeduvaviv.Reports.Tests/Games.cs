namespace Zeduvaviv.Reports.Tests;

/// <summary>Small games written out answer by answer.</summary>
internal static class Games
{
    public static readonly DateTime Monday = new(2026, 3, 2, 9, 0, 0, DateTimeKind.Local);

    /// <summary>Answers as "target=answer" ("target=" a help-line use, "target~" a right answer after a replay).</summary>
    public static PlayedGame Game(string player, string level, DateTime start, params string[] answers)
    {
        var list = answers.Select((a, i) =>
        {
            var replay = a.EndsWith('~');
            var parts = replay ? [a.TrimEnd('~'), a.TrimEnd('~')] : a.Split('=');
            var help = parts[1] == "" && !replay;
            return new GivenAnswer(parts[0], parts[1], [parts[0], "bak", "dak"], 1000 + 100 * i, replay, help, start.AddSeconds(5 * i));
        }).ToList();
        return new PlayedGame(new GameInfo(player, "Trapklimmen", level, 1, false, 1, start, start.AddMinutes(4)), list);
    }
}
