/*
 * Runs the game manager and its database service together on a headless app, built anew for each
 * test over small fixture content. The fixture base writes the content, starts the app on it, sets
 * up the database and only then adds the manager; disposal closes the app before its folders go.
 * xUnit makes a new instance of the class per test case, so rows and fields changed by one test do
 * not reach the next. One class drives the manager as the fixture leaves it, the other first
 * chooses and loads packet 1, on which its levels, categories and finished games build. Tests of
 * stored values read the row back through the database service.
 */
using Qor.Content;
using Qor.Engine;
using Qor.Navigation;
using Qor.Speech;
using Qor.Menus.Elements;
using Qor.Tests.Content;
using Qor.Words;

namespace Qor.Tests.Navigation;

/// <summary>A headless app over the fixture content, with the database service set up and a game manager started.</summary>
public abstract class GameManagerFixture : IDisposable
{
    private readonly TempContent content = new();
    protected readonly PlayTestApp t;
    protected readonly Qor_DataBaseService db;
    protected readonly QorGameManager gm;

    protected GameManagerFixture()
    {
        ContentFixtures.Build(content.ShippedPath, null);
        t = new PlayTestApp(content.ResourceRoot, content.DataFolder);
        t.LoadEmpty();
        db = new SceneObject("db").AddComponent<Qor_DataBaseService>();
        // The set-up result is asserted here, so a fixture without a working database fails at
        // once and not later as a puzzling null in some test.
        Assert.True(db.SetupDataBaseService(Qor_DataBaseService.DefaultDatabaseName));
        gm = new SceneObject("gm").AddComponent<QorGameManager>();
        // One frame is run so that tests begin with a manager past its start-up; the frame rate is
        // checked without a further step.
        t.Driver.Step();
    }

    public void Dispose()
    {
        // The app goes first, since it works in the folders that the content object owns.
        t.Dispose();
        content.Dispose();
    }
}

public sealed class GameManagerTests : GameManagerFixture
{

    [Fact]
    public void Start_limits_the_frame_rate_and_switches_music_on_after_five_seconds_only_when_set()
    {
        Assert.Equal(30, t.App.TargetFrameRate);
        db.updateSettings_Music(true);
        // Dropping the held settings makes the manager fetch them again, so the music switch just
        // written to the database counts.
        gm.Settings = null;
        // 4.8 seconds stays under the five, and 0.3 more makes 5.1, which passes it; both sides of
        // the limit are seen.
        t.Driver.StepSeconds(4.8);
        Assert.False(gm.playMusic);
        t.Driver.StepSeconds(0.3);
        Assert.True(gm.playMusic);
    }

    [Fact]
    public void A_packet_loads_by_rank_and_a_load_again_replaces_its_entry()
    {
        gm.LoadDataBasePacket(1);
        Assert.Equal(1, gm.packetToLoad!.Rank);
        // Chosen again and again through a school day, the packet keeps one entry.
        gm.LoadDataBasePacket(1);
        gm.LoadDataBasePacket(1);
        gm.LoadDataBasePacket(2);
        // The keys are packet objects and not ranks, so a load that added without removing the
        // earlier entry would show up here as a second 1.
        Assert.Equal([1, 2], gm.packetDataDictionary!.Keys.Select(p => p.Rank).Order());
        Assert.Equal(5, gm.packetDataDictionary.Single(e => e.Key.Rank == 1).Value.games.Count);

        // The fixture has no packet of rank 7: a failed load clears packetToLoad instead of
        // leaving packet 2 in place.
        gm.LoadDataBasePacket(7);
        Assert.Null(gm.packetToLoad);
    }

    [Fact]
    public void Games_are_sorted_by_name_stably_under_the_en_US_comparison()
    {
        // The ids follow the list order, which makes stability visible: 3 stays before 6 and 1
        // before 4. An accent weighs more than case but less than a letter, so Ålfa lands after
        // the three alfa forms and before beta; an ordinal comparison would put it last.
        var sorted = new List<Qor_DB_Game>
        {
            new() { id = 1, Name = "beta" }, new() { id = 2, Name = "Alfa" }, new() { id = 3, Name = "alfa" },
            new() { id = 4, Name = "beta" }, new() { id = 5, Name = "Ålfa" }, new() { id = 6, Name = "alfa" },
        }.OrderBy(g => g.Name, QorGameManager.GameNameComparer).Select(g => g.id);
        // Case only breaks ties (lower first, as en-US does); equal names keep their order.
        Assert.Equal([3, 6, 2, 5, 1, 4], sorted);

        gm.LoadDataBasePacket(1);
        gm.GetGamesFromPacket();
        Assert.Equal(["Both", "ReadFast", "ReadSlow", "SearchFast", "SearchSlow"], gm.gamesInPacket!.Select(g => g.Name));
    }

    [Fact]
    public void Games_of_several_categories_hold_each_shared_game_once()
    {
        gm.GetGamesLinkedToCategory(1);
        // Category 1 links game 5 twice: the single form keeps both links.
        Assert.Equal(6, gm.gamesInPacket!.Count);
        // The list form merges by game, so the double link inside category 1 falls away as well:
        // five games, sorted by name and not by category.
        gm.GetGamesLinkedToCategory([2, 1]);
        Assert.Equal(["Both", "ReadFast", "ReadSlow", "SearchFast", "SearchSlow"], gm.gamesInPacket!.Select(g => g.Name));
    }

    [Fact]
    public void Played_and_speed_are_written_to_the_game_row()
    {
        gm.gameToLoad = db.GetGame(3)[0];
        gm.GameHasBeenPlayed();
        gm.GameHasBeenPlayed();
        gm.setGameSpeedTimer(6.5f);
        // The row is fetched afresh, because gm.gameToLoad could show the new values without
        // anything having been written.
        var row = db.GetGame(3)[0];
        Assert.Equal(2, row.TimesPlayed);
        Assert.Equal(6.5f, row.SpeedTimerValue);
    }

    [Fact]
    public void The_course_hint_shows_once_per_installation_and_a_scene_without_dialog_shows_nothing()
    {
        using (var log = Log.Capture())
        {
            // No dialog object exists yet at this point, so the message must end as a log line
            // naming the missing dialog.
            gm.ShowMessage("Oeps", "geen verbinding");
            Assert.True(log.Contains(QorGameManager.WarningDialogName));
        }
        var panel = new SceneObject(QorGameManager.WarningDialogName);
        var dialog = panel.AddComponent<QorMessageDialog>();
        // The panel is switched off before the first message, so the test also shows that the
        // manager finds an inactive dialog by name and opens it.
        panel.SetActive(false);

        gm.HeenEnWeerBladFirstView();
        Assert.True(dialog.IsShown);
        Assert.Equal(QorGameManager.FirstViewMessage, dialog.Text);
        Assert.False(dialog.ButtonInteractable);
        dialog.Hide();
        // The first call has been remembered, so this one must leave the hidden dialog hidden.
        gm.HeenEnWeerBladFirstView();
        Assert.False(dialog.IsShown);

        gm.ShowMessage("Oeps", "geen verbinding");
        Assert.Equal("Oeps\n \n geen verbinding", dialog.Text);
    }

    [Fact]
    public void Settings_setters_write_the_row_and_warn_without_one()
    {
        var settings = gm.GetSettings();
        Assert.Same(settings, gm.GetSettings());
        settings.setTimedGameSpeed(4);
        settings.setMusic(true);
        // Switching music on does more than write the row: the manager's own flag follows at once.
        Assert.True(gm.playMusic);
        Assert.Equal(4, db.GetSettings()!.TimedGameSpeed);
        Assert.True(settings.settings!.Music);

        // With no row and a function that yields none, the setter has nothing to write to; it logs
        // a warning and does not throw.
        var empty = new QorSettings(null, () => null);
        using var log = Log.Capture();
        empty.setTimedWordSpeed(2);
        Assert.True(log.Contains("WARNING: SETTINGS NOT LOADED."));
    }

    [Fact]
    public void A_new_music_volume_restarts_the_playing_track_at_it()
    {
        var audio = QorAudioManager.Instance;
        gm.playMusic = true;
        // The silent clip lasts 30 seconds, far longer than the few frames stepped here, so the
        // track cannot simply run out before IsPlaying is checked.
        var first = audio.PlayMusic(Qor.Engine.AudioClip.Silent("track", 30), 0.2f)!;
        t.Driver.Step();
        // A volume set on the source itself lasts one frame.
        audio.ChangeMusicVolume(0.9f);
        t.Driver.Step();
        Assert.Equal(0.2f, first.Volume, 3);

        gm.GetSettings().setMusicVolume(0.7f);
        // A new volume starts a second source with the same clip instead of altering the first.
        // The old source is gone only after the next frame, hence the step before IsDestroyed is
        // checked.
        var second = audio.m_activeMusic!;
        Assert.NotSame(first, second);
        Assert.Same(first.Clip, second.Clip);
        t.Driver.Step();
        Assert.True(first.IsDestroyed);
        Assert.True(second.IsPlaying);
        Assert.Equal(0.7f, second.Volume, 3);
        Assert.Equal(0.7f, db.GetSettings()!.MusicVolume, 3);

        gm.GetSettings().setMusic(false);
        Assert.False(gm.playMusic);
        t.Driver.Step();
        Assert.True(second.IsDestroyed);
    }

    [Fact]
    public void The_connectivity_check_never_throws()
    {
        gm.Configuration = new QorConfiguration { ConnectivityHost = "" };
        Assert.False(gm.CheckForInternetConnection());
        // The .invalid top-level domain is reserved and does not resolve, so the outcome is the
        // same with or without a network.
        Assert.False(gm.DnsTest("no-such-host.invalid"));
    }
}

public sealed class GameManagerChoiceTests : GameManagerFixture
{
    public GameManagerChoiceTests()
    {
        // The chosen number and the loaded packet are set separately: the number goes into level
        // names and completed levels, the loaded packet supplies the games.
        gm.chosenPacket = 1;
        gm.LoadDataBasePacket(1);
    }

    private static QorLevel Level(string text, params string[] keys)
    {
        // The ordered map keeps the keys as given, which the order checks on category ids rely on;
        // a key given twice would throw in Add.
        var map = new OrderedDictionary<string, List<QorCategoryFilter>>();
        foreach (var k in keys) map.Add(k, []);
        return new QorLevel(1, text, 0, map);
    }

    [Fact]
    public void A_level_of_two_categories_offers_their_shared_games_once_and_keeps_the_level_order()
    {
        gm.LoadGameData(Level("3", "100-b", "100-a"));
        // The ids follow the level's keys, 100-b being category 2 and 100-a category 1, while the
        // games below are sorted by name.
        Assert.Equal([2, 1], gm.catIds_ForFreeGame);
        Assert.Equal(["Both", "ReadFast", "ReadSlow", "SearchFast", "SearchSlow"], gm.gamesInPacket!.Select(g => g.Name));
        Assert.NotNull(gm.wordsAndFiltersInUse);
        Assert.Equal("3", gm.getLevel());
    }

    [Fact]
    public void A_level_key_without_digits_or_category_stops_with_an_error_and_keeps_what_was_built()
    {
        using var log = Log.Capture();
        gm.LoadGameData(Level("4", "100-a", "1x0-a"));
        // The first key resolved to category 1 before the second one stopped the loop, and that id
        // is kept.
        Assert.Equal([1], gm.catIds_ForFreeGame);
        gm.LoadGameData(Level("5", "100-z"));
        // Each load starts a new list: the 1 from the previous level is gone, and the result is
        // empty, not null.
        Assert.Empty(gm.catIds_ForFreeGame!);
        Assert.Equal(2, log.Lines.Count(l => l.Contains("not prepared")));
    }

    /// <summary>
    /// The parts are packet, chapter, sub-chapter and letter joined by dots; a sub-chapter of 0 is
    /// left out with its dot, so 2, 5, 0, d gives 2.5.d.
    /// </summary>
    [Theory]
    [InlineData(2, 5, 1, "d", "2.5.1.d")]
    [InlineData(2, 5, 0, "d", "2.5.d")]
    public void The_level_name_of_a_course_category(int packet, int chapter, int sub, string abc, string expected)
    {
        gm.chosenPacket = packet;
        var category = new QorOrderedGames_Category();
        category.setCategory(new Qor_DB_Category { id = 1, Chapter = chapter, SubChapter = sub, ABC = abc });
        gm.LoadGameData(category, []);
        Assert.Equal(expected, gm.getLevel());
        Assert.Equal(1, gm.myUsedGameData.lastCategory);
        // The manager remembers the category in an object of its own, not in the one it was
        // handed.
        Assert.NotSame(category, gm.myUsedGameData.lastCategoryGameObj);

        gm.ResetGameData();
        Assert.Equal(0, gm.myUsedGameData.lastCategory);
        Assert.Null(gm.myUsedGameData.lastCategoryGameObj);
    }

    [Fact]
    public void Without_category_or_level_the_level_name_is_empty_and_the_whole_packet_is_offered()
    {
        gm.LoadGameData();
        Assert.Equal("", gm.getLevel());
        Assert.Equal(5, gm.gamesInPacket!.Count);
        Assert.Empty(gm.GenerateWordObjectsWithCount(0));
    }

    /// <summary>
    /// Only a positive override replaces the game's own count: 5 over 8 gives 5, while 0 and -1
    /// both leave 8.
    /// </summary>
    [Theory]
    [InlineData(-1, 8, 8)]
    [InlineData(0, 8, 8)]
    [InlineData(5, 8, 5)]
    public void The_word_count_override(int overrideCount, int own, int expected)
    {
        gm.setGameWordCountOverride(overrideCount);
        Assert.Equal(expected, gm.WordCountFor(own));
    }

    [Fact]
    public void Finishing_a_game_of_a_level_counts_once_for_the_level_and_clears_it()
    {
        var level = Level("2", "100-a");
        gm.LoadGameData(level);
        gm.gameToLoad = db.GetGame(1)[0];
        gm.GameHasBeenCompleted();
        Assert.Null(gm.levelToLoad);
        // The level was cleared by the first finish, so this one counts for the game, making 2,
        // but finds no level to count for, which stays at 1.
        gm.GameHasBeenCompleted();
        Assert.Equal(2, db.GetGame(1)[0].TimesCompleted);
        Assert.Equal(1, db.getLevelWithPacketAndNrForUser(1, 2, 0)!.completed);
    }

    [Fact]
    public void A_completed_course_category_is_stored_once_for_the_player()
    {
        var category = new QorOrderedGames_Category();
        category.setCategory(db.getCategoryFromID(3));
        gm.LoadGameData(category, []);
        // The player is set after the category is loaded, so completion has to use the id as it is
        // when the category is finished.
        gm.UserID = 7;
        gm.CategoryHasBeenCompleted();
        gm.CategoryHasBeenCompleted();
        Assert.Single(db.getCategoryCompletedForUser(db.getCategoryFromID(3)!, 7));
    }

    [Theory]
    [InlineData("", "Typ eerst een naam.")]
    [InlineData("   ", "Typ eerst een naam.")]
    [InlineData("Lotte", "bestaat al")]
    [InlineData("Jonas", null)]
    public void New_player_names_are_refused_when_empty_or_taken(string name, string? problem)
    {
        // The name is trimmed and stored in lower case, which is why "Lotte" collides with it
        // further on and "Jonas" comes back as "jonas".
        Assert.NotNull(gm.AddPlayer(" lotte ", out _));
        var user = gm.AddPlayer(name, out var why);
        if (problem == null) { Assert.Null(why); Assert.Equal("jonas", user!.UserName); }
        else { Assert.Null(user); Assert.Contains(problem, why); }
    }

    [Fact]
    public void Choosing_a_player_sets_the_id_and_the_last_active_player()
    {
        var chosen = new List<string?>();
        gm.PlayerChosen += u => chosen.Add(u.UserName);
        var first = gm.ChooseOrAddPlayer("Mila")!;
        // The second spelling finds the same player instead of adding one, yet still counts as a
        // choice: the event fires twice.
        Assert.Equal(first.id, gm.ChooseOrAddPlayer("MILA")!.id);
        Assert.Equal(first.id, gm.UserID);
        Assert.Equal("mila", db.GetSettings()!.LastActiveUserName);
        Assert.Equal(["mila", "mila"], chosen);
        Assert.Single(db.GetUsers());
    }

    [Fact]
    public void A_chosen_player_is_synchronised_through_the_configured_folder()
    {
        var folder = Directory.CreateDirectory(Path.Combine(t.Root, "sync")).FullName;
        gm.Configuration = new QorConfiguration { SyncFolder = folder };
        // Clearing the held synchroniser makes the manager build one from the configuration just
        // set, with a folder store as its transport.
        gm.ProgressSync = null;
        var user = gm.ChooseOrAddPlayer("noor")!;
        gm.SncyFileToServer();
        var store = (Qor.Progress.QorFolderSyncStore)gm.ProgressSync!.Transport!;
        Assert.True(File.Exists(store.PathFor("noor")));
        Assert.Same(gm, gm.ProgressSync.Player);
        Assert.Equal(user.id, gm.ProgressSync.Player.UserID);
    }

    [Fact]
    public void The_global_font_goes_on_every_given_label()
    {
        var folder = Directory.CreateDirectory(Path.Combine(t.ResourceRoot, "Fonts")).FullName;
        // An empty file under the font's name is enough for the headless app to hand out a font
        // object; what is compared is that object, not its glyphs.
        File.WriteAllText(Path.Combine(folder, "Andika-Regular.ttf"), "");
        var font = t.App.Resources.LoadFont("Fonts/Andika-Regular")!;
        gm.setGlobalFont(new("Andika-Regular", font));
        var labels = new[] { new SceneObject("a").AddComponent<Qor.Engine.UI.Label>(), new SceneObject("b").AddComponent<Qor.Engine.UI.Label>() };
        gm.changeAllFonts(labels);
        Assert.All(labels, l => Assert.Same(font, l.Font));
        Assert.Equal("Andika-Regular", gm.fontName);
    }
}
