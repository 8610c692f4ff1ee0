using Qor.Content;
using Qor.Engine;
using Qor.Engine.Testing;
using Qor.Engine.UI;
using Qor.Navigation;
using Qor.Scenes;
using Qor.Framework;
using Qor.Progress;
using Qor.Tests.Executable;
using SQLite;

namespace Qor.Tests.Content;

/// <summary>
/// A data folder as an earlier version left it: the shipped database copied at its first start,
/// with Lotte's players, progress, settings and history in it, and the content of that version:
/// no stamp or level layout, no 352-a, a word the new version changed, and category ids one
/// thousand higher (ids are row numbers, and they move when categories are added).
/// </summary>
public sealed class OldVersionFolder : IDisposable
{
    public const string OldWord = "jurkje";

    public OldVersionFolder()
    {
        DataFolder = Directory.CreateTempSubdirectory("qor-old-version-").FullName;
        using (var db = new Qor_DataBaseService(DataFolder, Shipped))
        {
            Assert.True(db.SetupDataBaseService(Qor_DataBaseService.DefaultDatabaseName), db.LastError);
            var lotte = db.CreateUser("lotte");
            db.CreateUser("sem");
            Player = lotte.id;
            // Packet 1 as the earlier levels had it: level 4 was 110-a, 5 was 110-a with 121-b (no
            // level has those two now), 9 was 121-c; 10 reached.
            foreach (var (nr, completed) in new[] { (1, 3), (2, 1), (3, 2), (4, 2), (5, 1), (9, 3), (10, 0) })
                db.createLevel(new Qor_DB_Level_Completed { packet = 1, levelNr = nr, completed = completed, idUser = lotte.id });
            db.createLevel(new Qor_DB_Level_Completed { packet = 2, levelNr = 5, completed = 1, idUser = lotte.id });
            // Level 32 of packet 2 had 241-d only; it has 241-b beside it now.
            db.createLevel(new Qor_DB_Level_Completed { packet = 2, levelNr = 32, completed = 3, idUser = lotte.id });
            db.CreateCategoryCompleted(db.getCategoryByString(1, 2, 1, "c")!.Single(), lotte.id);
            db.CreateCategoryCompleted(db.getCategoryByString(3, 4, 1, "a")!.Single(), lotte.id);
            db.updateSettings_UsedFont("Andika");
            db.RecordHistory(new GameResult { gameName = "Robots", level = "4", endTime = DateTime.Now }, lotte.id);
            var robots = db.GetGamesLinkedToPacketRank(1).First(g => g.SceneName == "Robots");
            robots.SpeedTimerValue = 4;
            robots.TimesPlayed = 7;
            db.updateGame(robots);
        }
        using var old = new SQLiteConnection(Path);
        old.RunInTransaction(() =>
        {
            old.Execute("DROP TABLE Qor_DB_ContentStamp");
            old.Execute("DROP TABLE Qor_DB_LevelLayout");
            // A completion of a category the earlier version had and this one does not.
            old.Execute("INSERT INTO Qor_DB_Category (id_Packet, Chapter, SubChapter, ABC) SELECT id_Packet, 6, 1, 'a' FROM Qor_DB_Category WHERE ABC = 'a' AND Chapter = 5 AND SubChapter = 2");
            old.Execute("INSERT INTO Qor_DB_Category_Completed (idCategory, idUser) VALUES (last_insert_rowid(), ?)", Player);
            old.Execute("DELETE FROM Qor_DB_Category WHERE Chapter = 5 AND SubChapter = 2 AND ABC = 'a'");
            old.Execute("UPDATE Qor_DB_Word SET Disc = ? WHERE Disc = 'kleedje'", OldWord);
            foreach (var table in new[] { "Qor_DB_Category_Completed" })
                old.Execute($"UPDATE {table} SET idCategory = idCategory + 1000");
            old.Execute("UPDATE Qor_DB_CategoryGame SET id_Category = id_Category + 1000");
            old.Execute("UPDATE Qor_DB_Category SET id = id + 1000");
        });
    }

    public static string Shipped => ResourceRoot.Locate()!;
    public string DataFolder { get; }
    public int Player { get; }
    public string Path => System.IO.Path.Combine(DataFolder, Qor_DataBaseService.DefaultDatabaseName);
    public string[] SetAside => Directory.GetFiles(DataFolder, "*.before-update-*");

    public Qor_DataBaseService Start(DateTime? now = null)
    {
        var db = new Qor_DataBaseService(DataFolder, Shipped);
        if (now is { } at) db.Now = () => at;
        Assert.True(db.SetupDataBaseService(Qor_DataBaseService.DefaultDatabaseName), db.LastError);
        return db;
    }

    public void Dispose() => Directory.Delete(DataFolder, true);
}

public sealed class ContentUpdateTests
{
    private static bool HasCategory(Qor_DataBaseService db, int packet, int chapter, int sub, string abc) =>
        db.getCategoryByString(packet, chapter, sub, abc) is { Count: > 0 };

    private static int Completed(Qor_DataBaseService db, int packet, int level, int player) =>
        db.getLevelWithPacketAndNrForUser(packet, level, player)?.completed ?? -1;

    [Fact]
    public void An_earlier_versions_folder_gets_the_new_content_and_keeps_everything_that_is_the_players()
    {
        using var folder = new OldVersionFolder();
        using var log = Log.Capture();
        using (var db = folder.Start())
        {
            Assert.True(HasCategory(db, 3, 5, 2, "a"));
            var words = db.GetWordsLinkedToPacketRank(3).Concat(db.GetWordsLinkedToPacketRank(2)).Concat(db.GetWordsLinkedToPacketRank(1)).Select(w => w.disc_word).ToList();
            Assert.Contains("kleedje", words);
            Assert.DoesNotContain(OldVersionFolder.OldWord, words);

            Assert.Equal(["lotte", "sem"], db.GetUsers().Select(u => u.UserName));
            Assert.Equal("Andika", db.GetSettings()!.UsedFont);
            Assert.Single(db.HistorySummaries(folder.Player));
            var robots = db.GetGamesLinkedToPacketRank(1).First(g => g.SceneName == "Robots");
            Assert.Equal((4f, 7), (robots.SpeedTimerValue, robots.TimesPlayed));

            // The completion follows its category's key to the category's new id.
            Assert.True(db.IsCategoryCompletedForUser(db.getCategoryByString(1, 2, 1, "c")!.Single(), folder.Player));
            Assert.True(db.IsCategoryCompletedForUser(db.getCategoryByString(3, 4, 1, "a")!.Single(), folder.Player));
            Assert.False(db.IsCategoryCompletedForUser(db.getCategoryByString(1, 0, 0, "a")!.Single(), folder.Player));
        }
        using (var raw = new SQLiteConnection(folder.Path))
            Assert.Equal("361-a", raw.ExecuteScalar<string>($"SELECT categoryKey FROM {ContentUpdate.RetiredCategoriesTable} WHERE idUser = ?", folder.Player));
        Assert.Single(folder.SetAside);
        Assert.True(log.Contains("Content update: the content of this version is in"));
        Assert.False(File.Exists(folder.Path + ".update"));
    }

    [Fact]
    public void Completed_levels_follow_their_words_to_their_new_number_and_the_child_is_not_locked_out()
    {
        using var folder = new OldVersionFolder();
        using var db = folder.Start();
        var p = folder.Player;
        // 1-3 did not move; 110-a went from 4 to 8 and 121-c from 9 to 4; 10 stays reached.
        Assert.Equal([3, 1, 2, 3, 2], new[] { 1, 2, 3, 4, 8 }.Select(n => Completed(db, 1, n, p)));
        Assert.Equal(0, Completed(db, 1, 10, p));
        Assert.Equal(-1, Completed(db, 1, 9, p));
        Assert.Equal(1, Completed(db, 2, 5, p));
        // A level that grew still holds every word its stars were earned on: it keeps them.
        Assert.Equal(3, Completed(db, 2, 32, p));
        // Level 5 has other words now: reached, without the star of words the child played before, which is kept.
        Assert.Equal(0, Completed(db, 1, 5, p));
        using var raw = new SQLiteConnection(folder.Path);
        Assert.Equal(("110-a+121-b", 1), raw.Query<RetiredLevel>($"SELECT categories, completed FROM {ContentUpdate.RetiredLevelsTable} WHERE idUser = ?", p)
            .Select(r => (r.categories, r.completed)).Single());
    }

    private sealed class RetiredLevel { public string? categories { get; set; } public int completed { get; set; } }

    [Fact]
    public void A_second_start_changes_nothing_even_a_day_later()
    {
        using var folder = new OldVersionFolder();
        var first = new DateTime(2026, 3, 2, 8, 30, 0);
        folder.Start(first).Dispose();
        var bytes = File.ReadAllBytes(folder.Path);
        using var log = Log.Capture();
        // A start that writes a settings stamp would also make this copy's settings look newer than the server's.
        using (var db = folder.Start(first.AddDays(1)))
            Assert.Equal(2, Completed(db, 1, 8, folder.Player));
        Assert.Single(folder.SetAside);
        Assert.False(log.Contains("Content update"));
        Assert.Equal(bytes, File.ReadAllBytes(folder.Path));
    }

    [Theory]
    [InlineData("20250901-080000 20260105-080000 20260105-080000-1", "20260105-080000-1 20260302-083000")]
    // A clock set back: the copy just made has the oldest name and still stays.
    [InlineData("20270101-080000 20270202-080000", "20260302-083000 20270202-080000")]
    public void An_update_keeps_the_two_newest_earlier_copies_and_no_damaged_one_is_touched(string before, string after)
    {
        using var folder = new OldVersionFolder();
        string Earlier(string time) => folder.Path + ".before-update-" + time;
        foreach (var time in before.Split(' '))
            File.WriteAllText(Earlier(time), "a copy an earlier update set aside");
        var damaged = folder.Path + ".damaged-20250101-080000";
        File.WriteAllText(damaged, "a damaged copy");

        folder.Start(new DateTime(2026, 3, 2, 8, 30, 0)).Dispose();

        Assert.Equal(after.Split(' ').Select(Earlier), folder.SetAside.Order(StringComparer.Ordinal));
        Assert.True(File.Exists(damaged));
    }

    [Fact]
    public void An_update_that_cannot_be_written_leaves_the_earlier_copy_working()
    {
        using var folder = new OldVersionFolder();
        // Where the fresh copy would be written stands a folder.
        Directory.CreateDirectory(folder.Path + ".update");
        File.WriteAllText(System.IO.Path.Combine(folder.Path + ".update", "x"), "x");
        using var log = Log.Capture();
        using (var db = folder.Start())
        {
            Assert.False(HasCategory(db, 3, 5, 2, "a"));
            Assert.Equal(2, Completed(db, 1, 4, folder.Player));
            Assert.Equal("Andika", db.GetSettings()!.UsedFont);
            db.CreateUser("noor");
        }
        Assert.True(log.Contains("the copy keeps its earlier content"));
        Assert.Empty(folder.SetAside);

        // Once it can be written, the next start brings the content in, with what was added meanwhile.
        Directory.Delete(folder.Path + ".update", true);
        using (var db = folder.Start())
        {
            Assert.True(HasCategory(db, 3, 5, 2, "a"));
            Assert.Contains("noor", db.GetUsers().Select(u => u.UserName));
        }
    }

    [Fact]
    public void The_adult_is_told_once_on_the_player_screen_that_the_method_was_updated_and_what_was_kept()
    {
        using var folder = new OldVersionFolder();
        string Message(HeadlessDriver driver) => driver.Get("Message").GetComponent<Label>()!.Text;
        using (var host = new HeadlessHost(new AppOptions { ResourceRoot = OldVersionFolder.Shipped, DataFolder = folder.DataFolder }))
        {
            var driver = new HeadlessDriver(host);
            QorPlayFlow.Start(new QorStartOptions { SkipSplash = true });
            SceneCatalog.RegisterAll(host.App);
            host.App.Scenes.LoadNow(PlayerScene.Name);
            driver.Step();
            Assert.Equal(Qor_DataBaseService.UpdatedNotice, Message(driver));
            Assert.NotEqual(SceneKit.Problem, driver.Get("Message").GetComponent<Label>()!.Color);
            Assert.NotNull(driver.Find("Player lotte"));

            // Back at the player screen later in the same session, it is not said again.
            host.App.Scenes.LoadNow(PlayerScene.Name);
            driver.Step();
            Assert.Equal("", Message(driver));
        }
        // Nor at the next start, which has nothing to bring in.
        using (var host = new HeadlessHost(new AppOptions { ResourceRoot = OldVersionFolder.Shipped, DataFolder = folder.DataFolder }))
        {
            var driver = new HeadlessDriver(host);
            QorPlayFlow.Start(new QorStartOptions { SkipSplash = true });
            SceneCatalog.RegisterAll(host.App);
            host.App.Scenes.LoadNow(PlayerScene.Name);
            driver.Step();
            Assert.Equal("", Message(driver));
        }
    }

    [Fact]
    public void The_program_plays_the_new_category_on_an_earlier_versions_folder()
    {
        using var folder = new OldVersionFolder();
        var (code, output, errors) = ProgramProcess.Run("--headless", "--autoplay", "Trapklimmen", "--packet", "3", "--level", "32",
            "--player", "lotte", "--data-dir", folder.DataFolder, "--seed", "5");
        Assert.True(code == 0, output + errors);
        Assert.Contains("autoplay", output);
    }
}
