namespace Zeduvaviv.Reports;

/// <summary>
/// Which game a player played, where and when: what a result of the results service holds
/// besides its answers. <paramref name="Level"/> is the course position, the level or empty.
/// </summary>
public sealed record GameInfo(string Player, string Game, string Level, int Packet, bool FreePlay, int Stars, DateTime Start, DateTime End)
{
    public TimeSpan Duration => End > Start ? End - Start : TimeSpan.Zero;
    public string Category => ReportBuilder.CategoryOf(Level, FreePlay);
}

/// <summary>One game as it was played, with its answers in the order given.</summary>
public sealed record PlayedGame(GameInfo Info, IReadOnlyList<GivenAnswer> Answers);

/// <summary>
/// One answer of a game. <paramref name="Answer"/> is empty when no word was chosen (a help-line
/// use, a wrong tap beside the words); <paramref name="Time"/> is when it was given.
/// </summary>
public sealed record GivenAnswer(
    string Target,
    string Answer,
    IReadOnlyList<string> Options,
    int ReactionMs,
    bool HintEar,
    bool HintMachine,
    DateTime Time)
{
    /// <summary>The chosen word is the target; a help-line use is never right.</summary>
    public bool IsRight => !HintMachine && Answer == Target;
}

/// <summary>
/// The figures of one game that a report adds up: small enough to keep beside every game, so a
/// year of a class is read without its million answers.
/// </summary>
public sealed record GameSummary(
    GameInfo Info,
    int Turns,
    int FirstTryRight,
    int EarHints,
    int MachineHints,
    long ReactionMsSum,
    int ReactionCount)
{
    /// <summary>Adds up one game's answers.</summary>
    public static GameSummary Of(PlayedGame game)
    {
        var turns = Turn.Split(game.Answers);
        var right = game.Answers.Where(a => a.IsRight).ToList();
        return new GameSummary(game.Info, turns.Count, turns.Count(t => t.FirstTryRight),
            game.Answers.Count(a => a.HintEar), game.Answers.Count(a => a.HintMachine),
            right.Sum(a => (long)a.ReactionMs), right.Count);
    }
}

/// <summary>How often a player chose <paramref name="Chosen"/> when <paramref name="Target"/> was asked.</summary>
public sealed record Miss(string Target, string Chosen, int Count);

/// <summary>
/// What went wrong in some games: per target word the turns it was not found at the first try,
/// and the words chosen instead of it.
/// </summary>
public sealed record MissCounts(IReadOnlyDictionary<string, int> MissedTurns, IReadOnlyList<Miss> ChosenInstead)
{
    public static readonly MissCounts None = new(new Dictionary<string, int>(), []);

    public static MissCounts Of(IEnumerable<PlayedGame> games)
    {
        var turns = games.SelectMany(g => Turn.Split(g.Answers)).ToList();
        var missed = turns.Where(t => !t.FirstTryRight).GroupBy(t => t.Target, StringComparer.Ordinal)
            .ToDictionary(g => g.Key, g => g.Count(), StringComparer.Ordinal);
        var chosen = turns.SelectMany(t => t.Missed)
            .GroupBy(m => (m.Target, m.Chosen))
            .Select(g => new Miss(g.Key.Target, g.Key.Chosen, g.Count()))
            .ToList();
        return new MissCounts(missed, chosen);
    }
}
