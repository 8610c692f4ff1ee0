/*
 * Checks that a user's database with damaged pages is set aside under a "damaged-" name and
 * replaced by a fresh copy that keeps the progress still readable. DamagedCopy first makes a
 * healthy folder with known progress, and its Damage method then ruins one table's root page. The
 * moment of that call decides what is tested: before a service opens the file, the check at start
 * must find it; afterwards, the read or write that meets it must recover and still finish its
 * work. Most tests then look for the Dutch notice containing "beschadigd" and for exactly one file
 * set aside.
 */
using Qor.Content;
using Qor.Engine;
using Qor.Engine.Testing;
using Qor.Navigation;
using Qor.Framework;
using Qor.Scenes;
using Qor.Tests.Executable;
using SQLite;

namespace Qor.Tests.Content;

/// <summary>
/// The user's copy of the shipped database with a player's progress in it, whose header and
/// settings are intact but whose word pages are damaged: SQLite opens it, and only reading the
/// words (choosing a packet) finds the damage.
/// </summary>
public sealed class DamagedCopy : IDisposable
{
    /// <summary>
    /// Seeds one value of each kind that AssertProgressKept looks for: two players, level 3 of
    /// packet 1 at 2, category 100-a and the font. Change both together. The service is disposed
    /// when the constructor ends, so the file is complete on disk before a test damages it.
    /// </summary>
    public DamagedCopy()
    {
        DataFolder = Directory.CreateTempSubdirectory("qor-damaged-").FullName;
        using var db = new Qor_DataBaseService(DataFolder, ResourceRoot.Locate()!);
        Assert.True(db.SetupDataBaseService(Qor_DataBaseService.DefaultDatabaseName));
        var lotte = db.CreateUser("lotte");
        db.CreateUser("sem");
        db.createLevel(new Qor_DB_Level_Completed { packet = 1, levelNr = 3, completed = 2, idUser = lotte.id });
        db.CreateCategoryCompleted(db.getCategoryByString(1, 0, 0, "a")!.First(), lotte.id);
        db.updateSettings_UsedFont("Andika");
        PlayerId = lotte.id;
    }

    public string DataFolder { get; }
    public int PlayerId { get; }
    public string Path => System.IO.Path.Combine(DataFolder, Qor_DataBaseService.DefaultDatabaseName);

    /// <summary>Writes noise over the root page of the word table.</summary>
    public void DamageTheWords() => Damage("Qor_DB_Word");

    public void Damage(string table) => Damage(Path, table);

    /// <summary>
    /// Works on a raw file path so that tests with another fixture can use it too. The table must
    /// exist, since its root page is looked up by name in SQLite's own schema table. Only that one
    /// page is overwritten; the schema and the other tables' pages stay as they were.
    /// </summary>
    public static void Damage(string path, string table)
    {
        int pageSize, root;
        // This connection is closed before the bytes are written, so it holds no lock or cached
        // page while the file changes underneath.
        using (var db = new SQLiteConnection(path))
        {
            pageSize = db.ExecuteScalar<int>("PRAGMA page_size");
            root = db.ExecuteScalar<int>("SELECT rootpage FROM sqlite_master WHERE name = ?", table);
        }
        // Sharing is left open for reading and writing because in many tests a running service
        // still has the same file open.
        using var file = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite);
        // SQLite numbers pages from 1, so with 4096-byte pages root page 5 starts at 4 * 4096 =
        // 16384. The cast comes before the multiplication, which is therefore done in 64 bits.
        file.Position = (long)(root - 1) * pageSize;
        var noise = new byte[pageSize];
        // The fixed seed gives the same noise on every run, so a failure can be repeated.
        new Random(17).NextBytes(noise);
        file.Write(noise);
        // A new change counter: an open connection reads its pages again, as after any outside write.
        var counter = new byte[4];
        // The counter is a big-endian number at bytes 24 to 27 of the file header, so index 3 is
        // its lowest byte. A value of 255 wraps to 0 without a carry, which still differs from
        // what an open connection remembers. Without this step such a connection could go on
        // answering from its cached pages and never meet the noise.
        file.Position = 24;
        file.ReadExactly(counter);
        counter[3]++;
        file.Position = 24;
        file.Write(counter);
    }

    public void Dispose() => Directory.Delete(DataFolder, true);
}

public sealed class DamagedDatabaseTests
{
    /// <summary>
    /// Fits only tests that damage the words or the games, because the players, levels, completed
    /// categories and settings it compares must come from tables that were still readable. The last
    /// line checks that the fresh copy has readable words again.
    /// </summary>
    private static void AssertProgressKept(Qor_DataBaseService db, int player)
    {
        Assert.Equal(["lotte", "sem"], db.GetUsers().Select(u => u.UserName));
        Assert.Equal(2, db.getLevelWithPacketAndNrForUser(1, 3, player)!.completed);
        Assert.True(db.IsCategoryCompletedForUser(db.getCategoryByString(1, 0, 0, "a")!.First(), player));
        Assert.Equal("Andika", db.GetSettings()!.UsedFont);
        Assert.NotEmpty(db.GetWordsLinkedToPacketRank(1));
    }

    [Fact]
    public void Damaged_pages_are_found_at_start_and_the_fresh_copy_keeps_the_players_progress()
    {
        using var copy = new DamagedCopy();
        copy.DamageTheWords();
        using var log = Log.Capture();
        // The service is made after the damage, so setup itself has to find it, before any word is
        // asked for.
        using var db = new Qor_DataBaseService(copy.DataFolder, ResourceRoot.Locate()!);

        Assert.True(db.SetupDataBaseService(Qor_DataBaseService.DefaultDatabaseName));

        AssertProgressKept(db, copy.PlayerId);
        var aside = Assert.Single(Directory.GetFiles(copy.DataFolder, "Qor_DB.db.damaged-*"));
        Assert.Contains("beschadigd", db.Notice);
        Assert.True(log.Contains("moved aside to " + aside));
        Assert.True(log.Contains("quick check"));
    }

    [Fact]
    public void A_player_made_after_the_players_were_lost_never_takes_the_number_of_results_waiting_for_the_school()
    {
        // Player 2's game waits for the school; then the players' own pages are damaged.
        using var copy = new DamagedCopy();
        using var t = new PlayTestApp(ResourceRoot.Locate()!, copy.DataFolder);
        // The player's number is part of the key. The stored list is empty, so the key being there
        // must be enough to keep number 2 from being given out again.
        t.App.Prefs.SetString("toSave2", "[]");
        copy.Damage("Qor_DB_User");
        using var db = new Qor_DataBaseService(copy.DataFolder, ResourceRoot.Locate()!);

        Assert.True(db.SetupDataBaseService(Qor_DataBaseService.DefaultDatabaseName));

        // With the user table unreadable no player can be carried over, so the table alone no
        // longer tells which numbers were in use.
        Assert.Empty(db.GetUsers());
        Assert.True(db.CreateUser("lotte").id > 2);
    }

    [Theory]
    [InlineData("Qor_DB_Word", "a packet is chosen")]
    [InlineData("Qor_DB_Game", "a game's end is counted")]
    public void Damage_that_shows_only_in_use_replaces_the_copy_and_the_work_is_done(string table, string when)
    {
        using var copy = new DamagedCopy();
        using var t = new PlayTestApp(ResourceRoot.Locate()!, copy.DataFolder);
        var gm = QorServices.Ensure();
        var db = Qor_DataBaseService.Instance!;
        gm.Database = db;
        // Packet and game are loaded while the file is still healthy, so that the call after the
        // damage is the first to meet it.
        gm.LoadDataBasePacket(1);
        gm.gameToLoad = db.GetGamesLinkedToPacketRank(1).First();
        copy.Damage(table);             // after the start-up check, as a failing disk would

        if (when == "a packet is chosen") gm.LoadDataBasePacket(1);
        else gm.GameHasBeenCompleted();

        Assert.NotNull(gm.packetToLoad);
        // The same service object is used as before the damage: it has to swap the file beneath
        // itself, since the game manager keeps its reference.
        AssertProgressKept(db, copy.PlayerId);
        Assert.Contains("beschadigd", db.Notice);
        // Exactly 1 shows that the count was neither lost with the old copy nor added twice when
        // the work was done again.
        if (when != "a packet is chosen") Assert.Equal(1, db.GetGame(gm.gameToLoad.id).Single().TimesCompleted);
    }

    // Reads and writes of the level list and the settings panel, after the start-up check.
    [Theory]
    [InlineData("Qor_DB_Level_Completed", "the level list opens")]
    [InlineData("Qor_DB_Level_Completed", "an adult unlocks levels")]
    [InlineData("Qor_DB_Settings", "the music is switched on")]
    [InlineData("Qor_DB_Level_Completed", "a fetched progress document merges")]
    [InlineData("Qor_DB_Level_Completed", "the progress is sent")]
    public void Damage_met_by_the_level_list_the_settings_or_a_sync_replaces_the_copy_and_the_screen_goes_on(string table, string action)
    {
        using var copy = new DamagedCopy();
        using var t = new PlayTestApp(ResourceRoot.Locate()!, copy.DataFolder);
        var gm = QorServices.Ensure();
        var db = Qor_DataBaseService.Instance!;
        gm.Database = db;
        // Player and packet are set by hand because no screen has chosen them, and the levels are
        // kept per player and packet.
        gm.UserID = copy.PlayerId;
        gm.chosenPacket = 1;
        gm.LoadDataBasePacket(1);
        // Fetched before the damage, so the music case writes through a settings object that was
        // read from the old copy.
        var settings = gm.GetSettings();
        copy.Damage(table);

        switch (action)
        {
            case "the level list opens": gm.CreateLevelManager(); break;
            // Building the list already meets the damage, as the first case shows, so the unlock
            // then writes to the fresh copy.
            case "an adult unlocks levels": gm.CreateLevelManager(); gm.UnlockLevel(1, 4); break;
            case "the music is switched on": settings.setMusic(true); break;
            case "the progress is sent": gm.ProgressSync!.SncyFileToServer(); break;
            // The document gives level 2 the value 3. The seeded progress has only level 3, so a 3
            // at level 2 afterwards can only have come from the merge.
            default: gm.ProgressSync!.DownloadFileCallback(true, "{\"userCompLevelList\":[{\"id\":1,\"packet\":1,\"levelNr\":2,\"completed\":3,\"idUser\":1}]}", ""); break;
        }

        Assert.Contains("beschadigd", db.Notice);
        Assert.Single(Directory.GetFiles(copy.DataFolder, "Qor_DB.db.damaged-*"));
        // AssertProgressKept would not do here: the level or the font it expects sits in the very
        // table that was damaged. Players and completed categories are in other tables and must
        // survive.
        Assert.Equal(["lotte", "sem"], db.GetUsers().Select(u => u.UserName));
        Assert.True(db.IsCategoryCompletedForUser(db.getCategoryByString(1, 0, 0, "a")!.First(), copy.PlayerId));
        if (action == "the music is switched on") Assert.True(settings.settings!.Music);
        else if (action == "a fetched progress document merges") Assert.Equal(3, db.getLevelWithPacketAndNrForUser(1, 2, copy.PlayerId)!.completed);
        else if (action != "the progress is sent") Assert.NotEmpty(gm.levelsManager!.getLevels());
        // Level 4 is not in the seeded progress, so finding its row proves that the unlock reached
        // the fresh copy.
        if (action == "an adult unlocks levels") Assert.NotNull(db.getLevelWithPacketAndNrForUser(1, 4, copy.PlayerId));
    }

    [Theory]
    [InlineData("Qor_DB_Category_Completed")]   // the course's stars
    [InlineData("Qor_DB_Settings")]             // the settings the chooser reads
    public void Damage_met_when_the_chooser_opens_replaces_the_copy_and_the_course_opens(string table)
    {
        using var f = new Qor.Tests.Menus.ChooserFixture();
        // Gives the player a completed category, so the damaged table held a row the chooser would
        // show.
        f.Db.CreateCategoryCompleted(f.Db.getCategoryByString(1, 2, 1, "a")!.Single(), f.Gm.UserID);
        // The fixture's service is already running, so the start check is over and opening the
        // chooser is what meets the damage.
        DamagedCopy.Damage(f.Db.DatabasePath!, table);

        f.Open();

        Assert.NotEmpty(f.Categories);
        Assert.Contains("beschadigd", f.Db.Notice);
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(f.Db.DatabasePath)!, "Qor_DB.db.damaged-*"));
    }

    [Fact]
    public void Damage_met_by_the_choosers_version_line_replaces_the_copy_and_the_line_shows_the_version()
    {
        using var f = new Qor.Tests.Menus.ChooserFixture();
        // The chooser is opened once on the healthy file and left again, so the damage is met by a
        // later visit within the same session.
        f.Open();
        f.T.App.Scenes.LoadNow(Qor.Tests.Menus.ChooserFixture.OtherScene);
        f.T.Driver.Step();
        DamagedCopy.Damage(f.Db.DatabasePath!, "Qor_DB_Settings");

        f.Open();

        // The line must show the current version, so the fresh copy's settings have to be readable
        // by the time the text is made.
        Assert.Equal(Qor.Menus.QorGameChooser.VersionLine(ContentSchema.CurrentVersion), f.Chooser.AppVersion!.Text);
        Assert.Contains("beschadigd", f.Db.Notice);
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(f.Db.DatabasePath)!, "Qor_DB.db.damaged-*"));
    }

    [Theory]
    [InlineData("Qor_DB_User")]          // the players it steps through
    [InlineData("Qor_History_Game")]     // the games the report adds up
    public void Damage_met_by_the_report_screen_replaces_the_copy_and_the_report_shows(string table)
    {
        using var f = new Qor.Tests.Menus.ChooserFixture();
        f.T.App.Scenes.Register(Qor.Reports.ReportScene.Name, Qor.Reports.ReportScene.Build);
        var ann = f.Db.CreateUser("ann");
        // One five-minute game gives the report something to add up. It belongs to ann, who is
        // made the current player before the report opens.
        f.Db.RecordHistory(new Qor.Progress.GameResult { gameName = "Robots", level = "4", startTime = DateTime.Now.AddMinutes(-5), endTime = DateTime.Now }, ann.id);
        f.Gm.UserID = ann.id;
        f.Open();
        DamagedCopy.Damage(f.Db.DatabasePath!, table);

        f.T.App.Scenes.LoadNow(Qor.Reports.ReportScene.Name);
        f.T.Driver.Step(3);

        // Asks only that a report is shown, not what it says, because the damaged table held the
        // players or games it is made from.
        Assert.NotNull(f.T.App.FindObjectOfType<Qor.Reports.QorReportScreen>()!.Shown);
        Assert.Contains("beschadigd", f.Db.Notice);
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(f.Db.DatabasePath)!, "Qor_DB.db.damaged-*"));
    }

    [Fact]
    public void Damage_met_by_the_recording_screen_replaces_the_copy_and_its_list_shows()
    {
        using var f = new Qor.Tests.Menus.ChooserFixture();
        f.T.App.Scenes.Register(VoiceRecordingScene.Name, s => VoiceRecordingScene.Build(s, null));
        f.Open();
        f.T.App.Scenes.LoadNow(Qor.Tests.Menus.ChooserFixture.OtherScene);
        f.T.Driver.Step();
        DamagedCopy.Damage(f.Db.DatabasePath!, "Qor_DB_Word");

        f.T.App.Scenes.LoadNow(VoiceRecordingScene.Name);
        f.T.Driver.Step(3);

        // Current is the word being offered for recording, so the list was filled from the fresh
        // copy. If the screen has no session the value is null and the assertion fails.
        Assert.NotNull(f.T.App.FindObjectOfType<Qor.Voice.QorVoiceRecordingScreen>()!.Session?.Current);
        Assert.Contains("beschadigd", f.Db.Notice);
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(f.Db.DatabasePath)!, "Qor_DB.db.damaged-*"));
    }

    [Fact]
    public void Damage_met_when_a_player_is_chosen_by_name_replaces_the_copy_and_the_player_plays()
    {
        using var copy = new DamagedCopy();
        using var t = new PlayTestApp(ResourceRoot.Locate()!, copy.DataFolder);
        var gm = QorServices.Ensure();
        gm.Database = Qor_DataBaseService.Instance!;
        copy.Damage("Qor_DB_User");

        // The name is not one of the seeded players. The damaged user table is therefore needed
        // twice, to look for the name and then to add it.
        var noor = gm.ChooseOrAddPlayer("noor");

        // The returned player must also be the current one; otherwise play would go on under a
        // number from the lost copy.
        Assert.Equal(noor!.id, gm.UserID);
        Assert.Contains("beschadigd", gm.Database.Notice);
        Assert.Single(Directory.GetFiles(copy.DataFolder, "Qor_DB.db.damaged-*"));
    }

    // Damage met by the reads of a screen as it opens: the copy is set aside and the screen shows the fresh one.
    [Theory]
    [InlineData("Qor_DB_User", PacketChooserScene.Name, new[] { "PlayerBadge" })]
    [InlineData("Qor_DB_Settings", PlayerScene.Name, new[] { "Player lotte", "Player sem" })]
    public void Damage_met_when_a_screen_opens_replaces_the_copy_and_the_screen_opens_on_the_fresh_one(string table, string scene, string[] shown)
    {
        using var copy = new DamagedCopy();
        using var host = new HeadlessHost(new AppOptions { ResourceRoot = ResourceRoot.Locate()!, DataFolder = copy.DataFolder });
        var driver = new HeadlessDriver(host);
        QorPlayFlow.Start(new QorStartOptions { SkipSplash = true });
        SceneCatalog.RegisterAll(host.App);
        // The player screen opens once on the healthy file, so the damage is met by the second
        // load, even where that is the same scene again.
        host.App.Scenes.LoadNow(PlayerScene.Name);
        driver.Step();
        copy.Damage(table);

        host.App.Scenes.LoadNow(scene);
        driver.Step();

        // With the user table damaged only the badge is expected; with the settings damaged both
        // players must still be listed.
        Assert.All(shown, name => Assert.NotNull(driver.Find(name)));
        if (scene == PlayerScene.Name) Assert.Contains("beschadigd", driver.Get("Message").GetComponent<Qor.Engine.UI.Label>()!.Text);
        Assert.Single(Directory.GetFiles(copy.DataFolder, "Qor_DB.db.damaged-*"));
    }

    [Fact]
    public void The_program_plays_on_a_damaged_copy_instead_of_crashing()
    {
        using var copy = new DamagedCopy();
        copy.DamageTheWords();
        // Runs the real program as its own process, with the damage already in place, so start-up,
        // recovery and play are tested together. An unhandled exception would show as an exit code
        // other than 0.
        var (code, output, errors) = ProgramProcess.Run("--headless", "--autoplay", "Robots", "--packet", "1", "--player", "lotte", "--data-dir", copy.DataFolder);
        Assert.True(code == 0, $"exit {code}: {errors}");
        Assert.Contains("autoplay: scene=Robots", output);
        // The file is opened again after the program has ended, so the progress must really be on
        // disk in the replaced copy and not just in the memory of the process.
        using var db = Qor_DataBaseService.OpenFile(copy.Path);
        AssertProgressKept(db, copy.PlayerId);
    }
}
