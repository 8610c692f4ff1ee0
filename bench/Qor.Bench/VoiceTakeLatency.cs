using System.Diagnostics;
using Qor.Engine;
using Qor.Engine.Sdl;
using Qor.Framework;
using Qor.Scenes;
using Qor.Voice;

namespace Qor.Bench;

/// <summary>
/// What the adult waits for on the recording screen, headless on the shipped resources with
/// SDL's virtual microphone: from the stop of a 1.5 s take to its playback starting (the input
/// closed, the take checked, trimmed, faded and levelled, written and read back as a clip), and
/// from "bewaren" to the next clip (the OGG encoding and the write).
/// </summary>
public static class VoiceTakeLatency
{
    public const double PlaybackGoalMs = 150;
    public const double KeepGoalMs = 300;
    const double TakeSeconds = 1.5;

    public static int Quick(int runs = 15)
    {
        var root = ResourceRoot.Locate() ?? throw new DirectoryNotFoundException("no assets folder");
        Log.ToConsole = false;
        var data = Directory.CreateTempSubdirectory("qor-bench-voice-").FullName;
        var playback = new List<double>();
        var keep = new List<double>();
        try
        {
            using var host = new HeadlessHost(new AppOptions { ResourceRoot = root, DataFolder = data });
            host.App.Scenes.Register("Bench", _ => { });
            host.App.Scenes.LoadNow("Bench");
            QorServices.Ensure();
            var catalog = new VoiceClipCatalog(host.App.Resources, Qor.Content.Qor_DataBaseService.Instance!);
            var session = new VoiceSession(host.App.Resources, data, catalog.ForCategory(1, "121-a"));
            var recorder = new SceneObject("Recorder").AddComponent<VoiceRecorder>();
            recorder.Capture = SdlCapture.FromSamples(Speech(SdlCapture.DefaultSampleRate), SdlCapture.DefaultSampleRate,
                Path.Combine(data, "mic.raw"), timeScale: 0.05f);
            recorder.TakeEnded += take => session.TakeEnded(take);
            for (int i = 0; i < runs; i++)
            {
                if (!recorder.StartTake(VoiceClipKind.Word, out var problem)) { Console.WriteLine($"voice: no virtual microphone ({problem})"); return 1; }
                var wait = Stopwatch.StartNew();
                while (recorder.Seconds < TakeSeconds && wait.Elapsed < TimeSpan.FromSeconds(10)) { host.Step(); Thread.Sleep(1); }
                var watch = Stopwatch.StartNew();
                var take = recorder.StopTake();
                playback.Add(watch.Elapsed.TotalMilliseconds);
                if (take is not { Accepted: true }) { Console.WriteLine($"voice: the take was refused ({take?.Refusal})"); return 1; }
                watch.Restart();
                session.Keep();
                keep.Add(watch.Elapsed.TotalMilliseconds);
            }
        }
        finally { Directory.Delete(data, recursive: true); }
        Row($"end of a {TakeSeconds} s take to its playback (median)", Median(playback), PlaybackGoalMs);
        Row($"end of a {TakeSeconds} s take to its playback (p95)", Percentile(playback, 0.95), PlaybackGoalMs);
        Row("keep: OGG written, on to the next clip (median)", Median(keep), KeepGoalMs);
        return 0;
    }

    // 1.2 s of voiced sound inside silence, so the take is 1.5 s long and passes every check.
    private static float[] Speech(int rate)
    {
        var s = new float[(int)(1.6 * rate)];
        int lead = (int)(0.15 * rate), n = (int)(1.2 * rate);
        for (int i = 0; i < n; i++)
            s[lead + i] = (float)(0.25 * Math.Sin(Math.PI * i / n) * Math.Sin(2 * Math.PI * 190 * i / rate));
        return s;
    }

    private static double Median(List<double> values) => Percentile(values, 0.5);

    private static double Percentile(List<double> values, double p)
    {
        var sorted = values.Order().ToList();
        return sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(p * sorted.Count) - 1)];
    }

    private static void Row(string what, double ms, double goal) =>
        Console.WriteLine($"{what,-58} {ms,9:0.0} ms {goal,7:0} ms {(ms <= goal ? "ok" : "OVER"),6}");
}
