using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Qor.Bench;
using Qor.Engine;

// "--quick": a stopwatch median, a few seconds, for bench/run's table.
// "--content": the stopwatch median of every content database query.
if (args.Length > 0 && args[0] == "--content") return ContentQueries.Quick();
// "--safe": the start-up damage check and the store of a result at a game end.
if (args.Length > 0 && args[0] == "--safe") return SafeKeeping.Quick();
// "--update": the content stamp compared at start, the one update of an earlier version's copy, and a fetched progress document merged.
if (args.Length > 0 && args[0] == "--update") return ContentUpdateCost.Quick();
// "--words": stopwatch medians of the word selection on the shipped method, against its goals.
if (args.Length > 0 && args[0] == "--words") return WordSelection.Quick();
// "--flow": the start of the play flow and a packet tap, headless, against their goals.
if (args.Length > 0 && args[0] == "--flow") return PlayFlow.Quick();
// "--still": the cost of a frame on a still screen that is not drawn.
if (args.Length > 0 && args[0] == "--still") return StillTick.Quick(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 900);
// "--voice": from the end of a take to its playback, on the recording screen's path.
if (args.Length > 0 && args[0] == "--voice") return VoiceTakeLatency.Quick();
// "--class": the teacher's report of a class year: database size, report screen, PDF.
if (args.Length > 0 && args[0] == "--class") return ClassYear.Quick();
// "--games": a full automatic game of each game, headless, in game seconds per wall second.
if (args.Length > 0 && args[0] == "--games") return GameAutoplay.Quick();
// Anything else is handed to BenchmarkDotNet (for example "--filter *" for the full run).
if (args.Length > 0 && args[0] == "--quick")
{
    using var host = BusyScene.Start();
    host.Step(300);
    var samples = new double[15];
    long wakesBefore = BusyScene.Wakes;
    for (int s = 0; s < samples.Length; s++)
    {
        const int frames = 600;
        var watch = Stopwatch.StartNew();
        host.Step(frames);
        samples[s] = watch.Elapsed.TotalMilliseconds / frames;
    }
    Array.Sort(samples);
    int objects = host.App.DrawList().Count;
    double wakes = (double)(BusyScene.Wakes - wakesBefore) / (samples.Length * 600);
    Console.WriteLine($"headless frame ms: {samples[samples.Length / 2]:0.0000} ({objects} objects, {wakes:0.0} routine wakes a frame)");
    return 0;
}

var config = DefaultConfig.Instance.AddJob(Job.ShortRun.WithToolchain(InProcessEmitToolchain.Instance));
BenchmarkSwitcher.FromAssembly(typeof(HeadlessFrame).Assembly).Run(args, config);
return 0;

namespace Qor.Bench
{
    /// <summary>One headless frame of the busy scene.</summary>
    [MemoryDiagnoser]
    public class HeadlessFrame
    {
        private HeadlessHost? host;

        [GlobalSetup] public void Setup() => host = BusyScene.Start();
        [GlobalCleanup] public void Cleanup() => host?.Dispose();

        [Benchmark] public void Frame() => host!.Step();
    }
}
