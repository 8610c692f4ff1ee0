/*
 * Runs one game from set-up to received result. PrepareAsync builds the folder, certificates,
 * server and app, Load then opens the scene, and PlayToEnd or StepUntil move the game on by
 * stepping the host until a goal or a limit on App.Clock is reached. Game and Base search the
 * loaded scenes, so they throw before Load, and PlayToEnd needs the player that Load makes when
 * autoplay is on. SingleResult reads the server's request list, and DisposeAsync takes down what
 * PrepareAsync made.
 */
using System.Text.Json.Nodes;
using Qor.Engine;
using Qor.Engine.Testing;
using Qor.Framework;
using Qor.Navigation;
using Qor.Scenes;
using Qor.Tests.Progress;

namespace Qor.Tests.Games.Timed;

/// <summary>
/// A game of the shipped content in a headless app on a temporary data folder, with a results
/// service on the loopback address: prepare, load the base game scene (optionally with the
/// automatic player), step, and read the record the service received.
/// </summary>
public sealed class TimedGamePlay : IAsyncDisposable
{
    public const string Token = "timed-game-token";

    private TimedGamePlay(string folder, HeadlessHost host, TestCertificates certificates, ResultsTestServer server)
    {
        Folder = folder;
        Host = host;
        Driver = new HeadlessDriver(host);
        Certificates = certificates;
        Server = server;
    }

    public string Folder { get; }
    public HeadlessHost Host { get; }
    public HeadlessDriver Driver { get; }
    public App App => Host.App;
    public TestCertificates Certificates { get; }
    public ResultsTestServer Server { get; }
    public QorAutoPlayer? Player { get; private set; }

    public static async Task<TimedGamePlay> PrepareAsync(string scene, int packet = 1, string? level = null)
    {
        var folder = Directory.CreateTempSubdirectory("qor-timed-").FullName;
        var certificates = TestCertificates.Create(dnsNames: ["localhost"]);
        var server = await ResultsTestServer.StartAsync(certificates.Server);
        // The configuration below names this file without a folder, so it has to lie in the data
        // folder. Configuration and token are both written before the host is built on that
        // folder.
        File.WriteAllText(Path.Combine(folder, "results.token"), Token + "\n");
        new QorConfiguration
        {
            ResultsServiceAddress = server.Address.ToString(),
            ResultsServiceTokenFile = "results.token",
            ResultsServiceCaFile = certificates.WriteCaPem(folder),
            ConnectivityHost = "localhost",
        }.Save(Path.Combine(folder, QorConfiguration.FileName));
        Log.ToConsole = false;
        var root = ResourceRoot.Locate() ?? throw new InvalidOperationException("no assets folder");
        var host = new HeadlessHost(new AppOptions { ResourceRoot = root, DataFolder = folder });
        ProgramFonts.Apply(host.App);
        SceneCatalog.RegisterAll(host.App);
        // Built before Prepare, so that a failed preparation can release the host, server,
        // certificates and folder through DisposeAsync before it throws.
        var play = new TimedGamePlay(folder, host, certificates, server);
        var problem = QorGameSession.Prepare(host.App, scene, packet, level);
        if (problem != null)
        {
            await play.DisposeAsync();
            throw new InvalidOperationException(problem);
        }
        return play;
    }

    public void Load(bool autoplay = false, double wrongRate = 0)
    {
        if (autoplay)
        {
            // The holder is made before the scene is loaded and marked to survive that load;
            // otherwise the player would go with the old scene.
            var holder = new SceneObject("AutoPlayer");
            holder.DontDestroyOnLoad();
            Player = holder.AddComponent<QorAutoPlayer>();
            Player.WrongRate = wrongRate;
        }
        App.Scenes.LoadNow(QorBaseGameScene.Name);
        Driver.Step(3);
    }

    public T Game<T>() where T : QorGame =>
        App.FindObjectOfType<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} in the loaded scenes.");

    public QorBaseGame Base => App.FindObjectOfType<QorBaseGame>() ?? throw new InvalidOperationException("No base game.");

    public QorAutoplaySummary PlayToEnd(double maxGameSeconds = 1800)
    {
        if (Player == null) throw new InvalidOperationException("Load with autoplay first.");
        var start = App.Clock.Time;
        // Stays false when the time limit ends the loop, because Finished is then no longer asked.
        // Running out of time and finishing without reaching the end therefore fail in the same
        // way.
        var reached = false;
        while (App.Clock.Time - start < maxGameSeconds && !Player.Finished(out reached)) Host.Step();
        if (!reached) throw new Xunit.Sdk.XunitException("The game did not reach its end: " + Player.Describe());
        // Summary is handed a way to step the host, so it can let the app run on while it gathers
        // its values.
        return Player.Summary(reached, App.Clock.Time - start, () => Host.Step());
    }

    /// <summary>Steps until <paramref name="condition"/> holds, failing after the game seconds given.</summary>
    public void StepUntil(Func<bool> condition, double maxGameSeconds = 60, string what = "the condition")
    {
        var end = App.Clock.Time + maxGameSeconds;
        // The condition is tested before the clock, so one that already holds returns without a
        // step, even with a limit of zero.
        while (!condition())
        {
            if (App.Clock.Time > end) throw new Xunit.Sdk.XunitException($"Timed out waiting for {what}.");
            Host.Step();
        }
    }

    /// <summary>The one game result the service received, as JSON.</summary>
    public JsonObject SingleResult()
    {
        // Fails on no request as well as on two, so a result sent twice is caught here.
        var request = Assert.Single(Server.Requests);
        Assert.Equal("/api/Game", request.Path);
        return JsonNode.Parse(request.Body)!.AsObject();
    }

    /// <summary>
    /// The app goes first, while its server still runs, and the folder last, once its users are
    /// closed. An IOException from the delete is swallowed, so a file still held open does not fail
    /// a test.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        Host.Dispose();
        await Server.DisposeAsync();
        Certificates.Dispose();
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
