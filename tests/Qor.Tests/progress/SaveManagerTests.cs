/*
 * Checks the results recorder end to end: a finished game is written to the player's entry in the
 * preferences, posted over HTTPS in the background, and removed or kept depending on the answer.
 * RecorderFixture ties a headless app, the recorder, a FakePlayer and a local results server to
 * one data folder. A test sets the switches on the player and the server, plays a game, waits for
 * the sends and then looks at the received requests, the stored results and the log. Configuration
 * has to come before the game, and the waiting before the assertions, because the sends run in the
 * background.
 */
using System.Net;
using System.Text.Json.Nodes;
using Qor.Engine;
using Qor.Navigation;
using Qor.Progress;

namespace Qor.Tests.Progress;

/// <summary>The game manager as the recorder sees it: a player number and a switchable network.</summary>
public sealed class FakePlayer : IQorPlayerContext
{
    /// <summary>
    /// The number becomes part of the store key: player 1 is kept under "toSave1". Changing it
    /// between two games acts as a switch of player.
    /// </summary>
    public int UserID { get; set; } = 1;
    public string? UserName { get; set; } = "lotte";
    public bool Online { get; set; } = true;

    /// <summary>When set, the look-up waits for it, as a resolver that does not answer.</summary>
    public ManualResetEventSlim? Resolver { get; set; }

    /// <summary>When set, the look-up throws it, as a resolver that breaks.</summary>
    public Exception? LookupFails { get; set; }

    /// <summary>
    /// A set exception wins over a set resolver. The wait has no limit of its own, so the calling
    /// thread hangs until the event is set, and a time limit has to come from the caller.
    /// </summary>
    public bool CheckForInternetConnection()
    {
        if (LookupFails != null) throw LookupFails;
        Resolver?.Wait();
        return Online;
    }
}

/// <summary>A headless app with a results recorder, a fake player and, when asked, a results service.</summary>
public sealed class RecorderFixture : IAsyncDisposable
{
    public const string Token = "tok-7f3e-school-secret";

    /// <summary>
    /// True when Create made the temporary folder itself, which is the case in which DisposeAsync
    /// deletes it. A folder passed in belongs to the test, which may start a second fixture on it.
    /// </summary>
    private readonly bool ownsFolder;

    private RecorderFixture(string folder, bool ownsFolder, HeadlessHost host, SaveManager recorder, LogCapture log)
    {
        this.ownsFolder = ownsFolder;
        Folder = folder;
        Host = host;
        Recorder = recorder;
        Log = log;
    }

    public string Folder { get; }
    public HeadlessHost Host { get; }
    public SaveManager Recorder { get; }
    public LogCapture Log { get; }
    public FakePlayer Player { get; } = new();
    public ResultsTestServer? Server { get; private set; }
    public TestCertificates? Certificates { get; private set; }
    /// <summary>
    /// Goes through the host's app, so a value a test sets here is what the recorder finds at the
    /// next game end.
    /// </summary>
    public Preferences Prefs => Host.App.Prefs;

    /// <summary>A fresh app; given a folder, it runs on that data folder and leaves it in place.</summary>
    public static RecorderFixture Create(string? dataFolder = null)
    {
        var folder = dataFolder ?? Directory.CreateTempSubdirectory("qor-results-").FullName;
        // Capture starts before the host, so that lines logged during start-up are caught too. The
        // full name is needed because Log alone would mean this class's own property.
        var log = Qor.Engine.Log.Capture();
        var host = new HeadlessHost(new AppOptions { ResourceRoot = folder, DataFolder = folder });
        var recorder = new SceneObject("SaveManager").AddComponent<SaveManager>();
        var fixture = new RecorderFixture(folder, dataFolder == null, host, recorder, log);
        // The player is created along with the fixture, so it can be attached only now. A test
        // that wants another player source sets this back to null.
        recorder.Player = fixture.Player;
        return fixture;
    }

    /// <summary>Starts an HTTPS service and points the recorder at it; <paramref name="trustedCa"/> defaults to the service's own CA.</summary>
    public async Task<RecorderFixture> WithServiceAsync(TestCertificates? trustedCa = null, string[]? certificateNames = null, string host = "localhost")
    {
        // The default name matches the default host. A test passes another name to make the
        // certificate right in its chain but wrong in its name.
        Certificates = TestCertificates.Create(dnsNames: certificateNames ?? ["localhost"]);
        Server = await ResultsTestServer.StartAsync(Certificates.Server, host);
        var tokenFile = Path.Combine(Folder, "results.token");
        // The line break at the end is part of the test: the Authorization header is later
        // compared with the bare token, so reading the file has to drop it.
        File.WriteAllText(tokenFile, Token + "\n");
        var config = new QorConfiguration
        {
            ResultsServiceAddress = Server.Address.ToString(),
            ResultsServiceTokenFile = "results.token",
            ResultsServiceCaFile = (trustedCa ?? Certificates).WriteCaPem(Folder),
        };
        // The settings go to disk and come back through Load, so a test with a service also covers
        // the file format and the lookup of the token file, which is named without a folder.
        config.Save(Path.Combine(Folder, QorConfiguration.FileName));
        Recorder.Configure(QorConfiguration.Load(Folder));
        return this;
    }

    /// <summary>One game from start to end: a correct and a wrong answer.</summary>
    public void PlayGame(string game = "letterverslinder", int stars = 1)
    {
        // StartGame has to come first: answers added without an open result are not recorded.
        Recorder.StartGame(game, "3.2.1.a", 3, false);
        Recorder.AddQuestion(new QuestionInput { question = "kiwi", answer = "kiwi", flashTime = 4, reactionTime = 900, options = ["kiwi", "roos"] });
        Recorder.AddQuestion(new QuestionInput { question = "roos", answer = "kiwi", flashTime = 4, reactionTime = 1500, options = ["kiwi", "roos"] });
        Recorder.FinishGame(stars);
    }

    /// <summary>Waits for the background sends and lets the next frame take their outcome.</summary>
    public async Task SettleAsync()
    {
        // The limit turns a send that never ends into a TimeoutException instead of a hanging test
        // run. A test that holds back the server's answer has to release it, or let the request
        // time out, before calling this.
        await Recorder.WhenSendsFinished().WaitAsync(TimeSpan.FromSeconds(30));
        Host.Step();
    }

    /// <summary>
    /// Reads through a new store over the same preferences, newest result first. Results that are
    /// being sent but are not yet confirmed are still in this list.
    /// </summary>
    public List<GameResult> Stored(int user) => new ResultsStore(() => Prefs).Read("toSave" + user);

    /// <summary>
    /// Fails on no request as well as on two, so it also proves that nothing was sent twice. It
    /// needs a fixture with a service.
    /// </summary>
    public ReceivedRequest SingleRequest() => Assert.Single(Server!.Requests);

    /// <summary>
    /// The host stops first, while the server it may still be talking to exists. The certificates
    /// outlive the server that uses them, and the folder goes last, after its users. One test has
    /// already disposed the host by then, so a second Dispose on it must do no harm.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        Host.Dispose();
        if (Server != null) await Server.DisposeAsync();
        Certificates?.Dispose();
        Log.Dispose();
        if (ownsFolder) Directory.Delete(Folder, true);
    }
}

/// <summary>
/// The sending side: which path and body a batch gets, and what happens to it when the service is
/// offline, refuses, fails or is slow.
/// </summary>
public sealed class SaveManagerSendTests
{
    [Fact]
    public async Task ACompletedGamePostsOneObjectWithOneStar()
    {
        await using var f = await RecorderFixture.Create().WithServiceAsync();
        f.PlayGame();
        await f.SettleAsync();

        var request = f.SingleRequest();
        // A lone result goes as one object to /api/Game. Two or more go as an array to
        // /api/Game/Range, as the later tests show.
        Assert.Equal(("POST", "/api/Game", "application/json"), (request.Method, request.Path, request.ContentType));
        Assert.Equal("Bearer " + RecorderFixture.Token, request.Authorization);
        var body = JsonNode.Parse(request.Body)!.AsObject();
        // The sequences are compared in order, so a renamed, added or moved member fails here.
        Assert.Equal(["startTime", "gameName", "level", "trajectory", "stars", "freePlay", "endTime", "answers"], body.Select(p => p.Key));
        Assert.Equal(1, (int)body["stars"]!);
        Assert.Equal("3.2.1.a", (string)body["level"]!);
        Assert.Equal(2, body["answers"]!.AsArray().Count);
        Assert.Equal("kiwi", (string)body["answers"]![1]!["answer"]!);
        // After a confirmed send the key itself is gone, not left behind with an empty list.
        Assert.False(f.Prefs.HasKey("toSave1"));
        // The status is 1 after a confirmed send and 0 after a failed one.
        Assert.Equal(1, f.Recorder.status);
        Assert.True(f.Log.Contains("RESULT: {\"saved\":true}"));
        // The token goes to the service and nowhere else.
        Assert.DoesNotContain(f.Log.Lines, l => l.Contains(RecorderFixture.Token));
        Assert.DoesNotContain(RecorderFixture.Token, f.Recorder.Configuration.ToString());
    }

    [Fact]
    public async Task AGameLeftEarlyIsSentWithNoStarsAndAnEndTime()
    {
        await using var f = await RecorderFixture.Create().WithServiceAsync();
        f.Recorder.StartGame("robots", "", 2, true);
        // No answer was added, yet the result is sent, with an empty list of answers.
        f.Recorder.FinishGame(0);
        await f.SettleAsync();

        var body = JsonNode.Parse(f.SingleRequest().Body)!;
        Assert.Equal(0, (int)body["stars"]!);
        Assert.True((bool)body["freePlay"]!);
        var end = ResultsJson.ParseDate((string)body["endTime"]!);
        // The comparison of DateTime values ignores their kind, so the end time has to be read
        // back as local time. A UTC value would fall outside this minute in most time zones.
        Assert.InRange(end, DateTime.Now.AddMinutes(-1), DateTime.Now);
        Assert.Empty(body["answers"]!.AsArray());
    }

    [Fact]
    public async Task AnOfflineGameIsStoredAndGoesOutAfterTheNextGameInARange()
    {
        await using var f = await RecorderFixture.Create().WithServiceAsync();
        f.Player.Online = false;
        f.PlayGame("flatgebouw");
        await f.SettleAsync();
        // Being offline means that no request is tried at all. The result waits under the player's
        // key.
        Assert.Empty(f.Server!.Requests);
        Assert.Equal("flatgebouw", Assert.Single(f.Stored(1)).gameName);

        f.Player.Online = true;
        f.PlayGame("robots");
        await f.SettleAsync();

        // One request carries both games, the new one in front of the stored one. A separate
        // request for the old game would fail SingleRequest.
        var request = f.SingleRequest();
        Assert.Equal("/api/Game/Range", request.Path);
        var games = JsonNode.Parse(request.Body)!.AsArray().Select(r => (string)r!["gameName"]!);
        Assert.Equal(["robots", "flatgebouw"], games);
        Assert.False(f.Prefs.HasKey("toSave1"));
    }

    [Fact]
    public async Task AnErrorStatusKeepsTheBatchForTheNextSend()
    {
        await using var f = await RecorderFixture.Create().WithServiceAsync();
        // The service is reached but answers 500, so the request is counted by the server although
        // the result is not confirmed.
        f.Server!.AnswerStatus = HttpStatusCode.InternalServerError;
        f.PlayGame("flatgebouw");
        await f.SettleAsync();

        Assert.True(f.Log.Contains("ERROR: (InternalServerError) broken"));
        Assert.Equal("flatgebouw", Assert.Single(f.Stored(1)).gameName);
        Assert.Equal(0, f.Recorder.status);

        f.Server.AnswerStatus = HttpStatusCode.OK;
        f.PlayGame("robots");
        await f.SettleAsync();
        // The failed request is in the list as well, so SingleRequest cannot be used here.
        var last = f.Server.Requests.Last();
        Assert.Equal("/api/Game/Range", last.Path);
        Assert.Equal(["robots", "flatgebouw"], JsonNode.Parse(last.Body)!.AsArray().Select(r => (string)r!["gameName"]!));
        Assert.Empty(f.Stored(1));
    }

    [Fact]
    public async Task AServiceWhoseCertificateDoesNotChainToTheConfiguredCaIsRefused()
    {
        // The recorder is given this CA's file while the server shows a certificate from its own
        // CA. The handshake fails, and no HTTP request arrives.
        using var otherCa = TestCertificates.Create("Some Other CA");
        await using var f = await RecorderFixture.Create().WithServiceAsync(trustedCa: otherCa);
        f.PlayGame();
        await f.SettleAsync();

        Assert.Empty(f.Server!.Requests);
        // A failure without an HTTP answer is logged with this opening, where an error status
        // gives "ERROR: (" and the status name.
        Assert.Contains(f.Log.Lines, l => l.StartsWith("ERROR!\r\n", StringComparison.Ordinal));
        Assert.Single(f.Stored(1));
    }

    [Fact]
    public async Task TheHostNameIsCheckedEvenWithTheRightCa()
    {
        // The CA is the right one, but the certificate names another host than localhost, so the
        // name check alone has to stop the connection.
        await using var f = await RecorderFixture.Create().WithServiceAsync(certificateNames: ["results.school.test"]);
        f.PlayGame();
        await f.SettleAsync();

        Assert.Empty(f.Server!.Requests);
        Assert.Single(f.Stored(1));
    }

    [Fact]
    public async Task QuittingWhileASendIsUnansweredKeepsItsBatch()
    {
        await using var f = await RecorderFixture.Create().WithServiceAsync();
        // Far longer than the test takes, so no confirmation can arrive before the host is closed.
        f.Server!.AnswerDelay = TimeSpan.FromSeconds(10);
        f.Player.UserID = 3;
        f.PlayGame("flatgebouw");
        // This is the quitting itself. SettleAsync is left out on purpose, since waiting would let
        // the send finish.
        f.Host.Dispose();

        // A second Preferences object reads the file again, so the check covers what is on disk
        // and not what the closed app held in memory.
        var onDisk = new Preferences(f.Folder);
        Assert.Equal("flatgebouw", Assert.Single(ResultsJson.DeserializeList(onDisk.GetString("toSave3"))).gameName);
    }

    [Fact]
    public async Task WithoutThePlayersListAPlayersResultsWaitForThatPlayersNextGame()
    {
        await using var f = await RecorderFixture.Create().WithServiceAsync();
        // Player 3 plays offline, then player 5 online, then player 3 online. The middle send must
        // carry player 5's game alone, and the last one both of player 3's.
        f.Player.UserID = 3;
        f.Player.Online = false;
        f.PlayGame("flatgebouw");
        await f.SettleAsync();

        f.Player.UserID = 5;
        f.Player.Online = true;
        f.PlayGame("robots");
        await f.SettleAsync();
        // The path for a single result shows that player 3's stored game was not added to player
        // 5's batch.
        Assert.Equal("/api/Game", f.SingleRequest().Path);
        Assert.Single(f.Stored(3));

        f.Player.UserID = 3;
        f.PlayGame("wonderlamp");
        await f.SettleAsync();
        var last = f.Server!.Requests.Last();
        Assert.Equal(["wonderlamp", "flatgebouw"], JsonNode.Parse(last.Body)!.AsArray().Select(r => (string)r!["gameName"]!));
    }

    [Fact]
    public async Task AFailedBatchReturnsToThePlayerWhoPlayedItEvenAfterASwitch()
    {
        await using var f = await RecorderFixture.Create().WithServiceAsync();
        f.Server!.AnswerStatus = HttpStatusCode.Unauthorized;
        f.Player.UserID = 3;
        f.PlayGame();
        // The switch comes before the frame that handles the failure. The batch therefore has to
        // remember its own player: looking up the current one at that moment would put it under
        // "toSave4".
        f.Player.UserID = 4;
        await f.SettleAsync();

        Assert.True(f.Log.Contains("ERROR: (Unauthorized) broken"));
        Assert.Single(f.Stored(3));
        Assert.Empty(f.Stored(4));
    }
}

/// <summary>
/// The recording side: what ends up in a result between StartGame and FinishGame, and how entries
/// in the store that cannot be used are treated.
/// </summary>
public sealed class SaveManagerRecordingTests
{
    /// <summary>
    /// Suits tests that end in one request with one result, since the body is then the result
    /// object itself.
    /// </summary>
    private static async Task<JsonNode> SentBody(RecorderFixture f)
    {
        await f.SettleAsync();
        return JsonNode.Parse(f.SingleRequest().Body)!;
    }

    /// <summary>
    /// PlayGame adds two answers for these names too. They are left out of the result, while the
    /// rest of it is sent as usual.
    /// </summary>
    [Theory]
    [InlineData("sterrenmachine")]
    [InlineData("vakjes inkleuren")]
    public async Task ExcludedGamesAreSentWithEmptyAnswers(string game)
    {
        await using var f = await RecorderFixture.Create().WithServiceAsync();
        f.PlayGame(game);
        var body = await SentBody(f);
        Assert.Equal(game, (string)body["gameName"]!);
        Assert.Equal("[]", body["answers"]!.ToJsonString());
    }

    [Fact]
    public async Task HintFlagsLandOnTheNextAnswerOnly()
    {
        await using var f = await RecorderFixture.Create().WithServiceAsync();
        var r = f.Recorder;
        r.UseHint(HintType.machine);                       // no open result: nothing
        r.StartGame("letterverslinder", "", 1, true);
        Assert.False(r.machineHintUsed);
        // The flag waits for the next AddQuestion, which takes it and clears it. The first answer
        // thus gets the machine hint and the second, for the same word, gets none.
        r.UseHint(HintType.machine);
        r.AddQuestion(new QuestionInput { question = "kiwi", answer = "" });   // the help-line use itself
        r.AddQuestion(new QuestionInput { question = "kiwi", answer = "kiwi" });
        r.UseHint(HintType.ear);
        r.AddQuestion(new QuestionInput { question = "roos", answer = "roos", options = ["kiwi", "roos"] });
        r.AddQuestion(new QuestionInput { question = "vis", answer = "vis" });
        r.UseHint(HintType.ear);                            // after the last answer: not recorded
        r.FinishGame(1);

        var answers = (await SentBody(f))["answers"]!.AsArray();
        // In order: the help-line entry with the machine hint, "kiwi" without hints, "roos" with
        // the ear hint, and "vis" without. The ear hint used after "vis" appears nowhere.
        Assert.Equal([(true, false, ""), (false, false, "kiwi"), (false, true, "roos"), (false, false, "vis")],
            answers.Select(a => ((bool)a!["hintMachine"]!, (bool)a["hintEar"]!, (string)a["answer"]!)));
        // Options that were not given are sent as an empty array, not as null.
        Assert.Equal("[]", answers[0]!["answerOptions"]!.ToJsonString());
        Assert.Equal("[\"kiwi\",\"roos\"]", answers[2]!["answerOptions"]!.ToJsonString());
        // The hint left over after the last answer is cleared by the end of the game, so the next
        // game does not start with it.
        Assert.False(r.earHintUsed);
    }

    [Fact]
    public async Task StartingAGameDropsAnUnfinishedOneAndCallsWithoutAResultRecordNothing()
    {
        await using var f = await RecorderFixture.Create().WithServiceAsync();
        var r = f.Recorder;
        // With no open result both calls do nothing. Had this one sent something, the
        // single-request check below would fail.
        r.FinishGame(1);
        r.AddQuestion(new QuestionInput { question = "kiwi" });
        r.StartGame("robots", "", 1, true);
        Assert.Equal("robots", r.getCurrentGameName());
        // The second start replaces the open "robots" result, which is neither sent nor finished.
        r.StartGame("flatgebouw", "", 1, true);
        r.FinishGame(1);

        Assert.Equal("flatgebouw", (string)(await SentBody(f))["gameName"]!);
        Assert.Equal("", r.getCurrentGameName());
    }

    [Fact]
    public async Task AStoredEntryThatCannotBeReadIsMovedAsideAndDoesNotBlockSends()
    {
        await using var f = await RecorderFixture.Create().WithServiceAsync();
        // The text is not valid JSON, and the first name for setting it aside is already taken.
        // The entry has to move to the next free name, "-2", without overwriting the older one.
        f.Prefs.SetString("toSave1", "{broken");
        f.Prefs.SetString("toSave1-unreadable", "older");
        f.PlayGame("robots");
        var body = await SentBody(f);

        Assert.Equal("robots", (string)body["gameName"]!);
        Assert.Equal("{broken", f.Prefs.GetString("toSave1-unreadable-2"));
        Assert.Equal("older", f.Prefs.GetString("toSave1-unreadable"));
        Assert.False(f.Prefs.HasKey("toSave1"));
        Assert.True(f.Log.Contains("moved aside to toSave1-unreadable-2"));
    }

    [Fact]
    public async Task AStoredEntryThatIsNotTextIsKeptAsideNotDroppedInSilence()
    {
        await using var f = await RecorderFixture.Create().WithServiceAsync();
        // A number under the key cannot be read as a list of results. It is kept as the text "42"
        // under the aside name, and the new game is still sent.
        f.Prefs.SetInt("toSave1", 42);
        f.PlayGame("robots");
        var body = await SentBody(f);

        Assert.Equal("robots", (string)body["gameName"]!);
        Assert.Equal("42", f.Prefs.GetString("toSave1-unreadable"));
        Assert.True(f.Log.Contains("the entry is not text"));
    }

    /// <summary>
    /// The three cases are no address, an address without https, and a bare host name, which is not
    /// an absolute address.
    /// </summary>
    [Theory]
    [InlineData(null, "No results service address is configured")]
    [InlineData("http://results.school.test/", "only an absolute https address is accepted")]
    [InlineData("results.school.test", "only an absolute https address is accepted")]
    public async Task WithoutAUsableAddressResultsStayInTheStore(string? address, string logged)
    {
        // The player stays online here, so the address alone is what keeps the results from being
        // sent.
        await using var f = RecorderFixture.Create();
        f.Recorder.Configure(new QorConfiguration { ResultsServiceAddress = address, ResultsServiceToken = RecorderFixture.Token });
        f.PlayGame("robots");
        f.PlayGame("flatgebouw");
        f.Host.Step();

        // Both games stay under the player's key, the newest in front.
        Assert.Equal(["flatgebouw", "robots"], f.Stored(1).Select(r => r.gameName));
        Assert.True(f.Log.Contains(logged));
        Assert.DoesNotContain(f.Log.Lines, l => l.Contains(RecorderFixture.Token));
    }

    [Fact]
    public async Task WithoutAPlayerSourceTheGameManagersPlayerIsUsed()
    {
        await using var f = RecorderFixture.Create();
        f.Recorder.Player = null;
        // The manager is added after the recorder was created, so the recorder has to look for it
        // when it needs the player, not once at the start.
        var manager = new SceneObject("GameManager").AddComponent<Qor.Navigation.QorGameManager>();
        manager.UserID = 7;
        // Without an address the result stays in the store, where its key can be checked.
        f.Recorder.Configure(new QorConfiguration());
        f.PlayGame("robots");

        Assert.Equal("toSave7", f.Recorder.GetLocalStorageKey());
        Assert.Single(f.Stored(7));
    }

    [Fact]
    public async Task AGameFinishedOfflineSurvivesARestartAndIsSentWhenTheNetworkReturns()
    {
        // The folder belongs to this test, because both fixtures must find the same one. Given a
        // folder, they leave it in place, and the finally block removes it.
        var folder = Directory.CreateTempSubdirectory("qor-restart-").FullName;
        try
        {
            // The block ends the first app completely before the second starts, as a restart
            // would. What the second one knows of the game comes from the folder.
            await using (var first = await RecorderFixture.Create(folder).WithServiceAsync())
            {
                first.Player.Online = false;
                first.PlayGame("flatgebouw");
                Assert.Empty(first.Server!.Requests);
            }
            // A new server and new certificates are set up, and the configuration is written
            // again. The stored results in the same folder are untouched by that.
            await using var second = await RecorderFixture.Create(folder).WithServiceAsync();
            second.PlayGame("robots");
            await second.SettleAsync();
            var request = second.SingleRequest();
            Assert.Equal("/api/Game/Range", request.Path);
            Assert.Equal(["robots", "flatgebouw"], JsonNode.Parse(request.Body)!.AsArray().Select(r => (string)r!["gameName"]!));
        }
        finally { Directory.Delete(folder, true); }
    }
}

/// <summary>
/// A result is kept until it is confirmed, so the service may receive it twice. These tests check
/// that a repeat carries the same idempotency key, and that long backlogs are split and confirmed
/// part by part.
/// </summary>
public sealed class AtLeastOnceDeliveryTests
{
    /// <summary>
    /// The header holds one key per result, joined by commas, in the order of the body.
    /// </summary>
    private static string[] Keys(ReceivedRequest r) => r.IdempotencyKey!.Split(',');

    /// <summary>
    /// Waits until the server has seen the given number of requests and returns the last of these.
    /// SettleAsync would not do, since it also waits for the answer. After 30 seconds without
    /// enough requests, ElementAt throws.
    /// </summary>
    private static async Task<ReceivedRequest> Arrived(RecorderFixture f, int count)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (f.Server!.Requests.Count < count && watch.Elapsed < TimeSpan.FromSeconds(30)) await Task.Delay(5);
        return f.Server.Requests.ElementAt(count - 1);
    }

    [Fact]
    public async Task AResultStaysOnDiskUntilTheServiceConfirmsItAndIsSentWithItsIdentity()
    {
        await using var f = await RecorderFixture.Create().WithServiceAsync();
        var answer = new TaskCompletionSource();
        // The server holds its answer until this task completes, which gives the test a fixed
        // moment at which the send is under way.
        f.Server!.AnswerWhen = answer.Task;
        f.PlayGame("flatgebouw");
        var request = await Arrived(f, 1);

        // Unanswered: the result is in the file, under the key the service received.
        var onDisk = new Preferences(f.Folder);
        var stored = Assert.Single(ResultsJson.DeserializeList(onDisk.GetString("toSave1")));
        Assert.Equal("flatgebouw", stored.gameName);
        // The identity is read through the store, not from the raw list above, and has to equal
        // the key in the header.
        Assert.Equal(Assert.Single(f.Stored(1)).Identity.ToString(), request.IdempotencyKey);
        Assert.Equal(QorDelivery.Pending, f.Recorder.LastDelivery);
        // The key travels in the header and must not show up in the body.
        Assert.DoesNotContain(request.IdempotencyKey!, request.Body);

        answer.SetResult();
        await f.SettleAsync();
        Assert.Empty(f.Stored(1));
        Assert.False(new Preferences(f.Folder).HasKey("toSave1"));
        Assert.Equal(QorDelivery.Sent, f.Recorder.LastDelivery);
    }

    [Fact]
    public async Task AServiceThatAnswersAfterTheClientGaveUpGetsTheSameResultWithTheSameKey()
    {
        await using var f = await RecorderFixture.Create().WithServiceAsync();
        var late = new TaskCompletionSource();
        f.Server!.AnswerWhen = late.Task;
        // The answer is held back for longer than this, so the client gives up and the result
        // counts as stored, although the server did receive it.
        f.Recorder.RequestTimeout = TimeSpan.FromMilliseconds(300);
        f.PlayGame("flatgebouw");
        await f.SettleAsync();
        Assert.Equal(QorDelivery.Stored, f.Recorder.LastDelivery);
        late.SetResult();                       // the service takes the first copy after all

        // Raised again, so that the second send is not cut short in the same way.
        f.Recorder.RequestTimeout = TimeSpan.FromSeconds(20);
        f.PlayGame("robots");
        await f.SettleAsync();

        var (first, second) = (f.Server.Requests.First(), f.Server.Requests.Last());
        Assert.Equal("/api/Game/Range", second.Path);
        var range = JsonNode.Parse(second.Body)!.AsArray();
        Assert.Equal(["robots", "flatgebouw"], range.Select(r => (string)r!["gameName"]!));
        // One key per result in body order; the body of the repeated result is byte for byte the first one.
        Assert.Equal(2, Keys(second).Length);
        // The newest game comes first, so "robots" has index 0 and the repeated "flatgebouw" index
        // 1.
        Assert.Equal(first.IdempotencyKey, Keys(second)[1]);
        // The default encoder would escape characters such as the plus sign, and the text could
        // then differ although the values are equal.
        Assert.Equal(first.Body, range[1]!.ToJsonString(new System.Text.Json.JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }));
        Assert.Empty(f.Stored(1));
    }

    [Fact]
    public async Task ResultsStoredWithoutIdentitiesGetThemOnceAndKeepThemAcrossSends()
    {
        await using var f = await RecorderFixture.Create().WithServiceAsync();
        // As an older version stored them: the list alone.
        f.Prefs.SetString("toSave1", ResultsJson.Serialize([new GameResult { gameName = "wonderlamp", stars = 1 }, new GameResult { gameName = "robots", stars = 1 }]));
        // Both sends fail, so nothing leaves the store and the keys of the two requests can be
        // compared.
        f.Server!.AnswerStatus = HttpStatusCode.InternalServerError;
        f.PlayGame("flatgebouw");
        await f.SettleAsync();
        f.PlayGame("letterverslinder");
        await f.SettleAsync();

        var (first, second) = (f.Server.Requests.First(), f.Server.Requests.Last());
        // Two stored results and the new one make three keys, and they must differ from each
        // other.
        Assert.Equal(3, Keys(first).Distinct().Count());
        // The second request has a fourth result in front. Behind it the three earlier keys must
        // return unchanged, which shows that they were saved and not made anew.
        Assert.Equal(Keys(first), Keys(second)[1..]);
        Assert.Equal(["letterverslinder", "flatgebouw", "wonderlamp", "robots"], f.Stored(1).Select(r => r.gameName));
    }

    [Fact]
    public async Task AResolverThatNeverAnswersHoldsNeitherTheGameEndNorTheResult()
    {
        await using var f = await RecorderFixture.Create().WithServiceAsync();
        using var resolver = new ManualResetEventSlim(false);
        f.Player.Resolver = resolver;
        // After this time the look-up counts as failed and the result stays stored, even though
        // the look-up itself is still blocked.
        f.Recorder.ConnectivityTimeout = TimeSpan.FromMilliseconds(200);

        // On the main thread the game end must come back while the look-up still hangs.
        var end = Task.Run(() => f.PlayGame("flatgebouw"));
        await end.WaitAsync(TimeSpan.FromSeconds(10));   // a TimeoutException: the game end waited for the resolver
        await f.SettleAsync();

        Assert.Equal(QorDelivery.Stored, f.Recorder.LastDelivery);
        Assert.Empty(f.Server!.Requests);
        Assert.Equal("flatgebouw", Assert.Single(f.Stored(1)).gameName);
        // Lets the blocked look-up end before the event it waits on is disposed.
        resolver.Set();
    }

    /// <summary>
    /// For bodies sent to the range path: a body with a single result is an object, and AsArray
    /// would throw on it.
    /// </summary>
    private static List<string> GameNames(ReceivedRequest r) =>
        JsonNode.Parse(r.Body)!.AsArray().Select(g => (string)g!["gameName"]!).ToList();

    // As many as a computer gathers in weeks without a network.
    private static void StoreUnsent(RecorderFixture f, int count) =>
        f.Recorder.StoreResults([.. Enumerable.Range(0, count).Select(i => new GameResult { gameName = $"spel{i}", stars = 1 })]);

    [Fact]
    public async Task HundredsOfStoredResultsGoInBoundedRequestsEachWithTheKeysOfItsOwnBody()
    {
        await using var f = await RecorderFixture.Create().WithServiceAsync();
        StoreUnsent(f, 250);
        f.PlayGame("robots");
        await f.SettleAsync();

        var requests = f.Server!.Requests.ToList();
        // The 250 stored results and the new one make 251, sent in parts of at most 100: 100 + 100
        // + 51.
        Assert.Equal([100, 100, 51], requests.Select(r => GameNames(r).Count));
        Assert.All(requests, r =>
        {
            Assert.Equal("/api/Game/Range", r.Path);
            Assert.Equal(GameNames(r).Count, Keys(r).Length);
            // Keeps the header within 8192 characters. With 100 keys and 99 commas that leaves
            // about 80 characters per key.
            Assert.InRange(r.IdempotencyKey!.Length, 1, 8 * 1024);
        });
        // Newest first, each result once, over the three requests.
        var sent = requests.SelectMany(GameNames).ToList();
        Assert.Equal(["robots", .. Enumerable.Range(0, 250).Select(i => $"spel{i}")], sent);
        Assert.Equal(251, requests.SelectMany(Keys).Distinct().Count());
        Assert.Empty(f.Stored(1));
        Assert.Equal(QorDelivery.Sent, f.Recorder.LastDelivery);
    }

    [Fact]
    public async Task AFailedRequestOfSeveralKeepsItsResultsAndThoseAfterItAndDropsOnlyWhatWasConfirmed()
    {
        await using var f = await RecorderFixture.Create().WithServiceAsync();
        StoreUnsent(f, 250);
        var first = new TaskCompletionSource();
        var second = new TaskCompletionSource();
        f.Server!.AnswerWhen = first.Task;
        f.PlayGame("robots");
        var confirmed = await Arrived(f, 1);
        // The second gate is set before the first one opens, so the next request is held in turn
        // and the test can act between the two.
        f.Server.AnswerWhen = second.Task;
        first.SetResult();
        await Arrived(f, 2);
        // Changed only after the second request has arrived, when the first has already been
        // confirmed with OK. The error thus hits the second part alone.
        f.Server.AnswerStatus = HttpStatusCode.InternalServerError;
        second.SetResult();
        await f.SettleAsync();

        // The service that failed is not asked for the third part; it waits with the second.
        Assert.Equal(2, f.Server.Requests.Count);
        var stored = f.Stored(1);
        // Of the 251 results the first 100 were confirmed, which leaves 151: the failed 100 and
        // the 51 that were not sent.
        Assert.Equal(151, stored.Count);
        Assert.DoesNotContain(stored, r => Keys(confirmed).Contains(r.Identity.ToString()));
        Assert.Equal(QorDelivery.Stored, f.Recorder.LastDelivery);
        // One error for the one failure; the part not asked says so.
        Assert.Single(f.Log.Lines, l => l.Contains("ERROR: (InternalServerError)"));
        Assert.Single(f.Log.Lines, l => l.Contains(ResultsRequestOutcome.NotSent.LogLine));
    }

    [Fact]
    public async Task ALookUpThatBreaksLeavesTheResultForTheNextSendNotStranded()
    {
        await using var f = await RecorderFixture.Create().WithServiceAsync();
        // The exception is thrown inside the look-up. It has to end the send like a missing
        // network would, not leave the result marked as under way, because results under way are
        // skipped by the next send.
        f.Player.LookupFails = new InvalidOperationException("the resolver broke");
        f.PlayGame("flatgebouw");
        await f.SettleAsync();
        Assert.Equal(QorDelivery.Stored, f.Recorder.LastDelivery);

        f.Player.LookupFails = null;
        f.PlayGame("robots");
        await f.SettleAsync();
        Assert.Equal(["robots", "flatgebouw"], GameNames(f.SingleRequest()));
        Assert.Empty(f.Stored(1));
    }

    [Fact]
    public async Task ASecondGameEndWhileTheFirstIsUnansweredSendsOnlyItsOwnResult()
    {
        await using var f = await RecorderFixture.Create().WithServiceAsync();
        var answer = new TaskCompletionSource();
        f.Server!.AnswerWhen = answer.Task;
        f.PlayGame("flatgebouw");
        await Arrived(f, 1);
        // The first game is still in the store but already under way, so this send has to leave it
        // out. Otherwise the path would be the one for a range.
        f.PlayGame("robots");
        var second = await Arrived(f, 2);
        Assert.Equal("/api/Game", second.Path);
        Assert.Equal("robots", (string)JsonNode.Parse(second.Body)!["gameName"]!);

        // Both requests wait on the same task, so this one call answers both.
        answer.SetResult();
        await f.SettleAsync();
        Assert.Empty(f.Stored(1));
    }
}
