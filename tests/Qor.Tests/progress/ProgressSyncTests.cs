/*
 * Tests how a player's progress and settings are exported to a JSON document, exchanged through a
 * transport and merged back into the local database. SyncDevice supplies the database file,
 * preferences, player and clock. ProgressSyncTests drives QorProgressSync by handing text to
 * DownloadFileCallback or by invoking the callbacks ManualTransport has queued, then reads the
 * tables and stored documents. FolderSyncStoreTests runs the cycle against QorFolderSyncStore and
 * real files; fetches are answered in later frames there, so its tests step a HeadlessHost until
 * CountingTransport has counted another store. Both classes own a temporary folder, deleted after
 * whatever uses it is disposed.
 */
using System.Text.Json.Nodes;
using Qor.Content;
using Qor.Engine;
using Qor.Progress;
using SQLite;

namespace Qor.Tests.Progress;

/// <summary>A device: a database of the current schema with a settable clock, its preferences and a player.</summary>
public sealed class SyncDevice : IDisposable
{
    /// <param name="shippedContent">A copy of the shipped database (its content and level layouts) instead of empty tables.</param>
    public SyncDevice(string folder, string name = "device", bool shippedContent = false)
    {
        // Both branches must leave Db and Path set. With shipped content the path is known only
        // once setup has succeeded, so it is read after the assertion; otherwise the file has to
        // exist before it is opened. Prefs can be passed here because property initialisers run
        // before the constructor body.
        if (shippedContent)
        {
            Db = new Qor_DataBaseService(Directory.CreateDirectory(System.IO.Path.Combine(folder, name)).FullName, Qor.Framework.ResourceRoot.Locate(), Prefs);
            Assert.True(Db.SetupDataBaseService(Qor_DataBaseService.DefaultDatabaseName), Db.LastError);
            Path = Db.DatabasePath!;
        }
        else
        {
            Path = System.IO.Path.Combine(folder, name + ".db");
            ContentSchema.CreateCurrent(Path);
            Db = Qor_DataBaseService.OpenFile(Path, Prefs);
        }
        // The lambda reads Clock at each call, so a test can move the time by assigning Clock
        // after the device is built.
        Db.Now = () => Clock;
    }

    public string Path { get; }
    public Preferences Prefs { get; } = new();
    public Qor_DataBaseService Db { get; }
    public FakePlayer Player { get; } = new() { UserID = 1, UserName = "lotte" };
    public DateTime Clock { get; set; } = new(2024, 12, 18, 15, 8, 0);

    /// <summary>A second connection for arranging rows the service has no operation for.</summary>
    public void Raw(Action<SQLiteConnection> arrange)
    {
        // The connection closes as soon as arrange returns, so arrange must finish its work inside
        // the call and not hand out a query that is still to run.
        using var raw = new SQLiteConnection(Path);
        arrange(raw);
    }

    public List<(int packet, int levelNr, int completed, int idUser)> Levels() =>
        Raw<Qor_DB_Level_Completed>().Select(l => (l.packet, l.levelNr, l.completed, l.idUser)).ToList();

    public List<(int idCategory, int idUser)> Completions() =>
        Raw<Qor_DB_Category_Completed>().Select(c => (c.idCategory, c.idUser)).ToList();

    /// <summary>
    /// ToList reads the rows before the connection is disposed. No order is requested, so a test
    /// whose expected order differs from the order of insertion has to sort the result itself.
    /// </summary>
    private List<T> Raw<T>() where T : new()
    {
        using var raw = new SQLiteConnection(Path);
        return raw.Table<T>().ToList();
    }

    /// <summary>
    /// There is no WHERE clause, so whatever settings rows exist get the stamp; null is stored as
    /// SQL NULL.
    /// </summary>
    public void SetStamp(string? stamp) => Raw(r => r.Execute("UPDATE Qor_DB_Settings SET SyncFileTimestamp = ?", stamp));

    public void Dispose() => Db.Dispose();
}

/// <summary>A transport the test answers by hand.</summary>
/// <summary>Counts what a real transport stores, so a test knows when a synchronisation has ended.</summary>
public sealed class CountingTransport(IQorSyncTransport inner) : IQorSyncTransport
{
    public int StoreCount { get; private set; }
    public void FetchDocument(string userName, Action<bool, string, string> callback) => inner.FetchDocument(userName, callback);
    /// <summary>
    /// The count rises after the inner store has returned, so a store that throws is not counted
    /// and a waiting test does not take it for a finished synchronisation.
    /// </summary>
    public void StoreDocument(string userName, JsonObject document) { inner.StoreDocument(userName, document); StoreCount++; }
}

public sealed class ManualTransport : IQorSyncTransport
{
    /// <summary>
    /// Callbacks are kept and not called, so a fetch stays open until a test invokes its Callback.
    /// That allows state to change between request and answer. Index 0 is the oldest fetch.
    /// </summary>
    public List<(string User, Action<bool, string, string> Callback)> Fetches { get; } = [];
    public List<(string User, JsonObject Document)> Stored { get; } = [];
    public void FetchDocument(string userName, Action<bool, string, string> callback) => Fetches.Add((userName, callback));
    public void StoreDocument(string userName, JsonObject document) => Stored.Add((userName, document));
}

public sealed class ProgressSyncTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("qor-sync-").FullName;
    private readonly SyncDevice device;
    private readonly ManualTransport transport = new();
    private readonly QorProgressSync sync;

    /// <summary>
    /// xUnit builds a new instance for each test case, so every row of a theory starts with its own
    /// folder and database. The sync object exists before a test writes anything, which lets it
    /// react to those writes.
    /// </summary>
    public ProgressSyncTests()
    {
        device = new SyncDevice(folder);
        sync = new QorProgressSync(device.Db, device.Player, transport);
    }

    public void Dispose()
    {
        // The sync object uses the database, so it goes first. The database must be closed before
        // the folder is deleted, because Windows refuses to delete an open file.
        sync.Dispose();
        device.Dispose();
        Directory.Delete(folder, true);
    }

    /// <summary>
    /// The stamp is pasted in as raw JSON: pass null, or a text that carries its own quotes.
    /// Numbers use the invariant culture, since a locale with a decimal comma would write 5,5 and
    /// break the JSON. The id, version and user name differ from the local row, so a test can see
    /// that they are not taken over.
    /// </summary>
    private static string Settings(string stamp, float speed = 5.5f, string font = "Andika", int wordSpeed = 3, bool music = true, float volume = 0.75f) =>
        $"{{\"id\":77,\"TimedGameSpeed\":{speed.ToString(System.Globalization.CultureInfo.InvariantCulture)},\"UsedFont\":\"{font}\",\"TimedWordSpeed\":{wordSpeed}," +
        $"\"AppVersion\":\"v9.9\",\"Music\":{(music ? "true" : "false")},\"MusicVolume\":{volume.ToString(System.Globalization.CultureInfo.InvariantCulture)}," +
        $"\"LastActiveUserName\":\"someone\",\"SyncFileTimestamp\":{stamp}}}";

    [Fact]
    public void APlayerWithoutProgressGetsADocumentWithOnlyTheSettings()
    {
        device.SetStamp("12/18/2024 3:08:00 AM");
        var document = device.Db.CreateUserSyncJsonFile(1);
        // With no level or category rows both list members are left out instead of being written
        // as empty arrays. The stamp is exported exactly as the row holds it.
        Assert.Equal(
            "{\"userSettings\":{\"id\":1,\"TimedGameSpeed\":9.0,\"UsedFont\":\"Actor-Regular\",\"TimedWordSpeed\":1,\"AppVersion\":\"v2.0 (223)\"," +
            "\"Music\":false,\"MusicVolume\":0.2,\"LastActiveUserName\":\"\",\"SyncFileTimestamp\":\"12/18/2024 3:08:00 AM\"}}",
            document.ToJsonString());
    }

    [Fact]
    public void TheDocumentHoldsOnlyThePlayersRowsAndLogsEachStep()
    {
        device.Raw(r =>
        {
            r.Insert(new Qor_DB_Level_Completed { packet = 1, levelNr = 3, completed = 2, idUser = 1 });
            r.Insert(new Qor_DB_Level_Completed { packet = 1, levelNr = 4, completed = 1, idUser = 2 });
            r.Insert(new Qor_DB_Category_Completed { idCategory = 12, idUser = 1 });
        });
        // Only this thread's lines: tests running alongside log lines such as "1" too.
        var lines = new List<string>();
        int thread = Environment.CurrentManagedThreadId;
        void OnLine(LogLevel _, string line) { if (Environment.CurrentManagedThreadId == thread) lines.Add(line); }
        Log.Written += OnLine;
        JsonObject document;
        // Log.Written outlives this test, so the handler is removed even when the export throws.
        try { document = device.Db.CreateUserSyncJsonFile(1); }
        finally { Log.Written -= OnLine; }

        Assert.Equal(["userCompLevelList", "userCompCategoryList", "userSettings"], document.Select(m => m.Key));
        // Level 4 belongs to player 2, so only level 3 may appear. Both exported rows have id 1
        // because each table numbers its own rows.
        Assert.Equal("[{\"id\":1,\"packet\":1,\"levelNr\":3,\"completed\":2,\"idUser\":1}]", document["userCompLevelList"]!.ToJsonString());
        Assert.Equal("[{\"id\":1,\"idCategory\":12,\"idUser\":1}]", document["userCompCategoryList"]!.ToJsonString());
        // The 18 lines are 8 for the levels, 7 for the categories and the first 3 for the
        // settings. The category step has one line fewer because it does not log the parsed JSON.
        Assert.Equal(
            ["1 userCompLevelList:", "1-> not null or 0", "1-> start serialize of", "1->System.Collections.Generic.List`1[Qor.Content.Qor_DB_Level_Completed]",
             "1-> serialize done", "1-> start parse of", "1->[{\"id\":1,\"packet\":1,\"levelNr\":3,\"completed\":2,\"idUser\":1}]", "1-> Parse done",
             "2 userCompCategoryList:", "2-> not null or 0", "2-> start serialize of", "2->System.Collections.Generic.List`1[Qor.Content.Qor_DB_Category_Completed]",
             "2-> serialize done", "2-> start parse of", "2-> Parse done",
             "3 settings:", "3-> not null", "3-> start serialize of"],
            lines.Take(18));
        // Index 18 is the nineteenth line. Only its beginning is compared, so the text after the
        // type name may vary; the six closing lines after it are exact again.
        Assert.StartsWith("3->Qor_DB_Settings", lines[18]);
        Assert.Equal(["3-> serialize done", "3-> start parse of", "3-> Parse done", "Adding 1->", "Adding 2->", "Adding 3->"], lines.Skip(19));
    }

    /// <summary>
    /// The local row holds 2, so an incoming 1 leaves 2 and an incoming 3 gives 3. Rows are matched
    /// by packet and level number: the incoming id 40 and player 9 play no part, and the result
    /// still belongs to player 1.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]   // the local row keeps its higher count
    [InlineData(3, 3)]   // the higher incoming count wins
    public void ALevelKeepsTheHigherCompletionCount(int incoming, int expected)
    {
        device.Raw(r => r.Insert(new Qor_DB_Level_Completed { packet = 1, levelNr = 3, completed = 2, idUser = 1 }));
        sync.DownloadFileCallback(true, $"{{\"userCompLevelList\":[{{\"id\":40,\"packet\":1,\"levelNr\":3,\"completed\":{incoming},\"idUser\":9}}]}}", "");
        Assert.Equal([(1, 3, expected, 1)], device.Levels());
    }

    [Fact]
    public void IncomingRowsWithoutALocalRowAreInsertedForTheLocalPlayer()
    {
        // Category 12 is in both places and must not be stored twice; category 13 is new. Incoming
        // player 9 is replaced by the local player 1, because ids are local to a device.
        device.Raw(r => r.Insert(new Qor_DB_Category_Completed { idCategory = 12, idUser = 1 }));
        sync.DownloadFileCallback(true,
            "{\"userCompLevelList\":[{\"id\":40,\"packet\":2,\"levelNr\":5,\"completed\":1,\"idUser\":9}]," +
            "\"userCompCategoryList\":[{\"id\":7,\"idCategory\":12,\"idUser\":9},{\"id\":8,\"idCategory\":13,\"idUser\":9}]}", "");

        Assert.Equal([(2, 5, 1, 1)], device.Levels());
        Assert.Equal([(12, 1), (13, 1)], device.Completions());
        // The merged state goes back: fetch, merge, send.
        var sent = Assert.Single(transport.Stored);
        Assert.Equal("lotte", sent.User);
        // Two categories in the sent document show that it was built after the merge: before it
        // the table held only category 12.
        Assert.Equal(2, sent.Document["userCompCategoryList"]!.AsArray().Count);
    }

    [Theory]
    [InlineData("null", false)]                          // no stamp: never applied
    [InlineData("\"12/18/2024 3:07:59 PM\"", false)]     // older than the local row
    [InlineData("\"12/18/2024 3:08:00 PM\"", false)]     // as old: local stays
    [InlineData("\"12/18/2024 3:08:01 PM\"", true)]      // one second newer
    public void IncomingSettingsWinOnlyWhenNewer(string stamp, bool applied)
    {
        device.SetStamp("12/18/2024 3:08:00 PM");
        device.Raw(r => r.Execute("UPDATE Qor_DB_Settings SET LastActiveUserName = 'lotte'"));
        // The clock lies well past every incoming stamp, so the test can tell whether an applied
        // document leaves its own stamp or the time of applying.
        device.Clock = new DateTime(2024, 12, 20, 9, 30, 5);

        sync.DownloadFileCallback(true, $"{{\"userSettings\":{Settings(stamp)}}}", "");

        var s = device.Db.GetSettings()!;
        if (applied)
        {
            Assert.Equal((5.5f, "Andika", 3, true, 0.75f), (s.TimedGameSpeed, s.UsedFont, s.TimedWordSpeed, s.Music, s.MusicVolume));
            // Version, active user and row id describe this device, so they stay local even when
            // the other settings are taken over.
            Assert.Equal(("v2.0 (223)", "lotte", 1), (s.AppVersion, s.LastActiveUserName, s.id));
            // The new stamp is the device's clock, 9:30:05 AM on the 20th, and not the 3:08:01 PM
            // that came with the document.
            Assert.Equal("12/20/2024 9:30:05 AM", s.SyncFileTimestamp);
        }
        else
        {
            Assert.Equal((9f, "Actor-Regular", 1, false, 0.2f), (s.TimedGameSpeed, s.UsedFont, s.TimedWordSpeed, s.Music, s.MusicVolume));
            Assert.Equal("12/18/2024 3:08:00 PM", s.SyncFileTimestamp);
        }
        // The merged state is sent back in all four cases, also when the incoming settings lost.
        Assert.Single(transport.Stored);
    }

    /// <summary>
    /// The rows fail at different depths: no JSON at all, a root that is not an object, a list that
    /// is a string, a field of the wrong type, and a stamp that is not a date. Each must stop the
    /// merge before anything is written or sent, so that an unreadable document is not answered
    /// with a new one here.
    /// </summary>
    [Theory]
    [InlineData("this is not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"userCompLevelList\":\"three\"}")]
    [InlineData("{\"userCompLevelList\":[{\"packet\":\"one\"}]}")]
    [InlineData("{\"userSettings\":{\"SyncFileTimestamp\":\"the day before yesterday\"}}")]
    public void ADocumentThatDoesNotReadIsLoggedAndNothingIsSent(string data)
    {
        using var log = Log.Capture();
        sync.DownloadFileCallback(true, data, "");
        Assert.Contains("SyncFile: the document cannot be read: " + data, log.Lines);
        Assert.Empty(transport.Stored);
        Assert.Empty(device.Levels());
    }

    [Fact]
    public void ALongDocumentThatDoesNotReadIsLoggedByItsStartAndSize()
    {
        // The prefix has 22 characters, so the text counts 100,022. The log line must end with
        // that size yet stay under 300 characters, which leaves room for only the start of the
        // document.
        var data = "{\"userCompLevelList\":[" + new string('x', 100_000);
        using var log = Log.Capture();
        sync.DownloadFileCallback(true, data, "");
        var line = Assert.Single(log.Lines, l => l.StartsWith("SyncFile: the document cannot be read: ", StringComparison.Ordinal));
        Assert.EndsWith($"... ({data.Length} characters)", line);
        Assert.True(line.Length < 300);
    }

    [Fact]
    public void AFailedFetchResetsTheSettingsAndSendsNothing()
    {
        device.Db.updateSettings_UsedFont("Andika");
        device.Db.updateSettings_Music(true);
        device.Db.updateSettings_MusicVolume(0.9f);
        // Moving the clock one hour separates the stamp of the reset, 4:08 PM, from any stamp the
        // three updates before it may have left.
        device.Clock = device.Clock.AddHours(1);

        sync.DownloadFileCallback(false, "", "");

        var s = device.Db.GetSettings()!;
        // These are the default values, so a failed fetch discards the local choices made above.
        Assert.Equal((9f, "Actor-Regular", 1, false, 0.2f), (s.TimedGameSpeed, s.UsedFont, s.TimedWordSpeed, s.Music, s.MusicVolume));
        Assert.Equal(Qor_DB_Settings.FormatTimestamp(device.Clock), s.SyncFileTimestamp);
        Assert.Empty(transport.Stored);
    }

    [Fact]
    public void AKnownPlayerReceivesOlderProgressOnceThenSynchronises()
    {
        // The categories get ids 1, 2 and 3 in order of insertion; 1 and 3 are completed. The
        // level rows belong to players 0 and 4, neither of them the player who becomes known
        // below.
        device.Raw(r =>
        {
            r.Insert(new Qor_DB_Category { id_Packet = 1, Chapter = 1, ABC = "a", userCompleted = true });
            r.Insert(new Qor_DB_Category { id_Packet = 1, Chapter = 1, ABC = "b", userCompleted = false });
            r.Insert(new Qor_DB_Category { id_Packet = 1, Chapter = 2, ABC = "a", userCompleted = true });
            r.Insert(new Qor_DB_Level_Completed { packet = 1, levelNr = 1, completed = 3, idUser = 0 });
            r.Insert(new Qor_DB_Level_Completed { packet = 1, levelNr = 2, completed = 0, idUser = 4 });
        });
        // This preference is the switch for the hand-over: YES asks for it once, and it is set to
        // NO afterwards.
        device.Prefs.SetString(Qor_DataBaseService.NeedsProgressionLinkageKey, "YES");
        device.Player.UserID = 6;

        // The second call finds the preference at NO, so no completion is added twice, but it
        // still starts a fetch. That makes two fetches for one hand-over.
        sync.PlayerIdentityKnown();
        sync.PlayerIdentityKnown();

        Assert.Equal([(1, 6), (3, 6)], device.Completions());
        Assert.Equal([(1, 1, 3, 6), (1, 2, 0, 6)], device.Levels());
        Assert.Equal("NO", device.Prefs.GetString(Qor_DataBaseService.NeedsProgressionLinkageKey));
        Assert.Equal(2, transport.Fetches.Count);
    }

    [Fact]
    public void EveryLevelWriteStartsASynchronisationAndMergesDoNot()
    {
        // Nothing calls the sync object here: writing a level through the service is enough to
        // start a fetch, so three writes give three.
        for (int level = 1; level <= 3; level++)
            device.Db.createLevel(new Qor_DB_Level_Completed { packet = 2, levelNr = level, idUser = 1 });
        Assert.Equal(3, transport.Fetches.Count);

        transport.Fetches[0].Callback(true, "{\"userCompLevelList\":[{\"id\":1,\"packet\":2,\"levelNr\":9,\"completed\":0,\"idUser\":1}]}", "");
        // The merge inserts level 9, giving four rows, without a fourth fetch. If merged rows
        // started a fetch too, each synchronisation could set off the next.
        Assert.Equal(3, transport.Fetches.Count);
        Assert.Equal(4, device.Levels().Count);
    }

    [Fact]
    public void ADocumentThatArrivesAfterThePlayerChangedIsNotMerged()
    {
        sync.SncyFileFromServer();
        // Only the id changes while the fetch is open; the name stays the same. The id alone must
        // therefore be enough to reject the answer, or category 5 would be credited to the wrong
        // player.
        device.Player.UserID = 2;
        transport.Fetches[0].Callback(true, "{\"userCompCategoryList\":[{\"id\":1,\"idCategory\":5,\"idUser\":1}]}", "");
        Assert.Empty(device.Completions());
        Assert.Empty(transport.Stored);
    }
}

public sealed class FolderSyncStoreTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("qor-folder-").FullName;
    private readonly HeadlessHost host;

    /// <summary>
    /// The host is created here and not in a field initialiser because it needs root, and an
    /// initialiser cannot read another instance field.
    /// </summary>
    public FolderSyncStoreTests() => host = new HeadlessHost(new AppOptions { ResourceRoot = root });

    /// <summary>Steps frames, giving the background read time, until the condition holds.</summary>
    private bool StepUntil(Func<bool> condition)
    {
        // Ten seconds is the limit for a condition that never comes true. The condition is
        // evaluated once more at the end, so a success in the very last frame still counts.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!condition() && DateTime.UtcNow < until)
        {
            Thread.Sleep(1);
            host.Step();
        }
        return condition();
    }

    public void Dispose()
    {
        host.Dispose();
        Directory.Delete(root, true);
    }

    /// <summary>
    /// Names are lower-cased, and characters such as space, dot and slash become an underscore with
    /// their hexadecimal code. The underscore is encoded as well: otherwise "a b" and "a_20b" would
    /// both give a_20b.json. Windows reserves con as a device name, so it gets an underscore at the
    /// end.
    /// </summary>
    [Theory]
    [InlineData("lotte", "lotte.json")]
    [InlineData("Anne-Sophie", "anne-sophie.json")]
    [InlineData("zoë", "zoë.json")]
    [InlineData("a b", "a_20b.json")]
    [InlineData("a_20b", "a_5f20b.json")]
    [InlineData("../../etc/passwd", "_2e_2e_2f_2e_2e_2fetc_2fpasswd.json")]
    [InlineData("con", "con_.json")]
    public void PlayerFileNamesAreSafeAndDistinct(string user, string file) =>
        Assert.Equal(file, QorFolderSyncStore.FileNameFor(user));

    [Fact]
    public void ProgressTravelsBetweenTwoDevicesThroughTheFolder()
    {
        var shared = Directory.CreateDirectory(Path.Combine(root, "shared")).FullName;
        using var home = new SyncDevice(root, "home");
        using var school = new SyncDevice(root, "school");
        var store = new CountingTransport(new QorFolderSyncStore(shared));
        using var homeSync = new QorProgressSync(home.Db, home.Player, store);
        using var schoolSync = new QorProgressSync(school.Db, school.Player, store);
        school.Player.UserID = 4;     // the same child has another id at school

        home.Raw(r => r.Insert(new Qor_DB_Level_Completed { packet = 1, levelNr = 1, completed = 3, idUser = 1 }));
        home.Raw(r => r.Insert(new Qor_DB_Category_Completed { idCategory = 12, idUser = 1 }));
        school.Raw(r => r.Insert(new Qor_DB_Level_Completed { packet = 1, levelNr = 1, completed = 1, idUser = 4 }));
        school.Raw(r => r.Insert(new Qor_DB_Level_Completed { packet = 1, levelNr = 2, completed = 2, idUser = 4 }));
        // Home's stamp is one hour newer than school's, so home's font has to win when the two
        // meet.
        home.SetStamp("12/18/2024 3:00:00 PM");
        home.Raw(r => r.Execute("UPDATE Qor_DB_Settings SET UsedFont = 'Andika'"));
        school.SetStamp("12/18/2024 2:00:00 PM");

        // The count is taken before the call, so the wait ends only on a store made by this run.
        void Run(QorProgressSync sync, int filesBefore)
        {
            int stored = store.StoreCount;
            sync.SncyFileFromServer();
            Assert.Equal(filesBefore, Directory.GetFiles(shared).Length);   // never inside the call
            Assert.True(StepUntil(() => store.StoreCount > stored), "the synchronisation did not complete");
        }

        // Three runs are needed. Home writes its rows, school merges them and writes the union,
        // and only home's second run can bring level 2 back from school.
        Run(homeSync, 0);
        Run(schoolSync, 1);
        Run(homeSync, 1);

        // Level 1 has 3 at home and 1 at school, so both end with 3; level 2 existed only at
        // school with 2. Each device keeps its own player id, 1 and 4.
        Assert.Equal([(1, 1, 3, 1), (1, 2, 2, 1)], home.Levels());
        Assert.Equal([(1, 1, 3, 4), (1, 2, 2, 4)], school.Levels());
        Assert.Equal([(12, 4)], school.Completions());
        Assert.Equal("Andika", school.Db.GetSettings()!.UsedFont);
        // Both players are called lotte, and the file name depends on the name and not the id, so
        // they share one document.
        Assert.Equal(["lotte.json"], Directory.GetFiles(shared).Select(Path.GetFileName));
        var document = JsonNode.Parse(File.ReadAllText(Path.Combine(shared, "lotte.json")))!;
        Assert.Equal(2, document["userCompLevelList"]!.AsArray().Count);
    }

    [Fact]
    public void ADocumentWrittenBeforeTheLevelsWereReorderedGivesEachStarToTheLevelOfItsWords()
    {
        var shared = Directory.CreateDirectory(Path.Combine(root, "shared")).FullName;
        File.Copy(Path.Combine(AppContext.BaseDirectory, "sync-before-reorder.json"), Path.Combine(shared, "lotte.json"));
        // Old level numbers can only be translated with the level layouts, which the shipped
        // database has and the empty schema lacks.
        using var school = new SyncDevice(root, "school", shippedContent: true);
        // Played here since the update: 121-c, level 4 now.
        school.Raw(r => r.Insert(new Qor_DB_Level_Completed { packet = 1, levelNr = 4, completed = 1, idUser = 1 }));
        var store = new CountingTransport(new QorFolderSyncStore(shared));
        using var sync = new QorProgressSync(school.Db, school.Player, store);

        // The second round reads back what the first one wrote. The expected rows are the same,
        // which proves that a document already in the new numbering is not renumbered again.
        for (var round = 1; round <= 2; round++)
        {
            sync.SncyFileFromServer();
            Assert.True(StepUntil(() => store.StoreCount == round), "the synchronisation did not complete");
            // Before: 4 110-a, 5 110-a+121-b, 6 110-a+121-a+121-b, 7 110-b (reached). Now 110-a is 8,
            // 110-a+121-a+121-b is 11, 110-b is 9, and no level has 110-a+121-b: its star is kept aside.
            // Level 32 of packet 2 grew from 241-d to 241-b+241-d and keeps its stars.
            Assert.Equal([(1, 1, 3, 1), (1, 2, 3, 1), (1, 3, 2, 1), (1, 4, 1, 1), (1, 5, 0, 1), (1, 7, 0, 1), (1, 8, 2, 1), (1, 9, 0, 1), (1, 11, 3, 1), (2, 1, 1, 1), (2, 32, 3, 1)],
                school.Levels().Order());
            Assert.Equal("1 5 110-a+121-b 1", SyncLevelNumberingTests.Retired(school.Path, 1));
        }
        var document = JsonNode.Parse(File.ReadAllText(Path.Combine(shared, "lotte.json")))!;
        // The document now carries the fingerprint of the shipped layout, which tells a reader
        // which numbering its levels use.
        Assert.Equal(SyncLevelNumberingTests.Fingerprint(school.Path, ContentSchema.ShippedLayout), (string?)document["levelLayout"]);
        // The 2 stars for 110-a stood at level 4 in the old document and belong to level 8 now.
        // The packet is compared too, because each packet has its own level numbers.
        Assert.Equal(2, (int)document["userCompLevelList"]!.AsArray().Single(l => (int)l!["levelNr"]! == 8 && (int)l["packet"]! == 1)!["completed"]!);
    }

    [Fact]
    public void ADamagedDocumentIsLoggedOnceBrieflySetAsideAndTheChildSyncsAgainFromThisDevice()
    {
        var shared = Directory.CreateDirectory(Path.Combine(root, "shared")).FullName;
        var damaged = "{\"userCompLevelList\":[" + new string('x', 1_000_000);
        File.WriteAllText(Path.Combine(shared, "lotte.json"), damaged);
        using var home = new SyncDevice(root, "home");
        home.Raw(r => r.Insert(new Qor_DB_Level_Completed { packet = 1, levelNr = 2, completed = 3, idUser = 1 }));
        var store = new CountingTransport(new QorFolderSyncStore(shared));
        using var sync = new QorProgressSync(home.Db, home.Player, store);
        using var log = Log.Capture();

        // Round one meets the damaged document and ends by storing a new one; round two reads that
        // one without trouble. The single log line and single file set aside are therefore totals
        // over both rounds.
        for (var round = 1; round <= 2; round++)
        {
            sync.SncyFileFromServer();
            Assert.True(StepUntil(() => store.StoreCount == round), "the synchronisation did not complete");
        }

        var line = Assert.Single(log.Lines, l => l.Contains("cannot be read"));
        Assert.Contains($"{damaged.Length} characters", line);
        Assert.True(line.Length < 600, "the document itself is not logged");
        var aside = Assert.Single(Directory.GetFiles(shared, "lotte.json.damaged-*"));
        // The copy set aside holds the full text, so nothing is lost although the log shows only a
        // short part.
        Assert.Equal(damaged, File.ReadAllText(aside));
        var document = JsonNode.Parse(File.ReadAllText(Path.Combine(shared, "lotte.json")))!;
        Assert.Equal(3, (int)document["userCompLevelList"]![0]!["completed"]!);
    }

    [Fact]
    public void AFolderThatCannotBeReadReportsFalseOnTheNextFrameWithAReason()
    {
        var store = new QorFolderSyncStore(Path.Combine(root, "not-mounted"));
        using var log = Log.Capture();
        var answers = new List<bool>();
        store.FetchDocument("lotte", (status, _, _) => answers.Add(status));
        // Even a failure that could be known at once must not call back inside FetchDocument; the
        // caller gets its answer in a later frame.
        Assert.Empty(answers);
        Assert.True(StepUntil(() => answers.Count > 0));
        Assert.Equal([false], answers);
        Assert.True(log.Contains("not-mounted does not exist or cannot be reached"));
        // The missing folder must not be created, since a local folder in the place of an
        // unmounted one would hide the problem.
        Assert.False(Directory.Exists(Path.Combine(root, "not-mounted")));
    }

    [Fact]
    public void WithoutASyncFolderNothingRunsAndNothingIsReset()
    {
        // A configuration without further settings gives no transport, and null is a valid
        // argument for QorProgressSync below.
        Assert.Null(QorProgressSync.CreateTransport(new Qor.Navigation.QorConfiguration()));
        using var device = new SyncDevice(root);
        device.Db.updateSettings_UsedFont("Andika");
        using var sync = new QorProgressSync(device.Db, device.Player, null);
        sync.SncyFileFromServer();
        // Three frames give a delayed answer the chance to arrive. A failed fetch would put the
        // font back to its default, so Andika shows that none was reported.
        host.Step(3);
        Assert.Equal("Andika", device.Db.GetSettings()!.UsedFont);
    }
}
