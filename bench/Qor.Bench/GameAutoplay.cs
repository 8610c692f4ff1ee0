/*
 * Plays each game from start to end with an automatic player and reports how much faster than real
 * time it ran. Quick repeats every game in a fresh data folder and prints the median speed, and
 * Play sets up one headless host, steps it until the player is finished and returns both clocks.
 */
using System.Diagnostics;
using System.Globalization;
using Qor.Engine;
using Qor.Framework;
using Qor.Scenes;

namespace Qor.Bench;

/// <summary>
/// A full automatic game of every game headless on the shipped content, each run on the same
/// seed: game seconds played per wall second (goal: at least 50 times real time), median of a few runs.
/// </summary>
public static class GameAutoplay
{
    public const double SpeedGoal = 50;
    public static readonly string[] Games =
    [
        "Letterverslinder", "Flatgebouw", "DeTijdTikt", "RivierOversteken", "Wonderlamp", "VakjesKleuren", "Letterrooster", "WoordPlakken",
        "Monsterspel", "Robots", "Sterrenmachine", "BitEetKoekjes", "BitSchietMetKruisboog", "Blokpuzzel", "BitWordtEenBal", "ZipVerdwijnt",
        "DongNiest", "Trapklimmen",
    ];

    /// <summary>Every run plays the same turns, so the figures compare.</summary>
    public const int Seed = 1;

    /// <summary>
    /// Returns 1 when any run did not reach its end; a game below the speed goal only prints SLOW.
    /// At least one run is needed for the median.
    /// </summary>
    public static int Quick(int runs = 3)
    {
        var root = ResourceRoot.Locate() ?? throw new DirectoryNotFoundException("no assets folder");
        Log.ToConsole = false;
        var failed = false;
        foreach (var game in Games)
        {
            var speeds = new List<double>();
            double seconds = 0;
            for (var i = 0; i < runs; i++)
            {
                var data = Directory.CreateTempSubdirectory("qor-bench-game-").FullName;
                try
                {
                    var (gameSeconds, wall, reached) = Play(root, data, game);
                    failed |= !reached;
                    // The printed game seconds are those of the last run, while the speed is the
                    // median of them all.
                    seconds = gameSeconds;
                    speeds.Add(gameSeconds / wall);
                }
                finally { Directory.Delete(data, recursive: true); }
            }
            speeds.Sort();
            var median = speeds[speeds.Count / 2];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{game,-18} {seconds,7:0.0} s of game  {median,8:0} x real time  (goal >= {SpeedGoal:0} x) {(median >= SpeedGoal ? "ok" : "SLOW")}"));
        }
        return failed ? 1 : 0;
    }

    private static (double GameSeconds, double Wall, bool Reached) Play(string root, string data, string game)
    {
        // Starts before the host is made, so loading counts as wall time but not as game time: 120
        // game seconds in 2 wall seconds give 60 x.
        var watch = Stopwatch.StartNew();
        using var host = new HeadlessHost(new AppOptions { ResourceRoot = root, DataFolder = data, Seed = Seed });
        SceneCatalog.RegisterAll(host.App);
        if (QorGameSession.Prepare(host.App, game, 1) is { } problem) throw new InvalidOperationException(problem);
        var holder = new SceneObject("AutoPlayer");
        // Must come before the load below, so that the player survives the change of scene.
        holder.DontDestroyOnLoad();
        var player = holder.AddComponent<QorAutoPlayer>();
        host.App.Scenes.LoadNow(QorBaseGameScene.Name);
        var start = host.App.Clock.Time;
        var reached = false;
        // Gives up after an hour of game time, so a game that never finishes can't hang the run.
        while (host.App.Clock.Time - start < 3600)
        {
            host.Step();
            if (player.Finished(out reached)) break;
        }
        return (host.App.Clock.Time - start, watch.Elapsed.TotalSeconds, reached);
    }
}
