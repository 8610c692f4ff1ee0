using Qor.Content;
using Qor.Engine;
using Qor.Framework;
using Qor.Navigation;
using Qor.Progress;
using Qor.Scenes;
using Qor.Tests.Progress;

namespace Qor.Tests.Framework;

/// <summary>
/// A headless app over the shipped assets and a temporary data folder, with every scene
/// registered; optionally a loopback HTTPS results service that the recorder sends to.
/// </summary>
public sealed class GameSession : IAsyncDisposable
{
    public const string Token = "tok-games-test";

    private GameSession(string folder)
    {
        Folder = folder;
        Log.ToConsole = false;
        Host = new HeadlessHost(new AppOptions { ResourceRoot = ResourceRoot.Locate()!, DataFolder = folder, Seed = TestSeed });
        SceneCatalog.RegisterAll(Host.App);
    }

    /// <summary>The seed of every play in a game test: QOR_TEST_SEED when set, so a failure can be replayed or other seeds tried.</summary>
    public static int TestSeed { get; } = int.TryParse(Environment.GetEnvironmentVariable("QOR_TEST_SEED"), out var seed) ? seed : 1;

    /// <summary>What a failing game test prints, so that it can be played again.</summary>
    public string Replay => $"(play seed {App.Seed}: QOR_TEST_SEED={App.Seed} replays it)";

    public string Folder { get; }
    public HeadlessHost Host { get; }

    /// <summary>Taps and keys by position, through hit testing, as a child's.</summary>
    public Engine.Testing.HeadlessDriver Driver => driver ??= new Engine.Testing.HeadlessDriver(Host);
    private Engine.Testing.HeadlessDriver? driver;
    public App App => Host.App;
    public ResultsTestServer? Server { get; private set; }
    public TestCertificates? Certificates { get; private set; }
    public QorAutoPlayer? Player { get; private set; }

    public QorGameManager Manager => QorGameManager.Instance!;
    public Qor_DataBaseService Database => Qor_DataBaseService.Instance!;
    public QorBaseGame? BaseGame => App.FindObjectOfType<QorBaseGame>();
    public T? Game<T>() where T : class => App.FindObjectOfType<T>();

    /// <summary>A session; with a service, config.json points the recorder at it before anything starts.</summary>
    public static async Task<GameSession> StartAsync(bool withService = false)
    {
        var folder = Directory.CreateTempSubdirectory("qor-games-").FullName;
        TestCertificates? certificates = null;
        ResultsTestServer? server = null;
        if (withService)
        {
            certificates = TestCertificates.Create(dnsNames: ["localhost"]);
            server = await ResultsTestServer.StartAsync(certificates.Server);
            File.WriteAllText(Path.Combine(folder, "results.token"), Token + "\n");
            new QorConfiguration
            {
                ResultsServiceAddress = server.Address.ToString(),
                ResultsServiceTokenFile = "results.token",
                ResultsServiceCaFile = certificates.WriteCaPem(folder),
                ConnectivityHost = "localhost",
            }.Save(Path.Combine(folder, QorConfiguration.FileName));
        }
        var session = new GameSession(folder) { Server = server, Certificates = certificates };
        return session;
    }

    /// <summary>Prepares the game and opens the base game scene; with a wrong rate, the automatic player plays it.</summary>
    public void Open(string scene, int packet = 1, string? category = null, double? wrongRate = 0, Action<QorGameManager>? before = null)
    {
        var problem = QorGameSession.Prepare(App, scene, packet, categoryKey: category);
        Assert.Null(problem);
        before?.Invoke(Manager);
        if (wrongRate != null)
        {
            var holder = new SceneObject("AutoPlayer");
            holder.DontDestroyOnLoad();
            Player = holder.AddComponent<QorAutoPlayer>();
            Player.WrongRate = wrongRate.Value;
        }
        App.Scenes.LoadNow(QorBaseGameScene.Name);
        Host.Step();
    }

    /// <summary>Steps until the automatic player sees the end; false when it does not come within the game time.</summary>
    public bool PlayToEnd(double gameSeconds = 1200)
    {
        var end = App.Clock.Time + gameSeconds;
        while (App.Clock.Time < end)
        {
            Host.Step();
            if (Player!.Finished(out var reached)) return reached;
        }
        return false;
    }

    public void StepSeconds(double seconds)
    {
        var end = App.Clock.Time + seconds;
        while (App.Clock.Time < end) Host.Step();
    }

    /// <summary>The one request the service received, waiting for it while the app runs.</summary>
    public ReceivedRequest AwaitRequest()
    {
        var result = QorGameSession.AwaitResult(App, () => Host.Step(), TimeSpan.FromSeconds(20));
        Assert.Equal("sent", result);
        return Assert.Single(Server!.Requests);
    }

    public async ValueTask DisposeAsync()
    {
        Host.Dispose();
        if (Server != null) await Server.DisposeAsync();
        Certificates?.Dispose();
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
