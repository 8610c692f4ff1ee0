using System.Net;
using Microsoft.EntityFrameworkCore;
using Qor.Content;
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
        classroom.Raw(r => r.Insert(new Qor_DB_Level_Completed { packet = 1, levelNr = 1, completed = 3, idUser = 1 }));
        library.Raw(r => r.Insert(new Qor_DB_Level_Completed { packet = 1, levelNr = 2, completed = 1, idUser = 7 }));

        classroom.SyncNow();
        await server.WaitForDocumentAsync(school.LotteId, "\"levelNr\":1");
        library.SyncNow();
        await server.WaitForDocumentAsync(school.LotteId, "\"levelNr\":2");
        classroom.SyncNow();

        Assert.Equal([(1, 1, 3, 7), (1, 2, 1, 7)], library.Levels());
        Assert.Equal([(1, 1, 3, 1), (1, 2, 1, 1)], classroom.Levels());
    }

    [Theory, MemberData(nameof(RunningServer.Databases), MemberType = typeof(RunningServer))]
    public async Task ATokenReachesOnlyItsOwnChildsDocument(Database database)
    {
        await using var server = await RunningServer.StartAsync(database);
        var school = await SchoolSetUp.MakeAsync(server);
        var computer = await server.AdminAsync(a => a.AddComputerTokenAsync(school.TeacherId, school.ClassId, "computer 3"));
        using var lotte = server.Client(school.LotteToken);
        using var daan = server.Client(school.DaanToken);
        Assert.Equal(HttpStatusCode.OK, (await lotte.PutAsync("api/Sync", Json("""{"userCompLevelList":[]}"""))).StatusCode);

        Assert.Equal("{}", await daan.GetStringAsync("api/Sync"));
        Assert.Equal("""{"userCompLevelList":[]}""", await lotte.GetStringAsync("api/Sync"));
        using var wrong = server.Client("zv_guessed");
        using var shared = server.Client(computer);
        Assert.Equal(HttpStatusCode.Unauthorized, (await wrong.PutAsync("api/Sync", Json("{}"))).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await wrong.GetAsync("api/Sync")).StatusCode);
        Assert.Equal(HttpStatusCode.Forbidden, (await shared.PutAsync("api/Sync", Json("{}"))).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await lotte.PutAsync("api/Sync", Json("[1,2]"))).StatusCode);
        Assert.Equal(1, await server.DbAsync(db => db.ProgressDocuments.CountAsync()));
    }

    private static StringContent Json(string text) => new(text, System.Text.Encoding.UTF8, "application/json");
}
