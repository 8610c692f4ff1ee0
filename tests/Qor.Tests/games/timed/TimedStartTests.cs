/*
 * Checks for four timed games that an earlier play removes the instructions, and that one click on
 * the start button then brings up a single block and the in-play state.
 */
using Qor.Framework;
using Qor.Navigation;

namespace Qor.Tests.Games.Timed;

public sealed class TimedStartTests
{
    [Theory]
    [InlineData("Robots")]
    [InlineData("BitSchietMetKruisboog")]
    [InlineData("BitWordtEenBal")]
    [InlineData("ZipVerdwijnt")]
    public async Task AGamePlayedBeforeHasNoInstructionsAndTheStartButtonWorksAtOnce(string scene)
    {
        await using var play = await GamePlayFixture.PrepareAsync(scene);
        // Prepare has set gameToLoad by now, and Load has yet to read the count.
        QorGameManager.Instance!.gameToLoad!.TimesPlayed = 1;
        play.Load();
        var game = play.Game<QorTimedWordGame>();
        Assert.False(play.Base.instructionsBeingPlayed);
        play.StepUntil(() => game.startBtn!.IsInteractable(), maxGameSeconds: 0.5, what: "the start button");
        play.Driver.Click(game.startBtn!.Owner);
        Assert.Single(game.blockList);
        Assert.Equal(QorBaseGame.TimedGameInPlayState, play.Base.ActiveStateName);
    }
}
