/*
 * Checks how SetupDataBaseService gets a usable database in the data folder: by copying the
 * shipped file, by bringing an existing copy up to date, or by reporting why it cannot. A test
 * picks its case by where it builds a file: at ShippedPath for a first start, at UserPath for a
 * copy that is already there. It then runs the setup and looks at the return value, LastError, the
 * captured log and the file itself. The last class repeats the setup inside a headless app, where
 * the service is a component with a single instance.
 */
using Qor.Content;
using Qor.Engine;
using SQLite;

namespace Qor.Tests.Content;

public class DataBaseSetupTests
{
    /// <summary>
    /// Reads the column names over its own connection, so the result shows what is in the file and
    /// does not depend on the service.
    /// </summary>
    private static List<string> Columns(string path, string table)
    {
        using var db = new SQLiteConnection(path);
        return db.GetTableInfo(table).Select(c => c.Name).ToList();
    }

    [Fact]
    public void FirstStartCopiesTheShippedFileAndSecondStartKeepsTheCopy()
    {
        using var tmp = new TempContent();
        ContentFixtures.Build(tmp.ShippedPath, ContentSchema.CurrentVersion);
        using (var log = Log.Capture())
        using (var db = tmp.Service())
        {
            Assert.True(db.SetupDataBaseService("Qor_DB.db"));
            Assert.True(File.Exists(tmp.UserPath));
            Assert.True(log.Contains("probing filepath: " + tmp.DataFolder + "/Qor_DB.db"));
            Assert.True(log.Contains("loadDB:" + tmp.ShippedPath));
            Assert.True(log.Contains("Database written"));
            // Changes the copy so that it differs from the shipped file; reading Andika back after
            // the second start proves that the copy was kept.
            db.updateSettings_UsedFont("Andika");
        }
        File.Delete(tmp.ShippedPath); // a second start must not need it
        using (var log = Log.Capture())
        using (var db = tmp.Service())
        {
            Assert.True(db.SetupDataBaseService("Qor_DB.db"));
            Assert.False(log.Contains("loadDB:" + tmp.ShippedPath));
            Assert.Equal("Andika", db.GetSettings()!.UsedFont);
            Assert.Equal(ContentSchema.CurrentVersion, db.GetSettings()!.AppVersion);
        }
    }

    /// <summary>
    /// One start brings a file one step forward: v1.00 and v1.2 go to v1.4 (165), and only the next
    /// start goes on to v2.0 (223). A stamp that is not recognised stays as it is. The linkage flag
    /// belongs to the first of these steps.
    /// </summary>
    public static TheoryData<string?, string?, string?, bool> Stamps => new()
    {
        // stamp, after the first start, after the second start, linkage flag set
        { "v1.00", "v1.4 (165)", "v2.0 (223)", true },
        { "v1.2", "v1.4 (165)", "v2.0 (223)", true },
        { "v1.4 (165)", "v2.0 (223)", "v2.0 (223)", false },
        { "v2.0 (223)", "v2.0 (223)", "v2.0 (223)", false },
        { "dev build", "dev build", "dev build", false },
    };

    [Theory, MemberData(nameof(Stamps))]
    public void MigrationBringsEachStampForwardAndCompletesTheSchema(string? stamp, string? afterFirst, string? afterSecond, bool linkage)
    {
        using var tmp = new TempContent();
        // Built at the user path with no shipped file present, so the setup has to work with this
        // copy.
        ContentFixtures.Build(tmp.UserPath, stamp);
        var prefs = new Preferences();
        var start = new DateTime(2024, 12, 18, 3, 8, 0);
        using (var log = Log.Capture())
        using (var db = tmp.Service(prefs))
        {
            db.Now = () => start;
            Assert.True(db.SetupDataBaseService("Qor_DB.db"), db.LastError);
            Assert.Equal(afterFirst, db.GetSettings()!.AppVersion);
            Assert.True(log.Contains("Database update done"));
            Assert.DoesNotContain(log.Lines, l => l.StartsWith("error ", StringComparison.Ordinal));   // a real old file takes every statement
            // A copy already at this version is not written, so its settings keep their own stamp.
            var stamped = stamp is not ("dev build" or ContentSchema.CurrentVersion);
            // Compares in both directions: a migrated file must carry the time of the fixed clock,
            // and a file that was not migrated must not.
            Assert.Equal(stamped, db.GetSettings()!.SyncFileTimestamp == "12/18/2024 3:08:00 AM");
        }
        // A preference that was not set reads as an empty string, so this also proves that the
        // flag stays unset for the other stamps.
        Assert.Equal(linkage ? "YES" : "", prefs.GetString(Qor_DataBaseService.NeedsProgressionLinkageKey));
        // The tables must have these columns for each stamp, the unrecognised one included, and in
        // this order.
        Assert.Equal(["id", "packet", "levelNr", "completed", "idUser"], Columns(tmp.UserPath, "Qor_DB_Level_Completed"));
        Assert.Equal(["id", "idCategory", "idUser"], Columns(tmp.UserPath, "Qor_DB_Category_Completed"));
        Assert.Contains("SyncFileTimestamp", Columns(tmp.UserPath, "Qor_DB_Settings"));

        using (var db = tmp.Service(new Preferences()))
        {
            Assert.True(db.SetupDataBaseService("Qor_DB.db"));
            Assert.Equal(afterSecond, db.GetSettings()!.AppVersion);
        }
    }

    [Fact]
    public void PartlyMigratedFileLogsTheFailedStatementsAndRunsTheRest()
    {
        using var tmp = new TempContent();
        ContentFixtures.Build(tmp.UserPath, "v1.1");
        // Makes one table of the migration in advance, so that its CREATE statement fails while
        // the other statements can still succeed. The connection is closed again before the
        // service opens the file.
        using (var raw = new SQLiteConnection(tmp.UserPath))
            raw.Execute("CREATE TABLE Qor_DB_Category_Completed( id INTEGER PRIMARY KEY NOT NULL, idCategory INTEGER NOT NULL, idUser INTEGER NOT NULL)");
        using var log = Log.Capture();
        using var db = tmp.Service();
        Assert.True(db.SetupDataBaseService("Qor_DB.db"));
        Assert.True(log.Contains("error creating Qor_DB_Category_Completed"));
        Assert.False(log.Contains("error editing"));
        // The failed statement is only logged: the remaining changes are made and the version
        // moves on, in contrast to the v1.00 step tested next.
        Assert.Contains("idUser", Columns(tmp.UserPath, "Qor_DB_Level_Completed"));
        Assert.Equal("v1.4 (165)", db.GetSettings()!.AppVersion);
    }

    [Fact]
    public void FailedFirstMigrationStepLeavesNoOpenService()
    {
        using var tmp = new TempContent();
        // A "v1.00" stamp on a file that already has the level table: its CREATE fails.
        ContentFixtures.Build(tmp.UserPath, "v2.0 (223)");
        // Changes only the stamp, so the version claims less than the tables already contain.
        using (var raw = new SQLiteConnection(tmp.UserPath)) raw.Execute("UPDATE Qor_DB_Settings SET AppVersion = 'v1.00'");
        using var log = Log.Capture();
        using var db = tmp.Service();
        string? shown = null;
        // Subscribed before the setup because the event is raised during that call; it must pass
        // on the same text that LastError keeps.
        db.SetupFailed += m => shown = m;
        Assert.False(db.SetupDataBaseService("Qor_DB.db"));
        Assert.False(db.IsOpen);
        // After a failed setup GetSettings returns null, while GetPackets throws, so callers
        // cannot treat the two alike.
        Assert.Null(db.GetSettings());
        Assert.Throws<InvalidOperationException>(() => db.GetPackets());
        Assert.NotNull(db.LastError);
        Assert.Equal(db.LastError, shown);
        Assert.True(log.Contains("Database migration of " + tmp.DataFolder + "/Qor_DB.db failed"));
        // The v1.00 step stops at its first failure, so the statements for this table are not
        // reached and log no error.
        Assert.False(log.Contains("error creating Qor_DB_Category_Completed"));
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("not sqlite")]
    public void UnreadableShippedFileIsReportedWithItsPath(string kind)
    {
        using var tmp = new TempContent();
        if (kind == "not sqlite") File.WriteAllText(tmp.ShippedPath, "this is not a database");
        using var log = Log.Capture();
        using var db = tmp.Service();
        Assert.False(db.SetupDataBaseService("Qor_DB.db"));
        Assert.False(db.IsOpen);
        Assert.Contains(tmp.ShippedPath, db.LastError);
        Assert.True(log.Contains("Cannot read the shipped database " + tmp.ShippedPath));
        // A failed read must not leave a copy behind, since the next start would take it for the
        // user's database.
        Assert.False(File.Exists(tmp.UserPath));
    }

    [Fact]
    public void UnwritableDataFolderIsReportedWithItsPath()
    {
        using var tmp = new TempContent();
        ContentFixtures.Build(tmp.ShippedPath, ContentSchema.CurrentVersion);
        // A file stands where the folder is needed, so the folder cannot be made. The shipped file
        // is valid, which leaves writing as the part that fails.
        var blocked = Path.Combine(tmp.Root, "blocked");
        File.WriteAllText(blocked, "a file where the data folder should be");
        using var log = Log.Capture();
        using var db = new Qor_DataBaseService(blocked, tmp.ResourceRoot);
        Assert.False(db.SetupDataBaseService("Qor_DB.db"));
        Assert.Contains(blocked, db.LastError);
        Assert.True(log.Contains("Cannot write the database copy " + blocked + "/Qor_DB.db"));
    }

    /// <summary>
    /// Four ways for a copy to be unusable: bytes without an SQLite header, a file of zero length,
    /// a file cut off after 600 bytes, and a sound SQLite database without the expected tables.
    /// SQLite accepts an empty file as a new database, so opening without an error is not proof
    /// enough.
    /// </summary>
    public static TheoryData<string> DamagedCopies => new() { "garbage", "empty", "truncated", "foreign" };

    [Theory, MemberData(nameof(DamagedCopies))]
    public void DamagedUserCopyIsMovedAsideAndReplaced(string kind)
    {
        using var tmp = new TempContent();
        ContentFixtures.Build(tmp.ShippedPath, ContentSchema.CurrentVersion);
        switch (kind)
        {
            case "garbage":
                File.WriteAllBytes(tmp.UserPath, [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18]);
                // SQLite finds a journal by the name of its database, so one left behind would be
                // matched with the new copy. It has to move along with the damaged file.
                File.WriteAllText(tmp.UserPath + "-journal", "left by the damaged file");
                break;
            case "empty": File.WriteAllBytes(tmp.UserPath, []); break;
            case "truncated": File.WriteAllBytes(tmp.UserPath, File.ReadAllBytes(tmp.ShippedPath)[..600]); break;
            case "foreign":
                using (var other = new SQLiteConnection(tmp.UserPath)) other.Execute("CREATE TABLE notes (t TEXT)");
                break;
        }
        // Read before the setup, to prove that the damaged file is kept byte for byte.
        var before = File.ReadAllBytes(tmp.UserPath);
        var now = new DateTime(2026, 12, 23, 4, 5, 6);
        using var log = Log.Capture();
        using var db = tmp.Service();
        db.Now = () => now;
        Assert.True(db.SetupDataBaseService("Qor_DB.db"), db.LastError);
        // The suffix is the service clock as date and time: 23 December 2026, 04:05:06 becomes
        // 20261223-040506.
        var aside = tmp.UserPath + ".damaged-20261223-040506";
        Assert.Equal(before, File.ReadAllBytes(aside));
        Assert.True(log.Contains("moved aside to " + aside));
        Assert.False(File.Exists(tmp.UserPath + "-journal"));
        if (kind == "garbage") Assert.Equal("left by the damaged file", File.ReadAllText(aside + "-journal"));
        Assert.NotEmpty(db.GetPackets());
    }
}

public class UnwritableDataBaseTests
{
    /// <summary>
    /// Sets or clears a file attribute with the Linux chattr command. The immutable flag also stops
    /// root, which ordinary permission bits do not, but setting it needs elevated rights.
    /// </summary>
    private static void Chattr(string flag, string path)
    {
        using var p = System.Diagnostics.Process.Start("chattr", [flag, path])!;
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, "chattr is needed to make a file that even root cannot write");
    }

    [Fact]
    public void ACopyThatCannotBeWrittenSaysSoAndNotThatItIsTooOld()
    {
        using var tmp = new TempContent();
        // The file is at the current version, so no migration is due and the lack of write access
        // alone must make the setup fail.
        ContentFixtures.Build(tmp.UserPath, ContentSchema.CurrentVersion);
        Chattr("+i", tmp.UserPath);
        try
        {
            using var db = tmp.Service();
            Assert.False(db.SetupDataBaseService("Qor_DB.db"));
            // Looks for the Dutch message that the file cannot be written, so a message about its
            // version would not pass.
            Assert.Contains("kan niet beschreven worden", db.LastError);
        }
        finally { Chattr("-i", tmp.UserPath); }
    }
}

public class DataBaseServiceInAppTests
{
    /// <summary>
    /// The shipped file is at v1.2, so this first start both copies and migrates; the linkage flag
    /// then shows that the service uses the preferences of the running app. The host must exist
    /// before the service is added.
    /// </summary>
    [Fact]
    public void RunningServiceUsesTheAppFoldersAndStaysSingle()
    {
        using var tmp = new TempContent();
        ContentFixtures.Build(tmp.ShippedPath, "v1.2");
        using var host = new HeadlessHost(new AppOptions { ResourceRoot = tmp.ResourceRoot, DataFolder = tmp.DataFolder });
        var service = new SceneObject("Qor_DataBaseService").AddComponent<Qor_DataBaseService>();
        Assert.Same(service, Qor_DataBaseService.Instance);
        Assert.True(service.SetupDataBaseService(Qor_DataBaseService.DefaultDatabaseName));
        Assert.Equal(tmp.DataFolder + "/Qor_DB.db", service.DatabasePath);
        Assert.Equal("YES", host.App.Prefs.GetString(Qor_DataBaseService.NeedsProgressionLinkageKey));

        var second = new SceneObject("Another").AddComponent<Qor_DataBaseService>();
        // The second service is checked only after a step of the host; the first must remain the
        // instance.
        host.Step();
        Assert.True(second.IsDestroyed);
        Assert.Same(service, Qor_DataBaseService.Instance);

        // A category made in code finds its packet through the running service.
        Assert.Equal("120-c", new Qor_DB_Category { id_Packet = 2, Chapter = 2, SubChapter = 0, ABC = "c" }.getPath());
    }
}
