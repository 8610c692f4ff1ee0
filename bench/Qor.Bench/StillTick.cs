/*
 * Measures two chooser screens one after the other, each in a headless host and data folder of its
 * own, so nothing saved by the first reaches the second. A screen is stepped 90 times before the
 * counters start, then every measured frame is a step plus a fingerprint.
 */
using System.Diagnostics;
using Qor.Engine;
using Qor.Engine.Testing;
using Qor.Framework;
using Qor.Scenes;

namespace Qor.Bench;

/// <summary>
/// What a still screen costs the window per frame it does not draw: the frame's update and the
/// draw fingerprint that tells the picture did not change, headless on the shipped resources.
/// </summary>
public static class StillTick
{
    public static int Quick(int frames = 900)
    {
        var root = ResourceRoot.Locate() ?? throw new DirectoryNotFoundException("no assets folder");
        Log.ToConsole = false;
        foreach (var (name, packet) in new[] { ("packet chooser", (int?)null), ("game chooser", 1) })
        {
            var data = Directory.CreateTempSubdirectory("qor-bench-still-").FullName;
            try
            {
                using var host = new HeadlessHost(new AppOptions { ResourceRoot = root, DataFolder = data });
                ProgramFonts.Apply(host.App);
                QorPlayFlow.Start(new QorStartOptions { SkipSplash = true, PlayerName = "bench", Packet = packet });
                SceneCatalog.RegisterAll(host.App);
                host.App.Scenes.LoadNow(SceneCatalog.FirstScene);
                host.Step(90);
                // This counter covers the current thread only, so what other threads allocate is
                // not in the KiB figure.
                long allocated = GC.GetAllocatedBytesForCurrentThread();
                var watch = Stopwatch.StartNew();
                for (int i = 0; i < frames; i++)
                {
                    host.Step();
                    host.App.DrawFingerprint();
                }
                double us = watch.Elapsed.TotalMicroseconds / frames;
                double kib = (GC.GetAllocatedBytesForCurrentThread() - allocated) / 1024.0 / frames;
                // Microseconds a frame times frames a second, out of 1,000,000, as a percentage:
                // 200 us at 60 fps is 200 * 60 / 10,000 = 1.2% of a core.
                Console.WriteLine($"  {name,-16} {us,7:0} us a frame, {us * host.App.TargetFrameRate / 1e4,5:0.00}% of a core at {host.App.TargetFrameRate} fps, {kib:0.0} KiB allocated a frame ({host.App.DrawList().Count} objects)");
            }
            finally { Directory.Delete(data, recursive: true); }
        }
        return 0;
    }
}
