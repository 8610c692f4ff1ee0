/*
 * Tests the game in which a picture fades from zip1 to zip2 during a turn. One test lets the
 * automatic player finish and compares the sent answers with the word count, one follows the fade
 * and the help line by hand, and one taps during the instructions. The last two load without the
 * automatic player, so nothing but the test gives input.
 */
using Qor.Engine;
using Qor.Engine.UI;
using Qor.Framework;
using Qor.Games.ZipVerdwijnt;

namespace Qor.Tests.Games.Timed;

public sealed class ZipVerdwijntTests
{
    [Fact]
    public async Task AutoplayReachesTheStarAndSendsEveryMarkedWord()
    {
        await using var play = await GamePlayFixture.PrepareAsync("ZipVerdwijnt");
        play.Load(autoplay: true);
        var summary = play.PlayToEnd();
        var game = play.Game<QorZipVerdwijnt>();
        Assert.Equal((1, game.wordcount, 0, "sent"), (summary.Stars, summary.Correct, summary.Wrong, summary.Result));
        Assert.Equal(game.wordcount, play.SingleResult()["answers"]!.AsArray().Count);
        Assert.True(game.zipAnimComponent!.hide);
    }

    private static float Alpha(SceneObject o) => o.GetComponent<Image>()!.Color.A;

    [Fact]
    public async Task ZipFadesOverTheTurnWithASmoothStepAndTheHelpLineBringsHimBack()
    {
        await using var play = await GamePlayFixture.PrepareAsync("ZipVerdwijnt");
        play.Load();
        var game = play.Game<QorZipVerdwijnt>();
        var fade = game.zipAnimComponent!;
        // Hidden until the start button.
        Assert.Equal((0f, 0f), (Alpha(fade.zip1!), Alpha(fade.zip2!)));
        play.StepUntil(() => game.startBtn!.IsInteractable(), what: "the start button");
        play.Driver.Click(game.startBtn!.Owner);
        play.Driver.Step(2);
        Assert.True(game.GameON);
        Assert.Equal(play.Base.timer - 0.18f, game.duration, 3);
        // Shares of the turn with the alpha zip1 should have there. At 0.25 the smooth step is 3 *
        // 0.0625 - 2 * 0.015625 = 0.15625, which leaves 0.84375; at 0.5 it is 0.75 - 0.25, which
        // leaves 0.5.
        foreach (var (share, present) in new[] { (0.25, 0.84375f), (0.5, 0.5f) })
        {
            play.StepUntil(() => play.App.Clock.Time - fade.startTime >= share * fade.Duration - 1e-4, what: "the share of the turn");
            // Stepping can stop a little past the share, so the exact expectation is worked out
            // from the time really reached. The fixed value from the table is compared to one
            // decimal only.
            var t = (float)((play.App.Clock.Time - fade.startTime) / fade.Duration);
            var expected = 1 - (3 * t * t - 2 * t * t * t);
            Assert.Equal(expected, Alpha(fade.zip1!), 3);
            Assert.Equal(1 - expected, Alpha(fade.zip2!), 3);
            Assert.Equal(present, expected, 1);
        }
        // Kept from before the help click, so that the next turn can be recognised by its
        // different first block.
        var firstBlock = game.FirstBlock;
        play.Driver.Click(play.Base.helpLine!.playerAssist!.Owner);
        play.Driver.Step(2);
        Assert.False(game.GameON);
        Assert.Equal((1f, 0f), (Alpha(fade.zip1!), Alpha(fade.zip2!)));
        play.StepUntil(() => game.FirstBlock != firstBlock, what: "the next turn");
        // Asking for help counts the word as wrong, not as correct.
        Assert.Equal(0, game.correctWordCount);
        Assert.True(game.AnswersWrong > 0);
    }

    [Fact]
    public async Task ATapDuringTheInstructionsDoesNotSkipThem()
    {
        await using var play = await GamePlayFixture.PrepareAsync("ZipVerdwijnt");
        play.Load();
        Assert.True(play.Base.instructionsBeingPlayed);
        // A tap and a key are both tried, since either could be taken as a wish to skip.
        play.Driver.ClickAt(new System.Numerics.Vector2(900, 500));
        play.Driver.PressKey(Key.Space);
        play.Driver.Step(3);
        Assert.True(play.Base.instructionsBeingPlayed);
        Assert.True(play.Base.InstructionAudioSource!.IsPlaying);
        Assert.True(play.Base.isPaused);
    }
}
