/*
 * Tests the chooser's question-mark mode and the course's play button by clicking through the real
 * screens, with a new fixture for each test. The mode tests go to a list of games or categories,
 * switch the mode on with the help button, tap something and compare the panel's header text with
 * what the tap would normally have done. They also check that leaving the mode gives the taps
 * their usual effect back. The play button test unticks and reticks filters and watches the
 * button, its hint and the chooser's state.
 */
using Qor.Menus;

namespace Qor.Tests.Menus;

/// <summary>The question-mark mode through the pointer, as an adult and child tap: it only explains.</summary>
public sealed class InstructionModeTests : IDisposable
{
    private readonly ChooserFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Takes the pointer route to the game list: practice mode, a category, then next. The steps of
    /// two frames let each new screen settle before the following click looks for its objects.
    /// </summary>
    private QorGameChooser OpenCourseGames(string key = "121-a")
    {
        var gc = f.Open();
        f.T.Driver.Click(gc.gameModeChooserPnl!.Owner.Find("OefenSpelBtn")!);
        f.T.Driver.Step(2);
        f.T.Driver.Click(f.Category(key));
        f.T.Driver.Click(f.Course.nextBtn!.Owner);
        f.T.Driver.Step(2);
        return gc;
    }

    /// <summary>
    /// Explanations are read from the header label alone, which is where the tests expect the whole
    /// text, body included.
    /// </summary>
    private string Explained(QorGameChooser gc) => gc.instructionPanel!.txtHeader!.Text;

    [Fact]
    public void A_tapped_switch_card_or_door_explains_itself_and_does_nothing_else()
    {
        var gc = OpenCourseGames();
        var kinds = f.Games.gameFilterPanel!;
        // ToList takes a copy of the names now. A lazy query would be run again at the comparison
        // and would compare the list with itself.
        var games = f.Games.GamePanels.Select(p => p._linkedGame!.SceneName).ToList();
        f.T.Driver.Click(gc.helpBtn!);
        Assert.Equal(QorGameChooser.InstructionGameState, f.State);

        f.T.Driver.Click(kinds.SearchingGame!.Owner);
        // The switch began selected, so staying selected shows that the tap did not toggle it, and
        // the unchanged list shows that no filtering took place.
        Assert.True(kinds.SearchingGame.isSelected);
        Assert.Equal(games, f.Games.GamePanels.Select(p => p._linkedGame!.SceneName));

        var card = f.Games.GamePanels.First();
        // Waits 0.1 s longer than InstructionDelay, so that the card's own delay cannot be the
        // reason for what the tap does.
        f.T.Driver.StepSeconds(QorAvailableGamePnl.InstructionDelay + 0.1);
        f.T.Driver.Click(card.Owner);
        Assert.Null(f.Gm.gameToLoad);
        // The expected text comes from the card's own help component, so the test holds whichever
        // game is listed first.
        Assert.Contains(card.Owner.GetComponentInChildren<QorInstructionHelp>()!.GetSubHeader()!, Explained(gc));

        f.T.Driver.Click(f.T.Driver.Find("QuitBtn")!);
        Assert.False(gc.confirmationDialog!.IsShown);
        Assert.Contains("Stoppen", Explained(gc));
        f.T.Driver.Click(f.T.Driver.Find("SettingsBtn")!);
        Assert.False(gc.settingsPanel!.visible);
        Assert.Contains("Instellingen", Explained(gc));

        // The question mark and the panel's cross stay in reach, and end the mode.
        f.T.Driver.Click(gc.helpBtn!);
        Assert.Equal(QorGameChooser.AvailableGamesState, f.State);
        // The same first card that only explained itself now loads its game, which shows that the
        // mode was what held it back.
        f.T.Driver.Click(f.Games.GamePanels.First().Owner);
        Assert.NotNull(f.Gm.gameToLoad);
    }

    [Fact]
    public void A_tapped_chapter_row_says_what_its_categories_practise_and_a_tapped_category_its_own()
    {
        var gc = f.Open();
        f.T.Driver.Click(gc.gameModeChooserPnl!.Owner.Find("OefenSpelBtn")!);
        f.T.Driver.Step(2);
        f.T.Driver.Click(gc.helpBtn!);
        // Chapter 2 of packet 1 holds 121-a to 121-d; a tap beside its categories, at the row's end.
        var row = f.Category("121-a").Owner.Parent!.Parent!.Parent!;
        var band = row.Transform.WorldRect;
        // Aims 60 units in from the row's right edge at half its height, to hit the row itself and
        // not one of its category buttons.
        f.T.Driver.ClickAt(new System.Numerics.Vector2(band.Right - 60, band.Center.Y));
        var text = Explained(gc);
        Assert.Contains("Hoofdstuk 2", text);
        Assert.Contains("121-a: Eerste woordjes met <b>m aa n r oo s i k v</b>", text);
        Assert.Contains("121-b: Nieuwe letters: <b>t a e</b>", text);
        // Category 100-a belongs to another chapter, so its absence shows that the text is limited
        // to the tapped row.
        Assert.DoesNotContain("100-a", text);
        Assert.Equal(QorGameChooser.InstructionGameState, f.State);

        f.T.Driver.Click(f.Category("121-b").Owner);
        Assert.Contains("Nieuwe letters", Explained(gc));
        Assert.DoesNotContain("Hoofdstuk", Explained(gc));
        // The tap explained 121-b without choosing it as the course's category.
        Assert.Null(f.Course.selectedCategory);
    }

    [Fact]
    public void A_tap_on_a_dialog_in_the_mode_reaches_nothing_behind_it()
    {
        var gc = OpenCourseGames();
        f.T.Driver.Click(gc.helpBtn!);
        var card = f.Games.GamePanels.First();
        f.T.Driver.StepSeconds(QorAvailableGamePnl.InstructionDelay + 0.1);
        // The quit dialog opened before the mode, lying over the cards.
        gc.confirmationDialog!.HideOrShow(true);
        var before = Explained(gc);
        // Clicks a point on the canvas and not the card object, so the hit test decides what is on
        // top. Here that must be the dialog.
        f.T.Driver.ClickAt(card.Transform.WorldRect.Center);
        Assert.Equal(before, Explained(gc));
        Assert.True(gc.confirmationDialog.IsShown);
        Assert.Null(f.Gm.gameToLoad);
    }

    [Fact]
    public void Leaving_the_mode_keeps_the_switches_and_the_game_list_agreeing()
    {
        var gc = OpenCourseGames();
        var kinds = f.Games.gameFilterPanel!;
        f.T.Driver.Click(kinds.SearchingGame!.Owner);
        // Outside the mode the same tap does unselect the switch. The filtered list that follows
        // is the state both ways of leaving have to preserve.
        Assert.False(kinds.SearchingGame.isSelected);
        var reading = f.Games.GamePanels.Select(p => p._linkedGame!.SceneName).ToList();
        Assert.All(f.Games.GamePanels, p => Assert.True(p._linkedGame!.ReadingGame));

        // Two clicks enter and leave the mode by the question mark; further down, the panel's
        // close button is tried as the other way out.
        f.T.Driver.Click(gc.helpBtn!);
        f.T.Driver.Click(gc.helpBtn!);
        Assert.Equal(QorGameChooser.AvailableGamesState, f.State);
        Assert.False(kinds.SearchingGame.isSelected);
        Assert.Equal(reading, f.Games.GamePanels.Select(p => p._linkedGame!.SceneName));

        f.T.Driver.Click(gc.helpBtn!);
        f.T.Driver.Click(gc.instructionPanel!.panelSlider!.Owner.Find("CloseBtn")!);
        Assert.False(kinds.SearchingGame.isSelected);
        Assert.Equal(reading, f.Games.GamePanels.Select(p => p._linkedGame!.SceneName));
    }
}

/// <summary>The course's play button follows the ticked filters.</summary>
public sealed class CoursePlayButtonTests : IDisposable
{
    private readonly ChooserFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void With_every_filter_unticked_the_play_button_is_off_and_says_why_and_a_tick_turns_it_on()
    {
        var gc = f.Open();
        f.T.Driver.Click(gc.gameModeChooserPnl!.Owner.Find("OefenSpelBtn")!);
        f.T.Driver.Step(2);
        f.T.Driver.Click(f.Category("121-a"));
        // The category click only takes effect on the button and hint after a frame, hence a step
        // before reading them here and after each later tick.
        f.T.Driver.Step();
        var next = f.Course.nextBtn!;
        var hint = f.Course.nextHint!;
        Assert.True(next.IsInteractable());
        Assert.False(hint.ActiveInHierarchy);

        f.Filters.openPanel();
        // Gives the filter panel time to slide open, so that its buttons lie where the clicks will
        // land.
        f.T.Driver.StepSeconds(0.6);
        // Where tests each button as the loop reaches it, so the state it sees includes the clicks
        // already made.
        foreach (var filter in f.FilterButtons.Where(b => b.isSelected)) f.T.Driver.Click(filter.Owner);
        Assert.All(f.FilterButtons, b => Assert.False(b.isSelected));
        f.T.Driver.Step();
        Assert.False(next.IsInteractable());
        Assert.True(hint.ActiveInHierarchy);
        Assert.Contains("filter", hint.GetComponentInChildren<Qor.Engine.UI.Label>()!.Text);
        // Clicking the disabled button must neither leave the course screen nor store a category,
        // whatever its look suggests.
        f.T.Driver.Click(next.Owner);
        Assert.Equal(QorGameChooser.OrderedGamesState, f.State);
        Assert.Null(f.Gm.wordsAndFiltersInUse?.category);

        // One ticked filter is enough to switch the button back on.
        f.T.Driver.Click(f.FilterButtons[0].Owner);
        f.T.Driver.Step();
        Assert.True(next.IsInteractable());
        Assert.False(hint.ActiveInHierarchy);
        f.T.Driver.Click(next.Owner);
        Assert.Equal(QorGameChooser.AvailableGamesState, f.State);
    }
}
