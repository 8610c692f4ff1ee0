/*
 * Checks the rising water, the hops and the answer counting of Rivier oversteken. The water step
 * is tested as plain arithmetic. The other tests run a short game through GamePlayFixture, one
 * played by the autoplayer to the end and one tapped by hand, and compare water, blocks and
 * counters before and after.
 */
using Qor.Framework;
using Qor.Games.RivierOversteken;

namespace Qor.Tests.Games;

public sealed class RivierOverstekenTests
{
    /// <summary>
    /// The step is the distance without its sign, divided by the words: from -20 to -120 is 100,
    /// over 4 words 25. With equal heights it is 0.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 10, 0.5f)]
    [InlineData(-120f, -20f, 4, 25f)]
    [InlineData(300f, 300f, 20, 0f)]
    public void TheWaterStepSpreadsTheHeightDifferenceOverTheWords(float full, float level, int words, float step) =>
        Assert.Equal(step, QorRivierOversteken.WaterStep(full, level, words), 3);

    [Fact]
    public async Task AGameToTheEndRaisesTheWaterFullyHopsOverTheLastBlocksAndSendsOneStar()
    {
        await using var f = await GamePlayFixture.PrepareAsync(RivierOverstekenScene.Name);
        // A wrong rate of 0.3 lets the autoplayer miss now and then, so the result can hold more
        // answers than the four correct ones.
        var game = f.StartShort<QorRivierOversteken>(autoplay: true, wrongRate: 0.3);
        var water = game.waterLevel!.Transform;
        // Read before play, so the final water level is compared with the height set at the start.
        var fullHeight = game.waterFullLevel!.Transform.LocalPosition.Y;
        var summary = f.PlayToEnd();

        Assert.Equal(4, summary.Correct);
        Assert.Equal(1, summary.Stars);
        Assert.Equal("sent", summary.Result);
        // The water and the last hops are still moving when the result is in; three seconds let
        // them finish.
        f.Driver.StepSeconds(3);
        Assert.Equal(fullHeight, water.LocalPosition.Y, 1);
        // The figure stood on every block of the last turn in order, then on the goal.
        var expected = game.blockList.Select(b => b.Transform.WorldPosition + game.StandOffset).ToList();
        // Three blocks must give four hops, the last one to the goal. The counts are compared
        // first, so a missing or an extra hop fails as well as a wrong place.
        Assert.True(expected.Count + 1 == game.HopPlaces.Count && expected.SequenceEqual(game.HopPlaces.Take(expected.Count)),
            $"blocks at {string.Join(" ", expected)}, hops to {string.Join(" ", game.HopPlaces)}");
        Assert.All(game.blockList, b => Assert.True(QorAutoPlayer.Visible(b)));

        var result = f.SingleResult();
        Assert.Equal(1, (int)result["stars"]!);
        var answers = result["answers"]!.AsArray();
        Assert.Equal(summary.Asked, answers.Count);
        // Wrong answers are sent too; the ones where question and answer agree must be exactly the
        // four correct words.
        Assert.Equal(4, answers.Count(a => (string?)a!["question"] == (string?)a["answer"]));
        // Every answer carries the three blocks of its turn, the target among them.
        Assert.All(answers, a => Assert.Equal(3, a!["answerOptions"]!.AsArray().Count));
        Assert.All(answers, a => Assert.Contains((string?)a!["question"], a["answerOptions"]!.AsArray().Select(o => (string?)o)));
    }

    /// <summary>
    /// Both ways lead to the same state: one wrong answer, only the target in view, and a closing
    /// tap that brings no gain.
    /// </summary>
    [Theory]
    [InlineData("wrong tap")]
    [InlineData("help line")]
    public async Task AfterAWrongTapOrTheHelpLineTheTapOnTheTargetBringsANewWordWithoutCounting(string first)
    {
        await using var f = await GamePlayFixture.PrepareAsync(RivierOverstekenScene.Name);
        var game = f.StartShort<QorRivierOversteken>();
        f.UntilTappable(game);
        var water = game.waterLevel!.Transform.LocalPosition;
        var target = game.Target();
        if (first == "wrong tap") f.Driver.Click(game.Wrong());
        else f.Driver.Click(f.Base.helpLine!.playerAssist!.Owner);
        Assert.True(f.Driver.RunUntil(() => FixtureTappable(target), 30 * 20));
        f.Driver.StepSeconds(0.6);
        // Using the help line costs a wrong answer just as a miss does.
        Assert.Equal(1, game.AnswersWrong);
        // Only the target is left to see.
        Assert.All(game.blockList.Where(b => b != target), b => Assert.False(QorAutoPlayer.Visible(b)));

        // Copied, so the comparison still has the old turn once the game has filled its list with
        // new blocks.
        var oldBlocks = game.blockList.ToList();
        f.Driver.Click(target);
        Assert.Equal(1, game.AnswersAsked);
        Assert.Equal(0, game.correctWordCount);
        Assert.Equal(0, f.Base.progressBar!.GetValue());
        f.Driver.StepSeconds(0.9);
        // Still the old blocks at 0.9 second and none of them at 1.1, which puts the change at
        // about one second after the tap.
        Assert.Equal(oldBlocks, game.blockList);
        f.Driver.StepSeconds(0.2);
        Assert.DoesNotContain(game.blockList, oldBlocks.Contains);
        // The water must not rise for a word found only after help or a miss.
        Assert.Equal(water, game.waterLevel!.Transform.LocalPosition);
    }

    private static bool FixtureTappable(Qor.Engine.SceneObject block) => BlockTurnSteps.Tappable(block);
}
