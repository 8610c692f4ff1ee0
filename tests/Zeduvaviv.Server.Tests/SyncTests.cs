/*
 * Syncs a child's completed levels between simulated computers through the server's api/Sync
 * document and checks that no progress is lost. A Computer fetches the document, merges it with
 * its local levels and stores the result, naming in If-Match the version it merged into; the
 * server refuses a store whose version is no longer current. Other tests speak to that endpoint
 * directly, through Put and server.Client, to pin down the versions and who may use it. Because a
 * computer's store finishes in the background, tests wait for the document or a log line before
 * they go on.
 */
using System.Net;
using Microsoft.EntityFrameworkCore;
using Qor.Content;
using Qor.Progress;
using Zeduvaviv.Server.Tests.Fixtures;

namespace Zeduvaviv.Server.Tests;

/// <summary>A child's progress through the server's document store, with the program's own sync transport.</summary>
[Collection("App")]
public sealed class SyncTests
{
    [Theory, MemberData(nameof(RunningServer.Databases), MemberType = typeof(RunningServer))]
    public async Task ProgressMadeOnOneComputerAppearsOnAnotherAfterASync(Database database)
    {
        await using var server = await RunningServer.StartAsync(database);
        var school = await SchoolSetUp.MakeAsync(server);
        using var classroom = new Computer(server, school.LotteToken, userId: 1);
        using var library = new Computer(server, school.LotteToken, userId: 7);   // the same child has another id there
        // Raw puts the row straight into this computer's local data, as if the level had been
        // played there. The two computers begin with different levels, so each has something the
        // other lacks.
        classroom.Raw(r => r.Insert(new Qor_DB_Level_Completed { packet = 1, levelNr = 1, completed = 3, idUser = 1 }));
        library.Raw(r => r.Insert(new Qor_DB_Level_Completed { packet = 1, levelNr = 2, completed = 1, idUser = 7 }));

        classroom.SyncNow();
        await server.WaitForDocumentAsync(school.LotteId, "\"levelNr\":1");
        library.SyncNow();
        await server.WaitForDocumentAsync(school.LotteId, "\"levelNr\":2");
        // The classroom synced before the library's level was on the server, so it needs this
        // second round to receive level 2.
        classroom.SyncNow();

        // The tuples are packet, level, completed and user id. Level 1 came from the classroom
        // with id 1 and is kept here under the library's own id 7.
        Assert.Equal([(1, 1, 3, 7), (1, 2, 1, 7)], library.Levels());
        Assert.Equal([(1, 1, 3, 1), (1, 2, 1, 1)], classroom.Levels());
    }

    [Theory, MemberData(nameof(RunningServer.Databases), MemberType = typeof(RunningServer))]
    public async Task TwoComputersStoringTheSameVersionAtOnceKeepBothProgress(Database database)
    {
        await using var server = await RunningServer.StartAsync(database);
        var school = await SchoolSetUp.MakeAsync(server);
        using var classroom = new Computer(server, school.LotteToken, userId: 1);
        using var library = new Computer(server, school.LotteToken, userId: 7);
        classroom.Raw(r => r.Insert(new Qor_DB_Level_Completed { packet = 1, levelNr = 1, completed = 3, idUser = 1 }));
        library.Raw(r => r.Insert(new Qor_DB_Level_Completed { packet = 1, levelNr = 2, completed = 1, idUser = 7 }));

        // Both fetch the empty document and merge into it before either has stored.
        classroom.SyncHoldingTheStore();
        library.SyncHoldingTheStore();
        // Both held stores name the same version, so the server can accept only one of them.
        classroom.SendHeldStore();
        library.SendHeldStore();

        // The later store is refused; that computer fetches the other's, merges and stores again.
        Task<bool> ServerHoldsBoth() => server.DbAsync(db => db.ProgressDocuments.AnyAsync(d =>
            d.ChildId == school.LotteId && d.Json.Contains("\"levelNr\":1") && d.Json.Contains("\"levelNr\":2")));
        // Both computers are stepped, since the refused one needs frames to fetch, merge and store
        // again.
        await Computer.StepUntilAsync(ServerHoldsBoth, classroom, library);
        Assert.True(await ServerHoldsBoth(), "one computer's progress was overwritten by the other's");
        // Version 0 becomes 1 with the first accepted store and 2 with the merged one. The refused
        // store in between adds nothing.
        Assert.Equal(2, await server.DbAsync(db => db.ProgressDocuments.Where(d => d.ChildId == school.LotteId).Select(d => d.Version).SingleAsync()));

        // The computer whose store was accepted first has not yet seen the other's level; one more
        // sync brings it in.
        classroom.SyncNow();
        library.SyncNow();
        Assert.Equal([(1, 1, 3, 1), (1, 2, 1, 1)], classroom.Levels());
        Assert.Equal([(1, 1, 3, 7), (1, 2, 1, 7)], library.Levels());
    }

    [Theory, MemberData(nameof(RunningServer.Databases), MemberType = typeof(RunningServer))]
    public async Task AfterFiveConflictsInARowTheComputerGivesUpKeepingItsProgressAndTheNextSyncStoresIt(Database database)
    {
        await using var server = await RunningServer.StartAsync(database);
        var school = await SchoolSetUp.MakeAsync(server);
        using var classroom = new Computer(server, school.LotteToken, userId: 1);
        classroom.Raw(r => r.Insert(new Qor_DB_Level_Completed { packet = 1, levelNr = 1, completed = 3, idUser = 1 }));
        // Another computer of the same child stores a new level just before each of this one's stores.
        using var library = server.Client(school.LotteToken);
        // The hook below stores a document itself. This header marks those requests as the
        // rival's, and the count of stores checked later holds only if they do not set off the
        // hook again.
        library.DefaultRequestHeaders.Add(RunningServer.RacingWriterHeader, "1");
        int stores = 0;
        server.BeforeDocumentStore = async () =>
        {
            // The number makes each rival document different, with level 1 in the first, level 2
            // in the second and so on. Interlocked keeps the count right whichever thread the hook
            // runs on.
            int n = Interlocked.Increment(ref stores);
            var now = await library.GetAsync("api/Sync");
            var level = $$"""{"id":{{n}},"packet":2,"levelNr":{{n}},"completed":1,"idUser":7}""";
            // The rival stores with the tag it has just fetched, so it is accepted and the
            // classroom's waiting store becomes outdated. It replaces the whole document, which
            // then holds level n alone.
            Assert.Equal(HttpStatusCode.OK, (await Put(library, now.Headers.ETag!.Tag, $$"""{"userCompLevelList":[{{level}}]}""")).StatusCode);
        };
        using var log = Qor.Engine.Log.Capture();

        classroom.SyncNow();
        const string gaveUp = "kept changing on other computers; it is not stored now";
        await Computer.StepUntilAsync(() => Task.FromResult(log.Contains(gaveUp)), classroom);
        // On failure the captured log lines become the message, as they show how far the retries
        // got.
        Assert.True(log.Contains(gaveUp), string.Join("\n", log.Lines));
        // The first store and five more after merging again, each refused.
        Assert.Equal(1 + SchoolServerSyncStore.MaxConflicts, stores);
        // The document is still the rival's last one, without the classroom's packet 1.
        Assert.DoesNotContain("\"packet\":1", await library.GetStringAsync("api/Sync"));
        // Nothing of this computer's is lost, and what it merged meanwhile is kept.
        Assert.Contains((1, 1, 3, 1), classroom.Levels());
        // Five merges followed the first five refusals, so rival levels 1 to 5 have come in, now
        // under user id 1. Level 6 was written just before the last store and is not yet merged.
        Assert.Contains((2, 5, 1, 1), classroom.Levels());

        // Without the rival the next sync meets no conflict.
        server.BeforeDocumentStore = null;
        classroom.SyncNow();
        await server.WaitForDocumentAsync(school.LotteId, "\"packet\":1");
        // Level 6 was on the server alone. Its presence after the classroom's store shows that the
        // store merged it and did not overwrite it.
        Assert.Contains("\"levelNr\":6", await library.GetStringAsync("api/Sync"));
    }

    [Fact]
    public async Task AGuestWithTheComputersTokenSyncsNothingAndIsLoggedOnceAsInformation()
    {
        await using var server = await RunningServer.StartAsync(Database.Sqlite);
        var school = await SchoolSetUp.MakeAsync(server);
        // The token belongs to a computer and not to a child, so the server has no progress
        // document for it.
        var computerToken = await server.AdminAsync(a => a.AddComputerTokenAsync(school.TeacherId, school.ClassId, "computer 2"));
        using var guest = new Computer(server, computerToken!, userId: 1);
        guest.Player.UserName = "gast";
        using var log = Qor.Engine.Log.Capture();

        const string said = "Sync server: gast plays with this computer's token, which keeps no progress on the school server";
        guest.Sync.SncyFileFromServer();
        await Computer.StepUntilAsync(() => Task.FromResult(log.Contains(said)), guest);
        guest.Sync.SncyFileFromServer();
        // A second message would come late if it came at all, and an absence cannot be awaited, so
        // a short fixed wait stands in for it.
        await Task.Delay(300);
        // Each line is cut from "Sync server" up to the first semicolon, which drops whatever the
        // log puts around the message. The list must hold exactly one entry, so a repeat at the
        // second sync would fail.
        Assert.Equal([said], log.Lines.Where(l => l.Contains("Sync server")).Select(l => l[l.IndexOf("Sync server", StringComparison.Ordinal)..l.IndexOf(';')]));
        Assert.DoesNotContain(log.Lines, l => l.Contains("ERROR", StringComparison.OrdinalIgnoreCase));
    }

    [Theory, MemberData(nameof(RunningServer.Databases), MemberType = typeof(RunningServer))]
    public async Task ADocumentFromBeforeTheLevelsWereReorderedGivesEachStarToTheLevelOfItsWords(Database database)
    {
        await using var server = await RunningServer.StartAsync(database);
        var school = await SchoolSetUp.MakeAsync(server);
        using var lotte = server.Client(school.LotteToken);
        // A child without a stored document is at version 0, so the first store must name "0". The
        // old document is read from a file beside the test assembly.
        Assert.Equal(HttpStatusCode.OK, (await Put(lotte, "\"0\"", File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "sync-before-reorder.json")))).StatusCode);
        // The computer gets the shipped levels because stars are moved by comparing the words of
        // the levels.
        using var classroom = new Computer(server, school.LotteToken, userId: 1, shippedContent: true);

        classroom.SyncNow();
        // The merged document carries a levelLayout; waiting for it makes sure the computer's
        // store has arrived before it is read below.
        await server.WaitForDocumentAsync(school.LotteId, "\"levelLayout\"");

        // 110-a went from level 4 to 8, 110-a+121-a+121-b from 6 to 11, 110-b (reached) from 7 to 9;
        // no level has the words of level 5 any more, which stays reached without its star; level 32
        // of packet 2 grew (241-d, now with 241-b) and keeps its stars.
        Assert.Equal([(1, 1, 3, 1), (1, 2, 3, 1), (1, 3, 2, 1), (1, 5, 0, 1), (1, 7, 0, 1), (1, 8, 2, 1), (1, 9, 0, 1), (1, 11, 3, 1), (2, 1, 1, 1), (2, 32, 3, 1)], classroom.Levels());
        // The server's copy is checked too, since right local levels alone would not show that the
        // converted numbers were stored. Single also fails if level 8 of packet 1 appears twice.
        var stored = System.Text.Json.Nodes.JsonNode.Parse(await lotte.GetStringAsync("api/Sync"))!;
        Assert.Equal(2, (int)stored["userCompLevelList"]!.AsArray().Single(l => (int)l!["packet"]! == 1 && (int)l["levelNr"]! == 8)!["completed"]!);
    }

    [Theory, MemberData(nameof(RunningServer.Databases), MemberType = typeof(RunningServer))]
    public async Task ADocumentOfANewerNumberingIsKeptOnTheServerAsItIs(Database database)
    {
        await using var server = await RunningServer.StartAsync(database);
        var school = await SchoolSetUp.MakeAsync(server);
        using var lotte = server.Client(school.LotteToken);
        // The levelLayout here is one the computer does not know, so it cannot tell which words
        // level 4 stands for.
        const string newer = """{"userCompLevelList":[{"id":1,"packet":1,"levelNr":4,"completed":3,"idUser":1}],"levelLayout":"0123456789abcdef"}""";
        Assert.Equal(HttpStatusCode.OK, (await Put(lotte, "\"0\"", newer)).StatusCode);
        using var classroom = new Computer(server, school.LotteToken, userId: 1, shippedContent: true);
        classroom.Raw(r => r.Insert(new Qor_DB_Level_Completed { packet = 1, levelNr = 2, completed = 1, idUser = 1 }));

        // This sync is expected to end without a store, so there is no new document to wait for.
        classroom.SyncNow(stores: false);

        // Level 4 was not taken over, and the computer's own level 2 is untouched.
        Assert.Equal([(1, 2, 1, 1)], classroom.Levels());
        var now = await lotte.GetAsync("api/Sync");
        Assert.Equal(newer, await now.Content.ReadAsStringAsync());
        // The version is still that of the first Put. Equal text alone could also come from a
        // store of the same content.
        Assert.Equal("\"1\"", now.Headers.ETag?.Tag);
    }

    [Theory, MemberData(nameof(RunningServer.Databases), MemberType = typeof(RunningServer))]
    public async Task AStoreReplacesOnlyTheVersionItWasMergedInto(Database database)
    {
        await using var server = await RunningServer.StartAsync(database);
        var school = await SchoolSetUp.MakeAsync(server);
        using var lotte = server.Client(school.LotteToken);
        // A document that was never stored already has a tag, "0", so a first store goes by the
        // same rule as later ones.
        Assert.Equal("\"0\"", (await lotte.GetAsync("api/Sync")).Headers.ETag?.Tag);

        var first = await Put(lotte, "\"0\"", "{\"n\":1}");
        Assert.Equal(HttpStatusCode.OK, first.StatusCode);
        Assert.Equal("\"1\"", first.Headers.ETag?.Tag);
        // A store must name one exact version: a missing If-Match or "*" gives 428. A version that
        // is named but not current gives 412, whether it is past ("0") or not yet reached ("7").
        foreach (var (ifMatch, refused) in new (string?, HttpStatusCode)[]
                 {
                     (null, HttpStatusCode.PreconditionRequired),
                     ("*", HttpStatusCode.PreconditionRequired),
                     ("\"0\"", HttpStatusCode.PreconditionFailed),
                     ("\"7\"", HttpStatusCode.PreconditionFailed),
                 })
            Assert.Equal(refused, (await Put(lotte, ifMatch, "{\"n\":\"lost\"}")).StatusCode);
        // Version 1 is still current after four refusals, so none of them changed the document or
        // its number.
        Assert.Equal(HttpStatusCode.OK, (await Put(lotte, "\"1\"", "{\"n\":2}")).StatusCode);

        var now = await lotte.GetAsync("api/Sync");
        Assert.Equal("{\"n\":2}", await now.Content.ReadAsStringAsync());
        Assert.Equal("\"2\"", now.Headers.ETag?.Tag);
    }

    [Theory, MemberData(nameof(RunningServer.Databases), MemberType = typeof(RunningServer))]
    public async Task ATokenReachesOnlyItsOwnChildsDocument(Database database)
    {
        await using var server = await RunningServer.StartAsync(database);
        var school = await SchoolSetUp.MakeAsync(server);
        var computer = await server.AdminAsync(a => a.AddComputerTokenAsync(school.TeacherId, school.ClassId, "computer 3"));
        using var lotte = server.Client(school.LotteToken);
        using var daan = server.Client(school.DaanToken);
        Assert.Equal(HttpStatusCode.OK, (await Put(lotte, "\"0\"", """{"userCompLevelList":[]}""")).StatusCode);

        // Daan's document was never stored and reads as an empty object, not as Lotte's or as an
        // error.
        Assert.Equal("{}", await daan.GetStringAsync("api/Sync"));
        Assert.Equal("""{"userCompLevelList":[]}""", await lotte.GetStringAsync("api/Sync"));
        using var wrong = server.Client("zv_guessed");
        using var shared = server.Client(computer);
        // An unknown token gets 401 for reading and writing alike, even with the version that is
        // current for Lotte.
        Assert.Equal(HttpStatusCode.Unauthorized, (await Put(wrong, "\"1\"", "{}")).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await wrong.GetAsync("api/Sync")).StatusCode);
        // The computer's token is known but stands for no child, so the answer is 403 and not 401.
        Assert.Equal(HttpStatusCode.Forbidden, (await Put(shared, "\"0\"", "{}")).StatusCode);
        // Token and version are right here. The body is refused because its root is an array and
        // not an object.
        Assert.Equal(HttpStatusCode.BadRequest, (await Put(lotte, "\"1\"", "[1,2]")).StatusCode);
        // One row, Lotte's: neither the refused stores nor Daan's read created another.
        Assert.Equal(1, await server.DbAsync(db => db.ProgressDocuments.CountAsync()));
    }

    /// <summary>
    /// Stores a document as a computer would, with the tag to send in If-Match, quotes included.
    /// Null leaves the header out, and TryAddWithoutValidation sends other values as given, so the
    /// server and not the client judges them.
    /// </summary>
    private static Task<HttpResponseMessage> Put(HttpClient client, string? ifMatch, string json)
    {
        var request = new HttpRequestMessage(HttpMethod.Put, "api/Sync") { Content = new StringContent(json, System.Text.Encoding.UTF8, "application/json") };
        if (ifMatch != null) request.Headers.TryAddWithoutValidation("If-Match", ifMatch);
        return client.SendAsync(request);
    }
}
