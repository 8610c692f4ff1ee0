/*
 * Checks that level progress from a sync document is brought to this copy's level numbering before
 * it is merged. The tests hand a document straight to DownloadFileCallback, as if a download had
 * just ended, and then read the level rows from the database and the documents that the
 * ManualTransport was given to store. A numbering is recognised by the fingerprint of its layout,
 * which Fingerprint reads from the database file. The later tests build databases of earlier
 * versions and update them, so there the old document or fingerprint has to be taken before the
 * update runs.
 */
using System.Text.Json.Nodes;
using Qor.Content;
using Qor.Engine;
using Qor.Progress;
using Qor.Tests.Content;
using SQLite;

namespace Qor.Tests.Progress;

/// <summary>
/// Level progress travels by level number, and the content update renumbered packet 1's levels:
/// a document names the numbering it was written in, and is brought to this copy's before it merges.
/// </summary>
public sealed class SyncLevelNumberingTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("qor-sync-numbering-").FullName;
    private readonly SyncDevice device;
    private readonly ManualTransport transport = new();
    private readonly QorProgressSync sync;

    /// <summary>
    /// The device comes first, because the sync works on its database and player. The folder
    /// already exists by then, since field initialisers run before the constructor body.
    /// </summary>
    public SyncLevelNumberingTests()
    {
        device = new SyncDevice(folder, shippedContent: true);
        sync = new QorProgressSync(device.Db, device.Player, transport);
    }

    /// <summary>
    /// The sync goes before the database it uses, and the folder last, when the database file is no
    /// longer open.
    /// </summary>
    public void Dispose()
    {
        sync.Dispose();
        device.Dispose();
        Directory.Delete(folder, true);
    }

    /// <summary>The fingerprint of one of the copy's layouts.</summary>
    public static string Fingerprint(string databasePath, string layout)
    {
        using var raw = new SQLiteConnection(databasePath);
        return LevelLayout.Read(raw, "main", layout)!.Fingerprint;
    }

    /// <summary>The stars kept aside for words no level has any more: "packet level categories completed; ...".</summary>
    public static string? Retired(string databasePath, int player)
    {
        using var raw = new SQLiteConnection(databasePath);
        // Asking for a table that does not exist would be an SQL error, so its presence is checked
        // first.
        if (raw.ExecuteScalar<int>($"SELECT count(*) FROM sqlite_master WHERE name = '{ContentUpdate.RetiredLevelsTable}'") == 0) return null;
        return raw.ExecuteScalar<string?>($"SELECT group_concat(packet || ' ' || levelNr || ' ' || categories || ' ' || completed, '; ') FROM " +
                                          $"(SELECT * FROM {ContentUpdate.RetiredLevelsTable} WHERE idUser = ? ORDER BY packet, levelNr)", player);
    }

    // Level 4 of the numbering before the update had 110-a, which is level 8 now; level 4 is 121-c.
    [Theory]
    [InlineData("this copy's", "4:2")]
    [InlineData("none", "4:0 8:2")]           // an older program's document: the numbering before the update
    [InlineData("unstamped", "4:0 8:2")]      // a document that names that numbering
    public void ADocumentsLevelsAreMergedInThisCopysNumbering(string marker, string levels)
    {
        // The marker "none" takes the last branch and adds no member, which makes a document
        // without a levelLayout.
        var named = marker switch
        {
            "this copy's" => $",\"levelLayout\":\"{Fingerprint(device.Path, ContentSchema.ShippedLayout)}\"",
            "unstamped" => $",\"levelLayout\":\"{Fingerprint(device.Path, ContentSchema.UnstampedLayout)}\"",
            _ => "",
        };
        sync.DownloadFileCallback(true, "{\"userCompLevelList\":[{\"id\":9,\"packet\":1,\"levelNr\":4,\"completed\":2,\"idUser\":3}]" + named + "}", "");

        // In the old numbering the two stars of level 4 belong to 110-a, so they move to level 8.
        // Level 4 is then listed as well, with 0. With this copy's own fingerprint the stars stay
        // at level 4.
        Assert.Equal(levels, string.Join(' ', device.Levels().Order().Select(l => $"{l.levelNr}:{l.completed}")));
        // The merge sends one document back, and it names this copy's numbering whatever the
        // received one named.
        var sent = Assert.Single(transport.Stored).Document;
        Assert.Equal(Fingerprint(device.Path, ContentSchema.ShippedLayout), (string?)sent["levelLayout"]);
    }

    [Fact]
    public void ADocumentOfANumberingThisVersionDoesNotKnowIsNeitherMergedNorWrittenOver()
    {
        using var log = Log.Capture();
        // The document also holds a category completion, which does not depend on level numbers.
        // It is refused along with the levels, and nothing is stored, so the other version's
        // document stays as it is.
        sync.DownloadFileCallback(true,
            "{\"userCompLevelList\":[{\"id\":9,\"packet\":1,\"levelNr\":4,\"completed\":2,\"idUser\":3}]," +
            "\"userCompCategoryList\":[{\"id\":1,\"idCategory\":12,\"idUser\":3}],\"levelLayout\":\"0123456789abcdef\"}", "");

        Assert.Empty(device.Levels());
        Assert.Empty(device.Completions());
        Assert.Empty(transport.Stored);
        Assert.True(log.Contains("numbers its levels as a version this one does not know (0123456789abcdef)"));
    }

    [Fact]
    public void TheDocumentNamesItsNumberingAfterItsThreeMembers()
    {
        // Gives the document a level list to show. No category completion is added, and the
        // expected names contain no list for it.
        device.Raw(r => r.Insert(new Qor_DB_Level_Completed { packet = 1, levelNr = 1, completed = 1, idUser = 1 }));
        var document = device.Db.CreateUserSyncJsonFile(1);
        Assert.Equal(["userCompLevelList", "userSettings", "levelLayout"], document.Select(m => m.Key));
        Assert.Equal(Fingerprint(device.Path, ContentSchema.ShippedLayout), (string?)document["levelLayout"]);
    }

    [Fact]
    public void AfterAnUpdateTheDocumentTheEarlierVersionSentChangesNothing()
    {
        using var old = new OldVersionFolder();
        string before;
        // The document is made from the old database before Start updates it. The check below that
        // it has no levelLayout confirms that it is in the old form.
        using (var earlier = Qor_DataBaseService.OpenFile(old.Path))
            before = earlier.CreateUserSyncJsonFile(old.Player).ToJsonString();
        Assert.DoesNotContain("levelLayout", before);

        using var db = old.Start();
        // Taken after the update but before the merge, so the comparison below shows the effect of
        // the merge alone.
        var levelsAfterUpdate = LevelsOf(old.Path, old.Player);
        var retiredAfterUpdate = Retired(old.Path, old.Player);
        var oldTransport = new ManualTransport();
        using var oldSync = new QorProgressSync(db, new FakePlayer { UserID = old.Player, UserName = "lotte" }, oldTransport);

        oldSync.DownloadFileCallback(true, before, "");

        // The update has already moved this player's stars. The old document is translated in the
        // same way and so brings nothing new, neither to the levels nor to the stars kept aside.
        Assert.Equal(levelsAfterUpdate, LevelsOf(old.Path, old.Player));
        Assert.Equal(retiredAfterUpdate, Retired(old.Path, old.Player));
        Assert.Single(oldTransport.Stored);
    }

    [Fact]
    public void AnUpdatedCopyStillReadsTheDocumentsOfTheVersionItWasUpdatedFrom()
    {
        // A folder of its own, apart from the database that the constructor set up.
        var data = Directory.CreateDirectory(Path.Combine(folder, "updated")).FullName;
        var shipped = Qor.Framework.ResourceRoot.Locate();
        string path;
        using (var first = new Qor_DataBaseService(data, shipped))
        {
            Assert.True(first.SetupDataBaseService(Qor_DataBaseService.DefaultDatabaseName), first.LastError);
            path = first.DatabasePath!;
        }
        // An earlier version that had 121-b as level 1 and 121-a as level 2.
        using (var raw = new SQLiteConnection(path))
        {
            // With a different stamp the next set-up takes the content for another version's and
            // updates it.
            raw.Execute("UPDATE Qor_DB_ContentStamp SET Stamp = 'an earlier version'");
            // The formula swaps the two levels: 3 - 1 = 2 and 3 - 2 = 1.
            raw.Execute("UPDATE Qor_DB_LevelLayout SET levelNr = 3 - levelNr WHERE layout = ? AND packet = 1 AND levelNr IN (1, 2)", ContentSchema.ShippedLayout);
        }
        // Has to be read now, because the update puts this version's layout in place of the
        // changed one.
        var earlier = Fingerprint(path, ContentSchema.ShippedLayout);

        using var db = new Qor_DataBaseService(data, shipped);
        Assert.True(db.SetupDataBaseService(Qor_DataBaseService.DefaultDatabaseName), db.LastError);
        Assert.NotEqual(earlier, Fingerprint(path, ContentSchema.ShippedLayout));
        var updatedTransport = new ManualTransport();
        using var updatedSync = new QorProgressSync(db, new FakePlayer { UserID = 1, UserName = "lotte" }, updatedTransport);

        // Level 1 of the earlier numbering is 121-b, which is level 2 after the update. The three
        // stars therefore have to arrive at level 2, with level 1 at 0.
        updatedSync.DownloadFileCallback(true, $"{{\"userCompLevelList\":[{{\"id\":1,\"packet\":1,\"levelNr\":1,\"completed\":3,\"idUser\":1}}],\"levelLayout\":\"{earlier}\"}}", "");

        Assert.Equal([(1, 1, 0), (1, 2, 3)], LevelsOf(path, 1));
        Assert.Single(updatedTransport.Stored);
    }

    /// <summary>
    /// Returns packet, level number and stars in sorted order. Row ids are left out, so rows that
    /// were written again still compare as equal.
    /// </summary>
    private static List<(int, int, int)> LevelsOf(string path, int player)
    {
        using var raw = new SQLiteConnection(path);
        return [.. raw.Table<Qor_DB_Level_Completed>().Where(l => l.idUser == player).ToList().Select(l => (l.packet, l.levelNr, l.completed)).Order()];
    }
}
