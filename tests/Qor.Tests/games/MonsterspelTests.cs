/*
 * Checks how long the monsters of Monsterspel show themselves, which picture a card gets and what
 * the help line changes. The tests start a short game through GamePlayFixture and follow it by
 * frames, reading the monster's animation state, the pause flag and the blocks.
 */
using Qor.Content;
using Qor.Engine;
using Qor.Framework;
using Qor.Games.Monsterspel;

namespace Qor.Tests.Games;

public sealed class MonsterspelTests
{
    /// <summary>
    /// One step up in word speed takes 0.75 second off the time: 3, 2.25, 1.5.
    /// </summary>
    [Theory]
    [InlineData(1, 3)]
    [InlineData(2, 2.25)]
    [InlineData(3, 1.5)]
    public async Task TheMonstersStayUpForTheTimeTheWordSpeedSets(int speed, double seconds)
    {
        await using var f = await GamePlayFixture.PrepareAsync(MonsterspelScene.Name);
        var game = f.StartShort<QorMonsterspel>();
        // Set before the monsters jump, since the speed has to be known by the time they come up.
        f.Base.wordSpeedSlider!.setSliderValue(speed);
        var monster = game.blockList[0].GetComponent<QorMonsterspelBtn>()!.monster!.GetComponent<QorAnimationStateManager>()!;
        Assert.True(f.Driver.RunUntil(() => monster.state == QorMonsterspelBtn.Jump, 30 * 30));
        var up = f.App.Clock.Time;
        // The game is paused as long as the monsters are up, and runs again once they go down.
        Assert.True(f.Base.isPaused);
        Assert.True(f.Driver.RunUntil(() => monster.state == QorMonsterspelBtn.JumpDown, 30 * 10));
        // The time is measured between the two state changes, so the wait before the jump does not
        // count; the margins allow for whole frames.
        Assert.InRange(f.App.Clock.Time - up, seconds - 0.05, seconds + 0.1);
        Assert.False(f.Base.isPaused);
    }

    [Fact]
    public async Task AWordWithoutAPictureShowsTheExampleCard()
    {
        await using var f = await GamePlayFixture.PrepareAsync(MonsterspelScene.Name);
        var game = f.StartShort<QorMonsterspel>();
        // The block is made directly with a made-up word that has no picture; the second one, with
        // a known word, shows that the example card is not given to all.
        var block = game.makeGameBlock(new Qor_DB_View_WordsOfPackets { disc_word = "zzgeenplaatje" }, MonsterspelScene.Monster);
        var known = game.makeGameBlock(new Qor_DB_View_WordsOfPackets { disc_word = "aap" }, MonsterspelScene.Monster);
        f.Driver.Step();
        Assert.Equal("AS_example", block.GetComponent<QorMonsterspelBtn>()!.wordCard!.Sprite!.Name);
        Assert.Equal("aap", known.GetComponent<QorMonsterspelBtn>()!.wordCard!.Sprite!.Name);
    }

    [Fact]
    public async Task AfterTheHelpLineOnlyTheTargetMonsterTakesATapAndThatTapDoesNotCount()
    {
        await using var f = await GamePlayFixture.PrepareAsync(MonsterspelScene.Name);
        var game = f.StartShort<QorMonsterspel>();
        f.UntilTappable(game, 60);
        var target = game.Target();
        f.Driver.Click(f.Base.helpLine!.playerAssist!.Owner);
        // Both conditions are needed, because the game pauses for the help and has to be back in
        // its playing state before taps mean anything.
        Assert.True(f.Driver.RunUntil(() => !f.Base.isPaused && f.Base.ActiveStateName == QorBaseGame.PlayingState, 30 * 30));
        f.Driver.StepSeconds(0.6);
        // For the target, collider and tappability must both be on; for another block at least one
        // must be off.
        Assert.All(game.blockList, b => Assert.Equal(b == target, b.GetComponent<Collider>()!.Enabled && BlockTurnSteps.Tappable(b)));
        // A real tap on the monster, as the pointer gives it.
        f.Driver.Click(target);
        // The turn was already counted as asked through the help line, so the tap leaves it at 1
        // and adds no correct word.
        Assert.Equal((1, 0), (game.AnswersAsked, game.correctWordCount));
        Assert.Equal(1, f.Base.HintsUsed);
    }
}
