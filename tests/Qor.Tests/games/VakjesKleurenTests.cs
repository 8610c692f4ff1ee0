/*
 * Checks Vakjes kleuren as a child sees and taps it: the size of the grid, the colouring with a
 * pen, and the way out at the end. The tests open the game in a GameSession and click through a
 * HeadlessDriver on the same host, so taps go to objects on the screen and not to game methods.
 * What a tap meant is read from the log as well as from the cell.
 */
using Qor.Engine;
using Qor.Engine.Testing;
using Qor.Engine.UI;
using Qor.Games.VakjesKleuren;
using Qor.Navigation;
using Qor.Tests.Framework;

namespace Qor.Tests.Games;

public sealed class VakjesKleurenTests
{
    private static string Word(Button cell) => cell.Owner.GetComponentInChildren<Label>()!.Text;

    [Fact]
    public async Task The_grid_takes_the_whole_height_and_a_childs_tap_on_a_cell_of_the_chosen_pen_colours_it()
    {
        await using var s = await GameSession.StartAsync();
        s.Open("VakjesKleuren", wrongRate: null);
        var game = s.Game<QorVakjesKleuren>()!;
        var driver = new HeadlessDriver(s.Host);
        // Waits for the first pen and for the pause to end, at most 1800 frames; a click made
        // earlier would find no pen.
        driver.RunUntil(() => game.pens.Count > 0 && !s.BaseGame!.isPaused, 30 * 60);
        var grid = game.grid!;
        Assert.All(grid.buttonsOnGrid, b =>
        {
            var r = b.Owner.Transform.WorldRect;
            Assert.InRange(r.Width, 80, 96);
            Assert.InRange(r.Height, 80, 96);
            // The top edge may lie at most one cell height above the bottom of the canvas, so no
            // cell sticks out below or above.
            Assert.InRange(r.Y, 0, Canvas.Height - r.Height);
        });
        Assert.Equal(Canvas.Height, grid.Transform.WorldRect.Height);

        // Opened before the pen is clicked, because choosing a pen is what writes the line with
        // the turn and its target.
        using var log = Log.Capture();
        driver.Click(game.pens[0].Find("MarkerBtn")!);
        // Pens and linked letters share their order, so the first pair holds the word that belongs
        // to pen 0.
        var word = QorGrid.WordOf(grid.linkedLetters.GetAt(0).Value);
        Assert.Contains(log.Lines, l => l.StartsWith($"turn 1: target {word}; shown ", StringComparison.Ordinal) && l.Contains(word));
        var cell = grid.buttonsOnGrid.First(b => Word(b) == word);
        driver.Click(cell.Owner);
        Assert.False(cell.Interactable);
        Assert.Contains($"tap: {word} right", log.Lines);
        // Must still be open and carry another word: the right tap may have coloured neighbours
        // too, and those take no tap.
        var other = grid.buttonsOnGrid.First(b => b.Interactable && Word(b) != word);
        driver.Click(other.Owner);
        // A wrong tap is logged but leaves the cell open, so it can still be coloured with its own
        // pen.
        Assert.True(other.Interactable);
        Assert.Contains($"tap: {Word(other)} wrong", log.Lines);
    }

    [Fact]
    public async Task The_end_shows_the_full_play_button_and_a_tap_on_it_leads_back_to_the_chooser()
    {
        await using var s = await GameSession.StartAsync();
        s.Open("VakjesKleuren");
        // If the player does not reach the end, its own description becomes the failure message.
        Assert.True(s.PlayToEnd(), s.Player!.Describe());
        var driver = new HeadlessDriver(s.Host);
        // The star comes some frames after the last answer, and the button and the veil are
        // measured only once it shows.
        driver.RunUntil(() => s.BaseGame!.StarShown, 300);
        var playOn = s.BaseGame!.playOn!.Owner;
        Assert.True(playOn.ActiveInHierarchy);
        Assert.True(playOn.Transform.WorldRect.Width >= 140, $"the play button is {playOn.Transform.WorldRect.Width} px wide");
        // The star's veil lies over the whole grid and leaves the pens clear, not across a pen's word.
        var veil = s.BaseGame.star!.Owner.Find("Veil")!.Transform.WorldRect;
        var game = s.Game<QorVakjesKleuren>()!;
        var grid = game.grid!.Owner.Transform.WorldRect;
        // The four edges are compared one by one, so the veil may be larger than the grid but may
        // not leave a strip of it bare.
        Assert.True(veil.X <= grid.X && veil.Y <= grid.Y && veil.Right >= grid.Right && veil.Bottom >= grid.Bottom, $"the grid {grid} is not under the veil {veil}");
        Assert.False(veil.Overlaps(game.penPnl!.Transform.WorldRect), $"the veil {veil} lies across the pens");
        driver.Click(playOn);
        // The change of scene takes a number of frames, so the chooser is awaited and not expected
        // right after the click.
        Assert.True(driver.RunUntil(() => s.App.Scenes.ActiveScene?.Name == QorGameManager.GameChooserScene, 600));
    }
}
