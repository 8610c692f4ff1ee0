/*
 * Fills a server with a class-year of results and measures its class page from outside, over
 * HTTPS. SeedAsync makes the teacher, classes and children in this process; a first ServerProcess
 * takes in the games, and a second one on the same data is timed and its memory read. The empty
 * class has to be viewed before the full one, because peak memory can only rise. Memory comes from
 * /proc, so the measurement needs Linux. The data folder is deleted at the end, also after a
 * failure.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Security;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using System.Text.RegularExpressions;
using Microsoft.Extensions.DependencyInjection;
using Zeduvaviv.Server;
using Zeduvaviv.Server.School;
using Zeduvaviv.Server.Storage;
using Zeduvaviv.Server.Tests.Fixtures;

// A teacher opening the class page of a class-year: 25 children who each played 1000 games of
// 20 answers over a school year. The results go in through the real server's API; then a fresh
// server process serves the class page: the first view (cold), the median of the next ones
// (warm), and the server's peak resident memory over its start and those views, beside the same
// for an empty class viewed first: the floor of the server's own pages.
const int Children = 25, GamesEach = 1000, Batch = 100, WarmViews = 9;
// SeedAsync creates the account with these and LogInAsync signs in with them.
const string Teacher = "juf.bench", Password = "class-page-bench";
var database = args.Contains("--postgres") ? "postgres" : "sqlite";
// --save-page FILE: the class page as the teacher got it, for a look at it in a browser.
int saveAt = Array.IndexOf(args, "--save-page");
// An option that comes last, with no value after it, counts as not given.
string? savePage = saveAt >= 0 && saveAt + 1 < args.Length ? args[saveAt + 1] : null;
var root = FindRepository();
// --server DLL: another build of the server (an earlier version, for before and after).
int serverAt = Array.IndexOf(args, "--server");
var serverDll = serverAt >= 0 && serverAt + 1 < args.Length ? args[serverAt + 1] : Path.Combine(root, "src/Zeduvaviv.Server/bin/Release/net10.0/Zeduvaviv.Server.dll");
if (!File.Exists(serverDll)) { Console.Error.WriteLine($"server not built: {serverDll} (dotnet build -c Release src/Zeduvaviv.Server)"); return 1; }

var data = Directory.CreateTempSubdirectory("zeduvaviv-classpage-").FullName;
try
{
    string? postgres = database == "postgres" ? PostgresServer.Instance.NewDatabase() : null;
    // The data folder must stay the second item: ServerProcess.Start takes serverArgs[1] as the
    // place to look for the CA file.
    List<string> serverArgs = ["--data", data, .. postgres != null ? new[] { "--postgres", postgres } : []];
    var (classId, emptyId, tokens) = await SeedAsync(serverArgs);

    var fill = Stopwatch.StartNew();
    using (var server = ServerProcess.Start(serverDll, serverArgs))
    {
        using var http = server.Client();
        await server.WaitUntilUpAsync(http);
        // All 25 children send at the same time, but each child's ten batches of 100 go one after
        // another. Together that is 25,000 games and 500,000 answers.
        var sends = Enumerable.Range(0, Children).Select(async child =>
        {
            using var client = server.Client();
            client.DefaultRequestHeaders.Authorization = new("Bearer", tokens[child]);
            for (int first = 0; first < GamesEach; first += Batch)
            {
                var games = Enumerable.Range(first, Batch).Select(g => GameJson(child, g)).ToList();
                using var body = new StringContent("[" + string.Join(",", games) + "]", Encoding.UTF8, "application/json");
                // One header carries a fresh key for every game in the batch, joined by commas in
                // the order of the games.
                body.Headers.Add("Idempotency-Key", string.Join(",", games.Select(_ => Guid.NewGuid().ToString("D"))));
                (await client.PostAsync("api/Game/Range", body)).EnsureSuccessStatusCode();
            }
        });
        // A refused batch throws here, so the page is not measured on a partly filled class.
        await Task.WhenAll(sends);
    }
    Console.Error.WriteLine($"class-year sent in {fill.Elapsed.TotalSeconds:0} s");

    // A new process starts without the memory peak of the intake, which would otherwise hide what
    // the views need.
    using (var server = ServerProcess.Start(serverDll, serverArgs))
    {
        using var http = server.Client();
        await server.WaitUntilUpAsync(http);
        double idle = server.ResidentMiB();
        await LogInAsync(http);
        double empty = 0;
        // Each round overwrites the last, so the time kept is that of the ninth view, with the
        // server's start-up work already done.
        for (int i = 0; i < WarmViews; i++) empty = await TimeAsync(http, $"klas/{emptyId}", "Nog geen kinderen");
        // Must be read before the full class is first asked for: the figure is a high-water mark,
        // and the later peak minus this one is what that class adds.
        var floor = server.PeakResidentMiB();
        var page = $"klas/{classId}";
        var cold = await TimeAsync(http, page);
        var warm = new List<double>();
        for (int i = 0; i < WarmViews; i++) warm.Add(await TimeAsync(http, page));
        // Sorting puts the median of the nine views at index 4 and the slowest at the end.
        warm.Sort();
        var peak = server.PeakResidentMiB();
        // Fetched after the peak has been read, so this extra view is not part of the figures.
        if (savePage != null) File.WriteAllText(savePage, await http.GetStringAsync(page));
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine($"class page of a class-year on {database}: {Children} children x {GamesEach} games x 20 answers");
        Console.WriteLine(string.Create(c, $"  first view (cold) {cold:0} ms, then median {warm[WarmViews / 2]:0} ms (max {warm[^1]:0} ms) of {WarmViews}"));
        Console.WriteLine(string.Create(c, $"  an empty class's page: {empty:0} ms; server resident peak {floor:0} MiB after it ({idle:0} MiB idle before)"));
        Console.WriteLine(string.Create(c, $"  server resident peak with the class-year's views: {peak:0} MiB, {peak - floor:0} MiB above the empty class's"));
    }
    return 0;
}
finally
{
    try { Directory.Delete(data, true); } catch (IOException) { }
}

// Builds the server's own services in this process with the same arguments, so the rows land in
// the database that the server processes open later. The app is disposed on return, before the
// first of them starts. Children are named kind 01 to kind 25, and TimeAsync looks for that last
// name by default, so the number of children and that text must change together.
async Task<(int ClassId, int EmptyId, List<string> Tokens)> SeedAsync(List<string> serverArgs)
{
    await using var app = SchoolServer.Build([.. serverArgs]);
    await SchoolStorage.MigrateAsync(app.Services);
    await using var scope = app.Services.CreateAsyncScope();
    var admin = scope.ServiceProvider.GetRequiredService<SchoolAdmin>();
    var teacher = await admin.AddTeacherAsync(Teacher, Password);
    var schoolClass = await admin.AddClassAsync(teacher.Id, "2B");
    var tokens = new List<string>();
    for (int i = 0; i < Children; i++) tokens.Add((await admin.AddChildAsync(teacher.Id, schoolClass.Id, $"kind {i + 1:00}"))!.Value.Token);
    var empty = await admin.AddClassAsync(teacher.Id, "nieuw");
    return (schoolClass.Id, empty.Id, tokens);
}

// The form has to send back the verification token from the login page, while the client's cookie
// container carries the cookies along. A redirect is the sign of success, which can be seen only
// because the client does not follow redirects.
static async Task LogInAsync(HttpClient http)
{
    var login = await http.GetStringAsync("/");
    var token = Regex.Match(login, "name=\"__RequestVerificationToken\" type=\"hidden\" value=\"([^\"]+)\"").Groups[1].Value;
    using var form = new FormUrlEncodedContent(new Dictionary<string, string>
    {
        ["userName"] = Teacher, ["password"] = Password, ["__RequestVerificationToken"] = token,
    });
    var answer = await http.PostAsync("/", form);
    if (answer.StatusCode != HttpStatusCode.Redirect) throw new InvalidOperationException($"login failed: {answer.StatusCode}");
}

// The time runs from the request until the whole body is read and searched. A redirect, for
// instance to a login page, fails the status check, and a page without the expected text throws,
// so a wrong page is never counted as a fast one.
static async Task<double> TimeAsync(HttpClient http, string page, string holds = "kind 25")
{
    var watch = Stopwatch.StartNew();
    var answer = await http.GetAsync(page);
    var html = await answer.Content.ReadAsStringAsync();
    answer.EnsureSuccessStatusCode();
    if (!html.Contains(holds, StringComparison.Ordinal)) throw new InvalidOperationException($"the class page lacks \"{holds}\"");
    return watch.Elapsed.TotalMilliseconds;
}

// A year of school days: four games a day on weekdays, each of 20 answers, one in five a word
// chosen instead of a similar one, so the class's missed words and swapped sounds fill up.
static string GameJson(int child, int game)
{
    // Integer division turns the game number into a day and spreads five days of games over seven
    // calendar days: game 20 is day 5 and falls 7 days after the start, game 999 is day 249 and
    // falls 348 days after it.
    var day = new DateTime(2025, 9, 1).AddDays(game / 4 * 7 / 5);
    // The four games of a day start at 9, 10, 11 and 12 o'clock, and each child has its own
    // minute, 0 to 24.
    var start = new DateTimeOffset(day.AddHours(9 + game % 4).AddMinutes(child), TimeSpan.FromHours(2));
    string[] words = ["kip", "kap", "kop", "pit", "pet", "pot", "mus", "mos", "bal", "bel", "dak", "bak", "vis", "vos", "raam", "room"];
    var answers = string.Join(",", Enumerable.Range(0, 20).Select(i =>
    {
        var target = words[(i * 3 + game + child) % words.Length];
        // Flipping the lowest bit of the index gives the other word of a pair, so the list must
        // keep an even length and its pairs side by side. For child 0, game 0, answer 5 the target
        // is index 15, room, and the wrong answer index 14, raam. Four of the 20 answers are wrong
        // in each game.
        var answer = (i + game + child) % 5 == 0 ? words[((i * 3 + game + child) % words.Length) ^ 1] : target;
        // Sorted, so the place of the right word in the options does not give it away.
        var options = string.Join(",", new[] { target, words[((i * 3 + game + child) % words.Length) ^ 1] }.Order(StringComparer.Ordinal).Select(w => $"\"{w}\""));
        return $"{{\"question\":\"{target}\",\"answer\":\"{answer}\",\"flashTime\":4,\"reactionTime\":{900 + 37 * i},\"hintEar\":{(i % 7 == 0 ? "true" : "false")},\"hintMachine\":false,\"answerOptions\":[{options}]}}";
    }));
    string[] levels = ["1.1.a", "1.1.b", "1.2.a", "2.1.a"];
    // The level moves on with the year: games 0 to 249 get the first, 250 to 499 the second, and
    // game 999 gives 3996 / 1000 = 3, the last.
    return $"{{\"startTime\":\"{start:yyyy-MM-dd'T'HH:mm:sszzz}\",\"gameName\":\"letterverslinder\",\"level\":\"{levels[game * 4 / GamesEach]}\",\"trajectory\":1,\"stars\":{game % 4},\"freePlay\":false,\"endTime\":\"{start.AddSeconds(150):yyyy-MM-dd'T'HH:mm:sszzz}\",\"answers\":[{answers}]}}";
}

// Climbs from the program's folder to the one with the solution file; when there is none, the
// current directory is used.
static string FindRepository()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Zeduvaviv.slnx"))) return dir.FullName;
    return Directory.GetCurrentDirectory();
}

/// <summary>The real server as a school runs it, on a free loopback port, trusted through the CA it made.</summary>
sealed class ServerProcess : IDisposable
{
    private readonly Process process;
    private readonly string data;

    private ServerProcess(Process process, string data, Uri address)
    {
        this.process = process;
        this.data = data;
        Address = address;
    }

    public Uri Address { get; }

    public static ServerProcess Start(string serverDll, List<string> serverArgs)
    {
        int port = FreePort();
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in (string[])[serverDll, "--urls", $"https://127.0.0.1:{port}", .. serverArgs]) start.ArgumentList.Add(a);
        var process = Process.Start(start)!;
        // The output is read and thrown away. Without a reader the redirected pipes would fill up
        // and the server would block on its next write.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return new ServerProcess(process, serverArgs[1], new Uri($"https://127.0.0.1:{port}/"));
    }

    /// <summary>
    /// Every client has its own cookies and so its own login. The CA file is looked for at this
    /// moment: a client made before the server wrote it checks against the system's trust and keeps
    /// doing so.
    /// </summary>
    public HttpClient Client()
    {
        var handler = new SocketsHttpHandler { AllowAutoRedirect = false, CookieContainer = new CookieContainer() };
        if (File.Exists(Path.Combine(data, "ca.pem")))
        {
            var policy = new X509ChainPolicy { TrustMode = X509ChainTrustMode.CustomRootTrust, RevocationMode = X509RevocationMode.NoCheck };
            policy.CustomTrustStore.Add(X509CertificateLoader.LoadCertificateFromFile(Path.Combine(data, "ca.pem")));
            handler.SslOptions = new SslClientAuthenticationOptions { CertificateChainPolicy = policy };
        }
        return new HttpClient(handler) { BaseAddress = Address, Timeout = TimeSpan.FromMinutes(5) };
    }

    /// <summary>
    /// Tries every 200 ms for up to 60 seconds. A refused connection, a failed TLS handshake and an
    /// error status all arrive as HttpRequestException and are retried; after the limit the last
    /// one goes to the caller.
    /// </summary>
    public async Task WaitUntilUpAsync(HttpClient _)
    {
        var until = DateTime.UtcNow.AddSeconds(60);
        while (true)
        {
            // The CA is written on the first start; the client must be made after it exists.
            using var http = Client();
            try { (await http.GetAsync("/")).EnsureSuccessStatusCode(); return; }
            catch (HttpRequestException) when (DateTime.UtcNow < until) { await Task.Delay(200); }
        }
    }

    public double ResidentMiB() => StatusMiB("VmRSS");

    /// <summary>The kernel's high-water mark of the process's resident memory since it started.</summary>
    public double PeakResidentMiB() => StatusMiB("VmHWM");

    /// <summary>
    /// Reads one line of the process's status file, given in kB: a value of 204800 kB returns 200
    /// MiB. The process must still be running.
    /// </summary>
    private double StatusMiB(string field)
    {
        var line = File.ReadLines($"/proc/{process.Id}/status").First(l => l.StartsWith(field + ":", StringComparison.Ordinal));
        return long.Parse(line.Split(':')[1].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
    }

    /// <summary>
    /// Port 0 lets the system choose a free port. The listener closes on return, so that the server
    /// can bind the same number.
    /// </summary>
    private static int FreePort()
    {
        using var listener = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    /// <summary>
    /// Waits for the exit after the kill, so the process no longer holds the data files when the
    /// next server starts on them or the folder is deleted.
    /// </summary>
    public void Dispose()
    {
        process.Kill(entireProcessTree: true);
        process.WaitForExit();
        process.Dispose();
    }
}
