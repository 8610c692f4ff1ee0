using System.Diagnostics;
using Qor.Engine;
using Qor.Engine.Testing;
using Qor.Framework;
using Qor.Scenes;

namespace Qor.Bench;

/// <summary>
/// The start of the play flow, headless on the shipped resources: from making the app to the
/// packet chooser taking taps (splash skipped, a player named), on a first start (the database
/// copied out) and on a later one; then from a packet tap to the game chooser having started.
/// </summary>
public static class PlayFlow
{
    public const double StartGoalMs = 1000;
    public const double TapGoalMs = 150;

    public static int Quick(int runs = 9)
    {
        var root = ResourceRoot.Locate() ?? throw new DirectoryNotFoundException("no assets folder");
        Log.ToConsole = false;
        var first = new List<double>();
        var later = new List<double>();
        var tap = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            var data = Directory.CreateTempSubdirectory("qor-bench-flow-").FullName;
            try
            {
                first.Add(Run(root, data, tap: null));
                later.Add(Run(root, data, tap));
            }
            finally { Directory.Delete(data, recursive: true); }
        }
        Row("start to the packet chooser, first start (database copied)", Median(first), StartGoalMs);
        Row("start to the packet chooser, later start", Median(later), StartGoalMs);
        Row("packet tap to the game chooser started", Median(tap), TapGoalMs);
        return 0;
    }

    private static double Run(string root, string data, List<double>? tap)
    {
        var watch = Stopwatch.StartNew();
        using var host = new HeadlessHost(new AppOptions { ResourceRoot = root, DataFolder = data });
        var driver = new HeadlessDriver(host);
        ProgramFonts.Apply(host.App);
        QorPlayFlow.Start(new QorStartOptions { SkipSplash = true, PlayerName = "bench" });
        SceneCatalog.RegisterAll(host.App);
        host.App.Scenes.LoadNow(SceneCatalog.FirstScene);
        // The first frame runs the scene's start: from then on it takes taps.
        driver.Step();
        var start = watch.Elapsed.TotalMilliseconds;
        if (tap != null)
        {
            watch.Restart();
            driver.Click("Packet1");
            driver.Step();
            if (host.App.Scenes.ActiveScene?.Name != GameChooserScene.Name) throw new InvalidOperationException("the tap did not reach the game chooser");
            tap.Add(watch.Elapsed.TotalMilliseconds);
        }
        return start;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    private static void Row(string what, double ms, double goal) =>
        Console.WriteLine($"{what,-58} {ms,9:0.0} ms {goal,7:0} ms {(ms <= goal ? "ok" : "OVER"),6}");
}
