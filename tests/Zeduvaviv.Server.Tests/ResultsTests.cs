/*
 * Plays games or posts raw JSON to a real server and checks which results it stored, for whom and
 * how often. The server tests run once per database in RunningServer.Databases, and each starts
 * its own server and school, so no rows carry over. Their path is the same: act through a
 * ProgramOnServer computer or an HttpClient, let the sending finish (SettleAsync for a computer),
 * then read the rows back with ResultsAsync. The token given at the start decides whose results
 * they are. StoredGamesTests needs no server; it feeds stored JSON straight to the reader behind
 * the reports.
 */
using System.Net;
using System.Text;
using Zeduvaviv.Server.Tests.Fixtures;

namespace Zeduvaviv.Server.Tests;

/// <summary>The program's own results recorder sending to the real server over loopback HTTPS.</summary>
[Collection("App")]
public sealed class ResultsTests
{
    [Theory, MemberData(nameof(RunningServer.Databases), MemberType = typeof(RunningServer))]
    public async Task EveryGameArrivesOnceAsTheChildsOwnAlsoAfterTheOfflineStoreFlushes(Database database)
    {
        await using var server = await RunningServer.StartAsync(database);
        var school = await SchoolSetUp.MakeAsync(server);
        using var computer = ProgramOnServer.Start(server, school.LotteToken);

        computer.PlayGame("letterverslinder");
        await computer.SettleAsync();
        // From here the robots result cannot reach the server, so the count below must still be
        // one, from the first game.
        computer.Player.Online = false;
        computer.PlayGame("robots");
        await computer.SettleAsync();
        Assert.Single(await server.ResultsAsync());

        computer.Player.Online = true;
        // Robots is not played again, so its row below can come only from what the computer kept
        // while offline.
        computer.PlayGame("flatgebouw");
        await computer.SettleAsync();

        var results = await server.ResultsAsync();
        // Sorting makes the order of arrival irrelevant, and comparing the whole list also catches
        // duplicates: a result stored twice would give a fourth name.
        Assert.Equal(["flatgebouw", "letterverslinder", "robots"], results.Select(r => r.GameName).Order(StringComparer.Ordinal));
        Assert.All(results, r => Assert.Equal((school.ClassId, school.LotteId), (r.ClassId, r.ChildId)));
        Assert.All(results, r => Assert.Contains("\"question\":\"roos\"", r.Json));
    }

    [Theory, MemberData(nameof(RunningServer.Databases), MemberType = typeof(RunningServer))]
    public async Task AResultWhoseAnswerCameTooLateIsSentAgainAndStoredOnce(Database database)
    {
        await using var server = await RunningServer.StartAsync(database);
        var school = await SchoolSetUp.MakeAsync(server);
        using var computer = ProgramOnServer.Start(server, school.LotteToken);
        // The timeout is cut to 500 ms so that the one slow answer outlasts it. The server has
        // then stored robots while the recorder counts it as undelivered, which the two asserts
        // after the first game show: one row on the server, yet LastDelivery is Stored and not
        // Sent.
        computer.Recorder.RequestTimeout = TimeSpan.FromMilliseconds(500);
        server.SlowAnswers = 1;

        computer.PlayGame("robots");
        await computer.SettleAsync();
        Assert.Single(await server.ResultsAsync());
        Assert.Equal(Qor.Progress.QorDelivery.Stored, computer.Recorder.LastDelivery);

        computer.PlayGame("monsterspel");
        await computer.SettleAsync();
        Assert.Equal(Qor.Progress.QorDelivery.Sent, computer.Recorder.LastDelivery);
        // Robots went out twice by now. Had the server not recognised the second sending, the list
        // would hold three names.
        Assert.Equal(["monsterspel", "robots"], (await server.ResultsAsync()).Select(r => r.GameName).Order());
        // The identity shows that the row was recognised by the key sent with it and not by its
        // text.
        Assert.StartsWith("key:", (await server.ResultsAsync())[0].Identity);
    }

    [Theory, MemberData(nameof(RunningServer.Databases), MemberType = typeof(RunningServer))]
    public async Task AResultSentAgainIsStoredOnceByItsKeyOrElseByItsText(Database database)
    {
        await using var server = await RunningServer.StartAsync(database);
        var school = await SchoolSetUp.MakeAsync(server);
        using var http = server.Client(school.LotteToken);
        // One key stands for the result in first through the whole test: in both simultaneous
        // posts and again in the batch.
        var key = Guid.NewGuid().ToString();
        const string first = """{"startTime":"2026-12-24T10:00:00+01:00","gameName":"robots","level":"1","trajectory":1,"stars":1,"freePlay":true,"endTime":"2026-12-24T10:02:00+01:00","answers":[]}""";
        const string other = """{"startTime":"2026-12-24T10:05:00+01:00","gameName":"monsterspel","level":"1","trajectory":1,"stars":1,"freePlay":true,"endTime":"2026-12-24T10:07:00+01:00","answers":[]}""";

        // A slow answer: the program sends again while the first request is still under way.
        var twice = await Task.WhenAll(Post(http, "api/Game", first, key), Post(http, "api/Game", first, key));
        // A repeat is answered with OK like the first, so the sender cannot tell them apart and
        // has no error to handle.
        Assert.All(twice, r => Assert.Equal(HttpStatusCode.OK, r.StatusCode));
        // Later, the same result in a batch beside a new one.
        var batch = await Post(http, "api/Game/Range", $"[{other},{first}]", $"{Guid.NewGuid()},{key}");
        Assert.Equal("""{"stored":1,"alreadyStored":1}""", await batch.Content.ReadAsStringAsync());
        // Without keys (an older program), the same text from the same child is one result too.
        await Post(http, "api/Game", first.Replace("robots", "wonderlamp"), null);
        // The changed game name makes this text differ from the robots row, so only the two
        // keyless posts can match each other.
        await Post(http, "api/Game", first.Replace("robots", "wonderlamp"), null);

        // Six results were posted in all (two single, two in the batch, two without a key) and
        // three rows remain.
        var names = (await server.ResultsAsync()).Select(r => r.GameName).Order().ToList();
        Assert.Equal(["monsterspel", "robots", "wonderlamp"], names);
    }

    [Theory, MemberData(nameof(RunningServer.Databases), MemberType = typeof(RunningServer))]
    public async Task AWrongTokenIsRefusedAndNothingIsStored(Database database)
    {
        await using var server = await RunningServer.StartAsync(database);
        var school = await SchoolSetUp.MakeAsync(server);
        // The program starts normally with this token; the refusal comes when the server is asked
        // to take the result.
        using var computer = ProgramOnServer.Start(server, "zv_not-a-token-of-this-school");
        computer.PlayGame();
        await computer.SettleAsync();

        using var anonymous = server.Client();
        // Even an empty list is refused without a token, so the answer does not depend on there
        // being something to store.
        var noToken = await Post(anonymous, "api/Game/Range", "[]", null);
        Assert.Equal(HttpStatusCode.Unauthorized, noToken.StatusCode);
        Assert.Empty(await server.ResultsAsync());
        // The refused result stays on the computer for a later send.
        Assert.Single(Qor.Progress.ResultsJson.DeserializeList(computer.Host.App.Prefs.GetString("toSave1")));
    }

    [Theory, MemberData(nameof(RunningServer.Databases), MemberType = typeof(RunningServer))]
    public async Task AComputersTokenSendsTheResultsOfThatComputer(Database database)
    {
        await using var server = await RunningServer.StartAsync(database);
        var school = await SchoolSetUp.MakeAsync(server);
        // This token is made for a class and a label, with no child named, which decides both
        // asserts below.
        var token = await server.AdminAsync(a => a.AddComputerTokenAsync(school.TeacherId, school.ClassId, "Computer by the window"));
        using var computer = ProgramOnServer.Start(server, token!);
        computer.PlayGame();
        await computer.SettleAsync();

        var result = Assert.Single(await server.ResultsAsync());
        // The cast gives the null a type, without which the expected tuple could not be compared
        // with the actual one. A null ChildId means that the result belongs to the class alone.
        Assert.Equal((school.ClassId, (int?)null), (result.ClassId, result.ChildId));
        // ToList runs inside the callback, so the games are read out before GamesAsync returns.
        var game = Assert.Single(await server.GamesAsync(async games => (await games.OfClassAsync(school.ClassId)).ToList()));
        // With no child to name, the report shows the token's label as the player.
        Assert.Equal("Computer by the window", game.Info.Player);
    }

    /// <summary>
    /// Sends JSON with an optional Idempotency-Key; a null key leaves the header out altogether.
    /// The task is returned without waiting, which lets a caller have two posts under way at once.
    /// </summary>
    internal static Task<HttpResponseMessage> Post(HttpClient http, string path, string json, string? key)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(json, Encoding.UTF8, "application/json") };
        if (key != null) request.Headers.Add("Idempotency-Key", key);
        return http.SendAsync(request);
    }
}

public sealed class StoredGamesTests
{
    [Fact]
    public void AResultReadsBackAtTheSameInstantAndADamagedOneIsLeftOut()
    {
        const string json = """{"startTime":"2026-12-24T10:00:00.25+01:00","gameName":"robots","level":"2","trajectory":1,"stars":1,"freePlay":true,"endTime":"2026-12-24T10:02:00+01:00","answers":[{"question":"kip","answer":"kop","flashTime":4,"reactionTime":900,"hintEar":false,"hintMachine":false,"answerOptions":["kip","kop"]}]}""";
        var game = Reports.StoredGames.Read("Lotte", json)!;
        // 10:00:00.25 at +01:00 is 09:00:00.250 UTC. DateTimeOffset equality compares instants, so
        // the assert holds in whatever time zone the test runs.
        Assert.Equal(new DateTimeOffset(2026, 12, 24, 9, 0, 0, 250, TimeSpan.Zero), new DateTimeOffset(game.Info.Start));
        // An answer's time is the start plus its reactionTime: 900 ms after 10:00:00.25 is
        // 10:00:01.15.
        Assert.Equal(game.Info.Start.AddMilliseconds(900), Assert.Single(game.Answers).Time);
        // A start time that cannot be parsed gives null and no exception, so one damaged row need
        // not stop the reading of others.
        Assert.Null(Reports.StoredGames.Read("Lotte", "{\"startTime\":\"yesterday\"}"));
    }
}
