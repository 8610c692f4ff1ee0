/*
 * Times three things on a scratch folder and prints each beside a goal: opening and checking a
 * database, adding and removing one stored result, and a game end whose internet check blocks.
 * Quick runs them in that order and deletes the folder that ContentBenchDatabase.Open gave it,
 * even when a step throws. Timings pass through the two Median overloads, and Row judges the
 * figure. A figure over the goal only prints OVER; the return value stays 0.
 */
using System.Diagnostics;
using Qor.Content;
using Qor.Engine;
using Qor.Progress;
using SQLite;

namespace Qor.Bench;

/// <summary>
/// What keeping data safe costs where the user waits for it: SQLite's quick check at start on
/// the shipped database, and at a game end the store of the result before its send (and its
/// removal once confirmed) with 50 results already waiting, on a real preferences file.
/// </summary>
public static class SafeKeeping
{
    private const double GoalMs = 5;
    private const int Runs = 31;

    public static int Quick()
    {
        Log.ToConsole = false;
        var (db, folder, source) = ContentBenchDatabase.Open();
        var path = db.DatabasePath!;
        // Only the path is needed from here on: each timed run opens and closes its own
        // connection, so the cost of opening is part of the figure.
        db.Dispose();
        try
        {
            var check = Median(() =>
            {
                using var probe = new SQLiteConnection(new SQLiteConnectionString(path, SQLiteOpenFlags.ReadWrite, storeDateTimeAsTicks: false));
                probe.ExecuteScalar<string>("PRAGMA quick_check");
            });
            var setup = Median(() =>
            {
                using var again = new Qor_DataBaseService(folder);
                again.SetupDataBaseService(Qor_DataBaseService.DefaultDatabaseName);
            });
            Row($"start-up damage check (quick_check on {new FileInfo(path).Length / 1024} KiB)", check);
            Console.WriteLine($"  the whole database set-up with it: {setup:0.00} ms; database: {source}");

            var prefs = new Preferences(folder);
            var store = new ResultsStore(() => prefs);
            const string key = "toSave1";
            // The waiting load is written once. Each round below adds one result and removes it
            // again by its Identity, so every Add meets the same 50.
            store.Write(key, Enumerable.Range(0, 50).Select(i => Game($"stored {i}")).ToList());
            var bytes = new FileInfo(prefs.FilePath!).Length;
            GameResult? added = null;
            var keep = new List<double>();
            var drop = new List<double>();
            for (var i = 0; i < Runs; i++)
            {
                // Made before the watch starts, so building its 20 answers is not counted as
                // storing.
                added = Game("new");
                var watch = Stopwatch.StartNew();
                store.Add(key, added);            // as the game end does, before the send starts
                keep.Add(watch.Elapsed.TotalMilliseconds);
                watch.Restart();
                store.Remove(key, new HashSet<Guid> { added.Identity });
                drop.Add(watch.Elapsed.TotalMilliseconds);
            }
            Row($"game end: result stored before its send (50 waiting, {bytes / 1024} KiB file)", Median(keep));
            Row("confirmed: the sent result dropped from the store", Median(drop));
            Row("game end on the main thread while the name look-up never answers", GameEndWithSilentResolver());
        }
        finally { Directory.Delete(folder, true); }
        return 0;
    }

    /// <summary>FinishGame with a results service set and a resolver that hangs: what the frame of the game end pays.</summary>
    private static double GameEndWithSilentResolver()
    {
        var folder = Directory.CreateTempSubdirectory("qor-bench-resolver-").FullName;
        // FinishGame must leave the look-up to another thread: the event is set only in the
        // finally, so a check made on this thread would hang the bench instead of giving a slow
        // time.
        using var silent = new ManualResetEventSlim(false);
        try
        {
            using var host = new HeadlessHost(new AppOptions { ResourceRoot = folder, DataFolder = folder });
            var recorder = new SceneObject("SaveManager").AddComponent<SaveManager>();
            recorder.Player = new SilentResolver(silent);
            recorder.Configure(new Qor.Navigation.QorConfiguration { ResultsServiceAddress = "https://localhost:9/" });
            var samples = new List<double>();
            for (var i = 0; i < Runs; i++)
            {
                // Every sample needs a newly started game with a question in it; only FinishGame
                // falls inside the watch.
                recorder.StartGame("robots", "", 1, true);
                recorder.AddQuestion(new QuestionInput { question = "kiwi", answer = "kiwi", options = ["kiwi", "roos"] });
                var watch = Stopwatch.StartNew();
                recorder.FinishGame(1);
                samples.Add(watch.Elapsed.TotalMilliseconds);
            }
            return Median(samples);
        }
        finally
        {
            // Releases threads still blocked in CheckForInternetConnection, which waits without a
            // time limit.
            silent.Set();
            Directory.Delete(folder, true);
        }
    }

    private sealed class SilentResolver(ManualResetEventSlim answer) : IQorPlayerContext
    {
        public int UserID => 1;
        public string? UserName => "bench";
        public bool CheckForInternetConnection()
        {
            answer.Wait();
            return false;
        }
    }

    private static GameResult Game(string name)
    {
        var game = new GameResult { gameName = name, level = "1.1.a", trajectory = 1, stars = 1, endTime = DateTime.Now };
        for (var a = 0; a < 20; a++)
            game.answers.Add(new AnswerModel { question = "kiwi", answer = "roos", flashTime = 4, reactionTime = 1200 + a, answerOptions = ["kiwi", "roos", "vis"] });
        return game;
    }

    /// <summary>
    /// The first call is not timed, so JIT compilation and first file access stay out of the 31
    /// samples.
    /// </summary>
    private static double Median(Action action)
    {
        action();
        var samples = new List<double>();
        for (var i = 0; i < Runs; i++)
        {
            var watch = Stopwatch.StartNew();
            action();
            samples.Add(watch.Elapsed.TotalMilliseconds);
        }
        return Median(samples);
    }

    /// <summary>
    /// Sorts the caller's list in place, so its order of measurement is lost. With 31 samples the
    /// result is index 15, the 16th smallest; an empty list throws.
    /// </summary>
    private static double Median(List<double> samples)
    {
        samples.Sort();
        return samples[samples.Count / 2];
    }

    /// <summary>
    /// The unrounded time is compared with the goal: 5.004 ms prints as 5.00 and still says OVER,
    /// while exactly 5 is ok.
    /// </summary>
    private static void Row(string what, double ms) =>
        Console.WriteLine($"  {what,-72} {ms,8:0.00} ms   goal {GoalMs} ms  {(ms <= GoalMs ? "ok" : "OVER")}");
}
