/*
 * Checks the WOORDINFO report, which lists the words of a level, picks targets and fill-in words
 * as a game would, and writes two of the lists to files. The first class opens the scene through
 * GamePlayFixture for a known packet and level, then compares the report's own lists with the
 * labels on its panels and the lines in its files. Two of its tests call static methods without a
 * scene. The second class goes through the menus to see where the report is offered.
 */
using System.Globalization;
using Qor.Engine;
using Qor.Engine.UI;
using Qor.Games.WOORDINFO;
using Qor.Menus;
using Qor.Navigation;
using Qor.Tests.Menus;
using Qor.Words;

namespace Qor.Tests.Games;

public sealed class WOORDINFOTests
{
    // Packet 2, level 9: a pool of 12 single words.
    private const int Packet = 2;
    private const string Level = "9";
    private const string PoolFile = "Level_2_9.txt";
    private const string TargetFile = "Level_2_9_GameWordsExample_.txt";

    /// <summary>
    /// The order the report's lists are held to: en-US rules with case taken into account. The
    /// default order could differ with the culture of the machine.
    /// </summary>
    private static readonly StringComparer EnUs = StringComparer.Create(CultureInfo.GetCultureInfo("en-US"), false);

    /// <summary>
    /// The action runs after the fixture is prepared and before the scene loads, the only moment at
    /// which a test can still change the level or the folder the report will use. The caller owns
    /// the fixture that comes back and has to dispose it.
    /// </summary>
    private static async Task<(GamePlayFixture F, WOORDINFO Report)> Open(Action<GamePlayFixture>? before = null)
    {
        var f = await GamePlayFixture.PrepareAsync(WOORDINFO.SceneName, Packet, Level);
        before?.Invoke(f);
        f.Load();
        f.Driver.Step(2);
        return (f, f.Game<WOORDINFO>());
    }

    /// <summary>
    /// Reads the words from the label objects in the panel's list, so the tests compare what is
    /// shown and not just the lists behind it.
    /// </summary>
    private static List<string> Texts(SceneObject? panel) =>
        panel!.GetComponent<QorWOORDINFOPNL>()!.GetObjectList().Select(QorWOORDINFOPNL.TextOf).ToList();

    private static Color TextColour(SceneObject o) => o.GetComponentInChildren<Label>()!.Color;

    [Fact]
    public async Task The_adult_reads_its_headings_counts_lists_and_message_at_28_px_inside_their_boxes()
    {
        var (f, _) = await Open();
        await using var __ = f;
        // Gives the layout 30 frames to settle before text sizes and boxes are measured.
        f.Driver.Step(30);
        AdultTextTests.AssertReadable(f.App);
    }

    [Fact]
    public async Task Twelve_words_with_inputs_5_and_3_give_five_turns_of_four_blocks_sorted_marked_and_written()
    {
        var (f, report) = await Open();
        await using var _ = f;
        // An entry can hold more than one word, so the entries are flattened into single words
        // before counting.
        var pool = QorGameManager.Instance!.wordsAndFiltersInUse!.filteredWords.SelectMany(e => e._words).Select(w => w.disc_word!).ToList();
        Assert.Equal(12, pool.Count);

        // The pool list: every word of the pool once; nothing fills the reference list, so all are red.
        Assert.Equal(pool.Order(), Texts(report.CatWordPanel).Order());
        Assert.Equal("12", report.CatWordPanel!.Find("NrOfWords")!.GetComponent<Label>()!.Text);
        Assert.All(report.CatWordPanel.GetComponent<QorWOORDINFOPNL>()!.GetObjectList(), o => Assert.Equal(WOORDINFO.Red, TextColour(o)));

        // Five turns, one target each (five different ones), three fill-in words each; both lists sorted.
        Assert.Equal(5, report.words.Count);
        Assert.Equal(5, report.words.Distinct().Count());
        // Five turns with three fill-in words make 15. A word may come back in several turns, so
        // only the targets are required to differ.
        Assert.Equal(15, report.fillInWords.Count);
        // Sorting the list again must change nothing, which shows that it was already in order.
        Assert.Equal(report.words.Order(EnUs), report.words);
        Assert.Equal(report.fillInWords.Order(EnUs), report.fillInWords);
        Assert.Equal(report.words, Texts(report.GameWordPanel));
        Assert.Equal(report.fillInWords, Texts(report.FillInWordPanel));
        Assert.Equal("15", report.FillInWordPanel!.Find("NrOfWords")!.GetComponent<Label>()!.Text);
        Assert.Equal(5, report.usedWords.Count);

        // Words of the pool are green; a fill-in word that was also a target gets the marked background.
        Assert.All(report.GameWordPanel!.GetComponent<QorWOORDINFOPNL>()!.GetObjectList(), o => Assert.Equal(WOORDINFO.Green, TextColour(o)));
        foreach (var o in report.FillInWordPanel.GetComponent<QorWOORDINFOPNL>()!.GetObjectList())
        {
            Assert.Equal(WOORDINFO.Green, TextColour(o));
            // The background depends on the other list: a fill-in word that is a target in any of
            // the five turns is marked, the rest stay clear.
            var expected = report.words.Contains(QorWOORDINFOPNL.TextOf(o)) ? WOORDINFO.AlsoTargetBackground : Color.Clear;
            Assert.Equal(expected, o.GetComponent<Image>()!.Color);
        }

        // The two files in the data folder, one word and ";" a line, in list order.
        Assert.Equal(Texts(report.CatWordPanel).Select(w => w + ";"), File.ReadAllLines(Path.Combine(f.Folder, PoolFile)));
        Assert.Equal(report.words.Select(w => w + ";"), File.ReadAllLines(Path.Combine(f.Folder, TargetFile)));
        Assert.Contains("Geschreven: " + PoolFile, report.ReportMessage);
        Assert.Contains("Geschreven: " + TargetFile, report.ReportMessage);
        Assert.Contains(f.Folder, report.ReportMessage);
    }

    /// <summary>
    /// Runs the report a second time with smaller numbers, so anything left over from the first run
    /// would show as a surplus.
    /// </summary>
    [Fact]
    public async Task The_repeat_button_reads_the_inputs_again_replaces_the_lists_and_rewrites_the_target_file()
    {
        var (f, report) = await Open();
        await using var _ = f;
        // Two turns with one fill-in word make two targets and two fill-in words, where the first
        // run had 5 and 15.
        report.GameWordPanel!.GetComponent<QorWOORDINFOPNL>()!.WordNeededIO!.Text = "2";
        report.FillInWordPanel!.GetComponent<QorWOORDINFOPNL>()!.WordNeededIO!.Text = "1";
        f.Driver.Click(f.Driver.Find("RepeatButton")!);
        f.Driver.Step(2);

        Assert.Equal(2, report.words.Count);
        Assert.Equal(2, report.fillInWords.Count);
        // The labels of the first run are gone from the lists, not just from the panel's own list.
        var content = report.GameWordPanel.GetComponent<QorWOORDINFOPNL>()!.ListContentPanel!;
        // Looks at the children of the content panel itself, leaving out those already destroyed:
        // old labels that were only forgotten by the list would still be found here.
        Assert.Equal(report.words, content.Children.Where(c => !c.IsDestroyed).Select(QorWOORDINFOPNL.TextOf));
        // Two lines and no more: the file is replaced, since adding to it would leave the five
        // earlier words in front.
        Assert.Equal(report.words.Select(w => w + ";"), File.ReadAllLines(Path.Combine(f.Folder, TargetFile)));
    }

    [Fact]
    public async Task With_no_level_the_lists_are_shown_and_no_file_is_written()
    {
        // The level is cleared after the preparation, which sets one, and before the load, so the
        // report starts without a level but with its pool of words intact.
        var (f, report) = await Open(_ => QorGameManager.Instance!.levelToLoad = null);
        await using var _ = f;
        Assert.Equal(12, Texts(report.CatWordPanel).Count);
        Assert.Equal(5, report.words.Count);
        Assert.Empty(Directory.GetFiles(f.Folder, "Level_*"));
        Assert.Empty(report.WrittenFiles);
        // The same message has to be in the property and, below, in the label on the screen.
        Assert.Equal(WOORDINFO.NoLevelMessage, report.ReportMessage);
        Assert.Equal(WOORDINFO.NoLevelMessage, f.Driver.Find("ReportMessage")!.GetComponent<Label>()!.Text);
    }

    /// <summary>
    /// The target file comes after the pool file, so finding it written shows that the first
    /// failure did not end the run.
    /// </summary>
    [Fact]
    public async Task A_file_that_cannot_be_written_is_named_in_the_message_and_the_rest_goes_on()
    {
        // A folder where the pool's file should go: the file cannot be made.
        var (f, report) = await Open(f => Directory.CreateDirectory(Path.Combine(f.Folder, PoolFile)));
        await using var _ = f;
        Assert.Contains("Niet geschreven: " + PoolFile, report.ReportMessage);
        Assert.Contains("Geschreven: " + TargetFile, report.ReportMessage);
        Assert.True(File.Exists(Path.Combine(f.Folder, TargetFile)));
        Assert.Equal(12, Texts(report.CatWordPanel).Count);
        Assert.Equal(5, report.words.Count);
    }

    /// <summary>
    /// Repeats matter here: "huis" stands in two entries and must come out twice, with the pair
    /// between them in its own order.
    /// </summary>
    [Fact]
    public void The_pool_list_takes_both_words_of_a_pair_and_keeps_repeats_in_entry_order()
    {
        static Qor.Content.Qor_DB_View_WordsOfPackets W(string text) => new() { disc_word = text };
        var entries = new List<QorFilteredWord>
        {
            new(QorFilterTypes.FilterOptions.None, [W("huis")]),
            new(QorFilterTypes.FilterOptions.None, [W("boom"), W("bomen")]),
            new(QorFilterTypes.FilterOptions.None, [W("huis")]),
        };
        Assert.Equal(["huis", "boom", "bomen", "huis"], WOORDINFO.GetDataOutOfFilteredWord(entries));
    }

    /// <summary>
    /// Path characters turn into one underscore apiece: the six of "../../" give six, after the one
    /// that follows the packet number. Spaces and commas are kept.
    /// </summary>
    [Theory]
    [InlineData("9", "Level_2_9")]
    [InlineData("met aa, niet a", "Level_2_met aa, niet a")]
    [InlineData("../../etc/x", "Level_2_______etc_x")]
    [InlineData("a\\b:c", "Level_2_a_b_c")]
    public void The_file_name_keeps_the_level_text_but_never_leaves_the_folder(string text, string expected)
    {
        var name = WOORDINFO.FileBase(new QorLevel(2, text, 0, new()));
        Assert.Equal(expected, name);
        // GetFileName drops any folder part, so a name that comes through unchanged has none.
        Assert.Equal(name, Path.GetFileName(name));
    }
}

public sealed class WOORDINFOListTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for a test and disposes it afterwards, so the
    /// fixture is not shared between tests.
    /// </summary>
    private readonly ChooserFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Walks both routes in one session: first all games by level, then back and through the
    /// ordered games by category.
    /// </summary>
    [Fact]
    public void The_game_list_of_a_level_offers_the_word_report_and_that_of_a_course_category_does_not()
    {
        f.Open().gameModeChooserPnl!.AllGamesClicked();
        f.T.Driver.Step(2);
        f.Levels.LevelSelected(f.Levels.gameLevels[0].GetComponent<QorLevelPnl>()!._level!);
        f.T.Driver.Step(2);
        // The report stands at the end of the list, after the real games.
        var report = f.Games.GamePanels.Last();
        Assert.Equal(WOORDINFO.SceneName, report._linkedGame!.SceneName);
        // Last alone would not notice a second entry, so the number of panels for this scene is
        // checked as well.
        Assert.Single(f.Games.GamePanels, p => p._linkedGame!.SceneName == WOORDINFO.SceneName);
        report.ClickedPlay();
        Assert.Equal(WOORDINFO.SceneName, f.Gm.gameToLoad!.SceneName);

        // Goes back one screen at a time, games first and then levels, to reach the mode chooser
        // that offers the second route.
        f.Games.BackClicked();
        f.Levels.BackClicked();
        f.Chooser.gameModeChooserPnl!.OrderedGamesClicked();
        f.T.Driver.Step(2);
        f.Category("121-a").CategoryClicked();
        f.Course.NextClicked();
        f.T.Driver.Step(2);
        // The game list is filled anew for the category, and this time none of its panels may lead
        // to the report.
        Assert.DoesNotContain(f.Games.GamePanels, p => p._linkedGame!.SceneName == WOORDINFO.SceneName);
    }
}
