/*
 * Runs the program's own command line against a real server on loopback and checks what a pairing
 * leaves on both sides. A test usually makes a class, gives a data folder a computer token, asks
 * the admin service for a code, pairs the folder with it, then plays games from that folder and
 * compares the stored results with the children. The children must exist before the pairing, since
 * it makes the local players and their tokens from the class. State passes from step to step
 * through the data folder, with its players file and local database, and through the server's
 * database. Refusals are read from the exit code and the error writer.
 */
using System.Net;
using Qor.Progress;
using Zeduvaviv.Server.Tests.Fixtures;

namespace Zeduvaviv.Server.Tests;

/// <summary>A computer paired with its class by the teacher's code, through the program's command line.</summary>
[Collection("App")]
public sealed class PairingTests
{
    /// <summary>
    /// Runs once for each database. The player's name decides under whom a game is stored: "daan"
    /// is a child of the paired class, so its game carries Daan's id, while "gast" is no child of
    /// it, so that game is stored without a child.
    /// </summary>
    [Theory, MemberData(nameof(RunningServer.Databases), MemberType = typeof(RunningServer))]
    public async Task APairedComputerSendsEachChildsResultsAsTheirOwnAndAGuestsAsTheComputers(Database database)
    {
        await using var server = await RunningServer.StartAsync(database);
        var school = await SchoolSetUp.MakeAsync(server);
        var computerToken = await server.AdminAsync(a => a.AddComputerTokenAsync(school.TeacherId, school.ClassId, "computer 2"));
        var code = await server.AdminAsync(a => a.NewPairingCodeAsync(school.TeacherId, school.ClassId));
        // The folder starts with a token of the computer itself. Games of a player who is no child
        // of a paired class still go to the server under it.
        var folder = ProgramOnServer.SetUpFolder(server, computerToken!);

        var output = new StringWriter();
        var errors = new StringWriter();
        // Typed as an adult might: lower case, without the dash.
        Assert.Equal(0, Zeduvaviv.Launcher.Run(["--pair", code!.Replace("-", "").ToLowerInvariant(), "--data-dir", folder], output, errors));
        Assert.Contains("gekoppeld met klas 1A: 2 kinderen (Daan, Lotte); 2 nieuw bij \"Wie speelt er?\"", output.ToString());
        using (var db = Qor.Content.Qor_DataBaseService.OpenFile(Path.Combine(folder, Qor.Content.Qor_DataBaseService.DefaultDatabaseName)))
            Assert.Equal(["daan", "lotte"], db.GetUsers().Select(u => u.UserName).Order());
        Assert.DoesNotContain("zv_", output.ToString() + File.ReadAllText(Path.Combine(folder, "zeduvaviv.log")));

        // Declared after the server, so it is disposed before it: the program closes while the
        // server can still answer.
        using var computer = ProgramOnServer.Start(folder);
        computer.Player.UserName = "daan";
        computer.PlayGame("robots");
        // A game's result may still be on its way when the game ends. Settling before the player
        // changes keeps the first game apart from the second, and settling before the results are
        // read makes sure there is something to read.
        await computer.SettleAsync();
        computer.Player.UserName = "gast";
        computer.Player.UserID = 2;
        computer.PlayGame("wonderlamp");
        await computer.SettleAsync();

        // ToDictionary throws on a repeated key, so a game that was stored twice fails here too,
        // and not just one stored under the wrong child.
        var results = (await server.ResultsAsync()).ToDictionary(r => r.GameName, r => r.ChildId);
        Assert.Equal(school.DaanId, results["robots"]);
        Assert.Null(results["wonderlamp"]);
    }

    /// <summary>How the server answers a result sent with this token.</summary>
    private static HttpStatusCode SendAs(RunningServer server, string token)
    {
        // Posts a result without answers straight to the server, past the program, so that only
        // the token decides the status. It blocks on the call, which lets callers use it inside an
        // assertion. An accepted call is a real result, so a test that compares the stored results
        // does that before it sends here.
        using var http = server.Client(token);
        return ResultsTests.Post(http, "api/Game", """{"gameName":"robots","answers":[]}""", null).GetAwaiter().GetResult().StatusCode;
    }

    /// <summary>
    /// For pairings that must succeed: it demands exit code 0 and returns the output, so the caller
    /// can check what the adult is told. The error writer is thrown away, so a test of a refusal
    /// calls the launcher itself, expects 1 and reads the errors.
    /// </summary>
    private static string Pair(RunningServer server, string folder, string code)
    {
        var output = new StringWriter();
        Assert.Equal(0, Zeduvaviv.Launcher.Run(["--pair", code, "--data-dir", folder], output, new StringWriter()));
        Assert.DoesNotContain("zv_", output.ToString());
        return output.ToString();
    }

    /// <summary>The class 1A (Daan, Lotte) and a data folder with a computer's token, paired with it.</summary>
    private static async Task<(SchoolSetUp School, string Folder)> PairedFolderAsync(RunningServer server)
    {
        // The class and its two children come first, because the pairing takes the players from
        // the class as it then is. Afterwards the folder holds the local players "daan" and
        // "lotte", a token for both, and the computer's own token.
        var school = await SchoolSetUp.MakeAsync(server);
        var computerToken = await server.AdminAsync(a => a.AddComputerTokenAsync(school.TeacherId, school.ClassId, "computer 2"));
        var folder = ProgramOnServer.SetUpFolder(server, computerToken!);
        Pair(server, folder, (await server.AdminAsync(a => a.NewPairingCodeAsync(school.TeacherId, school.ClassId)))!);
        return (school, folder);
    }

    /// <summary>
    /// Gives the player's id in the folder's own database, which is not the child's id on the
    /// server. Tests take it before a pairing to prove that the same player is still there
    /// afterwards. A name without a player ends in a null reference, so the test fails at this
    /// point.
    /// </summary>
    private static int LocalPlayerId(string folder, string name)
    {
        using var db = Qor.Content.Qor_DataBaseService.OpenFile(Path.Combine(folder, Qor.Content.Qor_DataBaseService.DefaultDatabaseName));
        return db.GetUserByName(name)!.id;
    }

    /// <summary>
    /// Follows four games of Daan: "robots" reaches the server, "wonderlamp" waits because he is
    /// offline, "flatgebouw" waits because he has left the class, and "letterverslinder" is played
    /// after his return and takes the two waiting ones along.
    /// </summary>
    [Theory, MemberData(nameof(RunningServer.Databases), MemberType = typeof(RunningServer))]
    public async Task PairingAgainAfterAChildLeftTheClassKeepsItsGamesHereAndSendsNothingOfItUntilItIsBack(Database database)
    {
        await using var server = await RunningServer.StartAsync(database);
        var (school, folder) = await PairedFolderAsync(server);
        int daan = LocalPlayerId(folder, "daan");
        // With keepFolder the data folder outlives this run of the program, as the pairing and the
        // later starts need the same players and waiting games. Only the last start in the test
        // goes without it.
        using (var computer = ProgramOnServer.Start(folder, keepFolder: true))
        {
            (computer.Player.UserName, computer.Player.UserID) = ("daan", daan);
            computer.PlayGame("robots");
            await computer.SettleAsync();
            // Offline, the next game is recorded here but not sent. It is the one unsent result
            // that the pairing message below has to count.
            computer.Player.Online = false;
            computer.PlayGame("wonderlamp");
            await computer.SettleAsync();
        }
        // Waits and checks in one: exactly one result means that "robots" has arrived and that the
        // offline "wonderlamp" has not.
        await server.WaitForResultsAsync(1);

        // The teacher takes Daan out of the class; the computer is paired again.
        Assert.True(await server.AdminAsync(a => a.DeleteChildAsync(school.TeacherId, school.DaanId)));
        var output = Pair(server, folder, (await server.AdminAsync(a => a.NewPairingCodeAsync(school.TeacherId, school.ClassId)))!);
        Assert.Contains("Daan zit niet meer in klas 1A. Daan blijft op deze computer een speler, maar resultaten en vorderingen gaan niet meer naar de school; 1 resultaat dat nog niet verstuurd was, blijft hier bewaard.", output);
        Assert.DoesNotContain("Lotte zit", output);
        // The waiting games are kept under this local id. Had the pairing removed the player and
        // made a new one, they would no longer belong to Daan when he comes back.
        Assert.Equal(daan, LocalPlayerId(folder, "daan"));
        using (var computer = ProgramOnServer.Start(folder, keepFolder: true))
        {
            // Neither as Daan nor as the computer's: the teacher removed Daan's games from the class.
            (computer.Player.UserName, computer.Player.UserID) = ("daan", daan);
            computer.PlayGame("flatgebouw");
            await computer.SettleAsync();
            // Two wait now: "wonderlamp" from before the pairing and "flatgebouw" just played. The
            // second shows that a child who left is not sent under the computer's token either.
            Assert.Equal(2, computer.Recorder.UnsentCount(daan));
            (computer.Player.UserName, computer.Player.UserID) = ("lotte", LocalPlayerId(folder, "lotte"));
            computer.PlayGame("monsterspel");
            await computer.SettleAsync();
        }
        // "robots" is missing although it had arrived: deleting Daan on the server took his stored
        // results with him.
        Assert.Equal([("monsterspel", (int?)school.LotteId)], (await server.ResultsAsync()).Select(r => (r.GameName, r.ChildId)));

        // Daan comes back to the class: what waited here goes to the server as Daan's.
        var back = (await server.AdminAsync(a => a.AddChildAsync(school.TeacherId, school.ClassId, "Daan")))!.Value.Child.Id;
        Assert.DoesNotContain("zit niet meer", Pair(server, folder, (await server.AdminAsync(a => a.NewPairingCodeAsync(school.TeacherId, school.ClassId)))!));
        using (var computer = ProgramOnServer.Start(folder))
        {
            (computer.Player.UserName, computer.Player.UserID) = ("daan", daan);
            computer.PlayGame("letterverslinder");
            await computer.SettleAsync();
            Assert.Equal(0, computer.Recorder.UnsentCount(daan));
        }
        var results = await server.ResultsAsync();
        // The returned Daan is looked up by the id he got when he was added again, while the
        // player here kept his old local id. "robots" is not in the list, because it had been sent
        // before the deletion and so no longer waited here.
        Assert.Equal(["flatgebouw", "letterverslinder", "wonderlamp"], results.Where(r => r.ChildId == back).Select(r => r.GameName).Order());
    }

    /// <summary>
    /// Takes one folder through four states: paired with 1A only, refused for 1B over a shared
    /// name, paired with both once the name differs, and paired with 1A again. After the last one
    /// 1B must still have its tokens, and the three players' games must reach their own children.
    /// </summary>
    [Theory, MemberData(nameof(RunningServer.Databases), MemberType = typeof(RunningServer))]
    public async Task AComputerOfTwoClassesKeepsBothRefusesANamesakeOfTheOtherAndRepairsOnlyTheClassItPairs(Database database)
    {
        await using var server = await RunningServer.StartAsync(database);
        var (school, folder) = await PairedFolderAsync(server);
        int lotte = LocalPlayerId(folder, "lotte");
        // Paired by the program before a computer could hold two classes: one class, no ids.
        var path = Path.Combine(folder, SchoolPlayerTokens.FileName);
        var first = SchoolPlayerTokens.Load(folder).Classes.Single();
        // The member names become the JSON keys, so the class name, the players and leftClass
        // stand at the top level, without the list of classes around them. The pairings below must
        // read this shape and carry 1A over from it.
        File.WriteAllText(path, System.Text.Json.JsonSerializer.Serialize(new
        {
            first.className,
            players = first.players!.Select(p => new { p.name, p.token }),
            leftClass = Array.Empty<string>(),
        }));
        var other = await server.AdminAsync(a => a.AddClassAsync(school.TeacherId, "1B"));
        var mo = (await server.AdminAsync(a => a.AddChildAsync(school.TeacherId, other.Id, "Mo")))!.Value.Child.Id;
        var namesake = (await server.AdminAsync(a => a.AddChildAsync(school.TeacherId, other.Id, "lotte")))!.Value.Child.Id;
        async Task<string> CodeOf(int classId) => (await server.AdminAsync(a => a.NewPairingCodeAsync(school.TeacherId, classId)))!;
        // Leaves out the token that was shown when a child was added, so for a class without a
        // computer token of its own this counts just what pairings made. It is asked only about
        // 1B, which has none. For 1A the token "computer 2" would be counted as well.
        Task<int> PairedTokensOf(int classId) => server.DbAsync(db => Microsoft.EntityFrameworkCore.EntityFrameworkQueryableExtensions.CountAsync(
            db.Tokens, t => t.ClassId == classId && t.Label != Zeduvaviv.Server.School.TokenLine.ShownLabel));

        // 1B's lotte would get 1A's Lotte's games and stars here: refused, and nothing changes.
        var before = File.ReadAllText(path);
        var errors = new StringWriter();
        Assert.Equal(1, Zeduvaviv.Launcher.Run(["--pair", await CodeOf(other.Id), "--data-dir", folder], new StringWriter(), errors));
        Assert.Equal("Zeduvaviv: niet gekoppeld: deze computer heeft al een speler Lotte van klas 1A, en klas 1B heeft ook een lotte. "
            + "Geef in klas 1B het kind lotte een letter erbij, zoals lotte V., en koppel dan opnieuw." + Environment.NewLine, errors.ToString());
        // Compares the whole text, so a refused pairing may not even rewrite the older shape into
        // the newer one. The count after it checks the server's side: no tokens were left behind
        // for a pairing that did not go through.
        Assert.Equal(before, File.ReadAllText(path));
        Assert.Equal(0, await PairedTokensOf(other.Id));

        Assert.True(await server.AdminAsync(a => a.DeleteChildAsync(school.TeacherId, namesake)));
        var lotteB = (await server.AdminAsync(a => a.AddChildAsync(school.TeacherId, other.Id, "Lotte B.")))!.Value.Child.Id;
        var output = Pair(server, folder, await CodeOf(other.Id));
        Assert.Contains("gekoppeld met klas 1B (deze computer houdt de klassen 1A, 1B bij): 2 kinderen (Lotte B., Mo); 2 nieuw", output);
        // Pairing 1B sees a class without Daan and Lotte. They must not be reported as gone,
        // because they belong to 1A, which this computer still holds.
        Assert.DoesNotContain("zit niet meer", output);
        var held = SchoolPlayerTokens.Load(folder);
        Assert.Equal([("1A", 2), ("1B", 2)], held.Classes.Select(c => (c.className!, c.players!.Count)));
        var oldOf1A = held.TokenFor("daan")!;

        // Pairing 1A again replaces 1A's tokens only.
        Pair(server, folder, await CodeOf(school.ClassId));
        held = SchoolPlayerTokens.Load(folder);
        // The class paired last moves to the end, so 1A, 1B becomes 1B, 1A. Both still have two
        // players, which shows that 1A was replaced and not added a second time.
        Assert.Equal([("1B", 2), ("1A", 2)], held.Classes.Select(c => (c.className!, c.players!.Count)));

        // Each player gets a different game, so the game's name tells whose result it is. Lotte
        // plays under the id read before the file was rewritten, which also shows that her player
        // came through all the pairings.
        using (var computer = ProgramOnServer.Start(folder))
            foreach (var (name, game) in new[] { ("lotte", "robots"), ("mo", "wonderlamp"), ("lotte b.", "flatgebouw") })
            {
                (computer.Player.UserName, computer.Player.UserID) = (name, name == "lotte" ? lotte : LocalPlayerId(folder, name));
                computer.PlayGame(game);
                await computer.SettleAsync();
            }
        // The pairs sort by game name first, which gives a fixed order whatever order the results
        // came in.
        Assert.Equal([("flatgebouw", (int?)lotteB), ("robots", school.LotteId), ("wonderlamp", mo)],
            (await server.ResultsAsync()).Select(r => (r.GameName, r.ChildId)).Order());
        // Still two, for Lotte B. and Mo: pairing 1A again neither withdrew nor doubled 1B's
        // tokens. The sends below say the same from the other side, as Daan's earlier token is
        // refused and Mo's still works.
        Assert.Equal(2, await PairedTokensOf(other.Id));
        HttpStatusCode Send(string token) => SendAs(server, token);
        Assert.Equal(HttpStatusCode.Unauthorized, Send(oldOf1A));
        Assert.Equal(HttpStatusCode.OK, Send(held.TokenFor("mo")!));
    }

    [Fact]
    public async Task AProgramOpenDuringAPairingSendsAsTheNewClassesChildrenAndKeepsTheirTokensWhenAnotherIsRefused()
    {
        await using var server = await RunningServer.StartAsync(Database.Sqlite);
        var (school, folder) = await PairedFolderAsync(server);
        var other = await server.AdminAsync(a => a.AddClassAsync(school.TeacherId, "1B"));
        var mo = (await server.AdminAsync(a => a.AddChildAsync(school.TeacherId, other.Id, "Mo")))!.Value.Child.Id;
        // Started before 1B is paired, so what the program read at its start knows only 1A. The
        // rest of the test depends on this order.
        using var computer = ProgramOnServer.Start(folder, keepFolder: true);
        // While the program is open, the adult pairs class 1B too, and the teacher withdraws Daan's token.
        Pair(server, folder, (await server.AdminAsync(a => a.NewPairingCodeAsync(school.TeacherId, other.Id)))!);
        // Daan has two tokens in 1A: the one shown when he was added and the one from the pairing.
        // The label's beginning picks the second, and Single fails if there is not exactly one.
        var daans = (await server.AdminAsync(a => a.TokensAsync(school.TeacherId, school.ClassId)))
            .Single(t => t.Child == "Daan" && t.Label.StartsWith(Zeduvaviv.Server.School.TokenLine.PairedLabel, StringComparison.Ordinal));
        Assert.True(await server.AdminAsync(a => a.WithdrawTokenAsync(school.TeacherId, school.ClassId, daans.Id)));

        (computer.Player.UserName, computer.Player.UserID) = ("daan", LocalPlayerId(folder, "daan"));
        computer.PlayGame("robots");
        await computer.SettleAsync();
        var held = SchoolPlayerTokens.Load(folder);
        // The program learns of the withdrawal when the server refuses the game, and notes the
        // name in the players file. 1B came into that file while the program was open, so writing
        // back only what was read at the start would lose it. The next check guards against that.
        Assert.Equal(["Daan"], held.Withdrawn);
        Assert.Equal(["1A", "1B"], held.Classes.Select(c => c.className));

        // A child of the class paired meanwhile plays in the same program: the game is Mo's, not the computer's.
        (computer.Player.UserName, computer.Player.UserID) = ("mo", LocalPlayerId(folder, "mo"));
        computer.PlayGame("wonderlamp");
        await computer.SettleAsync();
        // One result only: Daan's "robots" was refused and was not sent as the computer's instead.
        Assert.Equal([("wonderlamp", (int?)mo)], (await server.ResultsAsync()).Select(r => (r.GameName, r.ChildId)));
    }

    [Fact]
    public async Task APairingSetsAsideAPlayersFileThatDoesNotReadInsteadOfWritingOverIt()
    {
        await using var server = await RunningServer.StartAsync(Database.Sqlite);
        var (school, folder) = await PairedFolderAsync(server);
        var path = Path.Combine(folder, SchoolPlayerTokens.FileName);
        // JSON that stops halfway, as a write that was cut short would leave it.
        File.WriteAllText(path, "{\"classes\": [{\"className\": \"1A\", \"players\": [");
        var output = Pair(server, folder, (await server.AdminAsync(a => a.NewPairingCodeAsync(school.TeacherId, school.ClassId)))!);
        var aside = Assert.Single(Directory.GetFiles(folder, SchoolPlayerTokens.FileName + ".damaged-*"));
        Assert.Contains($"; het vorige {SchoolPlayerTokens.FileName} was niet leesbaar en staat nu als {aside}: koppel elke andere klas van deze computer opnieuw", output);
        // The damaged text is kept unchanged under its new name, so nothing in it is lost. The
        // check after it shows that the pairing then wrote a new file that reads.
        Assert.Equal("{\"classes\": [{\"className\": \"1A\", \"players\": [", File.ReadAllText(aside));
        Assert.NotNull(SchoolPlayerTokens.Load(folder).TokenFor("lotte"));
    }

    /// <summary>
    /// A local player keeps its name after the child has left, so a new child of that name is
    /// refused until the player is removed. "Daan" and "daan" count as the same name here.
    /// </summary>
    [Theory, MemberData(nameof(RunningServer.Databases), MemberType = typeof(RunningServer))]
    public async Task ANewSchoolYearsNamesakeOfAChildWhoLeftIsPairedOnceTheOldPlayerIsRemovedHere(Database database)
    {
        await using var server = await RunningServer.StartAsync(database);
        var (school, folder) = await PairedFolderAsync(server);
        async Task<string> CodeOf(int classId) => (await server.AdminAsync(a => a.NewPairingCodeAsync(school.TeacherId, classId)))!;
        // Daan moves on: his teacher takes him out of 1A, and the computer pairs 1A again.
        Assert.True(await server.AdminAsync(a => a.DeleteChildAsync(school.TeacherId, school.DaanId)));
        Pair(server, folder, await CodeOf(school.ClassId));
        var next = await server.AdminAsync(a => a.AddClassAsync(school.TeacherId, "1B"));
        var newDaan = (await server.AdminAsync(a => a.AddChildAsync(school.TeacherId, next.Id, "daan")))!.Value.Child.Id;

        // The old Daan's stars are still on this computer: they would be the new daan's.
        var errors = new StringWriter();
        Assert.Equal(1, Zeduvaviv.Launcher.Run(["--pair", await CodeOf(next.Id), "--data-dir", folder], new StringWriter(), errors));
        Assert.Contains("niet gekoppeld: deze computer heeft al een speler Daan van klas 1A, en klas 1B heeft ook een daan.", errors.ToString());

        // The adult removes the old player ("Wis speler"); the new daan is paired as a new player.
        using (var db = Qor.Content.Qor_DataBaseService.OpenFile(Path.Combine(folder, Qor.Content.Qor_DataBaseService.DefaultDatabaseName)))
            db.DeletePlayer(db.GetUserByName("daan")!.id);
        // The one new player is the new daan, made because the old one is gone. 1A is still
        // listed, since Lotte's class stays on this computer.
        Assert.Contains("gekoppeld met klas 1B (deze computer houdt de klassen 1A, 1B bij): 1 kind (daan); 1 nieuw", Pair(server, folder, await CodeOf(next.Id)));
        using (var computer = ProgramOnServer.Start(folder))
        {
            (computer.Player.UserName, computer.Player.UserID) = ("daan", LocalPlayerId(folder, "daan"));
            computer.PlayGame("robots");
            await computer.SettleAsync();
        }
        Assert.Equal([("robots", (int?)newDaan)], (await server.ResultsAsync()).Select(r => (r.GameName, r.ChildId)));
    }

    [Theory, MemberData(nameof(RunningServer.Databases), MemberType = typeof(RunningServer))]
    public async Task AClassDeletedOnTheServerLeavesItsChildrenPlayersHereWhoSendNothingOnceAnotherClassIsPaired(Database database)
    {
        await using var server = await RunningServer.StartAsync(database);
        var (school, folder) = await PairedFolderAsync(server);
        var next = await server.AdminAsync(a => a.AddClassAsync(school.TeacherId, "2A"));
        await server.AdminAsync(a => a.AddChildAsync(school.TeacherId, next.Id, "Mo"));
        async Task<string> CodeOf(int classId) => (await server.AdminAsync(a => a.NewPairingCodeAsync(school.TeacherId, classId)))!;
        Pair(server, folder, await CodeOf(next.Id));

        // Both classes are on the computer by now. The code for 2A is enough to find out that 1A
        // no longer exists, and a code for 1A could not be asked for any more.
        Assert.True(await server.AdminAsync(a => a.DeleteClassAsync(school.TeacherId, school.ClassId)));
        var output = Pair(server, folder, await CodeOf(next.Id));
        Assert.Contains("Daan zit niet meer in klas 1A.", output);
        Assert.Contains("Lotte zit niet meer in klas 1A.", output);
        Assert.DoesNotContain("Mo zit", output);
        // The same pairing once more says nothing about Daan and Lotte: that they left is told
        // once, at the first pairing that finds it.
        Assert.DoesNotContain("zit niet meer", Pair(server, folder, await CodeOf(next.Id)));
        int daan = LocalPlayerId(folder, "daan");
        using (var computer = ProgramOnServer.Start(folder))
        {
            (computer.Player.UserName, computer.Player.UserID) = ("daan", daan);
            computer.PlayGame("robots");
            await computer.SettleAsync();
            // The game is recorded and waits under Daan's local id. With the empty results below,
            // this shows that it went neither as his nor as the computer's.
            Assert.Equal(1, computer.Recorder.UnsentCount(daan));
        }
        Assert.Empty(await server.ResultsAsync());
    }

    [Theory, MemberData(nameof(RunningServer.Databases), MemberType = typeof(RunningServer))]
    public async Task AChildTheTeacherRenamedTakesTheNewNameAtTheNextPairingWithWhatWaitedHere(Database database)
    {
        await using var server = await RunningServer.StartAsync(database);
        var (school, folder) = await PairedFolderAsync(server);
        int daan = LocalPlayerId(folder, "daan"), lotte = LocalPlayerId(folder, "lotte");
        // A local player already has the name Lotte is about to get, so she cannot take it over
        // here. Daan's new name is free, which lets the same pairing show both outcomes.
        using (var db = Qor.Content.Qor_DataBaseService.OpenFile(Path.Combine(folder, Qor.Content.Qor_DataBaseService.DefaultDatabaseName)))
            db.CreateUser("Lotte S.");
        await server.AdminAsync(a => a.RenameChildAsync(school.TeacherId, school.DaanId, "Daan B."));
        await server.AdminAsync(a => a.RenameChildAsync(school.TeacherId, school.LotteId, "Lotte S."));
        using (var computer = ProgramOnServer.Start(folder, keepFolder: true))
        {
            // Before the computer knows the new name, the child's token still sends as the child.
            (computer.Player.UserName, computer.Player.UserID) = ("daan", daan);
            computer.PlayGame("robots");
            await computer.SettleAsync();
            computer.Player.Online = false;
            computer.PlayGame("wonderlamp");
            await computer.SettleAsync();
        }

        var output = Pair(server, folder, (await server.AdminAsync(a => a.NewPairingCodeAsync(school.TeacherId, school.ClassId)))!);
        Assert.Contains("Daan heet in klas 1A nu Daan B.: op deze computer ook, met alle sterren en spelletjes.", output);
        Assert.Contains("Lotte heet in klas 1A nu Lotte S., maar deze computer heeft al een andere speler Lotte S.; het kind speelt hier verder als Lotte, en alles komt bij Lotte S. aan.", output);
        Assert.DoesNotContain("zit niet meer", output);
        Assert.Contains("0 nieuw", output);
        // The old id under the new name: the player was renamed and not made anew, so the waiting
        // "wonderlamp" is still his. Lotte keeps both her id and her old name.
        Assert.Equal(daan, LocalPlayerId(folder, "daan b."));
        Assert.Equal(lotte, LocalPlayerId(folder, "lotte"));
        using (var computer = ProgramOnServer.Start(folder))
        {
            (computer.Player.UserName, computer.Player.UserID) = ("daan b.", daan);
            computer.PlayGame("flatgebouw");
            await computer.SettleAsync();
            Assert.Equal(0, computer.Recorder.UnsentCount(daan));
            (computer.Player.UserName, computer.Player.UserID) = ("lotte", lotte);
            computer.PlayGame("monsterspel");
            await computer.SettleAsync();
        }
        // "robots" went out before the pairing under the old name, "wonderlamp" waited and
        // followed with "flatgebouw". Lotte's game reaches the renamed child, though the player
        // here is still called Lotte.
        Assert.Equal([("flatgebouw", (int?)school.DaanId), ("monsterspel", school.LotteId), ("robots", school.DaanId), ("wonderlamp", school.DaanId)],
            (await server.ResultsAsync()).Select(r => (r.GameName, r.ChildId)).Order());
    }

    [Theory, MemberData(nameof(RunningServer.Databases), MemberType = typeof(RunningServer))]
    public async Task PairingAFolderAgainReplacesItsOwnTokensAndLeavesAnotherComputersAndTheClassPagesOnes(Database database)
    {
        await using var server = await RunningServer.StartAsync(database);
        var school = await SchoolSetUp.MakeAsync(server);
        var computerToken = await server.AdminAsync(a => a.AddComputerTokenAsync(school.TeacherId, school.ClassId, "computer 2"));
        // Two folders on one machine with the same computer token. They share the computer's name,
        // so the server has to tell their pairings apart by something else than that name.
        var pc1 = ProgramOnServer.SetUpFolder(server, computerToken!);
        var pc2 = ProgramOnServer.SetUpFolder(server, computerToken!);
        try
        {
            async Task<string> Code() => (await server.AdminAsync(a => a.NewPairingCodeAsync(school.TeacherId, school.ClassId)))!;
            Pair(server, pc1, await Code());
            Pair(server, pc2, await Code());
            var firstOfPc1 = SchoolPlayerTokens.Load(pc1).TokenFor("daan")!;
            Pair(server, pc1, await Code());
            Pair(server, pc1, await Code());

            var lines = await server.AdminAsync(a => a.TokensAsync(school.TeacherId, school.ClassId));
            // Per child: the one shown as it was added, and one for each computer.
            Assert.Equal(["Daan", "Daan", "Daan", "Lotte", "Lotte", "Lotte", null], lines.Select(l => l.Child));
            // Daan has been paired four times: three times from the first folder and once from the
            // second. Two lines remain, because each new pairing of the first folder replaced the
            // one before it and left the second folder's alone.
            Assert.Equal(2, lines.Count(l => l.Child == "Daan" && l.Purpose == $"de computer {Qor.Progress.SchoolPairing.ComputerName}, gekoppeld met een koppelcode"));

            HttpStatusCode Send(string token) => SendAs(server, token);
            Assert.Equal(HttpStatusCode.Unauthorized, Send(firstOfPc1));
            Assert.Equal(HttpStatusCode.OK, Send(SchoolPlayerTokens.Load(pc1).TokenFor("daan")!));
            Assert.Equal(HttpStatusCode.OK, Send(SchoolPlayerTokens.Load(pc2).TokenFor("daan")!));
            Assert.Equal(HttpStatusCode.OK, Send(school.DaanToken));
            Assert.Equal(HttpStatusCode.OK, Send(computerToken!));
        }
        finally
        {
            // The program is never started on these folders, so the test removes them itself, also
            // when a check fails.
            Directory.Delete(pc1, true);
            Directory.Delete(pc2, true);
        }
    }

    [Theory, MemberData(nameof(RunningServer.Databases), MemberType = typeof(RunningServer))]
    public async Task AnUnknownOrExpiredCodeAndADeletedChildGetNothing(Database database)
    {
        await using var server = await RunningServer.StartAsync(database);
        var school = await SchoolSetUp.MakeAsync(server);
        var folder = ProgramOnServer.SetUpFolder(server, school.LotteToken);
        try
        {
            var errors = new StringWriter();
            Assert.Equal(1, Zeduvaviv.Launcher.Run(["--pair", "ABCDE-FGHJK", "--data-dir", folder], new StringWriter(), errors));
            Assert.Contains("niet gekoppeld: de schoolserver kent deze koppelcode niet, of ze is verlopen", errors.ToString());
            // A refused code must leave no players file behind, or the folder would look paired.
            Assert.False(File.Exists(Path.Combine(folder, SchoolPlayerTokens.FileName)));
        }
        finally { Directory.Delete(folder, true); }

        // Deleting a child takes every row of it, and its token stops working.
        using var lotte = server.Client(school.LotteToken);
        // The result and the synchronisation document give the deletion something to remove
        // besides the token. Without them the empty counts below would prove nothing.
        await ResultsTests.Post(lotte, "api/Game", """{"gameName":"robots","answers":[]}""", null);
        await lotte.PutAsync("api/Sync", new StringContent("{}", System.Text.Encoding.UTF8, "application/json"));
        Assert.True(await server.AdminAsync(a => a.DeleteChildAsync(school.TeacherId, school.LotteId)));
        Assert.Equal(System.Net.HttpStatusCode.Unauthorized, (await ResultsTests.Post(lotte, "api/Game", """{"gameName":"robots","answers":[]}""", null)).StatusCode);
        Assert.Empty(await server.ResultsAsync());
        Assert.Equal((0, 0), await server.DbAsync(async db => (
            await Microsoft.EntityFrameworkCore.EntityFrameworkQueryableExtensions.CountAsync(db.ProgressDocuments),
            await Microsoft.EntityFrameworkCore.EntityFrameworkQueryableExtensions.CountAsync(db.Tokens, t => t.ChildId == school.LotteId))));
    }

    [Theory, MemberData(nameof(RunningServer.Databases), MemberType = typeof(RunningServer))]
    public async Task AClassThatStillHoldsTwoChildrenOfOneNameForAComputerIsNotPairedAndTheNamesAreSaid(Database database)
    {
        await using var server = await RunningServer.StartAsync(database);
        var school = await SchoolSetUp.MakeAsync(server);
        // Stored before such names were refused.
        await server.DbAsync(async db =>
        {
            db.Children.Add(new Zeduvaviv.Server.Storage.Child { ClassId = school.ClassId, Name = "lotte" });
            return await db.SaveChangesAsync();
        });
        // The teacher still gets a code for such a class. The names are compared only when a
        // computer tries to pair with it.
        var code = await server.AdminAsync(a => a.NewPairingCodeAsync(school.TeacherId, school.ClassId));
        var folder = ProgramOnServer.SetUpFolder(server, school.LotteToken);
        try
        {
            var errors = new StringWriter();
            Assert.Equal(1, Zeduvaviv.Launcher.Run(["--pair", code!, "--data-dir", folder], new StringWriter(), errors));
            Assert.Contains("niet gekoppeld: in klas 1A hebben kinderen voor een computer dezelfde naam (Lotte en lotte).", errors.ToString());
            Assert.False(File.Exists(Path.Combine(folder, SchoolPlayerTokens.FileName)));
        }
        finally { Directory.Delete(folder, true); }
        // Counts over the whole server. That can be zero because the folder was set up with
        // Lotte's shown token and no computer token was made; one of those would count here too.
        Assert.Equal(0, await server.DbAsync(db => Microsoft.EntityFrameworkCore.EntityFrameworkQueryableExtensions.CountAsync(db.Tokens, t => t.Label != Zeduvaviv.Server.School.TokenLine.ShownLabel)));
    }

    [Theory, MemberData(nameof(RunningServer.Databases), MemberType = typeof(RunningServer))]
    public async Task GamesPlayedWhileTheServerWasAwayGoOutAtTheNextGameOfAnyPlayerEachAsItsOwnChild(Database database)
    {
        await using var server = await RunningServer.StartAsync(database);
        var (school, folder) = await PairedFolderAsync(server);
        var (daan, lotte) = (LocalPlayerId(folder, "daan"), LocalPlayerId(folder, "lotte"));
        var daansToken = (await server.AdminAsync(a => a.TokensAsync(school.TeacherId, school.ClassId)))
            .Single(t => t.Child == "Daan" && t.Label.StartsWith(Zeduvaviv.Server.School.TokenLine.PairedLabel, StringComparison.Ordinal));
        // Withdrawn on the server only. The computer still holds the token and finds out when it
        // sends Daan's waiting game.
        Assert.True(await server.AdminAsync(a => a.WithdrawTokenAsync(school.TeacherId, school.ClassId, daansToken.Id)));

        // Capturing starts before the program does, so that the count of refusals below misses
        // none.
        using var log = Qor.Engine.Log.Capture();
        using var computer = ProgramOnServer.Start(folder);
        using var db = Qor.Content.Qor_DataBaseService.OpenFile(Path.Combine(folder, Qor.Content.Qor_DataBaseService.DefaultDatabaseName));
        computer.Recorder.History = db;
        computer.Player.Online = false;
        foreach (var (name, id, game) in new[] { ("daan", daan, "flatgebouw"), ("lotte", lotte, "robots") })
        {
            (computer.Player.UserName, computer.Player.UserID) = (name, id);
            computer.PlayGame(game);
            await computer.SettleAsync();
        }
        Assert.Empty(await server.ResultsAsync());

        // Back online, a guest plays: Lotte's game goes as hers though she is not playing, and
        // Daan's refused token, asked first, holds back only his.
        computer.Player.Online = true;
        (computer.Player.UserName, computer.Player.UserID) = ("gast", 99);
        computer.PlayGame("wonderlamp");
        await computer.SettleAsync();
        // Known refused now, Daan's game is not asked again while the others play.
        computer.PlayGame("blokpuzzel");
        await computer.SettleAsync();
        // Two games were played online, yet there is one refusal in the log: Daan's token was
        // tried at the first and left alone at the second.
        Assert.Single(log.Lines, l => l.Contains("(Unauthorized)", StringComparison.Ordinal));

        var results = (await server.ResultsAsync()).ToDictionary(r => r.GameName, r => r.ChildId);
        Assert.Equal(school.LotteId, results["robots"]);
        Assert.Null(results["wonderlamp"]);
        Assert.False(results.ContainsKey("flatgebouw"));
        // Daan's game still waits, but that does not make the last delivery count as failed: the
        // guest's own game did arrive.
        Assert.Equal(QorDelivery.Sent, computer.Recorder.LastDelivery);
        Assert.Equal((1, 0), (computer.Recorder.UnsentCount(daan), computer.Recorder.UnsentCount(lotte)));
    }

    [Theory, MemberData(nameof(RunningServer.Databases), MemberType = typeof(RunningServer))]
    public async Task AChildWhoseTokenTheTeacherWithdrewPlaysOnItsGamesWaitAndAreSentAfterPairingAgain(Database database)
    {
        await using var server = await RunningServer.StartAsync(database);
        var (school, folder) = await PairedFolderAsync(server);
        int daan = LocalPlayerId(folder, "daan");
        var daansToken = (await server.AdminAsync(a => a.TokensAsync(school.TeacherId, school.ClassId)))
            .Single(t => t.Child == "Daan" && t.Label.StartsWith(Zeduvaviv.Server.School.TokenLine.PairedLabel, StringComparison.Ordinal));
        Assert.True(await server.AdminAsync(a => a.WithdrawTokenAsync(school.TeacherId, school.ClassId, daansToken.Id)));

        using (var computer = ProgramOnServer.Start(folder, keepFolder: true))
        {
            (computer.Player.UserName, computer.Player.UserID) = ("daan", daan);
            computer.PlayGame("robots");
            await computer.SettleAsync();
            computer.PlayGame("flatgebouw");
            await computer.SettleAsync();
            Assert.Equal(2, computer.Recorder.UnsentCount(daan));
        }
        // What the player screen tells the adult from.
        Assert.Equal(["Daan"], SchoolPlayerTokens.Load(folder).Withdrawn);
        Assert.Empty(await server.ResultsAsync());

        Pair(server, folder, (await server.AdminAsync(a => a.NewPairingCodeAsync(school.TeacherId, school.ClassId)))!);
        // The new pairing gave Daan a new token, so his name leaves the list of withdrawn ones.
        // The next game he plays then takes the two waiting ones with it.
        Assert.Empty(SchoolPlayerTokens.Load(folder).Withdrawn);
        using (var computer = ProgramOnServer.Start(folder))
        {
            (computer.Player.UserName, computer.Player.UserID) = ("daan", daan);
            computer.PlayGame("letterverslinder");
            await computer.SettleAsync();
            Assert.Equal(0, computer.Recorder.UnsentCount(daan));
        }
        Assert.Equal(["flatgebouw", "letterverslinder", "robots"], (await server.ResultsAsync()).Where(r => r.ChildId == school.DaanId).Select(r => r.GameName).Order());
    }

    [Fact]
    public async Task AWrongSchoolServerSetUpIsNamedWithWhatToChange()
    {
        // Also reached at 127.0.0.2, a name its certificate does not carry.
        var free = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        // Port 0 lets the system choose a free port, which is read and released again for the
        // server. The number has to be known beforehand because both addresses must listen on the
        // same one.
        free.Start();
        int port = ((IPEndPoint)free.LocalEndpoint).Port;
        free.Stop();
        await using var server = await RunningServer.StartAsync(Database.Sqlite, urls: $"https://127.0.0.1:{port};https://127.0.0.2:{port}");
        var folder = Directory.CreateTempSubdirectory("zeduvaviv-computer-").FullName;
        var otherCa = Directory.CreateTempSubdirectory("zeduvaviv-other-ca-").FullName;
        try
        {
            File.Copy(server.CaPath, Path.Combine(folder, "school-ca.pem"));
            // Makes a second CA that has nothing to do with the server's. A computer that trusts
            // only this one must refuse the server's certificate.
            Security.ServerCertificate.LoadOrCreate(otherCa, []);
            File.Copy(Path.Combine(otherCa, Security.ServerCertificate.CaFileName), Path.Combine(folder, "other-ca.pem"));
            // Leaves the CA setting out altogether when ca is null. A bare file name is looked up
            // in the data folder, as the full paths in the expected messages show.
            string Config(string host, string? ca) =>
                $$"""{"resultsServiceAddress": "https://{{host}}:{{port}}/", "connectivityHost": "localhost"{{(ca == null ? "" : $", \"resultsServiceCaFile\": \"{ca}\"")}}}""";
            (string Config, string Said)[] cases =
            [
                (Config("localhost", "missing.pem"), $"niet gekoppeld: het CA-certificaat {Path.Combine(folder, "missing.pem")} (resultsServiceCaFile in config.json) is niet leesbaar"),
                (Config("127.0.0.2", "school-ca.pem"), "niet gekoppeld: de schoolserver is niet bereikbaar: het certificaat van de schoolserver draagt de naam 127.0.0.2 niet; start de server met --cert-names 127.0.0.2"),
                (Config("localhost", null), "niet gekoppeld: de schoolserver is niet bereikbaar: het certificaat van de schoolserver wordt hier niet vertrouwd; kopieer de ca.pem van de server naar deze computer en noem ze als resultsServiceCaFile in config.json."),
                (Config("localhost", "other-ca.pem"), $"niet gekoppeld: de schoolserver is niet bereikbaar: het certificaat van de schoolserver is niet ondertekend door de CA in resultsServiceCaFile ({Path.Combine(folder, "other-ca.pem")})"),
                ("""{"resultsServiceAddress": "http://localhost/"}""", "niet gekoppeld: het adres http://localhost/ van de schoolserver wordt geweigerd: alleen een volledig https-adres kan."),
                ("""{"levelUnlockCode": "4321" "resultsServiceAddress": "https://localhost/"}""", "niet gekoppeld: Fout in config.json (regel 1)"),
            ];
            foreach (var (config, said) in cases)
            {
                File.WriteAllText(Path.Combine(folder, Qor.Navigation.QorConfiguration.FileName), config);
                var errors = new StringWriter();
                Assert.Equal(1, Zeduvaviv.Launcher.Run(["--pair", "ABCDE-FGHJK", "--data-dir", folder], new StringWriter(), errors));
                Assert.True(errors.ToString().Contains(said), errors.ToString());
            }
        }
        finally
        {
            Directory.Delete(folder, true);
            Directory.Delete(otherCa, true);
        }
    }

    [Fact]
    public async Task GuessingCodesIsStoppedAfterTenTriesAMinuteEvenForTheRightOne()
    {
        await using var server = await RunningServer.StartAsync(Database.Sqlite);
        var school = await SchoolSetUp.MakeAsync(server);
        var code = await server.AdminAsync(a => a.NewPairingCodeAsync(school.TeacherId, school.ClassId));
        using var http = server.Client(null);
        // Hides the class's own Pair within this test and posts the code straight to the server
        // without a token, so that the HTTP status itself can be checked.
        Task<HttpResponseMessage> Pair(string tried) => http.PostAsync("api/Pairing",
            new StringContent($$"""{"code":"{{tried}}"}""", System.Text.Encoding.UTF8, "application/json"));

        // Ten wrong codes, ABCDE-FGH00 to ABCDE-FGH09, are each answered as unknown. The eleventh
        // try has the right code and is still turned away, so the limit is applied before the code
        // counts for anything.
        for (int i = 0; i < 10; i++)
            Assert.Equal(System.Net.HttpStatusCode.NotFound, (await Pair($"ABCDE-FGH{i:00}")).StatusCode);
        Assert.Equal(System.Net.HttpStatusCode.TooManyRequests, (await Pair(code!)).StatusCode);
    }
}
