/*
 * Drives the program without a window through its settings panel and checks what pairing with a
 * school server shows, saves and adds as players. Each test starts a server, has a pairing code
 * made, prepares a data folder with ProgramOnServer.SetUpFolder and then calls OpenSettings, which
 * must come before the other helpers because it fills the host and driver they share. Pairing runs
 * while frames go on, so the tests alternate driver.Step with short sleeps until settings.Pairing
 * is false. The folder is deleted in a finally block, the host in Dispose.
 */
using Qor.Engine;
using Qor.Engine.Testing;
using Qor.Engine.UI;
using Qor.Framework;
using Qor.Menus;
using Qor.Navigation;
using Qor.Progress;
using Qor.Scenes;
using Zeduvaviv.Server.Tests.Fixtures;

namespace Zeduvaviv.Server.Tests;

/// <summary>The teacher pairs a computer in the program's settings, by taps and typing, against the real server.</summary>
[Collection("App")]
public sealed class SettingsPairingTests : IDisposable
{
    /// <summary>
    /// OpenSettings writes this code into the config; the panel wants it typed before it will pair.
    /// </summary>
    private const string AccessCode = "2468";
    private HeadlessHost? host;
    private HeadlessDriver? driver;

    public void Dispose() => host?.Dispose();

    /// <summary>The program on a school computer's data folder, at the game chooser with its settings open.</summary>
    private QorSettingsPnl OpenSettings(string folder)
    {
        // The config is loaded and saved back, not made anew, so the server address and CA file
        // already set in the folder survive.
        var config = QorConfiguration.Load(folder);
        config.LevelUnlockCode = AccessCode;
        config.Save(Path.Combine(folder, QorConfiguration.FileName));
        Log.ToConsole = false;
        host = new HeadlessHost(new AppOptions { ResourceRoot = ResourceRoot.Locate()!, DataFolder = folder });
        driver = new HeadlessDriver(host);
        QorPlayFlow.Start(new QorStartOptions { SkipSplash = true });
        SceneCatalog.RegisterAll(host.App);
        // The player scene comes first and gets one frame, after which QorGameManager.Instance is
        // used; the chooser is then loaded with a player and a packet already chosen.
        host.App.Scenes.LoadNow(PlayerScene.Name);
        driver.Step();
        var manager = QorGameManager.Instance!;
        // This local player belongs to no class. She appears as "Ella" on the player screen and
        // must not be counted among the paired children.
        manager.SetPlayer(manager.AddPlayer("ella", out _)!);
        manager.chosenPacket = 1;
        host.App.Scenes.LoadNow(GameChooserScene.Name);
        driver.Step(3);
        driver.Click("SettingsBtn");
        driver.Step(3);
        return host.App.FindObjectOfType<QorSettingsPnl>()!;
    }

    /// <summary>Types both codes and taps "koppelen"; frames go on until the server has answered.</summary>
    private string Pair(QorSettingsPnl settings, string accessCode, string pairingCode)
    {
        Retype("LvlUnlock_Code", accessCode);
        Retype("Pair_Code", pairingCode);
        driver!.Click("PairBtn");
        return Outcome(settings);
    }

    /// <summary>Frames go on until the pairing under way has its answer.</summary>
    private string Outcome(QorSettingsPnl settings)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // The sleep gives the server time to answer between frames. After 40 seconds the loop ends
        // anyway, and the assert below then fails instead of the test hanging.
        while (settings.Pairing && watch.Elapsed < TimeSpan.FromSeconds(40))
        {
            driver!.Step();
            Thread.Sleep(5);
        }
        Assert.False(settings.Pairing);
        return settings.PairStatus!.Text;
    }

    /// <summary>
    /// Empties the field as a user would: End puts the caret after the text, then one Backspace
    /// goes out per character present at the start. An empty field gets none, and an empty text
    /// just leaves the field cleared.
    /// </summary>
    private void Retype(string field, string text)
    {
        var input = driver!.Get(field).GetComponent<TextInput>()!;
        driver.Click(input.Owner);
        driver.PressKey(Key.End);
        for (int i = input.Text.Length; i > 0; i--) driver.PressKey(Key.Backspace);
        driver.Type(input.Owner, text);
    }

    /// <summary>The names on "Wie speelt er?" under a class's tab (tapped when the screen has tabs).</summary>
    private List<string> PlayerButtons(string? classTab = null)
    {
        // The scene is loaded again even if it is already showing, so the buttons reflect the
        // players known now.
        host!.App.Scenes.LoadNow(PlayerScene.Name);
        driver!.Step(2);
        if (classTab != null)
        {
            driver.Click("Tab " + classTab);
            driver.Step();
        }
        // Many labels may be called "Name"; those counted sit directly under an object whose name
        // starts with "Player ". The names are sorted, so callers compare them in alphabetical
        // order.
        return driver.FindComponents<Label>().Where(l => l.Owner.Name == "Name" && l.Owner.Parent?.Name.StartsWith("Player ", StringComparison.Ordinal) == true)
            .Select(l => l.Text).Order().ToList();
    }

    [Fact]
    public async Task A_wrong_code_says_so_and_keeps_what_was_typed_then_the_right_one_pairs_and_the_children_are_players()
    {
        await using var server = await RunningServer.StartAsync(Database.Sqlite);
        var school = await SchoolSetUp.MakeAsync(server);
        var computerToken = await server.AdminAsync(a => a.AddComputerTokenAsync(school.TeacherId, school.ClassId, "computer 2"));
        var code = await server.AdminAsync(a => a.NewPairingCodeAsync(school.TeacherId, school.ClassId));
        var folder = ProgramOnServer.SetUpFolder(server, computerToken!);
        try
        {
            var settings = OpenSettings(folder);

            // Without the access code nothing goes to the server.
            Assert.Equal(QorSettingsPnl.WrongCodeMessage, Pair(settings, "1111", code!));
            Assert.False(File.Exists(Path.Combine(folder, SchoolPlayerTokens.FileName)));

            // The typo has the form of a real code but a different last character: a code ABC-DEF
            // would become ABCDEX. It therefore gets as far as the server, which does not know it.
            var typo = code!.Replace("-", "")[..^1] + "X";
            Assert.Equal("Niet gekoppeld: de schoolserver kent deze koppelcode niet, of ze is verlopen. Vraag de leerkracht een nieuwe.", Pair(settings, AccessCode, typo));
            // After a refusal the typed code stays in the field, so that one character can be
            // mended.
            Assert.Equal(typo, settings.Pair_Code!.Text);
            Assert.False(File.Exists(Path.Combine(folder, SchoolPlayerTokens.FileName)));

            Retype("Pair_Code", "");
            driver!.Click("PairBtn");
            // No frames are stepped before this assert: an empty code is answered at the click
            // itself, without a request.
            Assert.Equal(QorSettingsPnl.NoPairingCodeMessage, settings.PairStatus!.Text);

            // Typed as an adult might: lower case, without the dash.
            Retype("LvlUnlock_Code", AccessCode);
            Retype("Pair_Code", code.Replace("-", "").ToLowerInvariant());
            driver.Click("PairBtn");
            // The click alone puts the pairing under way; the message is read one frame later,
            // before Outcome waits for the answer.
            Assert.True(settings.Pairing);
            driver.Step();
            Assert.StartsWith(QorSettingsPnl.PairingMessage, settings.PairStatus.Text);
            Assert.Equal("Gekoppeld met klas 1A: 2 kinderen, 2 nieuw bij \"Wie speelt er?\".", Outcome(settings));
            // Success clears the code, unlike the refusals above, which kept it.
            Assert.Equal("", settings.Pair_Code!.Text);
            Assert.Equal(["Daan", "Lotte"], PlayerButtons("1A"));
            // The tokens file, absent after both failed attempts, now holds one class with its two
            // children.
            Assert.Equal(2, SchoolPlayerTokens.Load(folder).Classes.Single().players!.Count);
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public async Task Leaving_the_chooser_while_the_server_answers_still_makes_the_children_players()
    {
        await using var server = await RunningServer.StartAsync(Database.Sqlite);
        var school = await SchoolSetUp.MakeAsync(server);
        var code = await server.AdminAsync(a => a.NewPairingCodeAsync(school.TeacherId, school.ClassId));
        var folder = ProgramOnServer.SetUpFolder(server, school.LotteToken);
        try
        {
            var settings = OpenSettings(folder);
            Retype("LvlUnlock_Code", AccessCode);
            // Enter after the code, as an adult ends typing.
            Retype("Pair_Code", code!);
            driver!.PressKey(Key.Enter);
            // The pairing must already be under way here, or leaving the chooser on the next line
            // would prove nothing.
            Assert.True(settings.Pairing);
            host!.App.Scenes.LoadNow(PlayerScene.Name);
            var watch = System.Diagnostics.Stopwatch.StartNew();
            // The panel's own scene has been left, so only its Pairing flag is followed and its
            // status text is not read.
            while (settings.Pairing && watch.Elapsed < TimeSpan.FromSeconds(40))
            {
                driver.Step();
                Thread.Sleep(5);
            }
            Assert.Equal(["Daan", "Lotte"], PlayerButtons("1A"));
        }
        finally { Directory.Delete(folder, true); }
    }

    [Theory]
    [InlineData("untrusted", "Niet gekoppeld: de schoolserver is niet bereikbaar. Voor wie het programma installeerde: het certificaat van de schoolserver wordt hier niet vertrouwd; kopieer de ca.pem van de server naar deze computer en noem ze als resultsServiceCaFile in config.json.")]
    [InlineData("no server", "Niet gekoppeld: er is geen schoolserver ingesteld in {config} (resultsServiceAddress, een https-adres).")]
    public async Task A_set_up_fault_is_named_with_where_to_mend_it_and_nothing_typed_is_lost(string fault, string expected)
    {
        await using var server = await RunningServer.StartAsync(Database.Sqlite);
        var school = await SchoolSetUp.MakeAsync(server);
        var code = await server.AdminAsync(a => a.NewPairingCodeAsync(school.TeacherId, school.ClassId));
        var folder = ProgramOnServer.SetUpFolder(server, school.LotteToken);
        var config = QorConfiguration.Load(folder);
        // Each fault removes one thing from a working set-up: the CA file, so the server's
        // certificate is not trusted, or both settings that can give a server address.
        if (fault == "untrusted") config.ResultsServiceCaFile = null;
        else config.ResultsServiceAddress = config.SyncServer = null;
        // Saved before OpenSettings, which loads this same file again and adds the access code.
        config.Save(Path.Combine(folder, QorConfiguration.FileName));
        try
        {
            var settings = OpenSettings(folder);
            // The folder's path is known only at run time while attribute arguments must be
            // constants, hence the {config} mark filled in here.
            Assert.Equal(expected.Replace("{config}", Path.Combine(folder, QorConfiguration.FileName)), Pair(settings, AccessCode, code!));
            Assert.Equal(code, settings.Pair_Code!.Text);
            // No class tab is tapped, as no class was paired; the local player is still the only
            // one.
            Assert.Equal(["Ella"], PlayerButtons());
        }
        finally { Directory.Delete(folder, true); }
    }
}
