/*
 * Plays Dong niest on a stepped clock and checks how long the run lasts, when blocks fade and
 * which word group comes next. Three tests start a short game and tap blocks or the help line once
 * a turn is tappable; they copy blockList first, to tell a new turn from the old one. The last
 * test leaves the whole game to the automatic player and watches the order of the sneeze and the
 * star.
 */
using Qor.Framework;
using Qor.Games.DongNiest;

namespace Qor.Tests.Games;

public sealed class DongNiestTests
{
    /// <summary>
    /// The tests see 1 while the run lasts and 2 once the star is shown.
    /// </summary>
    private static int RunState(QorDongNiest2 game) => game.runAnim!.GetComponent<QorAnimationStateManager>()!.state;

    [Theory]
    // A word clip of about a second, and a clip longer than three seconds in its place.
    [InlineData(null)]
    [InlineData("../../Instructions/DongNiest")]
    public async Task RunRunsForTheLongerOfTheWordAndThreeSecondsThenTheBlockFades(string? clip)
    {
        await using var f = await GamePlayFixture.PrepareAsync(DongNiestScene.Name);
        var game = f.StartShort<QorDongNiest2>();
        f.UntilTappable(game);
        // Swapped before the tap, and the path below is built from the same field, so the measured
        // length is that of the clip in use.
        if (clip != null) game.activeWord!.filePatch_audio = clip;
        var path = Qor.Speech.QorSpeech.WordsFolder + game.activeWord!.filePatch_audio;
        var length = f.App.Resources.LoadClip(path)!.Length;
        // Guards the two rows: if both clips fell on the same side of three seconds, one half of
        // the rule would go untested.
        Assert.True(clip == null ? length < 3 : length > 3.2, $"clip of {length} s");
        var block = game.Target();

        f.Driver.Click(block);
        var start = f.App.Clock.Time;
        Assert.Equal(1, RunState(game));
        while (RunState(game) == 1) f.Host.Step();
        // A clip of 1 s gives a range of 3 to 3.05 s, one of 4 s gives 4 to 4.05 s; the margin
        // allows for the frame in which the change is seen.
        Assert.InRange(f.App.Clock.Time - start, Math.Max(length, 3), Math.Max(length, 3) + 0.05);
        Assert.True(QorAutoPlayer.Visible(block));
        f.Driver.StepSeconds(0.6);
        Assert.False(QorAutoPlayer.Visible(block));
    }

    [Fact]
    public async Task AWrongTapFadesEveryBlockAndANewTurnOfTheSameGroupFollowsASecondLater()
    {
        await using var f = await GamePlayFixture.PrepareAsync(DongNiestScene.Name);
        var game = f.StartShort<QorDongNiest2>();
        game.wordsPerTurn = 3;
        // The second turn has three blocks.
        f.Driver.Click(f.UntilTappableTarget(game));
        f.UntilTappable(game);
        Assert.Equal(3, game.blockList.Count);
        var group = game.CurrentGroup;
        var blocks = game.blockList.ToList();

        f.Driver.Click(game.Wrong());
        // The correct answer is the tap that ended the first turn, the wrong one is the tap just
        // made.
        Assert.Equal((1, 1), (game.AnswersCorrect, game.AnswersWrong));
        f.Driver.StepSeconds(QorAnswerFeedback.ShakeSeconds + 0.55);  // the tapped word fades once it has shaken
        Assert.All(blocks, b => Assert.False(QorAutoPlayer.Visible(b)));
        Assert.All(blocks, b => Assert.False(BlockTurnSteps.Tappable(b)));
        f.Driver.StepSeconds(0.15);
        Assert.NotEqual(blocks, game.blockList);
        Assert.Same(group, game.CurrentGroup);
        Assert.Contains(game.activeWord, group!._words);
    }

    [Fact]
    public async Task TheHelpLineBringsAWordOfTheNextGroupButOnTheLastGroupBuildsNothing()
    {
        await using var f = await GamePlayFixture.PrepareAsync(DongNiestScene.Name);
        var game = f.StartShort<QorDongNiest2>(words: 3);
        f.UntilTappable(game);
        var group = game.CurrentGroup;
        var blocks = game.blockList.ToList();
        f.Driver.Click(f.Base.helpLine!.playerAssist!.Owner);
        f.Driver.StepSeconds(f.Base.HelpLineSpeechLength + 0.2);
        Assert.NotSame(group, game.CurrentGroup);
        Assert.NotEqual(blocks, game.blockList);

        while (!game.IsLastGroup) game.moveToNextWord();
        f.UntilTappable(game);
        // Taken afresh, since moving on to the last group replaced the earlier blocks.
        blocks = game.blockList.ToList();
        f.Driver.Click(f.Base.helpLine.playerAssist.Owner);
        // Waits longer than the 0.2 s that sufficed for a new turn above, so a late one would
        // still be noticed.
        f.Driver.StepSeconds(f.Base.HelpLineSpeechLength + 1.5);
        Assert.Equal(blocks, game.blockList);
        Assert.True(game.IsLastGroup);
        Assert.True(BlockTurnSteps.Tappable(game.Target()));
    }

    [Fact]
    public async Task AutoplayEndsWithDongSneezingBeforeTheStarAndSendsTheResult()
    {
        await using var f = await GamePlayFixture.PrepareAsync(DongNiestScene.Name);
        // Loaded without StartShort, so this test sets no word count and the game runs to its own
        // ten words.
        f.Load(autoplay: true);
        var game = f.Game<QorDongNiest2>();
        var dong = game.dongAnim!.GetComponent<QorAnimationStateManager>()!;
        var sneezedBeforeStar = false;
        // The limit of 600 s on the game clock ends the loop if the star never comes.
        while (!f.Base.StarShown && f.App.Clock.Time < 600)
        {
            f.Host.Step();
            // StarShown is asked again after the step, so a sneeze first seen in the star's own
            // frame does not count as before it.
            if (dong.state == 1 && !f.Base.StarShown) sneezedBeforeStar = true;
        }
        Assert.True(sneezedBeforeStar);
        Assert.Equal(2, RunState(game));
        var summary = f.PlayToEnd();
        Assert.Equal(("sent", 1, 10, 0), (summary.Result, summary.Stars, summary.Correct, summary.Wrong));
        GamePlayFixture.AssertAllAnswersRight(f.SingleResult(), "Dong niest", 10, 1);
    }
}
