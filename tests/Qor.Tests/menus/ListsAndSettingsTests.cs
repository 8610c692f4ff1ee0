/*
 * Tests the level list, the game list and the settings panel of the chooser against a fixture with
 * its own database and game manager. Database rows, configuration and chosen packet are set before
 * a screen opens, because the screens are expected to show what was stored by then. Most tests
 * call the click handlers directly, and use the pointer where the tap, drag or typing itself is
 * being tested. The settings tests share one panel opened in the constructor; those that need
 * other stored values come back to the chooser and look up a fresh panel.
 */
using Qor.Content;
using Qor.Menus;
using Qor.Navigation;

namespace Qor.Tests.Menus;

public sealed class LevelListTests : IDisposable
{
    private readonly ChooserFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Stores one row per value for packet 1, numbering levels from 1: [3] gives level 1 three
    /// stars. Call it before Open, so the list is built with these rows present.
    /// </summary>
    private void Progress(params int[] completed)
    {
        for (int i = 0; i < completed.Length; i++)
            f.Db.createLevel(new Qor_DB_Level_Completed { packet = 1, levelNr = i + 1, completed = completed[i], idUser = f.Gm.UserID });
    }

    private List<QorLevelPnl> Open()
    {
        f.Open().gameModeChooserPnl!.AllGamesClicked();
        f.T.Driver.Step(2);
        return f.Levels.gameLevels.Select(o => o.GetComponent<QorLevelPnl>()!).ToList();
    }

    /// <summary>
    /// A level opens when the one before it has a row, whatever its value. Two rows open levels 1
    /// to 3, and four rows of 0 still open level 5 although no star is lit.
    /// </summary>
    public static TheoryData<int[], int, int[]> Cases => new()
    {
        // progress values of levels 1.., levels open, stars of the first levels
        { [], 1, [0, 0] },
        { [1, 1], 3, [1, 1, 0] },
        { [3], 2, [3, 0] },
        { [0, 0, 0, 0], 5, [0, 0, 0, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Levels_open_up_to_the_one_after_the_last_with_progress_and_show_their_stars(int[] progress, int open, int[] stars)
    {
        Progress(progress);
        var levels = Open();
        // The longest case opens five levels, so there must be more than five, or the check on
        // locked levels would pass on an empty sequence.
        Assert.True(levels.Count > 5);
        Assert.Equal(Enumerable.Range(1, levels.Count).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)), levels.Select(l => l._title!.Text));
        Assert.Equal(open, levels.Count(l => !l.locked));
        Assert.All(levels.Take(open), l => Assert.False(l.lockedObj!.ActiveSelf));
        Assert.All(levels.Skip(open), l => Assert.True(l.locked && l.lockedObj!.ActiveSelf));
        // Compares only as many levels as the case lists stars for.
        Assert.Equal(stars, levels.Take(stars.Length).Select(l => l.LitStars));
    }

    [Fact]
    public void A_locked_level_says_so_and_prepares_nothing()
    {
        var levels = Open();
        // Index 4 is level 5. Without any progress only level 1 is open, so this one is locked.
        f.T.Driver.Click(levels[4].Owner);
        Assert.Equal(QorGameChooser.LevelsGameState, f.State);
        Assert.Null(f.Gm.levelToLoad);
        Assert.Equal(QorLevelPnl.LockedText, f.Gm.warningDialog!.Text);
        Assert.True(f.Gm.warningDialog.IsShown);
    }
}

public sealed class GameListTests : IDisposable
{
    private readonly ChooserFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Goes to the game list through the handlers, without the pointer, and returns the panel
    /// holding the four switches.
    /// </summary>
    private QorGameFilterPanel OpenCourseGames(string key)
    {
        f.Open().gameModeChooserPnl!.OrderedGamesClicked();
        f.T.Driver.Step(2);
        f.Category(key).CategoryClicked();
        f.Course.NextClicked();
        f.T.Driver.Step(2);
        return f.Games.gameFilterPanel!;
    }

    [Fact]
    public void The_last_selected_switch_of_a_pair_cannot_be_unselected()
    {
        var kinds = OpenCourseGames("121-a");
        Assert.All(new[] { kinds.SearchingGame!, kinds.ReadingGame!, kinds.NotTimedGame!, kinds.TimedGame! }, s => Assert.True(s.isSelected && s.IsActive));

        f.T.Driver.Click(kinds.SearchingGame!.Owner);
        Assert.False(kinds.SearchingGame.isSelected);
        // With SearchingGame off, ReadingGame is the last one on in its pair. It turns inactive,
        // so the click below leaves it selected and the list never loses both kinds.
        Assert.False(kinds.ReadingGame!.IsActive);
        f.T.Driver.Click(kinds.ReadingGame.Owner);
        Assert.True(kinds.ReadingGame.isSelected);
        // The comparison is in sequence, so the order of the keys counts as well as their names.
        Assert.Equal(["SearchingGame", "ReadingGame", "NotTimedGame", "TimedGame"], kinds.gameFilters.Keys);
        Assert.False(kinds.gameFilters["SearchingGame"]);
        Assert.All(f.Games.GamePanels, p => Assert.True(p._linkedGame!.ReadingGame));

        f.T.Driver.Click(kinds.SearchingGame.Owner);
        // Selecting the other switch again frees both, since either may now be turned off.
        Assert.True(kinds.ReadingGame.IsActive);
        Assert.True(kinds.SearchingGame.IsActive);

        // The timed pair works the same way.
        f.T.Driver.Click(kinds.TimedGame!.Owner);
        Assert.False(kinds.NotTimedGame!.IsActive);
        Assert.True(kinds.TimedGame.IsActive);
    }

    [Fact]
    public void A_tap_on_a_game_panel_starts_the_game_and_a_drag_across_it_does_not()
    {
        OpenCourseGames("121-a");
        var panel = f.Games.GamePanels.First();
        var centre = panel.Transform.WorldRect.Center;
        // The drag starts on the panel's centre, just as a tap would, and moves 200 units away;
        // only the movement sets the two apart.
        f.T.Driver.Drag(centre, centre + new System.Numerics.Vector2(0, 200));
        Assert.Null(f.Gm.gameToLoad);
        f.T.Driver.Click(panel.Owner);
        Assert.Same(panel._linkedGame, f.Gm.gameToLoad);
    }

    [Theory]
    [InlineData("100-b", false)]
    [InlineData("110-a", false)]
    [InlineData("121-a", true)]
    public void The_first_categories_leave_the_switches_inert(string key, bool active)
    {
        var kinds = OpenCourseGames(key);
        // One switch from each pair is checked. In categories 100-b and 110-a both pairs are
        // inert, in 121-a both respond.
        Assert.Equal(active, kinds.SearchingGame!.IsActive);
        Assert.Equal(active, kinds.TimedGame!.IsActive);
    }

    [Fact]
    public void Game_titles_are_written_alike_while_results_keep_the_games_table_names()
    {
        OpenCourseGames("143-a");
        // ToDictionary throws on a repeated key, so this also requires each scene to appear in the
        // list once.
        var titles = f.Games.GamePanels.ToDictionary(p => p._linkedGame!.SceneName!, p => p._gameTitle!.Text);
        Assert.Equal("Sterrenmachine", titles["Sterrenmachine"]);
        Assert.Equal("Vakjes kleuren", titles["VakjesKleuren"]);
        Assert.Equal("Bit schiet met een kruisboog", titles["BitSchietMetKruisboog"]);
        // The panel's title and the linked game's Name are separate texts: the title reads "Vakjes
        // kleuren" while Name keeps "vakjes inkleuren". Results rely on the latter, so a change to
        // titles must not touch it.
        Assert.Equal("vakjes inkleuren", f.Games.GamePanels.First(p => p._linkedGame!.SceneName == "VakjesKleuren")._linkedGame!.Name);
    }

    [Theory]
    [InlineData("4", 4)]
    [InlineData("nonsense", -1)]
    public void The_word_count_override_takes_a_whole_number(string typed, int expected)
    {
        OpenCourseGames("121-a");
        f.Games.GameWordCountOverrideObj!.Text = typed;
        // The handler is called by hand after the text is set. Text that is not a number gives -1.
        f.Games.GameWordCountOverride();
        Assert.Equal(expected, f.Gm.GameWordCountOverrideInt);
    }
}

public sealed class SettingsPanelTests : IDisposable
{
    private readonly ChooserFixture f = new();
    private readonly QorSettingsPnl settings;

    /// <summary>
    /// Stores the volume before the panel opens, so that 0.3 is what it has to show. The three
    /// steps come before the search, which can only find a panel that is already there.
    /// </summary>
    public SettingsPanelTests()
    {
        f.Db.updateSettings_MusicVolume(0.3f);
        f.Open().ShowSettings();
        f.T.Driver.Step(3);
        settings = f.T.App.FindObjectOfType<QorSettingsPnl>()!;
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Fills in the three fields, presses unlock and steps once, so that a scene change or message
    /// is visible to the caller.
    /// </summary>
    private void Unlock(string packet, string level, string code)
    {
        settings.LvlUnlock_Packet!.Text = packet;
        settings.LvlUnlock_Level!.Text = level;
        settings.LvlUnlock_Code!.Text = code;
        settings.UnlockLvlClicked();
        f.T.Driver.Step();
    }

    /// <summary>
    /// Counts stored rows for packets 1 to 3 and levels 1 to 30 of the current user. In the lambdas
    /// p is the level and k the packet, and a lookup without a row gives null.
    /// </summary>
    private int LevelRows() => Enumerable.Range(1, 30).Sum(p => Enumerable.Range(1, 3).Count(k => f.Db.getLevelWithPacketAndNrForUser(k, p, f.Gm.UserID) != null));

    [Fact]
    public void Showing_the_stored_volume_writes_nothing_and_a_change_afterwards_is_stored()
    {
        Assert.Equal(0.3f, settings.MusicVolumeSlider!.Value, 3);
        // The flag that skips the slider's first change must be down once the panel shows,
        // otherwise the 0.8 set below would not be stored.
        Assert.False(settings.ignoreFirstSet);
        Assert.Equal(0.3f, f.Db.GetSettings()!.MusicVolume, 3);
        settings.MusicVolumeSlider.Value = 0.8f;
        Assert.Equal(0.8f, f.Db.GetSettings()!.MusicVolume, 3);

        settings.Music_CheckBox!.filterClicked();
        Assert.Equal(settings.Music_CheckBox.isSelected, f.Db.GetSettings()!.Music);
    }

    [Fact]
    public void A_stored_volume_equal_to_the_sliders_start_does_not_swallow_the_first_change()
    {
        // Zero equals the slider's starting value, so showing it is no change. A flag still
        // waiting for that first change would swallow the 0.6 set further down.
        f.Db.updateSettings_MusicVolume(0);
        // Drops the settings held by the manager, so the reopened panel does not work from the
        // earlier 0.3.
        f.Gm.Settings = null;
        f.ComeBack();
        f.Chooser.ShowSettings();
        f.T.Driver.Step(3);
        var fresh = f.T.App.FindObjectOfType<QorSettingsPnl>()!;
        fresh.MusicVolumeSlider!.Value = 0.6f;
        Assert.Equal(0.6f, f.Db.GetSettings()!.MusicVolume, 3);
    }

    // A school places the code and the server once for every account: the adult must see which file
    // holds each, so a change is made once and in the right place.
    [Theory]
    [InlineData("""{ "levelUnlockCode": "2468", "syncServer": "https://school.lan:5443/" }""", """{ "syncServer": "https://thuis.example/" }""",
        "De toegangscode: voor elk account van deze computer, in {machine}. De schoolserver https://thuis.example/: alleen voor dit account, in {user}.", "")]
    [InlineData("""{ "syncServer": "https://school.lan:5443/" }""", null,
        "De schoolserver https://school.lan:5443/: voor elk account van deze computer, in {machine}.",
        "Geen toegangscode ingesteld in {machine} of {user}: ontgrendelen, eigen stem, rapport en koppelen staan uit.")]
    public void With_the_computers_own_settings_the_panel_says_which_file_holds_the_code_and_the_server(string machineFile, string? userFile, string origin, string unlock)
    {
        var data = f.T.DataFolder;
        var machine = Path.Combine(data, "machine");
        Directory.CreateDirectory(machine);
        File.WriteAllText(Path.Combine(machine, QorConfiguration.FileName), machineFile);
        if (userFile != null) File.WriteAllText(Path.Combine(data, QorConfiguration.FileName), userFile);
        // Both files have the same name in different folders. In the first case the user's server
        // replaces the machine's while the code still comes from the machine file; in the second
        // no file has a code, so the message names both places.
        f.Gm.Configuration = QorConfiguration.Load(data, machine);

        f.ComeBack();
        f.Chooser.ShowSettings();
        f.T.Driver.Step(3);
        // The panel from the constructor belongs to the earlier visit, so the one now on screen is
        // looked up again.
        var fresh = f.T.App.FindObjectOfType<QorSettingsPnl>()!;

        // The folders are known only when the test runs, while attribute arguments must be
        // constants, so the expected texts carry placeholders that are filled in here.
        string Placed(string text) => text.Replace("{machine}", Path.Combine(machine, QorConfiguration.FileName), StringComparison.Ordinal)
            .Replace("{user}", Path.Combine(data, QorConfiguration.FileName), StringComparison.Ordinal);
        Assert.Equal(Placed(origin), fresh.PairStatus!.Text);
        Assert.Equal(Placed(unlock), fresh.UnlockStatus!.Text);
    }

    [Fact]
    public void A_wrong_code_shows_error_and_stays()
    {
        // The code typed here has to differ from ChooserFixture.UnlockCode, or the test would
        // unlock.
        Unlock("1", "5", "1111");
        Assert.Equal(QorSettingsPnl.WrongCode, settings.LvlUnlock_Code!.Text);
        // The field's word is not all the adult reads: the line under it says what to do, in Dutch.
        Assert.Equal(QorSettingsPnl.WrongCodeMessage, settings.UnlockStatus!.Text);
        Assert.Equal(0, LevelRows());
        Assert.Equal(GameChooserSceneName, f.T.App.Scenes.ActiveScene?.Name);
    }

    [Fact]
    public void The_code_shows_as_stars_while_typed_the_error_in_clear_and_typing_after_it_starts_a_new_hidden_code()
    {
        var code = settings.LvlUnlock_Code!;
        var shown = code.TextComponent!;
        // The field keeps the typed characters in Text and shows one star for each in its label,
        // so the two are checked separately.
        f.T.Driver.Type(code.Owner, "1111");
        Assert.Equal("****", shown.Text);
        settings.LvlUnlock_Packet!.Text = "1";
        settings.LvlUnlock_Level!.Text = "5";
        settings.UnlockLvlClicked();
        f.T.Driver.Step();
        Assert.Equal(QorSettingsPnl.WrongCode, shown.Text);

        f.T.Driver.Type(code.Owner, ChooserFixture.UnlockCode);
        // Typing replaces the error word instead of adding to it, so the field holds the new code
        // alone.
        Assert.Equal(ChooserFixture.UnlockCode, code.Text);
        // Four stars are expected, so ChooserFixture.UnlockCode has to stay four characters long.
        Assert.Equal("****", shown.Text);
        Assert.Equal("", settings.UnlockStatus!.Text);
        settings.UnlockLvlClicked();
        f.T.Driver.Step();
        Assert.Equal(QorGameManager.PacketChooserScene, f.T.App.Scenes.ActiveScene?.Name);
    }

    private const string GameChooserSceneName = QorGameManager.GameChooserScene;

    /// <summary>
    /// Each row has one value out of range, packet 4 or level 0, beside a valid one, so both limits
    /// are tested apart.
    /// </summary>
    [Theory]
    [InlineData("4", "5")]
    [InlineData("1", "0")]
    public void The_right_code_with_a_packet_or_level_out_of_range_writes_nothing_but_returns(string packet, string level)
    {
        Unlock(packet, level, ChooserFixture.UnlockCode);
        Assert.Equal(0, LevelRows());
        Assert.Equal(QorGameManager.PacketChooserScene, f.T.App.Scenes.ActiveScene?.Name);
    }

    [Fact]
    public void The_right_code_for_packet_2_level_5_opens_levels_1_to_5_and_keeps_existing_values()
    {
        // Level 2 already has two stars before the unlock, to show that existing progress is not
        // overwritten with 0.
        f.Db.createLevel(new Qor_DB_Level_Completed { packet = 2, levelNr = 2, completed = 2, idUser = f.Gm.UserID });
        Unlock("2", "5", ChooserFixture.UnlockCode);
        Assert.Equal(QorGameManager.PacketChooserScene, f.T.App.Scenes.ActiveScene?.Name);
        // To open level 5 the unlock adds rows for the levels before it: 1, 3 and 4 get 0 and
        // level 2 keeps its 2. Level 5 itself gets no row.
        Assert.Equal([0, 2, 0, 0], Enumerable.Range(1, 4).Select(n => f.Db.getLevelWithPacketAndNrForUser(2, n, f.Gm.UserID)!.completed));
        Assert.Null(f.Db.getLevelWithPacketAndNrForUser(2, 5, f.Gm.UserID));

        // The packet is chosen before the chooser opens, so the level list is that of packet 2.
        // Rows for levels 1 to 4 make five levels open.
        f.Gm.chosenPacket = 2;
        f.Open().gameModeChooserPnl!.AllGamesClicked();
        f.T.Driver.Step(2);
        Assert.Equal(5, f.Levels.gameLevels.Count(o => !o.GetComponent<QorLevelPnl>()!.locked));
    }

    [Fact]
    public void Without_a_configured_code_the_unlock_is_off_and_says_so()
    {
        // This configuration was not loaded from two folders, so the message names a single file,
        // the one in the data folder.
        f.Gm.Configuration = new QorConfiguration();
        Unlock("1", "5", "0000");
        // Whoever installs the program reads where the file goes.
        Assert.Equal($"Geen toegangscode ingesteld in {Path.Combine(f.T.DataFolder, "config.json")}: ontgrendelen, eigen stem, rapport en koppelen staan uit.", settings.UnlockStatus!.Text);
        Assert.Equal(0, LevelRows());
        Assert.Equal(GameChooserSceneName, f.T.App.Scenes.ActiveScene?.Name);
    }
}
