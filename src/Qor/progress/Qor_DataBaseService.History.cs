using Qor.Engine;
using Qor.Progress;
using SQLite;
using Zeduvaviv.Reports;

namespace Qor.Content;

// The program's own history of played games, beside the content tables: every result the
// recorder makes is kept here with its answers, sent or not, for the teacher's report.
public partial class Qor_DataBaseService
{
    /// <summary>How long history is kept when the installer sets nothing: one school year.</summary>
    public static readonly TimeSpan DefaultHistoryKeep = TimeSpan.FromDays(365);

    /// <summary>
    /// The history tables. Each game keeps its summary figures, so a report of a class year
    /// reads the games and the missed answers only; answers are stored by game (no row id), and
    /// the index of the answers that were not right serves the missed-word lists.
    /// </summary>
    internal static readonly string[] HistoryStatements =
    [
        "CREATE TABLE IF NOT EXISTS Qor_History_Game (id INTEGER PRIMARY KEY AUTOINCREMENT, idUser INTEGER NOT NULL, gameName TEXT, level TEXT, " +
            "trajectory INTEGER, stars INTEGER, freePlay INTEGER, startTime INTEGER, endTime INTEGER, turns INTEGER, firstTryRight INTEGER, " +
            "earHints INTEGER, machineHints INTEGER, reactionMsSum INTEGER, reactionCount INTEGER)",
        "CREATE INDEX IF NOT EXISTS Qor_History_Game_User ON Qor_History_Game (idUser, startTime)",
        "CREATE INDEX IF NOT EXISTS Qor_History_Game_Start ON Qor_History_Game (startTime)",
        "CREATE TABLE IF NOT EXISTS Qor_History_Answer (idGame INTEGER NOT NULL, seq INTEGER NOT NULL, idUser INTEGER NOT NULL, question TEXT, " +
            "answer TEXT, answerOptions TEXT, flashTime INTEGER, reactionTime INTEGER, hintEar INTEGER, hintMachine INTEGER, answeredAt INTEGER, " +
            "mark INTEGER, PRIMARY KEY (idGame, seq)) WITHOUT ROWID",
        "CREATE INDEX IF NOT EXISTS Qor_History_Answer_Missed ON Qor_History_Answer (idUser, question, answer, mark, hintMachine) WHERE mark < 2",
        // The class's misses are grouped in this one's order, without a sort.
        "CREATE INDEX IF NOT EXISTS Qor_History_Answer_MissedAll ON Qor_History_Answer (question, answer, mark, hintMachine) WHERE mark < 2",
    ];

    /// <summary>Bits of an answer's mark: the first answer of its turn, and a right one.</summary>
    private const int FirstOfTurn = 1, Right = 2;

    private const char OptionSeparator = '\t';

    private void CreateHistoryTables()
    {
        foreach (var sql in HistoryStatements) Db.Execute(sql);
    }

    /// <summary>Keeps a result the recorder made, with its answers, for <paramref name="userId"/>.</summary>
    public void RecordHistory(GameResult result, int userId)
    {
        var played = new PlayedGame(new GameInfo("", result.gameName ?? "", result.level ?? "", result.trajectory, result.freePlay, result.stars,
            result.startTime, result.endTime), result.answers.Select(Given).ToList());
        var summary = GameSummary.Of(played);
        Db.RunInTransaction(() =>
        {
            var game = new Qor_History_Game
            {
                idUser = userId, gameName = result.gameName, level = result.level, trajectory = result.trajectory, stars = result.stars,
                freePlay = result.freePlay, startTime = Millis(result.startTime), endTime = Millis(result.endTime),
                turns = summary.Turns, firstTryRight = summary.FirstTryRight, earHints = summary.EarHints, machineHints = summary.MachineHints,
                reactionMsSum = summary.ReactionMsSum, reactionCount = summary.ReactionCount,
            };
            Db.InsertRow(game);
            var marks = Marks(played.Answers);
            Db.InsertRows(result.answers.Select((a, i) => new Qor_History_Answer
            {
                idGame = game.id, seq = i, idUser = userId, question = a.question ?? "", answer = a.answer ?? "",
                answerOptions = string.Join(OptionSeparator, a.answerOptions), flashTime = a.flashTime, reactionTime = a.reactionTime,
                hintEar = a.hintEar, hintMachine = a.hintMachine, answeredAt = Millis(a.answeredAt == default ? result.endTime : a.answeredAt),
                mark = marks[i],
            }), runInTransaction: false);
        });
    }

    /// <summary>The summaries of the games of one player (or all, for null), oldest first, with the players' names.</summary>
    public List<GameSummary> HistorySummaries(int? userId) => SummariesOf(Db, userId);

    /// <summary>
    /// The games' summaries and the misses of one player (or all) read on a connection of their
    /// own, off the main thread, both at once: a report of the class made while the screen shows a child.
    /// </summary>
    public Task<(List<GameSummary> Games, MissCounts Misses)> HistoryReportInputAsync(int? userId)
    {
        var path = DatabasePath ?? throw new InvalidOperationException("The database service is not set up.");
        return Task.Run(() =>
        {
            var misses = Task.Run(() => { using var reader = Reader(path); return MissesOf(reader, userId); });
            using var games = Reader(path);
            return (SummariesOf(games, userId), misses.GetAwaiter().GetResult());
        });
    }

    private static SQLiteConnection Reader(string path) =>
        new(new SQLiteConnectionString(path, SQLiteOpenFlags.ReadOnly, storeDateTimeAsTicks: false));

    private static List<GameSummary> SummariesOf(SQLiteConnection db, int? userId)
    {
        var names = NamesOf(db);
        // A class year is tens of thousands of games: read straight off the statement, each
        // repeated text (a game's name, a level) kept once.
        var texts = new TextCache();
        var where = userId == null ? "" : "WHERE idUser = ? ";
        // In storage order, sorted here: cheaper than visiting the rows in the order of the time index.
        var games = Rows(db, "SELECT idUser, gameName, level, trajectory, stars, freePlay, startTime, endTime, turns, firstTryRight, earHints, machineHints, " +
                    $"reactionMsSum, reactionCount FROM Qor_History_Game {where}ORDER BY id", userId, row =>
            new GameSummary(
                new GameInfo(names.GetValueOrDefault(row.Int(0)) ?? "", row.Text(1, texts), row.Text(2, texts), row.Int(3), row.Int(5) != 0, row.Int(4),
                    Local(row.Long(6)), Local(row.Long(7))),
                row.Int(8), row.Int(9), row.Int(10), row.Int(11), row.Long(12), row.Int(13)));
        games.Sort((a, b) => a.Info.Start.CompareTo(b.Info.Start));
        return games;
    }

    /// <summary>The words of one player (or all) not found at the first try, and what was chosen instead.</summary>
    public MissCounts HistoryMisses(int? userId) => MissesOf(Db, userId);

    private static MissCounts MissesOf(SQLiteConnection db, int? userId)
    {
        var missed = new Dictionary<string, int>(StringComparer.Ordinal);
        var chosen = new List<Miss>();
        // One pass over the answers that were not right: the first of a turn spoils it, a word chosen is what was taken instead.
        var where = userId == null ? "mark < 2" : "mark < 2 AND idUser = ?";
        Rows(db, $"SELECT question, answer, mark, hintMachine, count(*) FROM Qor_History_Answer WHERE {where} GROUP BY question, answer, mark, hintMachine", userId, row =>
        {
            var (target, answer, count) = (row.Text(0), row.Text(1), row.Int(4));
            if (row.Int(2) == FirstOfTurn) missed[target] = missed.GetValueOrDefault(target) + count;
            if (row.Int(3) == 0 && answer != "") chosen.Add(new Miss(target, answer, count));
            return 0;
        });
        var merged = chosen.GroupBy(m => (m.Target, m.Chosen)).Select(g => new Miss(g.Key.Target, g.Key.Chosen, g.Sum(m => m.Count))).ToList();
        return new MissCounts(missed, merged);
    }

    /// <summary>Runs a query with an optional player id and reads each row with <paramref name="read"/>.</summary>
    private static List<T> Rows<T>(SQLiteConnection db, string sql, int? userId, Func<Row, T> read)
    {
        var statement = SQLite3.Prepare2(db.Handle, sql);
        try
        {
            if (userId is { } id) SQLite3.BindInt(statement, 1, id);
            var rows = new List<T>();
            var row = new Row(statement);
            SQLite3.Result step;
            while ((step = SQLite3.Step(statement)) == SQLite3.Result.Row) rows.Add(read(row));
            // A damaged page ends the steps early: an error, not a shorter history.
            if (step != SQLite3.Result.Done) throw SQLiteException.New(step, SQLite3.GetErrmsg(db.Handle));
            return rows;
        }
        finally { SQLite3.Finalize(statement); }
    }

    private readonly struct Row(SQLitePCL.sqlite3_stmt statement)
    {
        public int Int(int column) => SQLitePCL.raw.sqlite3_column_int(statement, column);
        public long Long(int column) => SQLitePCL.raw.sqlite3_column_int64(statement, column);
        public string Text(int column) => SQLite3.ColumnString(statement, column) ?? "";
        public string Text(int column, TextCache cache) => cache.Of(SQLitePCL.raw.sqlite3_column_blob(statement, column));
    }

    /// <summary>The texts a column repeats (a game's name, a level), made once each from their UTF-8 bytes.</summary>
    private sealed class TextCache
    {
        private readonly Dictionary<int, (byte[] Bytes, string Text)> known = [];

        public string Of(ReadOnlySpan<byte> utf8)
        {
            var hash = new HashCode();
            hash.AddBytes(utf8);
            int key = hash.ToHashCode();
            if (known.TryGetValue(key, out var k) && utf8.SequenceEqual(k.Bytes)) return k.Text;
            var text = System.Text.Encoding.UTF8.GetString(utf8);
            known[key] = (utf8.ToArray(), text);
            return text;
        }
    }

    /// <summary>The games of one player (or all) with their answers, in the order they were played.</summary>
    public List<PlayedGame> HistoryGames(int? userId) => GamesOf(Db, userId).ToList();

    /// <summary>
    /// The same games read one at a time on a connection of their own (from any thread), so a
    /// class year is written out without holding it in memory.
    /// </summary>
    public IEnumerable<PlayedGame> ReadHistoryGames(int? userId)
    {
        var path = DatabasePath ?? throw new InvalidOperationException("The database service is not set up.");
        using var reader = Reader(path);
        foreach (var game in GamesOf(reader, userId)) yield return game;
    }

    private static IEnumerable<PlayedGame> GamesOf(SQLiteConnection db, int? userId)
    {
        var names = NamesOf(db);
        var games = userId is { } id
            ? db.Rows<Qor_History_Game>("SELECT * FROM Qor_History_Game WHERE idUser = ? ORDER BY id", id)
            : db.Rows<Qor_History_Game>("SELECT * FROM Qor_History_Game ORDER BY id");
        var where = userId == null ? "" : "WHERE idUser = ? ";
        // The answers come in the order of their key, game by game, beside the games in theirs.
        var statement = SQLite3.Prepare2(db.Handle, "SELECT idGame, question, answer, answerOptions, reactionTime, hintEar, hintMachine, answeredAt " +
                                                    $"FROM Qor_History_Answer {where}ORDER BY idGame, seq");
        try
        {
            if (userId is { } uid) SQLite3.BindInt(statement, 1, uid);
            var row = new Row(statement);
            bool more = SQLite3.Step(statement) == SQLite3.Result.Row;
            foreach (var g in games)
            {
                while (more && row.Int(0) < g.id) more = SQLite3.Step(statement) == SQLite3.Result.Row;
                var answers = new List<GivenAnswer>();
                while (more && row.Int(0) == g.id)
                {
                    var options = row.Text(3);
                    answers.Add(new GivenAnswer(row.Text(1), row.Text(2), options == "" ? [] : options.Split(OptionSeparator), row.Int(4),
                        row.Int(5) != 0, row.Int(6) != 0, Local(row.Long(7))));
                    more = SQLite3.Step(statement) == SQLite3.Result.Row;
                }
                yield return new PlayedGame(Info(g, names), answers);
            }
        }
        finally { SQLite3.Finalize(statement); }
    }

    /// <summary>Removes a player with everything kept for them: history, progress rows, the player row; the star of the last player goes with them.</summary>
    public void DeletePlayer(int userId)
    {
        var name = Select<Qor_DB_User>("SELECT * FROM Qor_DB_User WHERE id = ?", userId).FirstOrDefault()?.UserName;
        Db.RunInTransaction(() =>
        {
            Db.Execute("DELETE FROM Qor_History_Answer WHERE idUser = ?", userId);
            Db.Execute("DELETE FROM Qor_History_Game WHERE idUser = ?", userId);
            Db.Execute("DELETE FROM Qor_DB_Level_Completed WHERE idUser = ?", userId);
            Db.Execute("DELETE FROM Qor_DB_Category_Completed WHERE idUser = ?", userId);
            Db.Execute("DELETE FROM Qor_DB_User WHERE id = ?", userId);
        });
        if (name != null && GetSettings()?.LastActiveUserName == name) updateSettings_LastActivePlayer("");
        Log.Info($"Player {userId} and their history deleted.");
    }

    /// <summary>Removes the games (with their answers) that started before <paramref name="before"/>; returns how many.</summary>
    public int PruneHistory(DateTime before)
    {
        int removed = 0;
        var cut = Millis(before);
        Db.RunInTransaction(() =>
        {
            Db.Execute("DELETE FROM Qor_History_Answer WHERE idGame IN (SELECT id FROM Qor_History_Game WHERE startTime < ?)", cut);
            removed = Db.Execute("DELETE FROM Qor_History_Game WHERE startTime < ?", cut);
        });
        if (removed > 0) Log.Info($"History: {removed} games from before {before:yyyy-MM-dd} removed.");
        return removed;
    }

    /// <summary>Games played before any player was chosen go by this name.</summary>
    public const string NoPlayerName = "zonder speler";

    private Dictionary<int, string> PlayerNames() => NamesOf(Db);

    private static Dictionary<int, string> NamesOf(SQLiteConnection db)
    {
        var names = db.Rows<Qor_DB_User>("SELECT * FROM Qor_DB_User").ToDictionary(u => u.id, u => u.UserName ?? "");
        names.TryAdd(0, NoPlayerName);
        return names;
    }

    private static GameInfo Info(Qor_History_Game g, Dictionary<int, string> names) =>
        new(names.GetValueOrDefault(g.idUser) ?? "", g.gameName ?? "", g.level ?? "", g.trajectory, g.freePlay, g.stars, Local(g.startTime), Local(g.endTime));

    private static GivenAnswer Given(AnswerModel a) =>
        new(a.question ?? "", a.answer ?? "", a.answerOptions, a.reactionTime, a.hintEar, a.hintMachine, a.answeredAt);

    private static int[] Marks(IReadOnlyList<GivenAnswer> answers)
    {
        var marks = new int[answers.Count];
        bool turnStarts = true;
        for (int i = 0; i < answers.Count; i++)
        {
            marks[i] = (turnStarts ? FirstOfTurn : 0) | (answers[i].IsRight ? Right : 0);
            // As in a report's turns: the next answer starts a turn after a right one or a new word.
            turnStarts = answers[i].IsRight || i + 1 == answers.Count || answers[i + 1].Target != answers[i].Target;
        }
        return marks;
    }

    private static long Millis(DateTime time) => new DateTimeOffset(time.Kind == DateTimeKind.Unspecified ? DateTime.SpecifyKind(time, DateTimeKind.Local) : time).ToUnixTimeMilliseconds();
    private static DateTime Local(long millis) => DateTimeOffset.FromUnixTimeMilliseconds(millis).LocalDateTime;

}

/// <summary>One played game of the history, with its summary figures.</summary>
[Table("Qor_History_Game")]
public sealed class Qor_History_Game
{
    [PrimaryKey, AutoIncrement] public int id { get; set; }
    public int idUser { get; set; }
    public string? gameName { get; set; }
    public string? level { get; set; }
    public int trajectory { get; set; }
    public int stars { get; set; }
    public bool freePlay { get; set; }
    /// <summary>Milliseconds since 1970 UTC.</summary>
    public long startTime { get; set; }
    public long endTime { get; set; }
    public int turns { get; set; }
    public int firstTryRight { get; set; }
    public int earHints { get; set; }
    public int machineHints { get; set; }
    public long reactionMsSum { get; set; }
    public int reactionCount { get; set; }
}

/// <summary>One answer of a game in the history; <see cref="seq"/> is its place in the game.</summary>
[Table("Qor_History_Answer")]
public sealed class Qor_History_Answer
{
    public int idGame { get; set; }
    public int seq { get; set; }
    public int idUser { get; set; }
    public string? question { get; set; }
    public string? answer { get; set; }
    /// <summary>The option words, joined by tabs.</summary>
    public string? answerOptions { get; set; }
    public int flashTime { get; set; }
    public int reactionTime { get; set; }
    public bool hintEar { get; set; }
    public bool hintMachine { get; set; }
    public long answeredAt { get; set; }
    public int mark { get; set; }
}
