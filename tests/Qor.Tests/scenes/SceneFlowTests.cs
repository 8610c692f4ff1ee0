/*
 * Walks the play flow from the splash through the player screen and packet chooser to the game
 * chooser, mostly by typing and clicking as a user does. The constructor only makes the host and
 * driver; a test calls Start to set the options, register the scenes and load the first one, after
 * writing any config or token files it needs. From then on QorGameManager.Instance carries the
 * player and packet from scene to scene, and tests read it next to what the screen shows. A scene
 * change asked for by a click is checked after a further step.
 */
using Qor.Engine;
using Qor.Engine.Testing;
using Qor.Engine.UI;
using Qor.Framework;
using Qor.Navigation;
using Qor.Scenes;

namespace Qor.Tests.Scenes;

/// <summary>The play flow over the shipped resources, with a fresh data folder (so a first start).</summary>
public sealed class SceneFlowTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of the class for each test, so no test sees the
    /// players or settings of another.
    /// </summary>
    private readonly string data = Directory.CreateTempSubdirectory("qor-flow-").FullName;
    private readonly HeadlessHost host;
    private readonly HeadlessDriver driver;

    public SceneFlowTests()
    {
        Log.ToConsole = false;
        host = new HeadlessHost(new AppOptions { ResourceRoot = ResourceRoot.Locate()!, DataFolder = data });
        driver = new HeadlessDriver(host);
    }

    public void Dispose()
    {
        // The host goes first: it works in the data folder, and a file it still held open could
        // make the delete fail.
        host.Dispose();
        Directory.Delete(data, recursive: true);
    }

    private string? Active => host.App.Scenes.ActiveScene?.Name;

    /// <summary>
    /// The options are handed over before the first scene loads, since they decide where the flow
    /// goes, such as past the splash.
    /// </summary>
    private void Start(QorStartOptions options)
    {
        QorPlayFlow.Start(options);
        SceneCatalog.RegisterAll(host.App);
        host.App.Scenes.LoadNow(SceneCatalog.FirstScene);
    }

    /// <summary>
    /// Gives up after 600 frames unless told otherwise. The message is built after the run, so it
    /// names the scene where the flow got stuck.
    /// </summary>
    private void RunUntilScene(string name, int maxFrames = 30 * 20) =>
        Assert.True(driver.RunUntil(() => Active == name, maxFrames), $"never reached {name}; at {Active}");

    [Fact]
    public void From_the_splash_through_a_new_player_and_a_packet_to_the_game_chooser_and_back()
    {
        // In Belgian Dutch the day comes before the month, so the month-first date expected below
        // can only come from a culture set by the flow itself.
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.GetCultureInfo("nl-BE");
        Start(new QorStartOptions());
        Assert.Equal(SplashScene.Name, Active);
        driver.Step();
        // Dates written after the splash take the "en-US" form whatever the machine's language.
        Assert.Equal("12/18/2024", new DateTime(2024, 12, 18).ToString("d", System.Globalization.CultureInfo.CurrentCulture));
        RunUntilScene(LoadingScene.Name);
        // The splash waits for its music and half a second more.
        var music = host.App.Resources.LoadClip(SplashScreen.MusicPath)!.Length + 0.5;
        // The driver's clock has run only since the splash loaded, so it reads the splash's own
        // length; the margins allow for whole frames.
        Assert.InRange(driver.Time, music - 0.1, music + 0.2);
        RunUntilScene(PlayerScene.Name, 30);

        driver.Step();
        // A name of only spaces counts as empty and is refused. The message goes again as soon as
        // something is typed.
        driver.Type(driver.Get("NewPlayerName"), "  ");
        driver.Click("AddPlayer");
        Assert.Equal("Typ eerst een naam.", driver.Get("Message").GetComponent<Label>()!.Text);
        driver.Type(driver.Get("NewPlayerName"), "Lotte");
        Assert.Equal("", driver.Get("Message").GetComponent<Label>()!.Text);
        driver.Click("AddPlayer");
        driver.Step();
        // The button is named after the stored name, which is in lower case: "Lotte" becomes
        // "Player lotte".
        Assert.NotNull(driver.Find("Player lotte"));
        driver.Click("Player lotte");
        driver.Step();
        Assert.Equal(PacketChooserScene.Name, Active);
        var manager = QorGameManager.Instance!;
        Assert.Equal("lotte", manager.UserName);
        Assert.True(manager.UserID > 0);

        // The instruction starts half a second in; a tap anywhere cuts it short.
        var chooser = driver.FindComponent<QorChoosePacketSceneManager>()!;
        // Just past the half second of delay, so the instruction has begun but is far from its
        // end.
        driver.StepSeconds(0.6);
        var instruction = chooser.InstructionAudioSource!;
        Assert.True(instruction.IsPlaying);
        Assert.Equal(QorChoosePacketSceneManager.Instruction, instruction.Clip!.Name);
        driver.ClickAt(new System.Numerics.Vector2(960, 900));
        // The cancel flag reads false again as soon as the tap is handled. The sound has stopped
        // by then, but its source is only gone after the next step.
        Assert.False(chooser.cancelInstructions);
        Assert.False(instruction.IsPlaying);
        driver.Step();
        Assert.True(instruction.IsDestroyed);
        // The quit button is hidden and off.
        Assert.Null(driver.Find("ExitBtn"));

        driver.Click("Packet2");
        driver.Step();
        Assert.Equal(GameChooserScene.Name, Active);
        Assert.Equal(2, manager.chosenPacket);
        Assert.Equal(2, manager.packetToLoad!.Rank);

        driver.Click("BackBtn");
        driver.Step();
        Assert.Equal(PacketChooserScene.Name, Active);
    }

    [Fact]
    public void The_options_skip_the_splash_make_the_player_and_choose_the_packet()
    {
        Start(new QorStartOptions { SkipSplash = true, PlayerName = "Mila", Packet = 3 });
        Assert.Equal(PacketChooserScene.Name, Active);
        // Start leaves the flow on the packet chooser; the packet from the options is chosen in
        // the frames that follow, without a click.
        driver.Step(2);
        Assert.Equal(GameChooserScene.Name, Active);
        var manager = QorGameManager.Instance!;
        Assert.Equal("mila", manager.UserName);
        Assert.Equal(3, manager.packetToLoad!.Rank);
        Assert.Equal("mila", manager.Database!.GetSettings()!.LastActiveUserName);
    }

    [Fact]
    public void Voeg_toe_reaches_the_tap_aim_and_stays_inside_its_card()
    {
        Start(new QorStartOptions { SkipSplash = true });
        host.App.Scenes.LoadNow(PlayerScene.Name);
        driver.Step();
        var add = driver.Get("AddPlayer").Transform.WorldRect;
        Assert.True(add.Width >= 96 && add.Height >= 96, $"{add}");
        // The overlap of button and card equals the button only when the button lies wholly inside
        // the card.
        Assert.Equal(add, add.Intersect(driver.Get("AddCard").Transform.WorldRect));
    }

    [Fact]
    public void Names_typed_one_after_another_with_Enter_each_make_a_player_without_tapping_the_field_again()
    {
        // An adult types in the class list: a name, Enter, the next name, Enter.
        Start(new QorStartOptions { SkipSplash = true });
        host.App.Scenes.LoadNow(PlayerScene.Name);
        driver.Step();
        driver.Type(driver.Get("NewPlayerName"), "Lotte");
        driver.PressKey(Key.Enter);
        driver.Step();
        void TypeAndEnter(string text)
        {
            // The text goes straight into the next frame's input without a click on the field, so
            // it arrives only if the field kept the focus after Enter.
            host.NextInput.Typed = text;
            driver.Step();
            driver.PressKey(Key.Enter);
            driver.Step();
        }
        TypeAndEnter("Mo");
        // A name taken already stays in the field with the reason, to be told apart.
        TypeAndEnter("Lotte");
        Assert.NotEqual("", driver.Get("Message").GetComponent<Label>()!.Text);
        // Added to the "Lotte" still in the field, this makes "Lotte V.", a name that is free.
        TypeAndEnter(" V.");
        TypeAndEnter("Anaïs");
        // Enter was pressed five times but four players exist: the second "Lotte" made none.
        Assert.Equal(["anaïs", "lotte", "lotte v.", "mo"], QorGameManager.Instance!.Database!.GetUsers().Select(u => u.UserName).Order());
    }

    [Fact]
    public void A_child_whose_school_token_was_withdrawn_is_said_on_the_player_screen()
    {
        File.WriteAllText(Path.Combine(data, QorConfiguration.FileName), "{}");
        Qor.Progress.SchoolPlayerTokens.Save(data, new Qor.Progress.SchoolPlayersFile([new Qor.Progress.PairedClass("1A",
            [new("mo", "zv_mo"), new("lotte", "zv_lotte"), new("anaïs", "zv_anais")], withdrawn: ["mo", "anaïs"])]));
        Start(new QorStartOptions { SkipSplash = true });
        host.App.Scenes.LoadNow(PlayerScene.Name);
        driver.Step();
        // Only the two withdrawn children are named, not Lotte. They stand in order of name with
        // their capitals, though the file lists "mo" before "anaïs".
        Assert.Equal("Sleutels van Anaïs en Mo ingetrokken: spelletjes blijven hier tot je opnieuw koppelt.",
            driver.Get("Message").GetComponent<Label>()!.Text);
    }

    [Fact]
    public void A_config_file_that_cannot_be_read_is_said_on_the_player_screen_and_in_the_settings_not_as_a_missing_code()
    {
        // One missing comma in a hand-edited file: the code and the server are off, and the adult must know why.
        File.WriteAllText(Path.Combine(data, QorConfiguration.FileName), "{\n  \"levelUnlockCode\": \"4321\"\n  \"resultsServiceAddress\": \"https://school.lan/\"\n}");
        Start(new QorStartOptions { SkipSplash = true });
        host.App.Scenes.LoadNow(PlayerScene.Name);
        driver.Step();
        var said = driver.Get("Message").GetComponent<Label>()!.Text;
        Assert.StartsWith("Fout in config.json (regel 3)", said);

        var manager = QorGameManager.Instance!;
        // The game chooser is loaded directly here, so the player and packet that taps would have
        // set are set by hand first.
        manager.SetPlayer(manager.AddPlayer("ella", out _)!);
        manager.chosenPacket = 1;
        host.App.Scenes.LoadNow(GameChooserScene.Name);
        driver.Step();
        Assert.Equal(said, host.App.FindObjectOfType<Qor.Menus.QorSettingsPnl>()!.UnlockStatus!.Text);
    }

    [Fact]
    public void The_last_player_keeps_its_place_by_name_with_the_play_button_and_the_quit_dialog_stays_closed_on_no()
    {
        Start(new QorStartOptions { SkipSplash = true });
        var manager = QorGameManager.Instance!;
        // Jonas is made first and is the last player, yet Ella comes before him in the list: being
        // last changes neither the order nor the place.
        manager.SetPlayer(manager.AddPlayer("jonas", out _)!);
        manager.AddPlayer("ella", out _);
        host.App.Scenes.LoadNow(PlayerScene.Name);
        driver.Step();
        var list = driver.Get("Content").Children.Select(c => c.Name).ToList();
        Assert.Equal(["Player ella", "Player jonas"], list);
        driver.Click("Play");
        driver.Step();
        Assert.Equal(PacketChooserScene.Name, Active);

        var chooser = driver.FindComponent<QorChoosePacketSceneManager>()!;
        Assert.Equal("Jonas", driver.Get("PlayerBadge").GetComponentInChildren<Qor.Engine.UI.Label>()!.Text);
        Assert.Null(driver.Find("ExitBtn"));
        // Called directly, because the button that would do it is hidden and cannot be clicked.
        chooser.QuitAppBtnClicked();
        Assert.True(chooser.confirmationDialog!.IsShown);
        driver.Click("No");
        Assert.False(chooser.confirmationDialog.IsShown);
        chooser.QuitAppBtnClicked();
        driver.Click("Yes");
        driver.Step();
        // Yes leaves a request on the app that the test can read; No above only closed the dialog.
        Assert.True(host.App.QuitRequested);
    }

    [Fact]
    public void The_instruction_button_stops_the_instruction_and_speaks_it_anew_half_a_second_later()
    {
        // A player but no packet, so the flow stays on the packet chooser.
        Start(new QorStartOptions { SkipSplash = true, PlayerName = "sam" });
        var chooser = driver.FindComponent<QorChoosePacketSceneManager>()!;
        driver.StepSeconds(0.6);
        var first = chooser.InstructionAudioSource!;
        driver.Click("InstructionBtn");
        Assert.False(first.IsPlaying);
        // At 0.4 second the stopped source is still the current one; 0.2 later the half second has
        // passed and a new source has taken its place.
        driver.StepSeconds(0.4);
        Assert.Same(first, chooser.InstructionAudioSource);
        driver.StepSeconds(0.2);
        Assert.NotSame(first, chooser.InstructionAudioSource);
        Assert.True(chooser.InstructionAudioSource!.IsPlaying);

        // Once it has ended, a tap changes nothing and logs no stop error.
        driver.StepSeconds(5);
        // The capture starts after the instruction has run out, so it holds only what the tap
        // itself logs.
        using var log = Log.Capture();
        driver.ClickAt(new System.Numerics.Vector2(960, 900));
        Assert.DoesNotContain(log.Lines, l => l.Contains("Error trying to stop"));
    }
}
