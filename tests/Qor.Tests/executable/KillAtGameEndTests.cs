using System.Diagnostics;
using System.Text.Json.Nodes;
using Qor.Engine;
using Qor.Navigation;
using Qor.Progress;
using Qor.Tests.Progress;

namespace Qor.Tests.Executable;

/// <summary>
/// The program plays a game to its end against a service that takes every request and never
/// answers, and is killed at one of many moments around the game's end. Whenever it dies, the
/// results stored before are all still on disk, and a result the service received is there too.
/// </summary>
[Collection("App")]
public sealed class KillAtGameEndTests : IAsyncLifetime
{
    private TestCertificates certificates = null!;
    private ResultsTestServer server = null!;
    private readonly string root = Directory.CreateTempSubdirectory("qor-kill-").FullName;

    public async Task InitializeAsync()
    {
        certificates = TestCertificates.Create();
        server = await ResultsTestServer.StartAsync(certificates.Server);
        server.AnswerDelay = Timeout.InfiniteTimeSpan;
    }

    public async Task DisposeAsync()
    {
        await server.DisposeAsync();
        certificates.Dispose();
        Directory.Delete(root, true);
    }

    private static readonly GameResult[] Earlier =
    [
        new() { gameName = "wonderlamp", level = "1.1.a", trajectory = 1, stars = 1, startTime = new DateTime(2026, 3, 2, 9, 0, 0) },
        new() { gameName = "robots", level = "", trajectory = 1, stars = 1, freePlay = true, startTime = new DateTime(2026, 3, 2, 9, 5, 0) },
        new() { gameName = "flatgebouw", level = "2", trajectory = 1, stars = 0, startTime = new DateTime(2026, 3, 2, 9, 9, 0) },
    ];

    private string PrepareDataFolder(int run)
    {
        var folder = Path.Combine(root, "run" + run);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "results.token"), "tok-kill");
        new QorConfiguration
        {
            ResultsServiceAddress = server.Address.ToString(),
            ResultsServiceTokenFile = "results.token",
            ResultsServiceCaFile = certificates.WriteCaPem(folder),
            ConnectivityHost = "localhost",
        }.Save(Path.Combine(folder, QorConfiguration.FileName));
        // Three results an earlier session could not send, stored as an older version stored them.
        new Preferences(folder).SetString("toSave1", ResultsJson.Serialize(Earlier));
        return folder;
    }

    /// <summary>Plays, waits for <paramref name="killWhen"/> to say so, kills; the request the service got, if any.</summary>
    private ReceivedRequest? PlayAndKill(string folder, Func<Stopwatch, ReceivedRequest?, bool> killWhen)
    {
        int before = server.Requests.Count;
        using var program = ProgramProcess.Start("--headless", "--autoplay", "Robots", "--packet", "1", "--player", "p", "--data-dir", folder);
        var watch = Stopwatch.StartNew();
        ReceivedRequest? arrived = null;
        while (!program.HasExited && watch.Elapsed < TimeSpan.FromSeconds(60))
        {
            arrived ??= server.Requests.Skip(before).FirstOrDefault();
            if (killWhen(watch, arrived)) break;
            Thread.Sleep(1);
        }
        Assert.False(program.HasExited, "the program ended before it was killed");
        program.Kill();
        return arrived ?? server.Requests.Skip(before).FirstOrDefault();
    }

    private static void AssertNothingLost(string folder, ReceivedRequest? received, string when)
    {
        var store = new ResultsStore(() => new Preferences(folder));
        var stored = store.Read("toSave1");
        var starts = stored.Select(r => ResultsJson.FormatDate(r.startTime)).ToHashSet();
        foreach (var earlier in Earlier)
            Assert.True(starts.Contains(ResultsJson.FormatDate(earlier.startTime)), $"killed {when}: the stored {earlier.gameName} result is gone");
        if (received == null) return;
        // The game's own result reached the service unconfirmed: it must still be on disk, under the key it was sent with.
        var sent = JsonNode.Parse(received.Body)!.AsArray()[0]!;
        var kept = stored.SingleOrDefault(r => ResultsJson.FormatDate(r.startTime) == (string)sent["startTime"]!);
        Assert.True(kept != null, $"killed {when}: the result sent and never confirmed is gone");
        Assert.Equal(kept.Identity.ToString(), received.IdempotencyKey!.Split(',')[0]);
    }

    [Fact]
    public void A_kill_at_any_moment_of_a_game_end_loses_no_result()
    {
        // The first run finds when the request arrives; the kills before it fall at shares of that time.
        var calibrate = PrepareDataFolder(0);
        TimeSpan arrival = default;
        var first = PlayAndKill(calibrate, (w, r) => { if (r != null) arrival = w.Elapsed; return r != null; });
        Assert.NotNull(first);
        AssertNothingLost(calibrate, first, "as the request arrived");

        int run = 1;
        foreach (var share in new[] { 0.5, 0.75, 0.9, 0.95, 1.0 })
        {
            var folder = PrepareDataFolder(run++);
            var received = PlayAndKill(folder, (w, _) => w.Elapsed >= arrival * share);
            AssertNothingLost(folder, received, $"at {share:P0} of the time to the request");
        }
        foreach (var afterMs in new[] { 0, 2, 5, 10, 20, 40, 80, 160, 320 })
        {
            var folder = PrepareDataFolder(run++);
            Stopwatch? since = null;
            var received = PlayAndKill(folder, (_, r) =>
            {
                if (r == null) return false;
                since ??= Stopwatch.StartNew();
                return since.Elapsed.TotalMilliseconds >= afterMs;
            });
            Assert.NotNull(received);
            AssertNothingLost(folder, received, $"{afterMs} ms after the request arrived");
        }
    }
}
