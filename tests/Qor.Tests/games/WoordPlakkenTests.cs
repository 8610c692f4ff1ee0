/*
 * Checks when Woord Plakken accepts taps and which sounds it plays around its spoken sequence. The
 * tests start a short game and use UntilTappable to wait until the sequence has finished, then
 * click and look at the counters, the playing clips or the state of scaleAnim. Sound checks come
 * one step after the click.
 */
using Qor.Engine;
using Qor.Engine.Audio;
using Qor.Engine.UI;
using Qor.Framework;
using Qor.Games.WoordPlakken;

namespace Qor.Tests.Games;

public sealed class WoordPlakkenTests
{
    /// <summary>
    /// The query is lazy: it looks at the audio sources only when the assertion enumerates it. The
    /// null check on the clip must stay ahead of reading its name.
    /// </summary>
    private static IEnumerable<string> Playing(App app) =>
        app.FindObjectsOfType<AudioSource>().Where(s => s.IsPlaying && s.Clip != null).Select(s => s.Clip!.Name);

    [Fact]
    public async Task NothingTakesATapWhileTheSequencePlaysThenBitReplaysTheWordOfTheSecondBlock()
    {
        await using var f = await GamePlayFixture.PrepareAsync(WoordPlakkenScene.Name);
        var game = f.StartShort<QorWoordPlakken>();
        f.Driver.StepSeconds(1);
        Assert.True(game.SequencePlaying);
        var help = f.Base.helpLine!;
        Button[] characters = [game.runBtn!.GetComponent<Button>()!, game.bitBtn!.GetComponent<Button>()!, game.zipBtn!.GetComponent<Button>()!];
        var locked = game.blockList.Select(b => b.GetComponent<Button>()!).Concat(characters).Append(help.playerAssist!).Append(help.recapWord!);
        // The blocks, the three characters and both help buttons are locked together. The owner's
        // path is the failure message, so a failing run names the button that was open.
        Assert.All(locked, b => Assert.False(b.IsInteractable(), b.Owner.Path));
        f.Driver.Click(game.Target());
        Assert.Equal(0, game.AnswersAsked);

        f.UntilTappable(game, 60);
        Assert.False(game.SequencePlaying);
        f.Driver.Click(characters[1].Owner);
        var second = game.blockList[1].GetComponent<QorButtonExtension>()!.linkedWordOfPacket!.disc_word!;
        f.Driver.Step();
        Assert.Contains(second, Playing(f.App));
    }

    [Fact]
    public async Task AfterAWrongTapTheTargetIsSpokenAgainAloneAndItsTapPlaysJuistButBringsTheNextTurnUncounted()
    {
        await using var f = await GamePlayFixture.PrepareAsync(WoordPlakkenScene.Name);
        var game = f.StartShort<QorWoordPlakken>();
        f.UntilTappable(game, 60);
        var target = game.Target();
        f.Driver.Click(game.Wrong());
        Assert.Equal(1, game.AnswersWrong);
        f.UntilTappable(game, 30);
        // Only the target may still be visible after the wrong tap, which leaves one possible
        // answer.
        Assert.All(game.blockList.Where(b => b != target), b => Assert.False(QorAutoPlayer.Visible(b)));
        var oldBlocks = game.blockList.ToList();
        f.Driver.Click(target);
        f.Driver.Step();
        Assert.Contains("juist", Playing(f.App));
        // The wrong tap already counted as the asked question, so the right tap adds neither a
        // question nor a correct word.
        Assert.Equal((1, 0), (game.AnswersAsked, game.correctWordCount));
        Assert.True(QorAutoPlayer.Visible(target));
        f.Driver.StepSeconds(1.1);
        Assert.DoesNotContain(game.blockList, oldBlocks.Contains);
    }

    [Fact]
    public async Task TheRecapWordButtonPlaysTheWholeSequenceAgainAndCountsAnEarHint()
    {
        await using var f = await GamePlayFixture.PrepareAsync(WoordPlakkenScene.Name);
        var game = f.StartShort<QorWoordPlakken>();
        f.UntilTappable(game, 60);
        f.Driver.Click(f.Base.helpLine!.recapWord!.Owner);
        Assert.Equal(1, f.Base.HintsUsed);
        Assert.True(game.SequencePlaying);
        // State 3 has to appear during the replay and state 4 once taps are accepted again.
        // Checking only the final state would not show that the sequence ran again.
        Assert.True(f.Driver.RunUntil(() => game.scaleAnim!.state == 3, 30 * 60));
        f.UntilTappable(game, 60);
        Assert.Equal(4, game.scaleAnim!.state);
    }
}
