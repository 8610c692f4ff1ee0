/*
 * Measures the teacher's report on a class with a full school year of history. Quick makes a
 * temporary folder, has Fill copy the shipped database there and write the history, and then opens
 * a headless host on that same folder, so the screens, queries and exports all work on the
 * generated rows. Times collects the duration of each run, Percentile picks one figure from them
 * and Row prints it beside its goal. Fill must be done before the host starts, and the folder is
 * deleted at the end even when a step throws.
 */
using System.Diagnostics;
using Qor.Content;
using Qor.Engine;
using Qor.Engine.Testing;
using Qor.Framework;
using Qor.Progress;
using Qor.Reports;
using Qor.Scenes;

namespace Qor.Bench;

/// <summary>
/// The teacher's report of a class of 30 children with a school year of history (180 days of
/// 10 games of 20 answers each: about a million answer rows), on the shipped database: the size
/// of the file, the report screen opened for the class and for one child (reading the history
/// and laying it out), the PDF and the CSV export.
/// </summary>
public static class ClassYear
{
    /// <summary>
    /// Multiplied out these give 30 x 180 x 10 x 20 = 1,080,000 answer rows, or 36,000 for each
    /// child.
    /// </summary>
    public const int Children = 30, Days = 180, GamesADay = 10, AnswersAGame = 20;
    /// <summary>
    /// Upper limits for Row to compare against. The size is in decimal megabytes, since the byte
    /// count is divided by 1e6.
    /// </summary>
    public const double ScreenGoalMs = 200, PdfGoalMs = 2000, SizeGoalMb = 100;

    /// <summary>
    /// The runs argument sets only how often the screens are opened; the queries and exports have
    /// fixed counts. It must be at least 1, because Percentile can't index an empty array. A missed
    /// goal shows as OVER in the table and leaves the exit code at 0.
    /// </summary>
    public static int Quick(int runs = 11)
    {
        var root = ResourceRoot.Locate() ?? throw new DirectoryNotFoundException("no assets folder");
        Log.ToConsole = false;
        var data = Directory.CreateTempSubdirectory("qor-bench-class-").FullName;
        try
        {
            var fill = Stopwatch.StartNew();
            Fill(root, data);
            // FileInfo reads the size when Length is first asked for, which is at the end of the
            // table, so it includes whatever was written during the measurements. The shipped size
            // is read right here.
            var file = new FileInfo(Path.Combine(data, Qor_DataBaseService.DefaultDatabaseName));
            var shipped = new FileInfo(Path.Combine(root, Qor_DataBaseService.DefaultDatabaseName)).Length;
            Console.Error.WriteLine($"history written in {fill.Elapsed.TotalSeconds:0} s");

            // Declared inside the try block, so the host is disposed before the finally block
            // deletes the folder it works in.
            using var host = new HeadlessHost(new AppOptions { ResourceRoot = root, DataFolder = data });
            var driver = new HeadlessDriver(host);
            ProgramFonts.Apply(host.App);
            SceneCatalog.RegisterAll(host.App);
            var gm = QorServices.Ensure();
            // Read only after Ensure has run, and used without a null check.
            var db = Qor_DataBaseService.Instance!;
            var answers = db.HistoryGames(1).Sum(g => g.Answers.Count);
            QorReportScreen Open()
            {
                host.App.Scenes.LoadNow(ReportScene.Name);
                driver.Step();
                return host.App.FindObjectOfType<QorReportScreen>()!;
            }

            // The adult opens the report on the child beside them; the class's is made meanwhile.
            gm.SetPlayer(db.GetUserByName("kind07")!);
            // Gets one entry per run, in run order, so entry i belongs to the total time of run i
            // below.
            var afterChild = new List<double>();
            var one = Times(runs, () =>
            {
                var screen = Open();
                // Stands for the time the adult looks at the child's report while the class's is
                // being made. It lies inside the time taken by Times, so it's subtracted again
                // afterwards: a run of 520 ms whose switch to the class took 20 ms leaves 100 ms
                // for the opening.
                Thread.Sleep(400);
                var watch = Stopwatch.StartNew();
                screen.ShowPlayer(null);
                driver.Step();
                afterChild.Add(watch.Elapsed.TotalMilliseconds);
            }).Select((t, i) => t - 400 - afterChild[i]).ToArray();
            // Opened with no child playing: the class's report is made there and then.
            gm.UserID = 0;
            var reads = new List<double>();
            var all = Times(runs, () => reads.Add(Open().LastReadMs));
            var summaries = Times(5, () => db.HistorySummaries(null));
            var misses = Times(5, () => db.HistoryMisses(null));
            // Read once outside the timing, so the build figure below covers only the calculation
            // and no database work.
            var read = db.HistorySummaries(null);
            var m = db.HistoryMisses(null);
            var build = Times(5, () => Zeduvaviv.Reports.ReportBuilder.Build("klas", read, m));
            Console.WriteLine($"  parts (median): games read {Percentile(summaries, 0.5):0.0} ms, misses read {Percentile(misses, 0.5):0.0} ms, figures {Percentile(build, 0.5):0.0} ms");
            var pdf = Times(5, () => QorReports.Export(db, null, Path.Combine(data, "klas.pdf"), root));
            var csv = Times(1, () => QorReports.Export(db, null, Path.Combine(data, "klas.csv"), root));

            Console.WriteLine($"{Children} children x {Days} days x {GamesADay} games x {AnswersAGame} answers = {Children * Days * GamesADay * AnswersAGame:N0} answer rows ({answers:N0} of one child)");
            Row("database with that history (MB, shipped content included)", file.Length / 1e6, SizeGoalMb, "MB");
            Console.WriteLine($"  of which the history: {(file.Length - shipped) / 1e6:0.0} MB");
            Row("report screen opened on one child (p95)", Percentile(one, 0.95), ScreenGoalMs);
            Row("then the class, made meanwhile (p95)", Percentile([.. afterChild], 0.95), ScreenGoalMs);
            Row("report screen opened on the class, cold (p95)", Percentile(all, 0.95), ScreenGoalMs);
            Console.WriteLine($"  median {Percentile(all, 0.5):0.0} ms, of which reading and adding up {Percentile([.. reads], 0.5):0.0} ms");
            Row("PDF of the class (median of 5)", Percentile(pdf, 0.5), PdfGoalMs);
            Console.WriteLine($"  CSV of the class, every answer: {csv[0]:0} ms, {new FileInfo(Path.Combine(data, "klas.csv")).Length / 1e6:0} MB");
            return 0;
        }
        finally { Directory.Delete(data, recursive: true); }
    }

    /// <summary>The shipped database with the class's year: most words found at once, some taken for a look-alike, a few help lines.</summary>
    internal static void Fill(string root, string data)
    {
        // Copies without overwriting, so the target folder must not hold a database yet. The
        // service opened on the copy is disposed on return, after which callers can open the file
        // themselves.
        File.Copy(Path.Combine(root, Qor_DataBaseService.DefaultDatabaseName), Path.Combine(data, Qor_DataBaseService.DefaultDatabaseName));
        using var db = new Qor_DataBaseService(data, root);
        if (!db.SetupDataBaseService(Qor_DataBaseService.DefaultDatabaseName)) throw new InvalidOperationException(db.LastError);
        var words = db.GetWordsLinkedToPacketRank(1).Select(w => w.disc_word!).Distinct().Take(300).ToArray();
        string[] games = ["Trapklimmen", "Rivier oversteken", "Letterverslinder", "Woord plakken", "Bit eet koekjes", "Wonderlamp"];
        string[] levels = ["1.1.a", "1.1.b", "1.2.a", "1.2.b", "1.3.a", "1.3.b", "1.4.a", "1.4.b"];
        // The fixed seed repeats the same draws on every run; only the dates move along with
        // today.
        var random = new Random(22);
        // 180 weekdays span at most 252 calendar days, so a start 300 days back keeps the history
        // in the past.
        var firstDay = DateTime.Today.AddDays(-300);
        for (int c = 0; c < Children; c++)
        {
            // Numbered from 01, so the seventh child is the kind07 that Quick looks up.
            var child = db.CreateUser($"kind{c + 1:00}");
            db.RunInTransaction(() =>
            {
                var day = firstDay;
                for (int d = 0; d < Days; d++)
                {
                    // Moves on at least one day and then past the weekend, so a Friday is followed
                    // by Monday.
                    do day = day.AddDays(1); while (day.DayOfWeek is DayOfWeek.Saturday or DayOfWeek.Sunday);
                    var time = day.AddHours(9 + random.Next(5));
                    for (int g = 0; g < GamesADay; g++)
                    {
                        // The level shifts one place every 20 days, with a random step of 0 or 1
                        // on top. Days 0 to 19 use entries 0 and 1; from day 160 the sum is 8 or 9
                        // and the remainder wraps it back to those two.
                        var result = new GameResult { startTime = time, gameName = games[random.Next(games.Length)], level = levels[(d / 20 + random.Next(2)) % levels.Length], trajectory = 1, stars = 1 };
                        while (result.answers.Count < AnswersAGame)
                        {
                            var target = words[random.Next(words.Length)];
                            var options = new List<string> { target, words[random.Next(words.Length)], words[random.Next(words.Length)] };
                            time = time.AddSeconds(3 + random.Next(6));
                            var roll = random.NextDouble();
                            // 80% of the draws give the target, the next 15% the second option and
                            // the last 5% a blank, which also sets hintMachine.
                            var answer = roll < 0.8 ? target : roll < 0.95 ? options[1] : "";
                            result.answers.Add(new AnswerModel { question = target, answer = answer, answerOptions = options, reactionTime = 800 + random.Next(3000), hintMachine = answer == "", hintEar = random.NextDouble() < 0.05, answeredAt = time });
                            // A miss is followed by a correct second try, which counts towards the
                            // same 20 rows; a miss in the last row gets none. The try is stamped 2
                            // seconds later without moving the clock, and stays in order because
                            // the next question comes at least 3 seconds on.
                            if (answer != target && result.answers.Count < AnswersAGame)
                                result.answers.Add(new AnswerModel { question = target, answer = target, answerOptions = options, reactionTime = 900 + random.Next(2000), answeredAt = time.AddSeconds(2) });
                        }
                        result.endTime = time.AddSeconds(5);
                        db.RecordHistory(result, child.id);
                        time = time.AddMinutes(2);
                    }
                }
            });
        }
    }

    /// <summary>
    /// Returns the times in run order, unsorted, because Quick pairs them by index with a second
    /// list.
    /// </summary>
    private static double[] Times(int runs, Action action)
    {
        var times = new double[runs];
        for (int i = 0; i < runs; i++)
        {
            var watch = Stopwatch.StartNew();
            action();
            times[i] = watch.Elapsed.TotalMilliseconds;
        }
        return times;
    }

    private static double Percentile(double[] values, double p)
    {
        var sorted = values.Order().ToArray();
        // Nearest rank on a sorted copy: with 11 values, 0.95 gives ceil(10.45) - 1 = 10, the
        // slowest run, and with 5 values 0.5 gives index 2, the middle one.
        return sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];
    }

    private static void Row(string what, double value, double goal, string unit = "ms") =>
        Console.WriteLine($"{what,-58} {value,9:0.0} {unit} {goal,7:0} {unit} {(value <= goal ? "ok" : "OVER"),6}");
}
