/*
 * Checks the stored play history: what a game leaves in the database, what the report makes of it
 * and how it is removed. The larger tests play a game in a session and compare the stored answers
 * with the JSON sent to the results service or with the unsent store. The smaller ones write
 * results straight into a database and count what remains after deleting a player or pruning. The
 * last two classes play a game on given words, and start the app twice over one data folder to see
 * old games removed at start.
 */
using System.Text.Json;
using Qor.Content;
using Qor.Navigation;
using Qor.Progress;
using Qor.Tests.Framework;
using SQLite;
using Zeduvaviv.Reports;

namespace Qor.Tests.Progress;

public sealed class HistoryTests
{
    [Theory]
    [InlineData("Trapklimmen", null, 0.0)]
    [InlineData("WoordPlakken", null, 0.4)]
    [InlineData("Letterverslinder", "110-a", 0.3)]
    public async Task After_a_game_the_history_holds_exactly_the_answers_sent_and_the_report_counts_them(string scene, string? category, double wrong)
    {
        await using var s = await GameSession.StartAsync(withService: true);
        // The player is chosen before the scene opens, so that the game is recorded under that
        // name.
        s.Open(scene, category: category, wrongRate: wrong, before: m => m.ChooseOrAddPlayer("lotte"));
        Assert.True(s.PlayToEnd());
        using var sent = JsonDocument.Parse(s.AwaitRequest().Body);
        // In these tuples Item1 is the question, Item2 the answer and Item5 the machine hint. The
        // options are joined into one string because a tuple compares its parts with Equals, which
        // for two lists asks only whether they are the same object.
        var sentAnswers = sent.RootElement.GetProperty("answers").EnumerateArray().Select(a => (
            a.GetProperty("question").GetString(), a.GetProperty("answer").GetString(), a.GetProperty("reactionTime").GetInt32(),
            a.GetProperty("hintEar").GetBoolean(), a.GetProperty("hintMachine").GetBoolean(),
            string.Join(",", a.GetProperty("answerOptions").EnumerateArray().Select(o => o.GetString())))).ToList();

        var user = s.Manager.UserID;
        var game = Assert.Single(s.Database.HistoryGames(user));
        Assert.Equal(("lotte", sent.RootElement.GetProperty("gameName").GetString(), 1), (game.Info.Player, game.Info.Game, game.Info.Stars));
        Assert.Equal(sentAnswers, game.Answers.Select(a => ((string?)a.Target, (string?)a.Answer, a.ReactionMs, a.HintEar, a.HintMachine, string.Join(",", a.Options))));
        Assert.All(game.Answers, a => Assert.InRange(a.Time, game.Info.Start, game.Info.End));

        // A turn is a word asked until it is found or the game moves on; a wrong tap or the help line spoils its first try.
        var report = ReportBuilder.Build("lotte", s.Database.HistorySummaries(user), s.Database.HistoryMisses(user));
        // The expected turns are worked out from the sent answers alone, so the report is checked
        // against a separate count. An answer given with the machine hint is never right here,
        // even when the word matches.
        var turns = Turns(sentAnswers.Select(a => (a.Item1!, a.Item2 == a.Item1 && !a.Item5)));
        var spoiled = turns.Count(t => !t);
        Assert.Equal((turns.Count, turns.Count - spoiled), (report.Turns, report.FirstTryRight));
        // At least one turn is spoiled and at least one is not, so the sums cannot agree merely
        // because a count is zero.
        if (wrong > 0) Assert.InRange(spoiled, 1, turns.Count - 1);
        Assert.Equal(spoiled, s.Database.HistoryMisses(user).MissedTurns.Values.Sum());
        if (wrong == 0) Assert.Equal(1.0, report.FirstTryShare);
        // A word counts as chosen instead only when it was a real wrong pick: hinted and blank
        // answers are left out, and equal pairs of target and choice are added up.
        var chosen = sentAnswers.Where(a => a.Item2 != a.Item1 && !a.Item5 && a.Item2 != "").GroupBy(a => (a.Item1, a.Item2)).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(chosen, s.Database.HistoryMisses(user).ChosenInstead.ToDictionary(m => ((string?)m.Target, (string?)m.Chosen), m => m.Count));
    }

    // The first answer of each turn, right or not; a turn ends with a right answer or a new word.
    private static List<bool> Turns(IEnumerable<(string Target, bool Right)> answers)
    {
        var firsts = new List<bool>();
        string? open = null;
        foreach (var (target, right) in answers)
        {
            // Wrong dak, right dak, right dak gives false, true: the second answer belongs to the
            // open turn, and being right it closes it, so the same word then starts a new one.
            if (open != target) firsts.Add(right);
            open = right ? null : target;
        }
        return firsts;
    }

    [Fact]
    public async Task An_offline_game_and_a_left_game_are_kept_as_well_and_stay_in_the_unsent_store()
    {
        await using var s = await GameSession.StartAsync(withService: false);
        s.Open("Trapklimmen", wrongRate: 0.2, before: m => m.ChooseOrAddPlayer("mo"));
        Assert.True(s.PlayToEnd());
        s.Open("RivierOversteken", wrongRate: null);
        s.StepSeconds(30);
        // Ending the game by hand after 30 seconds with no stars stands for leaving it; it must be
        // kept beside the finished one.
        SaveManager.Instance!.FinishGame(0);

        var games = s.Database.HistoryGames(s.Manager.UserID);
        Assert.Equal([1, 0], games.Select(g => g.Info.Stars));
        var stored = ResultsJson.DeserializeList(s.App.Prefs.GetString(SaveManager.Instance.GetLocalStorageKey()));
        // Both lists of counts are sorted, so the test does not depend on the two stores holding
        // the games in the same order.
        Assert.Equal(stored.Select(r => r.answers.Count).Order(), games.Select(g => g.Answers.Count).Order());
    }

    [Fact]
    public void A_deleted_player_leaves_no_row_behind_and_the_others_keep_theirs()
    {
        using var app = new PlayTestApp();
        using var db = new Qor_DataBaseService(app.DataFolder);
        ContentSchema.CreateCurrent(Path.Combine(app.DataFolder, "t.db"));
        Assert.True(db.SetupDataBaseService("t.db"));
        var ann = db.CreateUser("ann");
        var bo = db.CreateUser("bo");
        // Both players get the same kinds of rows, so a delete that reached too far would show in
        // bo's.
        foreach (var user in new[] { ann, bo })
        {
            db.RecordHistory(Result(DateTime.Now), user.id);
            db.CreateCategoryCompleted(new Qor_DB_Category { id = 1 }, user.id);
            db.createLevel(new Qor_DB_Level_Completed { packet = 1, levelNr = 2, idUser = user.id });
        }

        db.DeletePlayer(ann.id);

        Assert.Equal(0, RowsOf(db, ann.id));
        Assert.Equal(["bo"], db.GetUsers().Select(u => u.UserName));
        // The lower bound shows that bo still has rows without fixing how many tables hold them.
        Assert.True(RowsOf(db, bo.id) >= 4);
        Assert.Equal(["bo"], db.HistoryGames(null).Select(g => g.Info.Player));
    }

    [Fact]
    public void Pruning_removes_the_games_before_the_cut_with_their_answers()
    {
        using var app = new PlayTestApp();
        using var db = new Qor_DataBaseService(app.DataFolder);
        ContentSchema.CreateCurrent(Path.Combine(app.DataFolder, "t.db"));
        Assert.True(db.SetupDataBaseService("t.db"));
        var ann = db.CreateUser("ann");
        var now = DateTime.Now;
        // The games 400 and 364 days old lie on either side of the default keeping time, so
        // exactly one is pruned.
        db.RecordHistory(Result(now.AddDays(-400)), ann.id);
        db.RecordHistory(Result(now.AddDays(-364)), ann.id);
        db.RecordHistory(Result(now), ann.id);

        Assert.Equal(1, db.PruneHistory(now - Qor_DataBaseService.DefaultHistoryKeep));

        Assert.Equal(2, db.HistoryGames(ann.id).Count);
        // The answers are counted in the file itself, since answers left without their game would
        // not show among the games: two games of two answers make 4.
        using var file = new SQLiteConnection(db.DatabasePath!);
        Assert.Equal(4, file.ExecuteScalar<int>("SELECT count(*) FROM Qor_History_Answer"));
    }

    /// <summary>
    /// One turn of two answers, wrong and then right, both answered within the three minutes of the
    /// game.
    /// </summary>
    private static GameResult Result(DateTime start) => new()
    {
        startTime = start, endTime = start.AddMinutes(3), gameName = "Trapklimmen", level = "1.1.a", trajectory = 1, stars = 1,
        answers =
        [
            new AnswerModel { question = "dak", answer = "bak", answerOptions = ["bak", "dak"], answeredAt = start.AddSeconds(10) },
            new AnswerModel { question = "dak", answer = "dak", answerOptions = ["bak", "dak"], answeredAt = start.AddSeconds(20) },
        ],
    };

    /// <summary>Rows of every table that names a player, for the player <paramref name="id"/>.</summary>
    private static int RowsOf(Qor_DataBaseService db, int id)
    {
        using var file = new SQLiteConnection(db.DatabasePath!);
        // The user table holds the player under id and not idUser, so the search by column misses
        // it and it is counted apart.
        int rows = file.ExecuteScalar<int>("SELECT count(*) FROM Qor_DB_User WHERE id = ?", id);
        // The tables are looked up in the schema by their idUser column, so one added later is
        // counted without a change here.
        var tables = file.QueryScalars<string>("SELECT m.name FROM sqlite_master m JOIN pragma_table_info(m.name) c WHERE m.type = 'table' AND c.name = 'idUser'");
        // Guards the count: if the look-up found no tables, a total of zero would prove nothing.
        Assert.Contains("Qor_History_Answer", tables);
        // A table name cannot be bound as a parameter, so it is put into the text; only the id is
        // bound.
        foreach (var table in tables)
            rows += file.ExecuteScalar<int>($"SELECT count(*) FROM {table} WHERE idUser = ?", id);
        return rows;
    }
}

public sealed class PracticeGameTests
{
    [Fact]
    public async Task A_game_on_the_missed_words_asks_only_those_words_and_plays_to_its_end()
    {
        await using var s = await GameSession.StartAsync(withService: true);
        string[] words = ["boom", "dak", "kam"];
        s.Open("Trapklimmen", wrongRate: 0.2, before: m => Assert.True(m.LoadGameDataForWords(words)));
        Assert.True(s.PlayToEnd());
        using var sent = JsonDocument.Parse(s.AwaitRequest().Body);
        var asked = sent.RootElement.GetProperty("answers").EnumerateArray().Select(a => a.GetProperty("question").GetString()).ToHashSet();
        // The first argument is the allowed set: not all three words need to be asked, but no
        // other may be. The count after it rules out a game that repeats a single word.
        Assert.Subset(words.ToHashSet(), asked!);
        Assert.True(asked.Count > 1);
    }
}

public sealed class HistoryKeepTests
{
    [Fact]
    public void At_start_the_games_older_than_the_installers_setting_are_removed()
    {
        var root = Qor.Framework.ResourceRoot.Locate(AppContext.BaseDirectory)!;
        // The folder is made here and not by the app, so that it outlives the first run and the
        // second finds the same database.
        var data = Directory.CreateTempSubdirectory("qor-keep-").FullName;
        try
        {
            using (var first = new PlayTestApp(root, data))
            {
                var db = Qor.Scenes.QorServices.Ensure().Database ?? Qor_DataBaseService.Instance!;
                var ann = db.CreateUser("ann");
                // One game on each side of the 30 days set below: 40 must go and 20 must stay.
                foreach (var age in new[] { 40, 20 })
                    db.RecordHistory(new GameResult { startTime = DateTime.Now.AddDays(-age), endTime = DateTime.Now.AddDays(-age).AddMinutes(2), gameName = "Trapklimmen", stars = 1 }, ann.id);
            }
            // Written between the two runs, because the setting takes effect when the services
            // start.
            new QorConfiguration { HistoryKeepDays = 30 }.Save(Path.Combine(data, QorConfiguration.FileName));
            using var second = new PlayTestApp(root, data);
            Qor.Scenes.QorServices.Ensure();
            var kept = Assert.Single(Qor_DataBaseService.Instance!.HistoryGames(null));
            // The age is checked within a day either way, since time passes between recording and
            // reading.
            Assert.InRange((DateTime.Now - kept.Info.Start).TotalDays, 19, 21);
        }
        finally { Directory.Delete(data, true); }
    }
}
