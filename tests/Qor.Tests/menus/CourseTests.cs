/*
 * Tests the course screen of the game chooser: its chapters and categories, the filter panel
 * beside them, and what Next hands on to the game manager. xUnit makes a new instance for each
 * test, so each starts from a fresh ChooserFixture. The CourseTests constructor has already opened
 * the course of packet 1, while CourseOfPacket3Tests opens packet 3 itself. Some tests click
 * through the driver and others call the click handlers directly; where a panel slides, the clock
 * is stepped before its position is checked.
 */
using Qor.Menus;
using Qor.Menus.Elements;

namespace Qor.Tests.Menus;

public sealed class CourseTests : IDisposable
{
    private readonly ChooserFixture f = new();

    public CourseTests()
    {
        f.Open().gameModeChooserPnl!.OrderedGamesClicked();
        f.T.Driver.Step(2);
    }

    public void Dispose() => f.Dispose();

    [Fact]
    public void The_chapter_layout_holds_every_category_of_the_packet_by_chapter_and_sub_chapter()
    {
        var layout = f.Course.chapterPanel!;
        Assert.Equal(QorOrderedGamesPanel.ChapterPanelPrefix + "1", layout.Owner.Name);
        Assert.False(f.Course.contentPanel2!.ActiveSelf);
        // The chapters count from 0, and the order matters in this comparison as in the next one.
        Assert.Equal(["0", "1", "2", "3", "4"], layout.orderedGamesChapters.Select(c => c.Owner.Name));
        Assert.Equal(["100-a", "100-b", "100-c", "110-a", "110-b", "121-a", "121-b", "121-c", "121-d", "131-a", "131-b", "131-c", "131-d", "141-a", "142-a", "143-a"],
            f.Categories.Select(c => c._linkedCategory!.getPath()));
        Assert.All(f.Categories, c => Assert.Equal(c._linkedCategory!.ABC, c.txt!.Text));
        Assert.All(f.Categories, c => Assert.Equal("InstructionHelp", c.Owner.Tag));
        // Odd chapters get the light template, even ones the dark one.
        Assert.NotEqual(f.Category("110-a").Owner.GetComponent<Engine.UI.Image>()!.Color, f.Category("121-a").Owner.GetComponent<Engine.UI.Image>()!.Color);
        // 100-a is in chapter 0 and 121-a in chapter 2, both even, so they share a colour.
        Assert.Equal(f.Category("100-a").Owner.GetComponent<Engine.UI.Image>()!.Color, f.Category("121-a").Owner.GetComponent<Engine.UI.Image>()!.Color);
    }

    [Fact]
    public void One_category_is_selected_at_a_time_and_a_second_click_unselects_it()
    {
        f.T.Driver.Click(f.Category("100-a"));
        f.T.Driver.Click(f.Category("131-b"));
        Assert.False(f.Category("100-a").isChecked);
        Assert.True(f.Category("131-b").isChecked);
        Assert.Same(f.Category("131-b"), f.Course.selectedCategory);
        Assert.True(f.Course.nextBtn!.Owner.ActiveSelf);

        // The filter panel is opened first, so that unselecting the category has something to
        // close.
        f.Filters.openPanel();
        f.T.Driver.StepSeconds(0.5);
        f.T.Driver.Click(f.Category("131-b"));
        Assert.False(f.Category("131-b").isChecked);
        Assert.Null(f.Course.selectedCategory);
        Assert.False(f.Course.nextBtn.Owner.ActiveSelf);
        // The Next button goes at once, but the slider needs time to close.
        f.T.Driver.StepSeconds(0.5);
        Assert.False(f.Filters.panelSlider!.IsOpen);
        Assert.False(f.Filters.openPanelBtn!.Owner.ActiveSelf);
    }

    [Fact]
    public void The_filter_panel_shows_the_definition_in_order_and_select_all_flips_every_button()
    {
        f.Category("121-a").CategoryClicked();
        // The expected texts come from the category's own filter definition, so the test follows a
        // change of content and checks only that the panel keeps its order.
        var expected = ((Qor.Words.QorCategoryFilterManager)f.Category("121-a")._linkedCategory!.getFilters()!).getVisualFilters().Select(v => v._text);
        Assert.Equal(expected, f.FilterButtons.Select(b => b.txt!.Text));
        Assert.True(f.Filters.openPanelBtn!.Owner.ActiveSelf);
        Assert.All(f.FilterButtons, b => Assert.True(b.isSelected && b.checkMark!.IsShown));

        // The buttons start ticked, so the first call clears them and the second ticks them again.
        f.Filters.FilterPanel_SelectUnselectAll();
        Assert.All(f.FilterButtons, b => Assert.False(b.isSelected || b.checkMark!.IsShown));
        Assert.Empty(f.Filters.GatherFilters());
        f.Filters.FilterPanel_SelectUnselectAll();
        Assert.All(f.FilterButtons, b => Assert.True(b.isSelected));

        // The remembered filters are matched by their display text, not by object.
        var remembered = new QorOrderedGames_FilterElement();
        // This element never belonged to the panel and shares only the text of the second button;
        // its letter list is made up. A match by object would therefore find nothing.
        remembered.setFilterData(new Qor.Words.QorCategoryFilter(f.FilterButtons[1].linkedFilterInString, "FrontLetter", null, ["x"]));
        f.Filters.forceSelectFilter([remembered]);
        // Only the matched button remains, so forcing a selection also unticks the buttons that
        // are not remembered.
        Assert.Equal([f.FilterButtons[1].Owner], f.Filters.GatherFilters());
    }

    [Fact]
    public void Category_110_b_starts_with_all_filters_unselected_and_the_panel_open()
    {
        // Unlike 121-a, whose filters start ticked, this category makes the player choose, which
        // is why its panel opens by itself.
        f.Category("110-b").CategoryClicked();
        f.T.Driver.StepSeconds(0.5);
        Assert.NotEmpty(f.FilterButtons);
        Assert.All(f.FilterButtons, b => Assert.False(b.isSelected));
        Assert.True(f.Filters.panelSlider!.IsOpen);
        // The opened panel must not run past x 1920 on the right.
        Assert.True(f.Filters.panelSlider.Owner.Transform.WorldRect.Right <= 1920);
    }

    [Fact]
    public void Next_prepares_the_category_with_the_ticked_filters_only()
    {
        f.Category("121-a").CategoryClicked();
        // The filters start ticked, so this click removes the first one and the rest are what Next
        // should pass on.
        f.FilterButtons[0].filterClicked();
        // Noted before Next is clicked, so the remembered filters are compared with the state the
        // player left.
        var ticked = f.FilterButtons.Skip(1).Select(b => b.linkedFilter).ToList();
        f.Course.NextClicked();
        Assert.Equal("121-a", f.Gm.wordsAndFiltersInUse!.category!._linkedCategory!.getPath());
        Assert.Equal(ticked, f.Gm.myUsedGameData.lastFilters.Select(e => e.linkedFilter));
        Assert.NotEmpty(f.Gm.wordsAndFiltersInUse.filteredWords);
        Assert.Equal(f.Gm.wordsAndFiltersInUse.filteredWords.Count.ToString(System.Globalization.CultureInfo.InvariantCulture), f.Games.wordCountTxt!.Text);
        Assert.False(f.Filters.openPanelBtn!.Owner.ActiveSelf);
    }

    [Fact]
    public void A_category_without_a_filter_definition_has_no_open_button_and_Next_still_prepares_it()
    {
        // A category with filters comes first, so the open button is known to be shown before the
        // bare one has to hide it.
        f.Category("121-a").CategoryClicked();
        Assert.True(f.Filters.openPanelBtn!.Owner.ActiveSelf);
        var bare = new Engine.SceneObject("Bare").AddComponent<QorOrderedGames_Category>();
        // Chapter 9 is not in the course, so no filter definition belongs to this category. It has
        // no button in the layout either, and is therefore handed to OnCategorySelect directly.
        bare.setCategory(new Qor.Content.Qor_DB_Category { id = 999, id_Packet = f.Gm.packetToLoad!.id, Chapter = 9, SubChapter = 9, ABC = "z" });
        f.Course.OnCategorySelect(bare);
        Assert.Empty(f.FilterButtons);
        Assert.False(f.Filters.openPanelBtn.Owner.ActiveSelf);
        Assert.True(f.Course.nextBtn!.Owner.ActiveSelf);
        f.Course.NextClicked();
        Assert.Equal(QorGameChooser.AvailableGamesState, f.State);
        // With no filters to tick, the remembered list is empty, yet the game list still opens.
        Assert.Empty(f.Gm.myUsedGameData.lastFilters);
        Assert.Same(bare._linkedCategory, f.Gm.wordsAndFiltersInUse!.category!._linkedCategory);
    }

    [Fact]
    public void A_completed_category_shows_its_star_when_the_course_is_built()
    {
        // Without this check a star that is shown from the start would pass the test.
        Assert.All(f.Categories, c => Assert.False(c.star!.Owner.ActiveSelf));
        f.Db.CategoryCompleted(f.Category("131-c")._linkedCategory!, f.Gm.UserID);
        // The stars are set while the course is built, so the scene has to be loaded again after
        // the completion is stored.
        f.ComeBack();
        f.T.Driver.Step(2);
        Assert.Equal(["131-c"], f.Categories.Where(c => c.star!.Owner.ActiveSelf).Select(c => c._linkedCategory!.getPath()));
    }
}

public sealed class CourseOfPacket3Tests : IDisposable
{
    private readonly ChooserFixture f = new(packet: 3);

    public void Dispose() => f.Dispose();

    [Fact]
    public void Packet_3_uses_the_light_template_in_every_chapter_and_the_dark_game_panels()
    {
        f.Open();
        // Distinct leaves one colour only if the categories of odd and even chapters look the
        // same, unlike in packet 1.
        var colours = f.Categories.Select(c => c.Owner.GetComponent<Engine.UI.Image>()!.Color).Distinct();
        Assert.Single(colours);
        Assert.True(f.Course.contentPanel3!.ActiveSelf);
        Assert.False(f.Course.contentPanel1!.ActiveSelf);
    }
}
