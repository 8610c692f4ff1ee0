using System.Net.Http.Headers;
using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using Zeduvaviv.Server.School;
using Zeduvaviv.Server.Storage;

namespace Zeduvaviv.Server.Tests.Fixtures;

/// <summary>The two databases the server runs on; every server test runs on both.</summary>
public enum Database { Sqlite, Postgres }

/// <summary>
/// The real server on a free loopback port over HTTPS, with its own data folder and its own
/// certificate made on start, on SQLite or on a fresh PostgreSQL database.
/// </summary>
public sealed class RunningServer : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly bool ownsFolder;

    private RunningServer(WebApplication app, string dataFolder, Uri address, bool ownsFolder)
    {
        this.ownsFolder = ownsFolder;
        this.app = app;
        DataFolder = dataFolder;
        Address = address;
    }

    public static TheoryData<Database> Databases => new(Database.Sqlite, Database.Postgres);

    public string DataFolder { get; }
    public Uri Address { get; }
    public string CaPath => Path.Combine(DataFolder, Security.ServerCertificate.CaFileName);
    public IServiceProvider Services => app.Services;

    /// <summary>While above zero, that many answers to api/Game requests are held back this long after the result is stored.</summary>
    public int SlowAnswers;
    public TimeSpan SlowAnswerDelay = TimeSpan.FromSeconds(2);

    /// <summary>When set, runs before each store of a document: another computer storing the same child's document just then.</summary>
    public Func<Task>? BeforeDocumentStore;

    /// <summary>Marks the racing writer's own requests, which the hook lets through.</summary>
    public const string RacingWriterHeader = "X-Racing-Writer";

    /// <summary>The server on its own temporary data folder, or on <paramref name="keptFolder"/>, which is left in place.</summary>
    public static async Task<RunningServer> StartAsync(Database database, string? keptFolder = null, string urls = "https://127.0.0.1:0")
    {
        RunningServer? running = null;
        var folder = keptFolder ?? Directory.CreateTempSubdirectory("zeduvaviv-server-").FullName;
        List<string> args = ["--urls", urls, "--data", folder];
        if (database == Database.Postgres) args.AddRange(["--postgres", PostgresServer.Instance.NewDatabase()]);
        var app = SchoolServer.Build([.. args], first => first.Use(async (context, next) =>
        {
            if (running?.BeforeDocumentStore is { } racer && HttpMethods.IsPut(context.Request.Method)
                && context.Request.Path.StartsWithSegments("/api/Sync") && !context.Request.Headers.ContainsKey(RacingWriterHeader))
                await racer();
            if (running == null || !context.Request.Path.StartsWithSegments("/api/Game") || Interlocked.Decrement(ref running.SlowAnswers) < 0)
            {
                await next(context);
                return;
            }
            // Stored at once, answered late: the program has given up waiting by then.
            var answer = context.Response.Body;
            using var held = new MemoryStream();
            context.Response.Body = held;
            await next(context);
            await Task.Delay(running.SlowAnswerDelay);
            context.Response.Body = answer;
            held.Position = 0;
            try { await held.CopyToAsync(answer); } catch (IOException) { }
        }));
        await SchoolStorage.MigrateAsync(app.Services);
        await app.StartAsync();
        var bound = new Uri(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First());
        running = new RunningServer(app, folder, new Uri($"https://localhost:{bound.Port}/"), keptFolder == null);
        return running;
    }

    /// <summary>Runs a step with the server's admin service, as the teacher's pages do.</summary>
    public async Task<T> AdminAsync<T>(Func<SchoolAdmin, Task<T>> step)
    {
        await using var scope = app.Services.CreateAsyncScope();
        return await step(scope.ServiceProvider.GetRequiredService<SchoolAdmin>());
    }

    public async Task<T> DbAsync<T>(Func<SchoolDb, Task<T>> query)
    {
        await using var scope = app.Services.CreateAsyncScope();
        return await query(scope.ServiceProvider.GetRequiredService<SchoolDb>());
    }

    /// <summary>Runs a query with the server's reader of stored games, as the teacher's pages do.</summary>
    public async Task<T> GamesAsync<T>(Func<Reports.StoredGames, Task<T>> query)
    {
        await using var scope = app.Services.CreateAsyncScope();
        return await query(scope.ServiceProvider.GetRequiredService<Reports.StoredGames>());
    }

    public Task<List<StoredResult>> ResultsAsync() => DbAsync(db => db.Results.AsNoTracking().OrderBy(r => r.Id).ToListAsync());

    /// <summary>Waits until the server holds this many results (a send may still be under way when a game ends).</summary>
    public async Task WaitForResultsAsync(int count)
    {
        var until = DateTime.UtcNow.AddSeconds(30);
        while ((await ResultsAsync()).Count < count && DateTime.UtcNow < until) await Task.Delay(100);
        Assert.Equal(count, (await ResultsAsync()).Count);
    }

    /// <summary>Waits until the child's synchronisation document on the server holds the text.</summary>
    public async Task WaitForDocumentAsync(int childId, string holds)
    {
        var until = DateTime.UtcNow.AddSeconds(20);
        string? json = null;
        while (DateTime.UtcNow < until)
        {
            json = await DbAsync(db => db.ProgressDocuments.Where(d => d.ChildId == childId).Select(d => d.Json).FirstOrDefaultAsync());
            if (json != null && json.Contains(holds)) return;
            await Task.Delay(50);
        }
        Assert.Fail($"the server's document never held {holds}: {json}");
    }

    /// <summary>An HTTP client that trusts only the server's own CA, as a school's computer does.</summary>
    public HttpClient Client(string? token = null)
    {
        var ca = X509CertificateLoader.LoadCertificateFromFile(CaPath);
        var handler = new SocketsHttpHandler();
        var policy = new X509ChainPolicy { TrustMode = X509ChainTrustMode.CustomRootTrust, RevocationMode = X509RevocationMode.NoCheck };
        policy.CustomTrustStore.Add(ca);
        handler.SslOptions.CertificateChainPolicy = policy;
        var client = new HttpClient(handler) { BaseAddress = Address };
        if (token != null) client.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return client;
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
        if (ownsFolder) try { Directory.Delete(DataFolder, true); } catch (IOException) { }
    }
}

/// <summary>A teacher with one class of two children, and each child's token.</summary>
public sealed record SchoolSetUp(int TeacherId, int ClassId, int LotteId, string LotteToken, int DaanId, string DaanToken)
{
    public const string Password = "juf-an-2026!";

    public static async Task<SchoolSetUp> MakeAsync(RunningServer server, string teacher = "juf.an", string className = "1A")
    {
        var t = await server.AdminAsync(a => a.AddTeacherAsync(teacher, Password));
        var c = await server.AdminAsync(a => a.AddClassAsync(t.Id, className));
        var lotte = (await server.AdminAsync(a => a.AddChildAsync(t.Id, c.Id, "Lotte")))!.Value;
        var daan = (await server.AdminAsync(a => a.AddChildAsync(t.Id, c.Id, "Daan")))!.Value;
        return new SchoolSetUp(t.Id, c.Id, lotte.Child.Id, lotte.Token, daan.Child.Id, daan.Token);
    }
}
