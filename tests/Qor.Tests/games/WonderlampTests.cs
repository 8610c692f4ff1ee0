/*
 * Plays short Wonderlamp games through the fixture and checks how taps change the lamp's alpha,
 * the answer counters and the block list. The tests prepare their own game, wait with
 * UntilTappable before the first tap, and then advance game time by hand. Checks placed straight
 * after a click see its immediate effect, so the step lengths between click and check belong to
 * what is tested.
 */
using Qor.Engine;
using Qor.Engine.UI;
using Qor.Framework;
using Qor.Games.Wonderlamp;

namespace Qor.Tests.Games;

public sealed class WonderlampTests
{
    private static float LampAlpha(QorWonderlamp game) => game.lamp!.GetComponentInChildren<Image>(true)!.Color.A;

    [Fact]
    public async Task EachCountedWordMakesTheLampAQuarterMoreVisibleThenTheGhostComesOutAndTheLampGoes()
    {
        await using var f = await GamePlayFixture.PrepareAsync(WonderlampScene.Name);
        var game = f.StartShort<QorWonderlamp>();
        var alphas = new List<float> { LampAlpha(game) };
        for (var i = 0; i < 4; i++)
        {
            f.UntilTappable(game);
            f.Driver.Click(game.Target());
            f.Driver.Step(2);
            alphas.Add(LampAlpha(game));
        }
        // One sample precedes the four taps, so there are five values, starting at 0 and rising
        // 0.25 per tap. Rounding to three decimals hides float error.
        Assert.Equal([0f, 0.25f, 0.5f, 0.75f, 1f], alphas.Select(a => MathF.Round(a, 3)));
        Assert.True(game.ghost!.GetComponent<QorAnimationStateManager>()!.state == 1, "the ghost comes out");
        Assert.True(game.lamp!.ActiveSelf, "the lamp stays while the ghost comes out");
        f.Driver.StepSeconds(1.6);
        Assert.False(game.lamp.ActiveSelf);
        Assert.True(game.ENDGAME);
        Assert.All(game.blockList, b => Assert.True(QorAutoPlayer.Visible(b)));
    }

    [Fact]
    public async Task TwoWrongTapsAreRecordedOnceAndTheTapOnTheTargetThenBringsNewBlocksWithoutALampStep()
    {
        await using var f = await GamePlayFixture.PrepareAsync(WonderlampScene.Name);
        var game = f.StartShort<QorWonderlamp>();
        f.UntilTappable(game);
        var target = game.Target();
        var wrong = game.blockList.Where(b => b != target).ToList();
        f.Driver.Click(wrong[0]);
        f.Driver.StepSeconds(1.1);
        f.Driver.Click(wrong[^1]);
        Assert.Equal(1, game.AnswersWrong);
        // The second wrong tap is not recorded, yet the target takes the next tap.
        f.Driver.StepSeconds(1.1);
        Assert.True(BlockTurnSteps.Tappable(target));
        // A copy, so the comparisons below still hold the old blocks if the game changes its own
        // list in place.
        var oldBlocks = game.blockList.ToList();
        f.Driver.Click(target);
        // The recorded wrong tap already used up this question, so the count stays at 1 and the
        // lamp stays at alpha 0.
        Assert.Equal(1, game.AnswersAsked);
        Assert.Equal(0, LampAlpha(game));
        // The blocks are unchanged at 0.9 s and replaced by 1.1 s, which brackets the swap at
        // about one second.
        f.Driver.StepSeconds(0.9);
        Assert.Equal(oldBlocks, game.blockList);
        f.Driver.StepSeconds(0.2);
        Assert.DoesNotContain(game.blockList, oldBlocks.Contains);
    }

    [Fact]
    public async Task TheAnsweredTargetDoesNotCountTwiceWhileTheNextBlocksAreOnTheirWay()
    {
        await using var f = await GamePlayFixture.PrepareAsync(WonderlampScene.Name);
        var game = f.StartShort<QorWonderlamp>();
        f.UntilTappable(game);
        var target = game.Target();
        f.Driver.Click(target);
        f.Driver.StepSeconds(1.5);
        f.Driver.Click(target);
        Assert.Equal(1, game.correctWordCount);
        Assert.Equal(1, game.AnswersAsked);
    }
}
