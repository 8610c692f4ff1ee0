/*
 * Runs as a top-level script that seeds a school in a new temporary folder, starts a server as a
 * child process on a free loopback port, loads it, and then compares what was stored with what was
 * accepted. Seeding and counting build the server's app inside this process, with the same storage
 * arguments the child gets, so they work on the same database. Every step leans on the one before:
 * seeding yields the tokens the computers log in with, and the sampler must stop before its
 * figures are reported. With --floor the child is this same assembly, started through
 * --bare-server, and the stored counts are not read. The exit code is 0 only when nothing failed
 * and the counts match.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net.Security;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.DependencyInjection;
using Zeduvaviv.Server;
using Zeduvaviv.Server.School;
using Zeduvaviv.Server.Storage;
using Zeduvaviv.Server.Tests.Fixtures;

// A school's busiest moment, on loopback: many computers, each sending a game's result (20
// answers) every few seconds, against the real server process. Checks that every result is
// stored once (one in ten is sent a second time, as after a lost answer), and measures the
// answer times and the server's memory.
if (args.Length == 3 && args[0] == "--bare-server") return await BareServer.RunAsync(int.Parse(args[1], CultureInfo.InvariantCulture), args[2]);
var options = LoadOptions.Parse(args);
var root = FindRepository();
var serverDll = options.ServerDll ?? Path.Combine(root, "src/Zeduvaviv.Server/bin/Release/net10.0/Zeduvaviv.Server.dll");
if (!File.Exists(serverDll)) { Console.Error.WriteLine($"server not built: {serverDll} (dotnet build -c Release src/Zeduvaviv.Server)"); return 1; }

// Seeding, the child and the final count share this folder. It starts empty, so the rows counted
// at the end can only come from this run.
var data = Directory.CreateTempSubdirectory("zeduvaviv-load-").FullName;
try
{
    string? postgres = options.Database == "postgres" ? PostgresServer.Instance.NewDatabase() : null;
    List<string> serverArgs = ["--data", data, .. postgres != null ? new[] { "--postgres", postgres } : []];
    // Must finish before the child starts: the folder is new, so the ca.pem read below and the
    // server.pfx the bare server loads have to be there by then, as do the children's tokens.
    var tokens = await SeedAsync(serverArgs, options.Computers);

    int port = FreePort();
    var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
    // --floor: the same load on a bare HTTPS app of the same runtime, which stores nothing.
    IEnumerable<string> command = options.Floor
        ? [typeof(LoadOptions).Assembly.Location, "--bare-server", port.ToString(CultureInfo.InvariantCulture), data]
        : [serverDll, "--urls", $"https://127.0.0.1:{port}", .. serverArgs];
    // ArgumentList passes each entry as one argument, so a path with spaces needs no quoting.
    foreach (var a in command) start.ArgumentList.Add(a);
    using var server = Process.Start(start)!;
    // The output is thrown away but must still be read: a child whose redirected pipe fills up
    // blocks on its next write.
    server.OutputDataReceived += (_, _) => { };
    server.ErrorDataReceived += (_, e) => { if (e.Data != null) Console.Error.WriteLine("server: " + e.Data); };
    server.BeginOutputReadLine();
    server.BeginErrorReadLine();
    try
    {
        var address = new Uri($"https://127.0.0.1:{port}/");
        var ca = X509CertificateLoader.LoadCertificateFromFile(Path.Combine(data, "ca.pem"));
        await WaitUntilUpAsync(address, ca);
        // Taken after the first answer and before any load, as the figure to compare the peak
        // with.
        var atRest = MemorySampler.ReadMiB(server.Id).Rss;
        var memory = new MemorySampler(server.Id);
        var load = await RunLoadAsync(address, ca, tokens, options);
        // Stopped before the login page is asked for, so the memory that page adds stays out of
        // the peak.
        memory.Stop();
        var withPages = options.Floor ? (double?)null : await AfterTheLoginPageAsync(address, ca, server.Id);
        // The floor stores nothing, so the sent count stands in for both figures and the check
        // below then rests on the failures alone.
        var (rows, distinct) = options.Floor ? (load.UniqueSent, load.UniqueSent) : await CountAsync(serverArgs);
        Report(options, load, rows, distinct, memory, atRest, withPages);
        // With 8100 results accepted, 8099 rows means one was lost and 8101 means one was stored
        // twice. The time and memory goals are only printed and do not change the exit code.
        return load.Failures == 0 && rows == load.UniqueSent && distinct == rows ? 0 : 1;
    }
    finally
    {
        server.Kill(entireProcessTree: true);
        // Waits for the process to be gone, because the outer finally deletes the folder it works
        // in.
        server.WaitForExit();
    }
}
finally
{
    try { Directory.Delete(data, true); } catch (IOException) { }
}

// Builds the app for its services only and never runs it. It is disposed on return, before the
// child opens the same storage. A token's place in the list is its computer's number.
static async Task<List<string>> SeedAsync(List<string> serverArgs, int computers)
{
    await using var app = SchoolServer.Build([.. serverArgs]);
    await SchoolStorage.MigrateAsync(app.Services);
    await using var scope = app.Services.CreateAsyncScope();
    var admin = scope.ServiceProvider.GetRequiredService<SchoolAdmin>();
    var teacher = await admin.AddTeacherAsync("load", "load-test-password");
    var tokens = new List<string>();
    // Classes of 25, as a school has them.
    for (int c = 0; c * 25 < computers; c++)
    {
        // For 60 computers the loop makes three classes, of children 1 to 25, 26 to 50 and 51 to
        // 60.
        var schoolClass = await admin.AddClassAsync(teacher.Id, $"klas {c + 1}");
        for (int i = c * 25; i < Math.Min(computers, (c + 1) * 25); i++)
            tokens.Add((await admin.AddChildAsync(teacher.Id, schoolClass.Id, $"kind {i + 1}"))!.Value.Token);
    }
    return tokens;
}

// Asks the database directly instead of the server. More rows than distinct identities means a
// result was stored more than once.
static async Task<(long Rows, long Distinct)> CountAsync(List<string> serverArgs)
{
    await using var app = SchoolServer.Build([.. serverArgs]);
    await using var scope = app.Services.CreateAsyncScope();
    var db = scope.ServiceProvider.GetRequiredService<SchoolDb>();
    return (await db.Results.LongCountAsync(), await db.Results.Select(r => r.Identity).Distinct().LongCountAsync());
}

// Gives each token its own client and task, and all tasks share one clock and the counters. A
// computer has at most one request under way, since it awaits each answer before the next send.
static async Task<LoadResult> RunLoadAsync(Uri address, X509Certificate2 ca, List<string> tokens, LoadOptions options)
{
    var latencies = new ConcurrentBag<double>();
    int failures = 0, sent = 0, unique = 0;
    // The computers of a school connect once and keep their connection: each makes its TLS
    // handshake first with an empty batch, which stores nothing; its time is reported apart.
    var clients = tokens.Select(token =>
    {
        // A handler per client means a connection pool per client, so no two computers share a
        // connection.
        var client = new HttpClient(Handler(ca)) { BaseAddress = address };
        client.DefaultRequestHeaders.Authorization = new("Bearer", token);
        return client;
    }).ToList();
    var warmWatch = Stopwatch.StartNew();
    // A refused token or failed handshake throws here and ends the run before any measuring.
    await Task.WhenAll(clients.Select(async c => (await c.PostAsync("api/Game/Range", new StringContent("[]", Encoding.UTF8, "application/json"))).EnsureSuccessStatusCode()));
    var warmUp = warmWatch.Elapsed;
    // Started after the warm-up, so the schedule and the reported duration leave the handshakes
    // out.
    var began = Stopwatch.StartNew();
    var interval = TimeSpan.FromSeconds(options.Interval);
    var random = new Random(23);
    // Spreads the first sends over one interval, so the computers do not all send at once. The
    // fixed seed gives the same spread on every run with the same settings.
    var offsets = tokens.Select(_ => TimeSpan.FromMilliseconds(random.NextDouble() * interval.TotalMilliseconds)).ToList();
    var computers = clients.Select((http, n) => Task.Run(async () =>
    {
        string? previous = null, previousKey = null;
        for (int k = 0; ; k++)
        {
            // Due times follow the schedule, not the last answer: with offset 0.7 s and interval 2
            // s they are 0.7, 2.7, 4.7. A computer that is late sends at once and does not shift
            // its later sends.
            var due = offsets[n] + k * interval;
            // With 60 s and an interval of 2 s, k runs from 0 to 29, so 300 computers send 9000
            // requests. Of these, k = 9, 19 and 29 are repeats, which leaves 8100 unique results.
            if (due >= TimeSpan.FromSeconds(options.Seconds)) break;
            var wait = due - began.Elapsed;
            if (wait > TimeSpan.Zero) await Task.Delay(wait);
            // One send in ten repeats the previous result with its key, as after a lost answer.
            bool repeat = previous != null && k % 10 == 9;
            // A repeat must carry both the old key and the old body, since it stands for the same
            // result; a new key goes with a new game.
            var key = repeat ? previousKey! : Guid.NewGuid().ToString();
            var body = repeat ? previous! : GameJson(n, k);
            var request = new HttpRequestMessage(HttpMethod.Post, "api/Game") { Content = new StringContent(body, Encoding.UTF8, "application/json") };
            request.Headers.Add("Idempotency-Key", key);
            var watch = Stopwatch.StartNew();
            try
            {
                using var response = await http.SendAsync(request);
                await response.Content.ReadAsStringAsync();
                // Timed until the whole body is read. Answers with an error status count too, but
                // a request that threw has no time.
                latencies.Add(watch.Elapsed.TotalMilliseconds);
                if (!response.IsSuccessStatusCode) Interlocked.Increment(ref failures);
                else if (!repeat) Interlocked.Increment(ref unique);
            }
            catch (HttpRequestException) { Interlocked.Increment(ref failures); }
            Interlocked.Increment(ref sent);
            (previous, previousKey) = (body, key);
        }
    })).ToList();
    await Task.WhenAll(computers);
    foreach (var c in clients) c.Dispose();
    // Report picks its percentiles by position and its maximum from the end, so the times must be
    // in ascending order.
    return new LoadResult(sent, unique, failures, [.. latencies.Order()], began.Elapsed, warmUp);
}

static SocketsHttpHandler Handler(X509Certificate2 ca)
{
    // Custom root trust accepts only chains that end in the given CA, without touching the
    // machine's own store. The host name is still checked, so the server's certificate must cover
    // 127.0.0.1.
    var policy = new X509ChainPolicy { TrustMode = X509ChainTrustMode.CustomRootTrust, RevocationMode = X509RevocationMode.NoCheck };
    policy.CustomTrustStore.Add(ca);
    return new SocketsHttpHandler { SslOptions = new SslClientAuthenticationOptions { CertificateChainPolicy = policy } };
}

// Builds the body from its two numbers alone, so the same computer and game give the same text.
static string GameJson(int computer, int game)
{
    // Each next game of a computer starts 2 s later, which keeps its bodies different. Computer 3,
    // game 5 starts 21 + 10 = 31 s after nine.
    var start = new DateTimeOffset(2026, 12, 24, 9, 0, 0, TimeSpan.FromHours(1)).AddSeconds(computer * 7 + game * 2);
    string[] words = ["kip", "kop", "kap", "pit", "pet", "pot", "mus", "mos", "bal", "bel"];
    var answers = string.Join(",", Enumerable.Range(0, 20).Select(i =>
    {
        var target = words[(i + game) % words.Length];
        // Answers 3, 7, 11, 15 and 19 take the next word instead of the target, so 5 of the 20 are
        // wrong.
        var answer = i % 4 == 3 ? words[(i + game + 1) % words.Length] : target;
        // Four options when the target is among the first four words, otherwise five: "pet" gives
        // kap, kip, kop, pet, pit.
        var options = string.Join(",", words.Take(4).Append(target).Distinct().Order(StringComparer.Ordinal).Select(w => $"\"{w}\""));
        return $"{{\"question\":\"{target}\",\"answer\":\"{answer}\",\"flashTime\":4,\"reactionTime\":{900 + 37 * i},\"hintEar\":{(i % 7 == 0 ? "true" : "false")},\"hintMachine\":false,\"answerOptions\":[{options}]}}";
    }));
    return $"{{\"startTime\":\"{start:yyyy-MM-dd'T'HH:mm:sszzz}\",\"gameName\":\"letterverslinder\",\"level\":\"1.1.a\",\"trajectory\":1,\"stars\":1,\"freePlay\":false,\"endTime\":\"{start.AddSeconds(90):yyyy-MM-dd'T'HH:mm:sszzz}\",\"answers\":[{answers}]}}";
}

// Any HTTP answer counts as up, even an error status, because PostAsync throws only when the
// exchange itself fails. After 60 s the filter no longer matches and the exception ends the run.
static async Task WaitUntilUpAsync(Uri address, X509Certificate2 ca)
{
    using var http = new HttpClient(Handler(ca)) { BaseAddress = address };
    var until = DateTime.UtcNow.AddSeconds(60);
    while (true)
    {
        // Up when it answers a computer; the teacher's pages are not asked for, as in class.
        try { await http.PostAsync("api/Game", null); return; }
        catch (HttpRequestException) when (DateTime.UtcNow < until) { await Task.Delay(200); }
    }
}

// The teacher's pages are made at their first request; what they add, once the load is over.
static async Task<double> AfterTheLoginPageAsync(Uri address, X509Certificate2 ca, int pid)
{
    using var http = new HttpClient(Handler(ca)) { BaseAddress = address };
    (await http.GetAsync("/")).EnsureSuccessStatusCode();
    await Task.Delay(1000);
    return MemorySampler.ReadMiB(pid).Rss;
}

static void Report(LoadOptions o, LoadResult load, long rows, long distinct, MemorySampler memory, double atRest, double? withPages)
{
    // Nearest-rank percentile: for 50 times, 0.95 gives 47.5, rounded up to rank 48, which is
    // index 47. Without any times it is NaN, which fails the goal and prints OVER.
    double P(double q) => load.Latencies.Count == 0 ? double.NaN : load.Latencies[Math.Min(load.Latencies.Count - 1, (int)Math.Ceiling(q * load.Latencies.Count) - 1)];
    string Ok(bool good) => good ? "ok" : "OVER";
    var c = CultureInfo.InvariantCulture;
    Console.WriteLine($"{(o.Floor ? "bare HTTPS app (the floor)" : "school server")} under load, {(o.Floor ? "no database" : o.Database)}: {o.Computers} computers, a 20-answer result every {o.Interval} s each for {o.Seconds} s ({load.Elapsed.TotalSeconds:0.0} s)");
    Console.WriteLine(string.Create(c, $"  requests {load.Sent}, failed {load.Failures}, results sent {load.UniqueSent} (+{load.Sent - load.UniqueSent} repeated), stored {rows}, distinct {distinct}: {(load.Failures == 0 && rows == load.UniqueSent && distinct == rows ? "none lost or doubled" : "LOST OR DOUBLED")}"));
    Console.WriteLine(string.Create(c, $"  answer time ms: p50 {P(0.50):0.0}, p95 {P(0.95):0.0}, p99 {P(0.99):0.0} (goal 100: {Ok(P(0.99) < 100)}), max {load.Latencies.LastOrDefault():0.0}"));
    Console.WriteLine(string.Create(c, $"  first connection of every computer (TLS handshake, first answers): {load.WarmUp.TotalMilliseconds:0} ms for all {o.Computers}"));
    Console.WriteLine(string.Create(c, $"  server memory: resident peak {memory.PeakMiB:0} MiB (goal 150: {Ok(memory.PeakMiB < 150)}), of which its own (not mapped files) {memory.PeakPrivateMiB:0} MiB; resident at rest before the load {atRest:0} MiB, at its end {memory.LastMiB:0} MiB{(withPages is double pages ? $", after a teacher's login page {pages:0} MiB" : "")}"));
}

// Port 0 lets the system choose an unused port. The listener is closed on return, so the child can
// bind it.
static int FreePort()
{
    using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
    listener.Start();
    return ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
}

// Climbs from the folder of the built program to the first one holding the solution file, so the
// working directory matters only when none is found.
static string FindRepository()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Zeduvaviv.slnx"))) return dir.FullName;
    return Directory.GetCurrentDirectory();
}

/// <summary>
/// UniqueSent counts only successful sends that were not repeats, while Sent counts every attempt,
/// failed ones included.
/// </summary>
sealed record LoadResult(int Sent, int UniqueSent, int Failures, List<double> Latencies, TimeSpan Elapsed, TimeSpan WarmUp);

sealed record LoadOptions(string Database, int Computers, int Seconds, double Interval, string? ServerDll, bool Floor)
{
    public static LoadOptions Parse(string[] args)
    {
        // Takes the word after the name. A name that is absent, or last with nothing after it,
        // gives the fallback.
        string Value(string name, string fallback) { int i = Array.IndexOf(args, name); return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback; }
        return new LoadOptions(Value("--database", "sqlite"), int.Parse(Value("--computers", "300"), CultureInfo.InvariantCulture),
            int.Parse(Value("--seconds", "60"), CultureInfo.InvariantCulture), double.Parse(Value("--interval", "2"), CultureInfo.InvariantCulture),
            args.Contains("--server") ? Value("--server", "") : null, args.Contains("--floor"));
    }
}

/// <summary>The server process's resident memory, read from /proc four times a second.</summary>
sealed class MemorySampler
{
    private readonly CancellationTokenSource stop = new();
    private readonly Task sampling;

    /// <summary>
    /// Sampling begins at construction. The background task is the only writer of the figures, so
    /// read them after Stop, which waits for it to end.
    /// </summary>
    public MemorySampler(int pid)
    {
        sampling = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                var (rss, own) = ReadMiB(pid);
                if (rss > PeakMiB) PeakMiB = rss;
                if (own > PeakPrivateMiB) PeakPrivateMiB = own;
                LastMiB = rss;
                // Stop cuts the pause short; the cancellation is swallowed so that the loop ends
                // normally and Wait does not throw.
                try { await Task.Delay(250, stop.Token); } catch (OperationCanceledException) { }
            }
        });
    }

    public double PeakMiB { get; private set; }
    public double LastMiB { get; private set; }
    /// <summary>
    /// Kept apart from PeakMiB, so the two peaks may come from different samples.
    /// </summary>
    public double PeakPrivateMiB { get; private set; }

    public void Stop()
    {
        stop.Cancel();
        // Also rethrows what the sampling met, such as a status file that is gone because the
        // server died.
        sampling.Wait();
    }

    /// <summary>Resident memory, and the part of it that is the process's own (anonymous and shared-anonymous pages, not mapped files).</summary>
    public static (double Rss, double Own) ReadMiB(int pid)
    {
        // A line such as "VmRSS: 153600 kB" is cut at its first colon and its first word parsed,
        // giving 150 MiB. Values that are not numbers become 0, and so do missing fields below.
        var fields = File.ReadLines($"/proc/{pid}/status").Select(l => l.Split(':', 2)).Where(p => p.Length == 2)
            .ToDictionary(p => p[0], p => long.TryParse(p[1].Trim().Split(' ')[0], CultureInfo.InvariantCulture, out var kb) ? kb / 1024.0 : 0);
        return (fields.GetValueOrDefault("VmRSS"), fields.GetValueOrDefault("RssAnon") + fields.GetValueOrDefault("RssShmem"));
    }
}

/// <summary>The floor: an HTTPS app of the same runtime that answers a result without reading or storing it.</summary>
static class BareServer
{
    /// <summary>
    /// Runs in the child process until the parent kills it. It must answer the same paths the load
    /// uses, or the warm-up would fail.
    /// </summary>
    public static async Task<int> RunAsync(int port, string certificateFolder)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Uses the certificate from the seeded folder, so the clients' CA check works as it does
        // against the school server.
        var certificate = X509CertificateLoader.LoadPkcs12FromFile(Path.Combine(certificateFolder, "server.pfx"), null);
        builder.WebHost.ConfigureKestrel(k => k.Listen(System.Net.IPAddress.Loopback, port, l => l.UseHttps(certificate)));
        var app = builder.Build();
        app.MapGet("/", () => "ok");
        // The handler takes no parameters, so the posted JSON is never parsed and the answer is a
        // constant.
        app.MapPost("/api/Game", () => Results.Text("{\"stored\":1,\"alreadyStored\":0}", "application/json"));
        app.MapPost("/api/Game/Range", () => Results.Text("{\"stored\":0,\"alreadyStored\":0}", "application/json"));
        await app.RunAsync();
        return 0;
    }
}
