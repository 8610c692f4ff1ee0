/*
 * Drives the report screen as an adult would: through the settings panel with the access code,
 * then by clicking arrows, rows and buttons. PlayerWithGames fills the database before
 * OpenWithCode opens the screen, and the tests read the outcome from labels, files, preferences
 * and the database. The figures they expect follow from the five answers in each recorded game.
 * Exports run in the background, so WhileExporting keeps stepping frames until they end. All tests
 * share the chooser fixture's app and database through one field, made anew for each test.
 */
using Qor.Content;
using Qor.Engine;
using Qor.Menus;
using Qor.Navigation;
using Qor.Progress;
using Qor.Reports;
using Qor.Tests.Menus;
using Zeduvaviv.Testing;

namespace Qor.Tests.Reports;

public sealed class ReportScreenTests : IDisposable
{
    private readonly ChooserFixture f = new();

    public ReportScreenTests()
    {
        // The ReportBtn click loads this scene by name, so it has to be registered before a test
        // opens the report.
        f.T.App.Scenes.Register(ReportScene.Name, ReportScene.Build);
    }

    public void Dispose() => f.Dispose();

    /// <summary>Two games of a player who reads "dak" as "bak" and "boom" as "boot".</summary>
    private Qor_DB_User PlayerWithGames(string name)
    {
        // Names are stored as given, in lower case in these tests; the screen shows "ann" as
        // "Ann".
        var user = f.Db.CreateUser(name);
        var start = DateTime.Now.AddDays(-1);
        foreach (var day in new[] { 0, 1 })
        {
            // The games start 24 and 4 hours ago, so both lie in the past and the second is the
            // later one.
            var t = start.AddHours(day * 20);
            // Three questions in five answers: "dak" and "boom" go wrong first and right on the
            // second try, "kam" is right at once. That is one first try in three, the 33 % the
            // tests expect, and not three answers in five.
            f.Db.RecordHistory(new GameResult
            {
                startTime = t, endTime = t.AddMinutes(5), gameName = "Trapklimmen", level = "1.1.a", trajectory = 1, stars = 1,
                answers =
                [
                    new AnswerModel { question = "dak", answer = "bak", answerOptions = ["bak", "dak"], reactionTime = 2000, answeredAt = t.AddSeconds(5) },
                    new AnswerModel { question = "dak", answer = "dak", answerOptions = ["bak", "dak"], reactionTime = 1500, answeredAt = t.AddSeconds(9) },
                    new AnswerModel { question = "boom", answer = "boot", answerOptions = ["boom", "boot"], reactionTime = 1800, answeredAt = t.AddSeconds(15) },
                    new AnswerModel { question = "boom", answer = "boom", answerOptions = ["boom", "boot"], reactionTime = 1200, answeredAt = t.AddSeconds(19) },
                    new AnswerModel { question = "kam", answer = "kam", answerOptions = ["kam", "kat"], reactionTime = 900, answeredAt = t.AddSeconds(25) },
                ],
            }, user.id);
        }
        return user;
    }

    /// <summary>
    /// Returns null at run time when the code is refused, because no report screen is there to be
    /// found; the test for a wrong code relies on this.
    /// </summary>
    private QorReportScreen OpenWithCode(string code)
    {
        f.Open().ShowSettings();
        f.T.Driver.Step(3);
        f.T.Driver.Type(f.T.Driver.Get("LvlUnlock_Code"), code);
        f.T.Driver.Click("ReportBtn");
        f.T.Driver.Step(3);
        return f.T.App.FindObjectOfType<QorReportScreen>()!;
    }

    /// <summary>Frames go on while the file is written in the background, as in the window.</summary>
    private void WhileExporting(QorReportScreen screen)
    {
        // Real time is measured here because the file is written outside the frame loop; stepping
        // alone could spin through many frames before the writer gets a turn.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (screen.Exporting && watch.Elapsed < TimeSpan.FromSeconds(20))
        {
            f.T.Driver.Step();
            Thread.Sleep(2);
        }
        // Fails when the 20 seconds ran out, so a stuck export is reported here and not as a
        // missing file later.
        Assert.False(screen.Exporting);
    }

    /// <summary>
    /// Throws when the card has no such child or the child has no label, so a missing text also
    /// fails the test.
    /// </summary>
    private static string TextOf(SceneObject card, string name) => card.Find(name)!.GetComponent<Engine.UI.Label>()!.Text;

    [Fact]
    public void The_report_opens_from_the_settings_only_with_the_access_code()
    {
        PlayerWithGames("ann");
        Assert.Null(OpenWithCode("1111"));
        // The settings panel stays open after a refusal, which is why the right code can be typed
        // below without opening it again.
        Assert.Equal(QorSettingsPnl.WrongCode, f.T.App.FindObjectOfType<QorSettingsPnl>()!.LvlUnlock_Code!.Text);

        f.T.Driver.Type(f.T.Driver.Get("LvlUnlock_Code"), ChooserFixture.UnlockCode);
        f.T.Driver.Click("ReportBtn");
        f.T.Driver.Step(3);
        Assert.Equal(ReportScene.Name, f.T.App.Scenes.ActiveScene?.Name);
    }

    [Fact]
    public void The_screen_shows_a_players_figures_and_steps_through_the_players_and_all()
    {
        PlayerWithGames("ann");
        PlayerWithGames("bo");
        var screen = OpenWithCode(ChooserFixture.UnlockCode);
        // No player is active, so the screen starts with the whole class, where there is nobody to
        // delete.
        Assert.Equal("Alle spelers", screen.PlayerName!.Text);
        Assert.Null(f.T.Driver.Find("DeleteBtn"));

        f.T.Driver.Click("NextPlayer");
        f.T.Driver.Step();
        Assert.Equal("Ann", screen.PlayerName.Text);
        var played = f.T.Driver.Get("PlayedCard");
        Assert.Equal("<b>2</b>", TextOf(played, "Games"));
        // Two first tries out of six over both games: only "kam" was right at once.
        Assert.Equal("<b>33 %</b>", TextOf(played, "Share"));
        var missed = f.T.Driver.Get("MissedCard");
        // "dak" was read as "bak" once in each of the two games, hence the 2; the swap line below
        // takes the letters that differ, b for d.
        Assert.Equal("bak (2)", TextOf(missed, "Chosen_dak"));
        Assert.Equal("boot (2)", TextOf(missed, "Chosen_boom"));
        Assert.Contains("<b>b</b> voor <b>d</b>", TextOf(missed, "Swaps"));
        Assert.Equal("1.1.a Wat hoor je vooraan?", TextOf(f.T.Driver.Get("CategoriesCard"), "Category_1_1.1.a"));
        Assert.Contains("Herhaal <b>1.1.a Wat hoor je vooraan?</b>", TextOf(f.T.Driver.Get("SuggestionsCard"), "Repeat_1.1.a"));

        f.T.Driver.Click("NextPlayer");
        f.T.Driver.Step();
        Assert.Equal("Bo", screen.PlayerName.Text);
        // Two steps back from Bo: first to Ann, then to the whole class.
        f.T.Driver.Click("PrevPlayer");
        f.T.Driver.Click("PrevPlayer");
        f.T.Driver.Step();
        Assert.Equal("Alle spelers", screen.PlayerName.Text);
        Assert.Equal("<b>4</b>", TextOf(f.T.Driver.Get("PlayedCard"), "Games"));
    }

    [Fact]
    public void The_class_view_and_a_childs_report_read_at_28_px_inside_their_boxes()
    {
        // Applied before the screen is built, so the check sees the text in the program's own
        // fonts.
        Qor.Framework.ProgramFonts.Apply(f.T.App);
        PlayerWithGames("ann");
        PlayerWithGames("bo");
        OpenWithCode(ChooserFixture.UnlockCode);
        Qor.Tests.Menus.AdultTextTests.AssertReadable(f.T.App);
        f.T.Driver.Click("NextPlayer");
        f.T.Driver.Step();
        Qor.Tests.Menus.AdultTextTests.AssertReadable(f.T.App);
    }

    /// <summary>
    /// Every text, the shares in their accuracy colours included, stands out from what it is drawn
    /// on as well as adult body text should (4.5:1); colour that carries a meaning is a mark beside it.
    /// </summary>
    [Fact]
    public void The_class_view_and_a_childs_report_are_dark_on_light_or_light_on_dark()
    {
        PlayerWithGames("ann");
        PlayerWithGames("bo");
        OpenWithCode(ChooserFixture.UnlockCode);
        // Run once for the class and again after NextPlayer, since the two views show different
        // cards.
        AssertContrast();
        f.T.Driver.Click("NextPlayer");
        f.T.Driver.Step();
        AssertContrast();
        Assert.NotNull(f.T.Driver.Get("PlayedCard").Find("ShareMark"));
    }

    private void AssertContrast()
    {
        // Hidden, blank and fully transparent labels are skipped because nobody reads them. The
        // others are gathered with their ratio, so one failure lists all the faults together.
        var faults = f.T.App.FindObjectsOfType<Engine.UI.Label>()
            .Where(l => l.IsActiveAndEnabled && !string.IsNullOrWhiteSpace(l.Text) && l.Color.A > 0)
            .Select(l => (Label: l, Ratio: Contrast(l.Color, BackgroundOf(l.Owner))))
            .Where(x => x.Ratio < 4.5)
            .Select(x => $"{x.Label.Owner.Name} \"{x.Label.Text}\": {x.Ratio:0.0}:1").ToList();
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>The nearest opaque panel behind an object (its own, a button's, or a card's).</summary>
    private static Color BackgroundOf(SceneObject o)
    {
        // Walks up from the parent, so an image on the label's own object is not considered. An
        // image with an alpha of 0.9 or less is passed over, and the search goes on to what lies
        // behind it.
        for (var p = o.Parent; p != null; p = p.Parent)
            if (p.GetComponent<Engine.UI.Image>() is { IsActiveAndEnabled: true, Color.A: > 0.9f } image) return image.Color;
        // Nothing opaque was found up to the root, so the cream of the palette is taken as the
        // background.
        return Qor.Framework.QorPalette.Cream;
    }

    /// <summary>
    /// Gives the WCAG contrast ratio, from 1 for equal colours to 21 for black on white: (1 + 0.05)
    /// / (0 + 0.05). The order of the two colours does not matter, as the lighter one is put on
    /// top.
    /// </summary>
    private static double Contrast(Color a, Color b)
    {
        static double Luminance(Color c)
        {
            // Turns an sRGB channel between 0 and 1 into linear light, which the weighted sum
            // needs.
            static double Channel(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
            return 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);
        }
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    [Fact]
    public void Opened_while_a_child_plays_it_shows_that_child_and_the_class_made_meanwhile()
    {
        var ann = PlayerWithGames("ann");
        PlayerWithGames("bo");
        // Set before the report opens, because the screen picks its first view from the active
        // player.
        f.Gm.SetPlayer(ann);
        var screen = OpenWithCode(ChooserFixture.UnlockCode);
        Assert.Equal("Ann", screen.PlayerName!.Text);
        Assert.Equal("<b>2</b>", TextOf(f.T.Driver.Get("PlayedCard"), "Games"));

        f.T.Driver.Click("PrevPlayer");
        f.T.Driver.Step();
        Assert.Equal("Alle spelers", screen.PlayerName.Text);
        Assert.Equal("<b>4</b>", TextOf(f.T.Driver.Get("PlayedCard"), "Games"));
        // The class view holds both children although the screen opened on Ann alone.
        Assert.Equal(["ann", "bo"], screen.Shown!.Players.Select(p => p.Player));
    }

    /// <summary>
    /// A computer of class 1A whose children were paired out of name order, and a player of no
    /// class made first: the arrows go as "Wie speelt er?" lists them, spelt as the teacher wrote.
    /// </summary>
    [Fact]
    public void The_arrows_step_through_the_players_as_the_players_screen_orders_and_spells_them()
    {
        var data = f.T.DataFolder;
        File.WriteAllText(Path.Combine(data, QorConfiguration.FileName), "{}");
        f.Gm.Configuration = QorConfiguration.Load(data);
        // The loaded configuration replaces the fixture's, so the unlock code has to be set again
        // for OpenWithCode to get in.
        f.Gm.Configuration.LevelUnlockCode = ChooserFixture.UnlockCode;
        string[] written = ["Wout", "Jan-Willem de Smet", "Émile", "IJsbrand"];
        // Pairs the four names with the tokens zv_1_0 to zv_1_3 and the numbers 100 to 103, still
        // out of name order.
        SchoolPlayerTokens.Save(data, new SchoolPlayersFile(
            [new PairedClass("1A", [.. written.Select((c, i) => new PairedPlayer(c, $"zv_1_{i}", 100 + i))], classId: 1)]));
        // Created first and belonging to no class, so an order by creation would put this player
        // at the front instead of at the end.
        PlayerWithGames("opa jan");
        // The database holds the names in lower case; the capitals on the screen can then only
        // come from the paired class, as with "IJsbrand" or "de Smet".
        foreach (var child in written) PlayerWithGames(child.ToLowerInvariant());
        var screen = OpenWithCode(ChooserFixture.UnlockCode);

        var seen = new List<(string, string)>();
        // One click for each of the four paired children and one for the player without a class.
        for (int i = 0; i < written.Length + 1; i++)
        {
            f.T.Driver.Click("NextPlayer");
            f.T.Driver.Step();
            seen.Add((screen.PlayerName!.Text, screen.Shown!.Title));
        }
        // É sorts as an E, so Émile comes before IJsbrand. "Opa Jan" follows the class and has no
        // written form, so the stored name is shown with capitals.
        Assert.Equal(["Émile", "IJsbrand", "Jan-Willem de Smet", "Wout", "Opa Jan"], seen.Select(s => s.Item1));
        Assert.Equal("Leesrapport van Jan-Willem de Smet", seen[2].Item2);

        // The sixth click goes past the last player and comes round to the whole class.
        f.T.Driver.Click("NextPlayer");
        f.T.Driver.Step();
        Assert.Equal("Alle spelers", screen.PlayerName!.Text);
        // The object is named after the stored lower-case name, while its text has the teacher's
        // spelling.
        Assert.Equal("<b>Jan-Willem de Smet</b>", TextOf(f.T.Driver.Get("PlayersCard"), "Player_jan-willem de smet"));
    }

    [Fact]
    public void The_class_view_lists_the_children_who_read_least_well_first()
    {
        var ann = PlayerWithGames("ann");
        PlayerWithGames("bo");
        var t = DateTime.Now.AddHours(-1);
        // Adds two questions that are right at once, which brings Ann to four first tries out of
        // eight, or 50 %, while Bo stays at two out of six.
        f.Db.RecordHistory(new GameResult
        {
            startTime = t, endTime = t.AddMinutes(3), gameName = "Trapklimmen", level = "1.1.a", trajectory = 1, stars = 1,
            answers = [.. new[] { "kam", "kat" }.Select((w, i) => new AnswerModel { question = w, answer = w, answerOptions = ["kam", "kat"], answeredAt = t.AddSeconds(i) })],
        }, ann.id);
        var screen = OpenWithCode(ChooserFixture.UnlockCode);
        Assert.Equal("Alle spelers", screen.PlayerName!.Text);

        var card = f.T.Driver.Get("PlayersCard");
        // The lowest share comes first. Children named PlayerRow_ or PlayerShare_ do not start
        // with "Player_", so one name is left for each child.
        Assert.Equal(["Player_bo", "Player_ann"], card.Children.Select(c => c.Name).Where(n => n.StartsWith("Player_", StringComparison.Ordinal)));
        Assert.Equal(("33 %", "50 %"), (TextOf(card, "PlayerShare_bo"), TextOf(card, "PlayerShare_ann")));
        // Suggestions belong to one child's report; they appear below once Bo is opened.
        Assert.Null(f.T.Driver.Find("SuggestionsCard"));

        // With thirty children the arrows are a long way round: a tap on the line opens the child.
        f.T.Driver.Click("PlayerRow_bo");
        f.T.Driver.Step();
        Assert.Equal("Bo", screen.PlayerName.Text);
        Assert.NotNull(f.T.Driver.Find("SuggestionsCard"));
    }

    [Fact]
    public void A_history_that_cannot_be_read_is_said_on_the_screen()
    {
        PlayerWithGames("ann");
        // A second connection drops the answers after the game was recorded and before the screen
        // reads them, so the read itself fails. The connection is closed before the report opens.
        using (var file = new SQLite.SQLiteConnection(f.Db.DatabasePath!)) file.Execute("DROP TABLE Qor_History_Answer");
        var screen = OpenWithCode(ChooserFixture.UnlockCode);
        Assert.StartsWith("De gespeelde spelletjes kunnen niet gelezen worden", screen.Message!.Text);
    }

    [Fact]
    public void Export_writes_the_pdf_and_csv_into_the_folder_typed_and_names_the_files()
    {
        PlayerWithGames("ann");
        var screen = OpenWithCode(ChooserFixture.UnlockCode);
        f.T.Driver.Click("NextPlayer");
        // The folder does not exist yet and has spaces in its name; the export has to create it.
        var folder = Path.Combine(f.T.Root, "rapporten voor juf");
        screen.Folder!.Text = folder;

        f.T.Driver.Click("PdfBtn");
        // Read straight after the click, before any frame is stepped, to catch the message shown
        // while the file is being written.
        Assert.StartsWith("Bezig met bewaren van Leesrapport_Ann_", screen.Message!.Text);
        WhileExporting(screen);
        var pdf = Assert.Single(Directory.GetFiles(folder, "*.pdf"));
        Assert.Equal($"Bewaard in de map {folder}: {Path.GetFileName(pdf)}", screen.Message!.Text);
        // Looks inside the PDF, so a file with the right name but another player's report would
        // fail.
        Assert.Contains("Leesrapport van Ann", PdfText.Of(pdf));

        f.T.Driver.Click("CsvBtn");
        WhileExporting(screen);
        var csv = Assert.Single(Directory.GetFiles(folder, "*.csv"));
        Assert.StartsWith("Antwoorden_Ann_", Path.GetFileName(csv));
        // Two games of five answers give ten lines, plus one line of headings.
        Assert.Equal(11, File.ReadAllLines(csv).Length);

        // Uses the PDF itself as a parent folder, so the folder cannot be created and the export
        // must end with an error message.
        screen.Folder.Text = Path.Combine(pdf, "not a folder");
        f.T.Driver.Click("PdfBtn");
        WhileExporting(screen);
        Assert.StartsWith("Kan Leesrapport_Ann_", screen.Message.Text);
    }

    /// <summary>Ann's report open, in a home with a Dutch desktop's documents folder as xdg-user-dirs writes it, the folder field left to its default.</summary>
    private (QorReportScreen Screen, string Home) AnnAtAHomeWithDocumenten()
    {
        PlayerWithGames("ann");
        var screen = OpenWithCode(ChooserFixture.UnlockCode);
        f.T.Driver.Click("NextPlayer");
        var home = Path.Combine(f.T.Root, "home", "juf");
        Directory.CreateDirectory(Path.Combine(home, ".config"));
        File.WriteAllText(Path.Combine(home, ".config", "user-dirs.dirs"), "# written by xdg-user-dirs-update\nXDG_DESKTOP_DIR=\"$HOME/Bureaublad\"\nXDG_DOCUMENTS_DIR=\"$HOME/Documenten\"\n");
        // Only HOME is known, so the documents folder is found through .config/user-dirs.dirs in
        // this home, and the tests stay away from the real one.
        screen.EnvironmentVariables = name => name == "HOME" ? home : null;
        screen.Folder!.Text = "";
        return (screen, home);
    }

    [Fact]
    public void By_default_reports_go_into_the_documents_folder_said_in_words_and_never_over_an_earlier_one()
    {
        var (screen, home) = AnnAtAHomeWithDocumenten();
        var reports = Path.Combine(home, "Documenten", "Zeduvaviv");

        f.T.Driver.Click("PdfBtn");
        WhileExporting(screen);
        var first = Assert.Single(Directory.GetFiles(reports));
        Assert.Equal($"Bewaard in de map Documenten > Zeduvaviv: {Path.GetFileName(first)}", screen.Message!.Text);
        // Kept before the second export, to show afterwards that the first file was not touched.
        var firstBytes = File.ReadAllBytes(first);

        f.T.Driver.Click("PdfBtn");
        WhileExporting(screen);
        // The second export would get the name of the first, so it is given " (2)" before the
        // extension.
        var second = Path.Combine(reports, Path.GetFileNameWithoutExtension(first) + " (2).pdf");
        Assert.True(File.Exists(second), screen.Message.Text);
        Assert.EndsWith(" (2).pdf", screen.Message.Text);
        Assert.Equal(firstBytes, File.ReadAllBytes(first));
    }

    [Fact]
    public void A_documents_folder_that_cannot_be_written_sends_the_report_to_the_data_folder_and_says_so()
    {
        var (screen, home) = AnnAtAHomeWithDocumenten();
        // A file where the documents folder should be: no folder can be made in it, not even by root.
        File.WriteAllText(Path.Combine(home, "Documenten"), "");

        f.T.Driver.Click("CsvBtn");
        WhileExporting(screen);
        // The report is still saved, in the program's data folder, when the preferred folder
        // fails.
        var csv = Assert.Single(Directory.GetFiles(f.T.DataFolder, "Antwoorden_Ann_*.csv"));
        // The message names both the folder that was used and the one that could not be written,
        // so the adult knows where to look.
        Assert.Equal($"Bewaard in de map van het programma, {f.T.DataFolder}: {Path.GetFileName(csv)} (in Documenten > Zeduvaviv kan niet geschreven worden)",
            screen.Message!.Text);
    }

    [Fact]
    public void Delete_asks_once_then_removes_the_player_with_their_history()
    {
        var ann = PlayerWithGames("ann");
        PlayerWithGames("bo");
        f.Gm.SetPlayer(ann);
        var screen = OpenWithCode(ChooserFixture.UnlockCode);
        Assert.Equal("Ann", screen.PlayerName!.Text);
        f.T.Driver.Click("DeleteBtn");
        Assert.Contains("Tik nog eens", screen.Message!.Text);
        // The first click only asks for confirmation; both players are still there.
        Assert.Equal(2, f.Db.GetUsers().Count);

        f.T.Driver.Click("DeleteBtn");
        f.T.Driver.Step();
        Assert.Equal(["bo"], f.Db.GetUsers().Select(u => u.UserName));
        Assert.Empty(f.Db.HistoryGames(ann.id));
        // Ann was the active player, so deleting her must also clear the current user and the
        // remembered name; otherwise the program would go on with a player that no longer exists.
        Assert.Equal((0, ""), (f.Gm.UserID, f.Db.GetSettings()!.LastActiveUserName));
        Assert.Equal("Alle spelers", screen.PlayerName!.Text);
        // Only Bo's two games are left in the class figures.
        Assert.Equal("<b>2</b>", TextOf(f.T.Driver.Get("PlayedCard"), "Games"));
    }

    [Fact]
    public void Delete_says_how_many_games_the_school_has_not_received_and_drops_them_with_the_player()
    {
        var ann = PlayerWithGames("ann");
        var bo = PlayerWithGames("bo");
        var recorder = SaveManager.Instance!;
        // With a results service set up, games wait under a toSave key until the school has them;
        // those are the games the warning counts.
        recorder.Configure(new Qor.Navigation.QorConfiguration { ResultsServiceAddress = "https://results.school.test/", ResultsServiceToken = "t" });
        var store = new ResultsStore(() => f.T.App.Prefs);
        store.Write($"toSave{ann.id}", [new GameResult { gameName = "robots" }, new GameResult { gameName = "flatgebouw" }]);
        // A second key for Ann that cannot be read as games. It does not add to the 2 in the
        // message, but it has to go with her all the same.
        f.T.App.Prefs.SetString($"toSave{ann.id}-unreadable", "{kept aside");
        store.Write($"toSave{bo.id}", [new GameResult { gameName = "wonderlamp" }]);
        f.Gm.SetPlayer(ann);
        var screen = OpenWithCode(ChooserFixture.UnlockCode);

        f.T.Driver.Click("DeleteBtn");
        Assert.Contains("ook 2 spelletjes die de school nog niet kreeg", screen.Message!.Text);
        // Asking must not drop anything yet; the waiting games go only after the second click.
        Assert.Equal(2, store.Read($"toSave{ann.id}").Count);
        f.T.Driver.Click("DeleteBtn");

        // Matching on the start of the key covers both the waiting games and the unreadable
        // remainder.
        Assert.DoesNotContain(f.T.App.Prefs.Keys, k => k.StartsWith($"toSave{ann.id}", StringComparison.Ordinal));
        // Bo's waiting game must survive the deletion of another player.
        Assert.Equal("wonderlamp", Assert.Single(store.Read($"toSave{bo.id}")).gameName);
    }

    [Fact]
    public void The_practice_button_starts_a_game_on_the_words_missed_most_as_that_player()
    {
        var ann = PlayerWithGames("ann");
        // An empty scene under the game's name lets the click load it without building a real
        // game; the test only looks at what was prepared.
        f.T.App.Scenes.Register(Qor.Framework.QorBaseGameScene.Name, _ => { });
        OpenWithCode(ChooserFixture.UnlockCode);
        f.T.Driver.Click("NextPlayer");
        f.T.Driver.Step();

        f.T.Driver.Click("PractiseBtn");
        // Nobody was active before, so the click itself must have made Ann the player; her results
        // are then recorded under her name.
        Assert.Equal(ann.id, f.Gm.UserID);
        Assert.Equal(PracticePlan.WordGameScene, f.Gm.gameToLoad!.SceneName);
        var pool = f.Gm.wordsAndFiltersInUse!.allAvailableCategoryWords.Select(w => w.disc_word!).ToList();
        // The first argument of Assert.Subset is the larger set, so this asks that both missed
        // words are in the pool, not that they are all of it.
        Assert.Subset(pool.ToHashSet(), new HashSet<string> { "boom", "dak" });
        // Two missed words do not fill a pool, so the rest must have been topped up with different
        // words.
        Assert.Equal(PracticePlan.PoolSize, pool.Distinct().Count());
    }
}
