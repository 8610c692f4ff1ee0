/*
 * Checks the climbing, the timing and the answer counting of Trapklimmen. The tests play through
 * GamePlayFixture and compare the figure's place with the list of steps, and the blocks with a
 * copy taken before the tap. The timings hang on LastWordSeconds, the length of the spoken word,
 * which differs from word to word.
 */
using Qor.Engine.UI;
using Qor.Framework;
using Qor.Games.Trapklimmen;

namespace Qor.Tests.Games;

public sealed class TrapklimmenTests
{
    [Fact]
    public async Task ACorrectWordClimbsAStepAndEveryBlockStaysWhileTheWordIsSpokenThenFadesAndTheNextComeASecondLater()
    {
        await using var f = await GamePlayFixture.PrepareAsync(TrapklimmenScene.Name);
        var game = f.StartShort<QorGameTrapklimmen>();
        var target = f.UntilTappableTarget(game);
        Assert.Equal(3, game.blockList.Count);
        // A copy, because the loop further down waits until the game's own list differs from it.
        var blocks = game.blockList.ToList();

        f.Driver.Click(target);
        var start = f.App.Clock.Time;
        // The step number counts from 0 and stands at -1 before the first right word, so 0 means
        // the first step.
        Assert.Equal(0, game.EnumeratorenmStep);
        Assert.Equal(game.animationSteps[0].Transform.WorldPosition, game.player!.Transform.WorldPosition);
        // The waits below are built on this length; if it were 0, they would no longer test that
        // the blocks stay during the word.
        Assert.True(game.LastWordSeconds > 0);
        // Climb sound and word together: both started by the tap.
        Assert.Equal(QorGameTrapklimmen.ClimbSound, f.Base.InstructionAudioSource?.Clip?.ResourcePath);
        Assert.True(f.Base.InstructionAudioSource!.IsPlaying);
        // All blocks close at once, so a second tap during the word cannot give another answer.
        Assert.All(blocks, b => Assert.False(BlockTurnSteps.Tappable(b)));
        // The other blocks stay while the word is spoken, then every block fades.
        f.Driver.StepSeconds(game.LastWordSeconds - 0.05);
        Assert.All(blocks, b => Assert.True(b.GetComponentInChildren<Label>()!.Color.A > 0.99f));
        // Together with the step before, this is 0.6 second after the word, enough for the fade to
        // end but well before the next turn.
        f.Driver.StepSeconds(0.65);
        Assert.All(blocks, b => Assert.False(QorAutoPlayer.Visible(b)));
        while (game.blockList.SequenceEqual(blocks)) f.Host.Step();
        // Measured from the tap: a word of 0.8 second puts the new blocks between 1.75 and 1.9
        // seconds.
        Assert.InRange(f.App.Clock.Time - start, game.LastWordSeconds + 0.95, game.LastWordSeconds + 1.1);
        Assert.Equal(3, game.blockList.Count);
    }

    [Fact]
    public async Task AWrongTapFadesAllAndBringsANewTurnOfTheSameGroup()
    {
        await using var f = await GamePlayFixture.PrepareAsync(TrapklimmenScene.Name);
        var game = f.StartShort<QorGameTrapklimmen>();
        f.UntilTappable(game);
        var group = game.CurrentGroup;
        var blocks = game.blockList.ToList();
        f.Driver.Click(game.Wrong());
        // A miss leaves the figure where it was, at -1, not yet on the stairs.
        Assert.Equal((0, 1, -1), (game.AnswersCorrect, game.AnswersWrong, game.EnumeratorenmStep));
        f.Driver.StepSeconds(QorAnswerFeedback.ShakeSeconds + 0.55);  // the tapped word fades once it has shaken
        Assert.All(blocks, b => Assert.False(QorAutoPlayer.Visible(b) || BlockTurnSteps.Tappable(b)));
        f.UntilTappable(game);
        Assert.NotEqual(blocks, game.blockList);
        // The very same group object must come back, not just one with equal words.
        Assert.Same(group, game.CurrentGroup);
        // No second chance: the next right word counts.
        f.Driver.Click(game.Target());
        // Unlike a turn that goes on after a miss, this is a fresh one, so its right answer counts
        // and takes the figure to the first step.
        Assert.Equal((1, 0), (game.AnswersCorrect, game.EnumeratorenmStep));
    }

    [Fact]
    public async Task TwentyCorrectWordsPutTheFigureOnTheTwentiethStepAndFillTheBar()
    {
        await using var f = await GamePlayFixture.PrepareAsync(TrapklimmenScene.Name);
        // Load plays the game at its full length of twenty words, where the other tests use a
        // short one.
        f.Load(autoplay: true);
        var summary = f.PlayToEnd();
        Assert.Equal(("sent", 1, 20, 0), (summary.Result, summary.Stars, summary.Correct, summary.Wrong));
        var game = f.Game<QorGameTrapklimmen>();
        Assert.Equal(20, game.animationSteps.Count);
        // Index 19 is the twentieth step, the same place as the object named "Step (20)".
        Assert.Equal(19, game.EnumeratorenmStep);
        Assert.Equal(f.App.Find("Step (20)")!.Transform.WorldPosition, game.player!.Transform.WorldPosition);
        Assert.Equal(100, f.Base.progressBar!.GetValue(), 1);
        GamePlayFixture.AssertAllAnswersRight(f.SingleResult(), "Trapklimmen", 20, 3);
    }
}
