using System.Diagnostics;
using Qor.Content;
using Qor.Engine;
using Qor.Framework;
using SQLite;

namespace Qor.Bench;

/// <summary>
/// What bringing a new version's content into a user's copy costs at start: the stamp compared on
/// every start (a copy already up to date), and the one update of a copy from an earlier version,
/// on a class of 30 with a school year of history (the copy that takes longest to carry over).
/// </summary>
public static class ContentUpdateCost
{
    private const int Runs = 5, CheckRuns = 31;

    public static int Quick()
    {
        var root = ResourceRoot.Locate() ?? throw new DirectoryNotFoundException("no assets folder");
        Log.ToConsole = false;
        var data = Directory.CreateTempSubdirectory("qor-bench-update-").FullName;
        var work = Directory.CreateTempSubdirectory("qor-bench-update-run-").FullName;
        try
        {
            ClassYear.Fill(root, data);
            var year = Path.Combine(data, Qor_DataBaseService.DefaultDatabaseName);
            var user = Path.Combine(work, Qor_DataBaseService.DefaultDatabaseName);

            // The comparison on every start, on a copy without history (where it weighs most).
            File.Copy(Path.Combine(root, Qor_DataBaseService.DefaultDatabaseName), user, true);
            var checkOnly = Median(() => Start(work, root), () => { }, CheckRuns);
            var noCheck = Median(() => Start(work, null), () => { }, CheckRuns);

            using (var old = new SQLiteConnection(year)) old.Execute("DELETE FROM Qor_DB_ContentStamp");
            var allocated = 0L;
            var update = Median(() => allocated = Math.Max(allocated, StartMeasured(work, root)), () =>
            {
                foreach (var f in Directory.GetFiles(work)) File.Delete(f);
                File.Copy(year, user);
            });
            Console.WriteLine($"  every start: database set-up with the stamps compared {checkOnly:0.00} ms, without the comparison {noCheck:0.00} ms (median of {CheckRuns})");
            Console.WriteLine($"  the one update of an earlier version's copy of {new FileInfo(year).Length / (1024 * 1024)} MiB (a class year of history): " +
                              $"the whole set-up {update:0} ms (median of {Runs}), {allocated / (1024 * 1024.0):0.0} MiB allocated");
            foreach (var f in Directory.GetFiles(work)) File.Delete(f);
            SyncMergeCost.Print(root, work);
        }
        finally
        {
            Directory.Delete(data, true);
            Directory.Delete(work, true);
        }
        return 0;
    }

    private static void Start(string folder, string? root)
    {
        using var db = new Qor_DataBaseService(folder, root);
        if (!db.SetupDataBaseService(Qor_DataBaseService.DefaultDatabaseName)) throw new InvalidOperationException(db.LastError);
    }

    /// <summary>A set-up, and the managed bytes it allocated.</summary>
    private static long StartMeasured(string folder, string root)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        Start(folder, root);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    internal static double Median(Action run, Action prepare, int runs = Runs)
    {
        var samples = new List<double>();
        for (var i = 0; i < runs; i++)
        {
            prepare();
            var watch = Stopwatch.StartNew();
            run();
            samples.Add(watch.Elapsed.TotalMilliseconds);
        }
        samples.Sort();
        return samples[samples.Count / 2];
    }
}
