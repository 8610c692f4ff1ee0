using System.Text.Json.Nodes;
using Qor.Engine;
using Qor.Framework;
using Qor.Navigation;
using Qor.Progress;
using Qor.Scenes;
using Qor.Tests.Progress;

namespace Qor.Tests.Games;

/// <summary>
/// One game of the shipped content in the base game scene, headless, with a results service on
/// loopback; the data folder is a temporary one. Create it, then <see cref="Start"/> the game.
/// </summary>
public sealed class GameFixture : IAsyncDisposable
{
    private GameFixture(PlayTestApp t, ResultsTestServer server, TestCertificates certificates)
    {
        T = t;
        Server = server;
        Certificates = certificates;
    }

    public PlayTestApp T { get; }
    public ResultsTestServer Server { get; }
    public TestCertificates Certificates { get; }
    public App App => T.App;
    public QorBaseGame Base => App.FindObjectOfType<QorBaseGame>()!;

    public static async Task<GameFixture> CreateAsync()
    {
        var root = ResourceRoot.Locate(AppContext.BaseDirectory) ?? throw new InvalidOperationException("No assets folder.");
        var t = new PlayTestApp(root);
        var certificates = TestCertificates.Create(dnsNames: ["localhost"]);
        var server = await ResultsTestServer.StartAsync(certificates.Server);
        File.WriteAllText(Path.Combine(t.DataFolder, "results.token"), "game-test-token\n");
        new QorConfiguration
        {
            ResultsServiceAddress = server.Address.ToString(),
            ResultsServiceTokenFile = "results.token",
            ResultsServiceCaFile = certificates.WriteCaPem(t.DataFolder),
            // The connectivity check resolves this name; the machine may have no outside network.
            ConnectivityHost = "localhost",
        }.Save(Path.Combine(t.DataFolder, QorConfiguration.FileName));
        SceneCatalog.RegisterAll(t.App);
        return new GameFixture(t, server, certificates);
    }

    /// <summary>Loads the game of <paramref name="scene"/> in a packet, ending after <paramref name="words"/> counted words.</summary>
    public TGame Start<TGame>(string scene, int packet = 1, int words = 4, bool instructionsPlayed = true) where TGame : QorGame
    {
        var problem = QorGameSession.Prepare(App, scene, packet);
        Assert.Null(problem);
        var gm = QorGameManager.Instance!;
        gm.GameWordCountOverrideInt = words;
        // A game played before skips its instructions, so the turns start at once.
        if (instructionsPlayed) gm.gameToLoad!.TimesPlayed = 1;
        App.Scenes.LoadNow(QorBaseGameScene.Name);
        T.Driver.Step(3);
        return App.FindObjectOfType<TGame>() ?? throw new InvalidOperationException("no game controller " + typeof(TGame).Name);
    }

    /// <summary>Runs until the game takes a tap (not paused, blocks interactable) or the time runs out.</summary>
    public void UntilTappable(QorWordGame game, double seconds = 20)
    {
        Assert.True(T.Driver.RunUntil(() => !Base.isPaused && Base.ActiveStateName == QorBaseGame.PlayingState
            && game.blockList.Any(Tappable), (int)(seconds * 30)), "the game never took a tap");
    }

    public static bool Tappable(SceneObject block) =>
        !block.IsDestroyed && block.GetComponent<Qor.Engine.UI.Button>() is { } b && b.IsInteractable() && QorAutoPlayer.Visible(block);

    public SceneObject Target(QorWordGame game) => game.blockList.First(b => Same(b, game));
    public SceneObject Wrong(QorWordGame game) => game.blockList.First(b => !Same(b, game));

    private static bool Same(SceneObject block, QorWordGame game) =>
        ReferenceEquals(block.GetComponent<QorButtonExtension>()?.linkedWordOfPacket, game.activeWord);

    /// <summary>Plays the game to its end with the automatic player; the summary when it got there.</summary>
    public QorAutoplaySummary Autoplay(double wrongRate = 0, int seed = 7, double maxSeconds = 600)
    {
        var holder = new SceneObject("AutoPlayer");
        holder.DontDestroyOnLoad();
        var player = holder.AddComponent<QorAutoPlayer>();
        player.WrongRate = wrongRate;
        player.Random = new Random(seed);
        var reached = false;
        Assert.True(T.Driver.RunUntil(() => player.Finished(out reached), (int)(maxSeconds * 30)), "the game did not end: " + player.Describe());
        return player.Summary(reached, App.Clock.Time, () => T.Driver.Step());
    }

    /// <summary>The one game result the service received.</summary>
    public async Task<JsonObject> ReceivedResultAsync()
    {
        await SaveManager.Instance!.WhenSendsFinished().WaitAsync(TimeSpan.FromSeconds(30));
        var request = Assert.Single(Server.Requests);
        return JsonNode.Parse(request.Body)!.AsObject();
    }

    public async ValueTask DisposeAsync()
    {
        T.Dispose();
        await Server.DisposeAsync();
        Certificates.Dispose();
    }
}
