/*
 * Checks the Letterverslinder row of letters and the turns played with it. The first class builds
 * rows straight from the look-alike table, for its targets and several seeds. The second plays the
 * scene through GamePlayFixture: it waits for five tappable blocks, taps them by the word they
 * carry and watches the single drop label that shows the eaten letter.
 */
using Qor.Engine;
using Qor.Engine.UI;
using Qor.Framework;
using Qor.Games.Letterverslinder;

namespace Qor.Tests.Games;

public sealed class LetterverslinderRowTests
{
    /// <summary>
    /// Taken from the table itself, so a target added there is tested without a change here.
    /// </summary>
    public static TheoryData<string> Targets() => new(QorLookAlikes.Table.Select(t => t.Target));

    [Theory]
    [MemberData(nameof(Targets))]
    public void A_row_of_five_shows_the_target_once_and_no_letter_twice(string target)
    {
        var lookAlikes = QorLookAlikes.Build()[target];
        for (var seed = 0; seed < 10; seed++)
        {
            var row = QorLetterGame.DistinctTexts(target, lookAlikes, 5, 1, new Random(seed), out var dummies);
            Assert.Equal(5, row.Count);
            Assert.Single(row, t => t == target);
            // Texts are compared as the child sees them: "&" and "a" read the same, so a row with
            // both would fail here although the texts differ.
            Assert.Equal(5, row.Select(QorLookAlikes.Shown).Distinct().Count());
            Assert.DoesNotContain(row, t => QorLookAlikes.SoundsAlike(target, t));   // no ei for ij, no au for ou
            // The look-alikes come first: only when they run short do others stand in.
            var distinctLookAlikes = lookAlikes.Select(QorLookAlikes.Shown).Where(l => l != target).Distinct().Count();
            // Four places are left beside the target. "sch" has two look-alikes, so min(4, 2) asks
            // for two of them and leaves two places to other letters; with six look-alikes the
            // limit would be four. A look-alike that reads the same as the target is left out of
            // the count.
            Assert.Equal(Math.Min(4, distinctLookAlikes), dummies.Count(lookAlikes.Contains));
        }
    }
}

public sealed class LetterverslinderPlayTests
{
    /// <summary>
    /// Blocks from an earlier turn can still be in the list while they go, so destroyed and closed
    /// ones are dropped. A count of five therefore means that a complete new row is ready.
    /// </summary>
    private static List<SceneObject> Cells(QorLetterverslinder game) =>
        (game.BlocksInPlay ?? []).Where(c => !c.IsDestroyed && c.GetComponent<Button>() is { } b && b.IsInteractable()).ToList();

    [Fact]
    public async Task Every_turn_tapped_by_a_child_shows_five_different_letters()
    {
        await using var f = await GamePlayFixture.PrepareAsync(LetterverslinderScene.Name);
        var game = f.StartShort<QorLetterverslinder>(words: 8);
        for (var turn = 0; turn < 8; turn++)
        {
            f.WaitForInput(() => Cells(game).Count == 5, 30);
            var shown = Cells(game).Select(c => QorLookAlikes.Shown(c.GetComponent<QorButtonExtension>()!.word ?? "")).ToList();
            Assert.Equal(5, shown.Distinct().Count());
            f.Driver.Click(Cells(game).First(c => c.GetComponent<QorButtonExtension>()!.word == game.activeWord!.disc_word));
        }
        // Eight right taps in eight turns: a tap that landed on an old or closed block would leave
        // this lower.
        Assert.Equal(8, game.AnswersCorrect);
    }

    [Fact]
    public async Task The_eaten_letter_flies_into_the_mouth_and_is_gone_before_the_next_letters_show()
    {
        await using var f = await GamePlayFixture.PrepareAsync(LetterverslinderScene.Name);
        var game = f.StartShort<QorLetterverslinder>(words: 4);
        // The same label serves all turns, so a letter left in it would still be there when the
        // next row appears.
        var drop = game.textDropObj!;
        for (var turn = 0; turn < 3; turn++)
        {
            f.WaitForInput(() => Cells(game).Count == 5, 30);
            // A miss first: the tap on the shown target then brings the next letters while the monster still walks.
            f.Driver.Click(Cells(game).First(c => c.GetComponent<QorButtonExtension>()!.word != game.activeWord!.disc_word));
            f.WaitForInput(() => Cells(game).Count > 0, 30);
            var tapped = Cells(game).First(c => c.GetComponent<QorButtonExtension>()!.word == game.activeWord!.disc_word);
            var letter = QorLookAlikes.Shown(tapped.GetComponent<QorButtonExtension>()!.word!);
            // Copied before the tap, so the loop can tell the old blocks from the new ones.
            var old = game.BlocksInPlay!.ToList();
            f.Driver.Click(tapped);
            var flew = false;
            // Until the next letters are there: the letter is seen in the air, then gone.
            for (var frame = 0; frame < 30 * 20 && (Cells(game).Count < 5 || Cells(game).Intersect(old).Any()); frame++)
            {
                f.Driver.Step();
                // The letter is in the air for only part of the loop, so one sighting is
                // remembered through all later frames.
                flew |= drop.Text == letter;
            }
            Assert.True(flew);
            // The loop ends as soon as five new blocks take taps, and by that moment the label
            // must already be empty.
            Assert.Equal("", drop.Text);
        }
    }
}
