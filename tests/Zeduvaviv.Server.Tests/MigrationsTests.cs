using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using Zeduvaviv.Server.Storage;
using Zeduvaviv.Server.Tests.Fixtures;

namespace Zeduvaviv.Server.Tests;

/// <summary>The start checks a database's schema with one plain query, against the migrations the build lists.</summary>
public sealed class MigrationsTests
{
    // A migration the build does not list would leave a database behind without a word.
    [Theory, MemberData(nameof(RunningServer.Databases), MemberType = typeof(RunningServer))]
    public async Task TheBuildListsEveryMigrationOfEachDatabase(Database database)
    {
        await using var server = await RunningServer.StartAsync(database);
        var context = server.Services.GetRequiredService<SchoolConnections>().Context;
        var migrations = await server.DbAsync(db => Task.FromResult(db.Database.GetMigrations().ToList()));
        Assert.NotEmpty(migrations);
        Assert.Equal(migrations, SchoolStorage.KnownMigrations(context));
        Assert.Equal(migrations, await server.DbAsync(async db => (await db.Database.GetAppliedMigrationsAsync()).ToList()));
    }
}
