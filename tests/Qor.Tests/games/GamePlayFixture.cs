using System.Text.Json.Nodes;
using Qor.Engine;
using Qor.Engine.Testing;
using Qor.Framework;
using Qor.Navigation;
using Qor.Progress;
using Qor.Scenes;
using Qor.Tests.Framework;
using Qor.Tests.Progress;

namespace Qor.Tests.Games;

/// <summary>
/// One game of the shipped content in a <see cref="GameSession"/> with its results service: prepare
/// the game, load the base game scene (with or without the automatic player), step it, and read
/// the result record the service received.
/// </summary>
public sealed class GamePlayFixture : IAsyncDisposable
{
    private GamePlayFixture(GameSession session)
    {
        Session = session;
        Driver = new HeadlessDriver(session.Host);
    }

    /// <summary>The app, data folder and results service underneath.</summary>
    public GameSession Session { get; }
    public string Folder => Session.Folder;
    public HeadlessHost Host => Session.Host;
    public HeadlessDriver Driver { get; }
    public App App => Host.App;
    public ResultsTestServer Server => Session.Server!;
    public QorAutoPlayer? Player { get; private set; }

    /// <summary>The game of <paramref name="scene"/> in <paramref name="packet"/>, prepared as a free game (or a level), not yet loaded.</summary>
    public static async Task<GamePlayFixture> PrepareAsync(string scene, int packet = 1, string? level = null)
    {
        var fixture = new GamePlayFixture(await GameSession.StartAsync(withService: true));
        ProgramFonts.Apply(fixture.App);
        var problem = QorGameSession.Prepare(fixture.App, scene, packet, level);
        if (problem != null)
        {
            await fixture.DisposeAsync();
            throw new InvalidOperationException(problem);
        }
        return fixture;
    }

    /// <summary>Loads the base game scene (which loads the game's own) and lets it start.</summary>
    public void Load(bool autoplay = false, double wrongRate = 0)
    {
        if (autoplay)
        {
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

    /// <summary>Plays with the automatic player until the game ends (game seconds), then waits for the result to go out.</summary>
    public QorAutoplaySummary PlayToEnd(double maxGameSeconds = 1800)
    {
        if (Player == null) throw new InvalidOperationException("Load with autoplay first.");
        var start = App.Clock.Time;
        var reached = false;
        while (App.Clock.Time - start < maxGameSeconds && !Player.Finished(out reached)) Host.Step();
        if (!reached) throw new Xunit.Sdk.XunitException($"The game did not reach its end: {Player.Describe()} {Session.Replay}");
        return Player.Summary(reached, App.Clock.Time - start, () => Host.Step());
    }

    /// <summary>Steps until the game takes input again (the base game not paused and not on the help line).</summary>
    public void WaitForInput(Func<bool>? also = null, double maxGameSeconds = 60)
    {
        var end = App.Clock.Time + maxGameSeconds;
        while (App.Clock.Time < end)
        {
            var b = Base;
            if (!b.isPaused && b.ActiveStateName != QorBaseGame.HelpLineState && (also == null || also())) return;
            Host.Step();
        }
        throw new Xunit.Sdk.XunitException($"The game did not take input in time {Session.Replay}.");
    }

    /// <summary>The one game result the service received, as JSON.</summary>
    public JsonObject SingleResult()
    {
        var request = Assert.Single(Server.Requests);
        Assert.Equal("/api/Game", request.Path);
        return JsonNode.Parse(request.Body)!.AsObject();
    }

    /// <summary>Every answer of the result right, each with its target among a few distinct options.</summary>
    public static void AssertAllAnswersRight(JsonObject result, string gameName, int count, int optionCount)
    {
        Assert.Equal(gameName, (string?)result["gameName"]);
        Assert.Equal(1, (int)result["stars"]!);
        var answers = result["answers"]!.AsArray();
        Assert.Equal(count, answers.Count);
        foreach (var a in answers)
        {
            var question = (string)a!["question"]!;
            Assert.Equal(question, (string?)a["answer"]);
            var options = a["answerOptions"]!.AsArray().Select(o => (string)o!).ToList();
            Assert.Contains(question, options);
            Assert.Equal(options.Distinct().Count(), options.Count);
            Assert.InRange(options.Count, 1, optionCount);
        }
    }

    public ValueTask DisposeAsync() => Session.DisposeAsync();
}
