using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Infrastructure;
using Microsoft.EntityFrameworkCore.Migrations;
using Zeduvaviv.Server.Storage;
using Zeduvaviv.Server.Tests.Fixtures;

namespace Zeduvaviv.Server.Tests;

/// <summary>The database itself keeps a class's children apart by their name's key, also for children stored before the rule.</summary>
[Collection("App")]
public sealed class ChildNameTests
{
    [Theory, MemberData(nameof(RunningServer.Databases), MemberType = typeof(RunningServer))]
    public async Task AnUpgradeKeysEveryChildKeepsAClashingPairWholeAndTheDatabaseRefusesANewOne(Database database)
    {
        await using var server = await RunningServer.StartAsync(database);
        var school = await SchoolSetUp.MakeAsync(server);
        var other = await server.AdminAsync(a => a.AddClassAsync(school.TeacherId, "1B"));
        // The database as the previous version of the server left it, holding pairs it let in.
        await server.DbAsync(async db => { await db.GetService<IMigrator>().MigrateAsync("SummaryMisses"); return 0; });
        foreach (var (classId, name) in new[] { (school.ClassId, "lotte"), (school.ClassId, " Lötte"), (school.ClassId, "Anaïs"), (other.Id, "LOTTE") })
            await server.DbAsync(db => db.Database.ExecuteSqlInterpolatedAsync($"""INSERT INTO "Children" ("ClassId", "Name") VALUES ({classId}, {name})"""));

        await SchoolStorage.MigrateAsync(server.Services);
        var children = await server.DbAsync(db => db.Children.AsNoTracking().OrderBy(c => c.Id).Select(c => new { c.Name, c.NameKey }).ToListAsync());
        // Nobody renamed or dropped; the first of a pair keeps the key, the later ones wait for the teacher.
        Assert.Equal([("Lotte", "lotte"), ("Daan", "daan"), ("lotte", null), (" Lötte", null), ("Anaïs", "anais"), ("LOTTE", "lotte")],
            children.Select(c => (c.Name, c.NameKey)));

        // Two forms at the same instant: the one whose check ran before the other stored is still refused by the index.
        await Assert.ThrowsAsync<DbUpdateException>(() => server.DbAsync(db =>
        {
            db.Children.Add(new Child { ClassId = school.ClassId, Name = "Anais", NameKey = ChildNames.Key("Anais") });
            return db.SaveChangesAsync();
        }));
        var refused = await Assert.ThrowsAsync<ArgumentException>(() => server.AdminAsync(a => a.AddChildAsync(school.TeacherId, school.ClassId, "ANAIS")));
        Assert.Equal("de klas heeft al een kind met de naam Anaïs; geef het tweede een letter erbij, zoals Anaïs V", refused.Message);
        Assert.Equal(6, await server.DbAsync(db => db.Children.CountAsync()));
    }
}
