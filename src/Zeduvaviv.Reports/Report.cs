namespace Zeduvaviv.Reports;

/// <summary>The figures of one player, or of all players, over the history given.</summary>
public sealed record Report(
    string Title,
    IReadOnlyList<DayFigure> Days,
    IReadOnlyList<WeekFigure> Weeks,
    IReadOnlyList<GameFigure> Games,
    IReadOnlyList<CategoryFigure> Categories,
    IReadOnlyList<MissedWord> MissedWords,
    IReadOnlyList<SoundSwap> SoundSwaps,
    IReadOnlyList<ReactionLine> Reactions,
    HelpUse Help,
    Suggestions Suggestions,
    IReadOnlyList<PlayerLine> Players)
{
    public DateOnly? First => Days.Count == 0 ? null : Days[0].Date;
    public DateOnly? Last => Days.Count == 0 ? null : Days[^1].Date;
    public int Sessions => Weeks.Sum(w => w.Sessions);
    public int GamesPlayed => Days.Sum(d => d.Games);
    public TimeSpan TimePlayed => TimeSpan.FromMinutes(Days.Sum(d => d.Minutes));
    public int Turns => Categories.Sum(c => c.Turns);
    public int FirstTryRight => Categories.Sum(c => c.FirstTryRight);
    public double FirstTryShare => Turns == 0 ? 0 : (double)FirstTryRight / Turns;
}

/// <summary>One player's line in a report of several.</summary>
public sealed record PlayerLine(string Player, int Games, double Minutes, int Turns, int FirstTryRight, DateTime LastPlayed)
{
    public double Share => Turns == 0 ? 0 : (double)FirstTryRight / Turns;
}

/// <summary>A day with games: the calendar strip.</summary>
public sealed record DayFigure(DateOnly Date, int Games, double Minutes);

/// <summary>A week (from its Monday) with its sessions, games and minutes played.</summary>
public sealed record WeekFigure(DateOnly Monday, int Sessions, int Games, double Minutes);

/// <summary>How often a game was played and how many stars it gave.</summary>
public sealed record GameFigure(string Game, int Played, int Stars);

/// <summary>
/// The first-try share of a category (a course position, a level, or free play) of a packet,
/// over all its games and over its last few.
/// </summary>
public sealed record CategoryFigure(int Packet, string Category, int Games, int Turns, int FirstTryRight, double RecentShare, DateTime LastPlayed)
{
    public double Share => Turns == 0 ? 0 : (double)FirstTryRight / Turns;
}

/// <summary>A word not found at the first try, with the words chosen instead, most often first.</summary>
public sealed record MissedWord(string Target, int MissedTurns, IReadOnlyList<Miss> ChosenInstead);

/// <summary>A letter or sound read as another: "b" chosen for "d", "ei" for "ij".</summary>
public sealed record SoundSwap(string Expected, string Chosen, int Count);

/// <summary>The mean reaction time of the right answers of a category, week by week.</summary>
public sealed record ReactionLine(int Packet, string Category, IReadOnlyList<ReactionPoint> Points);

public sealed record ReactionPoint(DateOnly Monday, double MeanMs);

/// <summary>How often the word was replayed and the help line used, against the turns played.</summary>
public sealed record HelpUse(int Replays, int HelpLines, int Turns);

/// <summary>What the teacher can do next: categories to play again, and the words to practise.</summary>
public sealed record Suggestions(IReadOnlyList<CategoryFigure> Repeat, IReadOnlyList<string> PracticeWords);

/// <summary>The choices that shape a report; the defaults suit a class.</summary>
public sealed record ReportSettings
{
    /// <summary>A category whose recent first-try share is under this is one to repeat.</summary>
    public double RepeatBelow { get; init; } = 0.7;
    /// <summary>How many of a category's last games make its recent share.</summary>
    public int RecentGames { get; init; } = 5;
    /// <summary>Games further apart than this are different sessions.</summary>
    public TimeSpan SessionGap { get; init; } = TimeSpan.FromMinutes(15);
    public int MissedWordsShown { get; init; } = 10;
    public int ChosenShown { get; init; } = 3;
    public int SoundSwapsShown { get; init; } = 8;
    public int PracticeWords { get; init; } = 8;
}

/// <summary>
/// The colour of a first-try share, the same on the screen, on paper and in a browser: green
/// when it is read well, amber when nearly, red when it should be repeated.
/// </summary>
public static class Accuracy
{
    public const double Good = 0.85;

    public static (byte R, byte G, byte B) ColourOf(double share, double repeatBelow = 0.7) =>
        share >= Good ? ((byte)0x4E, (byte)0xA8, (byte)0x62)
        : share >= repeatBelow ? ((byte)0xE3, (byte)0xA9, (byte)0x3B)
        : ((byte)0xD2, (byte)0x5C, (byte)0x52);
}
