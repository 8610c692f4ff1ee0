using Qor.Progress;
using Zeduvaviv.Server.Tests.Fixtures;

namespace Zeduvaviv.Server.Tests;

/// <summary>A computer paired with its class by the teacher's code, through the program's command line.</summary>
[Collection("App")]
public sealed class PairingTests
{
    [Theory, MemberData(nameof(RunningServer.Databases), MemberType = typeof(RunningServer))]
    public async Task APairedComputerSendsEachChildsResultsAsTheirOwnAndAGuestsAsTheComputers(Database database)
    {
        await using var server = await RunningServer.StartAsync(database);
        var school = await SchoolSetUp.MakeAsync(server);
        var computerToken = await server.AdminAsync(a => a.AddComputerTokenAsync(school.TeacherId, school.ClassId, "computer 2"));
        var code = await server.AdminAsync(a => a.NewPairingCodeAsync(school.TeacherId, school.ClassId));
        var folder = ProgramOnServer.SetUpFolder(server, computerToken!);

        var output = new StringWriter();
        var errors = new StringWriter();
        // Typed as an adult might: lower case, without the dash.
        Assert.Equal(0, Zeduvaviv.Launcher.Run(["--pair", code!.Replace("-", "").ToLowerInvariant(), "--data-dir", folder], output, errors));
        Assert.Contains("paired with class 1A: 2 players (Daan, Lotte); 2 new on \"Wie speelt er?\"", output.ToString());
        using (var db = Qor.Content.Qor_DataBaseService.OpenFile(Path.Combine(folder, Qor.Content.Qor_DataBaseService.DefaultDatabaseName)))
            Assert.Equal(["daan", "lotte"], db.GetUsers().Select(u => u.UserName).Order());
        Assert.DoesNotContain("zv_", output.ToString() + File.ReadAllText(Path.Combine(folder, "zeduvaviv.log")));

        using var computer = ProgramOnServer.Start(folder);
        computer.Player.UserName = "daan";
        computer.PlayGame("robots");
        await computer.SettleAsync();
        computer.Player.UserName = "gast";
        computer.Player.UserID = 2;
        computer.PlayGame("wonderlamp");
        await computer.SettleAsync();

        var results = (await server.ResultsAsync()).ToDictionary(r => r.GameName, r => r.ChildId);
        Assert.Equal(school.DaanId, results["robots"]);
        Assert.Null(results["wonderlamp"]);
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
            Assert.Contains("not paired: the server does not know this code, or it has expired", errors.ToString());
            Assert.False(File.Exists(Path.Combine(folder, SchoolPlayerTokens.FileName)));
        }
        finally { Directory.Delete(folder, true); }

        // Deleting a child takes every row of it, and its token stops working.
        using var lotte = server.Client(school.LotteToken);
        await ResultsTests.Post(lotte, "api/Game", """{"gameName":"robots","answers":[]}""", null);
        await lotte.PutAsync("api/Sync", new StringContent("{}", System.Text.Encoding.UTF8, "application/json"));
        Assert.True(await server.AdminAsync(a => a.DeleteChildAsync(school.TeacherId, school.LotteId)));
        Assert.Equal(System.Net.HttpStatusCode.Unauthorized, (await ResultsTests.Post(lotte, "api/Game", """{"gameName":"robots","answers":[]}""", null)).StatusCode);
        Assert.Empty(await server.ResultsAsync());
        Assert.Equal((0, 0), await server.DbAsync(async db => (
            await Microsoft.EntityFrameworkCore.EntityFrameworkQueryableExtensions.CountAsync(db.ProgressDocuments),
            await Microsoft.EntityFrameworkCore.EntityFrameworkQueryableExtensions.CountAsync(db.Tokens, t => t.ChildId == school.LotteId))));
    }
}
