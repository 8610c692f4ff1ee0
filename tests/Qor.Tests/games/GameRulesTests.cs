/*
 * Plays two games headlessly and checks rules that need the running scene. The tests start a
 * GameSession, open a game by name and step the host until the scene has built its objects, then
 * call game methods directly or send clicks through the driver. The Letterverslinder tests read
 * the letters of a row, their fonts and the answer counters; the Vakjes kleuren tests read the
 * grid's cells, colours and word sizes. Game time moves only when a test steps, so a test has to
 * step far enough before it looks at a result.
 */
using Qor.Content;
using Qor.Engine;
using Qor.Engine.UI;
using Qor.Framework;
using Qor.Games.Letterverslinder;
using Qor.Games.VakjesKleuren;
using Qor.Tests.Framework;

namespace Qor.Tests.Games;

public sealed class GameRulesTests
{
    /// <summary>
    /// Plays past the end of the instruction clip and then stops it, so StopInstructions meets a
    /// source whose sound is already over.
    /// </summary>
    [Fact]
    public async Task Stopping_the_instruction_after_it_has_ended_logs_no_error()
    {
        await using var s = await GameSession.StartAsync();
        s.Open("Letterverslinder", wrongRate: null);
        s.Host.Step(3);
        var game = s.App.FindObjectOfType<QorBaseGame>()!;
        Assert.NotNull(game.InstructionAudioSource);
        // One second beyond the clip's own length, so the stop below cannot fall inside the sound.
        s.StepSeconds(game.InstructionAudioSource!.Clip!.Length + 1);
        // Capturing starts only now, so lines logged while the game was loading cannot decide the
        // test.
        using var log = Log.Capture();

        game.StopInstructions();
        s.Host.Step();

        Assert.DoesNotContain(log.Lines, l => l.Contains("Error trying to stop audio source"));
    }

    [Fact]
    public async Task Letterverslinder_blocks_hold_the_target_and_its_confusables_and_the_second_font_a()
    {
        await using var s = await GameSession.StartAsync();
        s.Open("Letterverslinder", wrongRate: null);
        s.Host.Step(3);
        var game = s.Game<QorLetterverslinder>()!;
        // Setting activeWord by hand and calling Initialize again rebuilds finalBlockList for a
        // chosen target, whatever word the session picked.
        game.activeWord = new Qor_DB_View_WordsOfPackets { disc_word = "sch" };
        game.Initialize();
        // Two look-alikes only: other letters fill the row, none twice.
        Assert.Equal(5, game.finalBlockList.Distinct().Count());
        // Assert.Subset takes the superset first: the row must contain these three texts, and its
        // two remaining places may hold other letters.
        Assert.Subset(game.finalBlockList.ToHashSet(), new HashSet<string> { "ch", "s", "sch" });

        game.activeWord = new Qor_DB_View_WordsOfPackets { disc_word = "aa" };
        game.Initialize();
        Assert.Equal(5, game.finalBlockList.Distinct().Count());
        // Four texts are fixed here, so one of the five places is left open.
        Assert.Subset(game.finalBlockList.ToHashSet(), new HashSet<string> { "a", "aa", "ee", "oo" });

        var actor = s.App.Resources.LoadFont("Fonts/FontChooser/Actor-Regular")!;
        s.Manager.setGlobalFont(new("Actor-Regular", actor));
        game.MakeObjectWithTemplate(["&&", "o"], LetterverslinderScene.LetterBlock);
        // "&&" stands for the second form of aa. The routine gets a short wait of 0.01, and the
        // 0.1 second stepped afterwards gives it time to change the labels before they are read.
        game.StartRoutine(game.fontCorrection(0.01f));
        s.StepSeconds(0.1);
        var label = game.BlocksInPlay![0].GetComponentInChildren<Label>()!;
        Assert.Equal("<size=120>aa</size>", label.Text);
        Assert.Equal("Fonts/FontChooser/Andika-Regular", label.Font!.ResourcePath);
        // The choice of second font works the other way round too: with Andika as the font in use,
        // Actor is the other one.
        Assert.Equal("Actor-Regular", QorLookAlikes.SecondFontFor("Andika-Regular"));
        Assert.Equal("o", game.BlocksInPlay[1].GetComponentInChildren<Label>()!.Text);
    }

    [Fact]
    public async Task Letterverslinder_a_wrong_tap_then_the_shown_target_records_one_wrong_answer_and_no_progress()
    {
        await using var s = await GameSession.StartAsync();
        s.Open("Letterverslinder", wrongRate: null);
        var game = s.Game<QorLetterverslinder>()!;
        // The blocks can exist before they take taps, so the row's size, the first button and the
        // pause are checked together.
        bool Ready() => game.BlocksInPlay is { Count: 5 } blocks && blocks[0].GetComponent<Button>()!.IsInteractable() && !s.BaseGame!.isPaused;
        // A limit of 60 seconds on the game's clock; when it runs out, the assertion after the
        // loop fails instead of the loop running on.
        var end = s.App.Clock.Time + 60;
        while (!Ready() && s.App.Clock.Time < end) s.Host.Step();
        Assert.True(Ready());
        var target = game.activeWord!.disc_word;
        // Compares "is this the target" with the wish: Block(true) gives the block with the target
        // word, Block(false) the first block with another word.
        SceneObject Block(bool right) => game.BlocksInPlay!.First(o => (o.GetComponent<QorButtonExtension>()!.word == target) == right);
        s.Driver.Click(Block(false).GetComponent<Button>()!.Owner);
        s.Driver.Click(Block(true).GetComponent<Button>()!.Owner);
        s.StepSeconds(8);
        // Two taps, one answer: the miss is counted, and the later tap on the target adds neither
        // to the asked nor to the correct count.
        Assert.Equal((1, 0, 1), (game.AnswersAsked, game.AnswersCorrect, game.AnswersWrong));
        Assert.Equal(0, s.BaseGame!.progressBar!.GetValue());
        Assert.NotNull(game.activeWord);
    }

    [Fact]
    public async Task Vakjes_kleuren_links_one_word_per_colour_in_the_order_the_cells_show_them_and_ignores_taps_without_a_pen()
    {
        await using var s = await GameSession.StartAsync();
        s.Open("VakjesKleuren", wrongRate: null);
        s.Host.Step(3);
        var game = s.Game<QorVakjesKleuren>()!;
        var grid = game.grid!;
        Assert.Equal(169, grid.buttonsOnGrid.Count);
        // Walking the cells from 0 to 168 and keeping first appearances gives the colour order.
        // The keys of linkedLetters must follow it, because pens are matched to colours by
        // position.
        var firstSeen = Enumerable.Range(0, 169).Select(grid.ColourOfCell).Distinct().ToList();
        Assert.Equal(firstSeen, grid.linkedLetters.Keys);
        for (var i = 0; i < 169; i++)
            Assert.Equal(QorGrid.WordOf(grid.linkedLetters[grid.ColourOfCell(i)]), grid.buttonsOnGrid[i].Owner.GetComponentInChildren<Label>()!.Text);

        var clicked = 0;
        grid.onBtnClicked += (_, _) => clicked++;
        // No pen has been chosen yet, so this tap must neither raise the event nor add to the
        // number of clicked cells.
        grid.GridBtn_Click(grid.buttonsOnGrid[0]);
        Assert.Equal((0, 0), (clicked, grid.GetNrButtonsClicked()));

        // The pens are not all there at the start; 20 seconds give them time to appear before they
        // are counted.
        s.StepSeconds(20);
        Assert.Equal(grid.linkedLetters.Count, game.pens.Count);
        // Pen 0 belongs to the colour of cell 0: a tap there hides it and only same-coloured direct neighbours.
        game.MarkerBtn_Click(game.pens[0].Find("MarkerBtn")!);
        grid.GridBtn_Click(grid.buttonsOnGrid[0]);
        var hidden = Enumerable.Range(0, 169).Where(i => !grid.buttonsOnGrid[i].Interactable).ToList();
        // The grid is 13 cells wide, so the corner cell 0 touches 1 on its right, 13 below and 14
        // diagonally. If only cell 1 shares its colour, the expected list is 0 and 1. All 169
        // cells are searched for hidden ones, so a same-coloured cell further away must stay.
        var expected = new[] { 0, 1, 13, 14 }.Where(i => grid.ColourOfCell(i) == grid.ColourOfCell(0)).ToList();
        Assert.Equal(expected, hidden);
        // The count goes up by the cells hidden, not by the taps: one tap that hides two cells
        // gives 2.
        Assert.Equal(expected.Count, grid.GetNrButtonsClicked());
    }

    /// <summary>
    /// The same size check on two packets, so that it covers different sets of words.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public async Task Vakjes_kleuren_words_fill_their_cells_as_far_as_the_cell_allows(int packet)
    {
        await using var s = await GameSession.StartAsync();
        s.Open("VakjesKleuren", wrongRate: null, packet: packet);
        s.Host.Step(3);
        var grid = s.Game<QorVakjesKleuren>()!.grid!;
        foreach (var cell in grid.buttonsOnGrid.Select(b => b.Owner))
        {
            var label = cell.GetComponentInChildren<Label>()!;
            var room = cell.Transform.WorldRect;
            var text = label.Layout.Size;
            var why = $"'{label.Text}' at {label.FontSize} in a cell of {room.Width}x{room.Height}";
            Assert.True(text.X <= room.Width && text.Y <= room.Height, why + " spills over");
            Assert.Equal(room.Center, label.Transform.WorldRect.Center);
            // Large: nearly the cell's width, or its height, whichever the word meets first.
            Assert.True(text.X >= 0.75f * room.Width || text.Y >= 0.6f * room.Height, why + " is smaller than it could be");
        }
    }
}
