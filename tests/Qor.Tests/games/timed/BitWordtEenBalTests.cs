/*
 * Checks the rolling ball game by an error-free autoplay run and by following two turns in detail.
 * The detailed test sets the speed value before loading, then lets Bit roll from pos1 to pos2 and
 * back again. In both turns it measures the speed, watches the word vanish past the middle, waits
 * for the arrival and marks the word, which brings the next turn.
 */
using Qor.Engine.UI;
using Qor.Framework;
using Qor.Games.BitWordtEenBal;
using Qor.Navigation;

namespace Qor.Tests.Games.Timed;

public sealed class BitWordtEenBalTests
{
    [Fact]
    public async Task AutoplayReachesTheStarAndSendsEveryMarkedWord()
    {
        await using var play = await GamePlayFixture.PrepareAsync("BitWordtEenBal");
        play.Load(autoplay: true);
        var summary = play.PlayToEnd();
        var game = play.Game<QorBitWordtEenBal>();
        Assert.Equal((1, game.wordcount, 0, "sent"), (summary.Stars, summary.Correct, summary.Wrong, summary.Result));
        Assert.Equal(game.wordcount, play.SingleResult()["answers"]!.AsArray().Count);
    }

    [Theory]
    [InlineData(5f, 5f)]
    [InlineData(10f, 8f)]
    public async Task BitRollsToAndFroAndTheWordGoesAtTheMiddle(float speedValue, float unitsPerSecond)
    {
        await using var play = await GamePlayFixture.PrepareAsync("BitWordtEenBal");
        QorGameManager.Instance!.gameToLoad!.SpeedTimerValue = speedValue;
        play.Load();
        var game = play.Game<QorBitWordtEenBal>();
        var bit = game.BitAnimObj!;
        var middle = game.contentPanel!.Transform.WorldPosition.X;
        play.StepUntil(() => game.startBtn!.IsInteractable(), what: "the start button");
        Assert.Equal(game.pos1!.Transform.WorldPosition, bit.Transform.WorldPosition);
        play.Driver.Click(game.startBtn!.Owner);
        // The first roll ends at pos2 with animation state 1 while rolling and 2 when standing.
        // The return roll ends at pos1 with states 3 and 0. The order matters because the second
        // roll starts where the first one ended.
        foreach (var (to, rolling, standing) in new[] { (game.pos2!, 1, 2), (game.pos1!, 3, 0) })
        {
            var block = game.FirstBlock!;
            var word = block.GetComponentInChildren<Label>()!.Text;
            play.StepUntil(() => !game.notDoingAnimation, maxGameSeconds: 15, what: "the roll");
            Assert.Equal(rolling, game.bitAnim!.state);
            Assert.Equal(unitsPerSecond, game.AnimSpeed);
            var before = bit.Transform.WorldPosition;
            play.Driver.Step(1);
            Assert.Equal(unitsPerSecond * QorTimedWordGame.PixelsPerUnit * play.App.Clock.DeltaTime, (bit.Transform.WorldPosition - before).Length(), 0.5f);
            // The word stays until the ball is past the middle line, and is gone before it arrives.
            while (rolling == 1 ? bit.Transform.WorldPosition.X <= middle : bit.Transform.WorldPosition.X >= middle)
            {
                Assert.True(block.ActiveInHierarchy);
                Assert.Equal(word, block.GetComponentInChildren<Label>()!.Text);
                play.Driver.Step(1);
            }
            // The word goes with its block: no empty block is left on screen.
            Assert.False(block.ActiveInHierarchy);
            // The block is already hidden while Bit is still short of its end point, so hiding is
            // tied to the middle and not to the arrival.
            Assert.NotEqual(to.Transform.WorldPosition, bit.Transform.WorldPosition);
            play.StepUntil(() => game.notDoingAnimation, what: "the arrival");
            Assert.Equal(to.Transform.WorldPosition, bit.Transform.WorldPosition);
            Assert.Equal(standing, game.bitAnim.state);
            play.StepUntil(() => game.MarksOpen, maxGameSeconds: 1.2, what: "the marks");
            play.Driver.Click(game.CorrectBtn!.Owner);
            // The marked word is back on its block until the next turn.
            Assert.True(block.ActiveInHierarchy);
            // Waiting for a different block keeps the next pass from picking up the marked one.
            // The pattern also rejects null, when there is no first block.
            play.StepUntil(() => game.FirstBlock is { } next && next != block, what: "the next turn");
        }
    }
}
