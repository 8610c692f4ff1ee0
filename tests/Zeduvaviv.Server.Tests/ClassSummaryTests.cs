/*
 * Posts or inserts a fixed set of game results, then builds the class report twice, once through
 * the summaries and once from the stored results, and requires both to serialise to the same JSON.
 * One test sends the results through the running server, withdraws a computer's token and deletes
 * a child along the way. The other puts them into a database taken back to an earlier migration,
 * so that their summaries have to be made when the report is first asked for. Both run on each
 * database that RunningServer.Databases supplies.
 */
using System.Text.Json;
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Infrastructure;
using Microsoft.EntityFrameworkCore.Migrations;
using Zeduvaviv.Reports;
using Zeduvaviv.Server.Reports;
using Zeduvaviv.Server.Storage;
using Zeduvaviv.Server.Tests.Fixtures;

namespace Zeduvaviv.Server.Tests;

/// <summary>
/// The class page's figures come from the summaries kept beside the results; they must be the
/// figures the results themselves give, also for results stored before there were summaries.
/// </summary>
[Collection("App")]
public sealed class ClassSummaryTests
{
    /// <summary>
    /// The end time takes the date part of the start, its first 11 characters up to and including
    /// the T, so "2026-09-01T09:00:00.25+02:00" ends at "2026-09-01T23:00:00+01:00". The answers go
    /// in as ready JSON, and an empty string gives a game without answers.
    /// </summary>
    private static string Game(string start, string game, string level, bool free, string answers) =>
        $$"""{"startTime":"{{start}}","gameName":"{{game}}","level":"{{level}}","trajectory":2,"stars":2,"freePlay":{{(free ? "true" : "false")}},"endTime":"{{start[..11]}}23:00:00+01:00","answers":[{{answers}}]}""";

    /// <summary>
    /// The options offered are just the question and the answer given, so a right answer lists the
    /// same word twice.
    /// </summary>
    private static string Answer(string question, string answer, bool ear = false, bool machine = false, int ms = 900) =>
        $$"""{"question":"{{question}}","answer":"{{answer}}","flashTime":4,"reactionTime":{{ms}},"hintEar":{{(ear ? "true" : "false")}},"hintMachine":{{(machine ? "true" : "false")}},"answerOptions":["{{question}}","{{answer}}"]}""";

    /// <summary>Results of every kind a class gets: right, wrong then right, help-line uses, free play, a damaged and an out-of-range one.</summary>
    private static readonly string[] Sent =
    [
        Game("2026-09-01T09:00:00.25+02:00", "robots", "1.1.a", false, string.Join(",", Answer("kip", "kip"), Answer("dak", "bak"), Answer("dak", "dak", ear: true), Answer("vis", "", machine: true), Answer("vis", "vis", ms: 2300))),
        Game("2026-09-02T13:30:00+02:00", "wonderlamp", "3", true, string.Join(",", Answer("bijt", "beit"), Answer("bijt", "bijt"), Answer("raam", "room"), Answer("raam", "raam"))),
        Game("2026-10-05T10:00:00+02:00", "robots", "1.1.b", false, ""),
        """{"gameName":"robots","startTime":"gisteren","answers":[]}""",
        """{"gameName":"robots","startTime":"9999-12-31T23:59:59-14:00","endTime":"0001-01-01T00:00:00+14:00","answers":[{"question":"kip","answer":"kop","reactionTime":2147483647}]}""",
    ];

    /// <summary>
    /// The report from summaries is asked for first, which matters where no summaries exist yet.
    /// Comparing the serialised text covers every serialised figure and the order of the lists, not
    /// only totals.
    /// </summary>
    private static async Task<(string FromSummaries, string FromResults)> ReportsAsync(RunningServer server, int classId) =>
        (JsonSerializer.Serialize(await server.GamesAsync(g => g.ReportOfClassAsync(classId, "klas"))),
         JsonSerializer.Serialize(await server.GamesAsync(async g => StoredGames.Summarise("klas", await g.OfClassAsync(classId)))));

    [Theory, MemberData(nameof(RunningServer.Databases), MemberType = typeof(RunningServer))]
    public async Task TheClassFiguresFromSummariesAreTheFiguresOfItsResults(Database database)
    {
        await using var server = await RunningServer.StartAsync(database);
        var school = await SchoolSetUp.MakeAsync(server);
        var computer = await server.AdminAsync(a => a.AddComputerTokenAsync(school.TeacherId, school.ClassId, "computer bij het raam"));
        using var lotte = server.Client(school.LotteToken);
        using var daan = server.Client(school.DaanToken);
        using var window = server.Client(computer);
        // Sent[0] goes in twice, from Lotte and from the class computer, each post under a new
        // key, so both are stored and its missed words count double.
        foreach (var (client, json) in new[] { (lotte, Sent[0]), (daan, Sent[1]), (window, Sent[2]), (lotte, Sent[3]), (daan, Sent[4]), (window, Sent[0]) })
            Assert.True((await ResultsTests.Post(client, "api/Game", json, Guid.NewGuid().ToString())).IsSuccessStatusCode, json);
        // A withdrawn computer's games stay in the class, under no computer's name.
        var tokens = await server.AdminAsync(a => a.TokensAsync(school.TeacherId, school.ClassId));
        // The class computer's token is the one without a child; Single fails the test if there is
        // not exactly one.
        Assert.True(await server.AdminAsync(a => a.WithdrawTokenAsync(school.TeacherId, school.ClassId, tokens.Single(t => t.Child == null).Id)));

        var (summaries, results) = await ReportsAsync(server, school.ClassId);
        Assert.Equal(results, summaries);
        var report = await server.GamesAsync(g => g.ReportOfClassAsync(school.ClassId, "klas"));
        // Six results give only four games: the one starting "gisteren" (Lotte) and the one in
        // year 9999 (Daan) are not counted, while the computer's game without answers is.
        Assert.Equal([(StoredGames.ComputerPlayer, 2), ("Daan", 1), ("Lotte", 1)], report.Players.Select(p => (p.Player, p.Games)));
        // dak and vis are each missed once in Sent[0], which was stored twice; bijt and raam come
        // from Daan's free play. The kip answered as kop in the out-of-range result adds nothing.
        Assert.Equal([("dak", 2), ("vis", 2), ("bijt", 1), ("raam", 1)], report.MissedWords.Select(m => (m.Target, m.MissedTurns)));
        Assert.Contains(report.SoundSwaps, s => (s.Expected, s.Chosen) == ("ij", "ei"));
        // Results left out of the figures have a summary row too, so all six posts are counted
        // here.
        Assert.Equal(6, await server.DbAsync(db => db.ResultSummaries.CountAsync()));

        // Deleting a child takes its summaries with its results.
        Assert.True(await server.AdminAsync(a => a.DeleteChildAsync(school.TeacherId, school.LotteId)));
        (summaries, results) = await ReportsAsync(server, school.ClassId);
        Assert.Equal(results, summaries);
        // Lotte had sent two of the six results, one of them the damaged one.
        Assert.Equal(4, await server.DbAsync(db => db.ResultSummaries.CountAsync()));
    }

    [Theory, MemberData(nameof(RunningServer.Databases), MemberType = typeof(RunningServer))]
    public async Task ResultsStoredBeforeSummariesGetThemAtTheFirstViewOfTheirClass(Database database)
    {
        await using var server = await RunningServer.StartAsync(database);
        // The school is made while the schema is still current; only then is the database taken
        // back.
        var school = await SchoolSetUp.MakeAsync(server);
        // The database as the previous version of the server left it, with results in it.
        await server.DbAsync(async db => { await db.GetService<IMigrator>().MigrateAsync("DocumentVersion"); return 0; });
        for (int i = 0; i < Sent.Length; i++)
        {
            string identity = $"key:{i}", json = Sent[i];
            // Plain SQL names just the columns of the older table, which the current entity model
            // may no longer match. The interpolated values are sent as parameters, and the cast
            // gives the null a type.
            await server.DbAsync(db => db.Database.ExecuteSqlInterpolatedAsync($"""
                INSERT INTO "Results" ("ClassId", "ChildId", "TokenId", "Identity", "GameName", "ReceivedUtc", "Json")
                VALUES ({school.ClassId}, {school.DaanId}, {(int?)null}, {identity}, {"robots"}, {DateTime.UtcNow}, {json})
                """));
        }
        await SchoolStorage.MigrateAsync(server.Services);
        // Migrating alone makes no summaries, so those found further on come from the report.
        Assert.Equal(0, await server.DbAsync(db => db.ResultSummaries.CountAsync()));

        var (summaries, results) = await ReportsAsync(server, school.ClassId);
        Assert.Equal(results, summaries);
        Assert.Equal(Sent.Length, await server.DbAsync(db => db.ResultSummaries.CountAsync()));
        Assert.Equal(Sent.Length, (await server.ResultsAsync()).Count);
        // All five results are Daan's, and the damaged and out-of-range ones are not counted,
        // which leaves three games.
        Assert.Contains("\"Player\":\"Daan\",\"Games\":3", summaries);
    }
}
