using Qor.Content;
using Qor.Engine;
using Qor.Navigation;
using Qor.Tests.Content;

namespace Qor.Tests.Navigation;

[Collection("App")]
public sealed class GameManagerTests : IDisposable
{
    private readonly TempContent content = new();
    private readonly PlayTestApp t;
    private readonly Qor_DataBaseService db;
    private readonly QorGameManager gm;

    public GameManagerTests()
    {
        ContentFixtures.Build(content.ShippedPath, null);
        t = new PlayTestApp(content.ResourceRoot, content.DataFolder);
        t.LoadEmpty();
        db = new SceneObject("db").AddComponent<Qor_DataBaseService>();
        Assert.True(db.SetupDataBaseService(Qor_DataBaseService.DefaultDatabaseName));
        gm = new SceneObject("gm").AddComponent<QorGameManager>();
        t.Driver.Step();
    }

    public void Dispose()
    {
        t.Dispose();
        content.Dispose();
    }

    [Fact]
    public void Start_limits_the_frame_rate_and_switches_music_on_after_five_seconds_only_when_set()
    {
        Assert.Equal(30, t.App.TargetFrameRate);
        db.updateSettings_Music(true);
        gm.Settings = null;
        t.Driver.StepSeconds(4.8);
        Assert.False(gm.playMusic);
        t.Driver.StepSeconds(0.3);
        Assert.True(gm.playMusic);
    }

    [Fact]
    public void A_packet_loads_by_rank_and_every_load_adds_an_entry()
    {
        gm.LoadDataBasePacket(1);
        Assert.Equal(1, gm.packetToLoad!.Rank);
        gm.LoadDataBasePacket(1);
        Assert.Equal(2, gm.packetDataDictionary!.Count);
        Assert.All(gm.packetDataDictionary.Values, d => Assert.Equal(5, d.games.Count));

        gm.LoadDataBasePacket(7);
        Assert.Null(gm.packetToLoad);
    }

    [Fact]
    public void Games_are_sorted_by_name_stably_under_the_en_US_comparison()
    {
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
        var row = db.GetGame(3)[0];
        Assert.Equal(2, row.TimesPlayed);
        Assert.Equal(6.5f, row.SpeedTimerValue);
    }

    [Fact]
    public void The_course_hint_shows_once_per_installation_and_a_scene_without_dialog_shows_nothing()
    {
        using (var log = Log.Capture())
        {
            gm.ShowMessage("Oeps", "geen verbinding");
            Assert.True(log.Contains(QorGameManager.WarningDialogName));
        }
        var panel = new SceneObject(QorGameManager.WarningDialogName);
        var dialog = panel.AddComponent<QorMessageDialog>();
        panel.SetActive(false);

        gm.HeenEnWeerBladFirstView();
        Assert.True(dialog.IsShown);
        Assert.Equal(QorGameManager.FirstViewMessage, dialog.Text);
        Assert.False(dialog.ButtonInteractable);
        dialog.Hide();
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
        Assert.True(gm.playMusic);
        Assert.Equal(4, db.GetSettings()!.TimedGameSpeed);
        Assert.True(settings.settings!.Music);

        var empty = new QorSettings(null, () => null);
        using var log = Log.Capture();
        empty.setTimedWordSpeed(2);
        Assert.True(log.Contains("WARNING: SETTINGS NOT LOADED."));
    }

    [Fact]
    public void The_connectivity_check_never_throws()
    {
        gm.Configuration = new QorConfiguration { ConnectivityHost = "" };
        Assert.False(gm.CheckForInternetConnection());
        Assert.False(gm.DnsTest("no-such-host.invalid"));
    }
}
