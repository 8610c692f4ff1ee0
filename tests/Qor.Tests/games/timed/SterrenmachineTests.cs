/*
 * Checks the star machine, where a handle and two buttons roll words and stars into view. Ready
 * waits for the first roll, which is over once the handle can be used. Several tests then rewrite
 * LocalWords, the list pairing blocks with an optional star, to force a known situation before
 * they pull. They wait for the handle to come back and check what is shown, the timing and the
 * reward star.
 */
using Qor.Engine;
using Qor.Engine.UI;
using Qor.Games.Sterrenmachine;

namespace Qor.Tests.Games.Timed;

public sealed class SterrenmachineTests
{
    /// <summary>Always draws the lowest number, so the rolls can be steered.</summary>
    private sealed class LowestRandom : Random
    {
        /// <summary>
        /// Ignores the upper bound. Only this overload is replaced, so calls to the other Next
        /// overloads would still give ordinary random numbers.
        /// </summary>
        public override int Next(int minValue, int maxValue) => minValue;
    }

    /// <summary>
    /// Hands the fixture over undisposed, so the caller has to dispose it. The instructions are
    /// still playing at this point, and a test that needs silence must wait for their end itself.
    /// </summary>
    private static async Task<(GamePlayFixture Play, QorSterrenMachine Game)> Ready()
    {
        var play = await GamePlayFixture.PrepareAsync("Sterrenmachine");
        play.Load();
        var game = play.Game<QorSterrenMachine>();
        play.StepUntil(() => game.Handle!.IsInteractable(), what: "the first roll");
        return (play, game);
    }

    [Fact]
    public async Task AutoplayFillsTheBarWithPullsAndRecordsNoAnswers()
    {
        await using var play = await GamePlayFixture.PrepareAsync("Sterrenmachine");
        play.Load(autoplay: true, wrongRate: 0.2);
        var summary = play.PlayToEnd();
        Assert.Equal((1, "sent"), (summary.Stars, summary.Result));
        var result = play.SingleResult();
        Assert.Equal("sterrenmachine", (string?)result["gameName"]);
        Assert.Equal(1, (int)result["stars"]!);
        // Pulls are not answers, so the result carries a star but an empty list, even with a wrong
        // rate set for autoplay.
        Assert.Empty(result["answers"]!.AsArray());
    }

    [Fact]
    public async Task TheFirstRollComesDuringTheInstructions()
    {
        var (play, game) = await Ready();
        await using var _ = play;
        Assert.True(play.Base.instructionsBeingPlayed);
        Assert.Equal(game.blockList.Count, game.LocalWords.Count);
        Assert.NotEqual("", game.MiddleText!.Text);
    }

    [Fact]
    public async Task APullOnAStarredWordSpeaksNothingAndRollsAtOnce()
    {
        var (play, game) = await Ready();
        await using var _ = play;
        play.StepUntil(() => !play.Base.instructionsBeingPlayed, what: "the end of the instructions");
        var block = game.CurrentBlock!;
        // Gives the word now on show its star before the pull, because only a starred word is
        // skipped without speech.
        game.LocalWords[game.enmLocalWords] = new(block, game.Star);
        play.Driver.Click(game.Handle!.Owner);
        var pulled = play.App.Clock.Time;
        Assert.Equal(5, play.Base.progressBar!.GetValue(), 1);
        Assert.False(game.Handle.IsInteractable());
        play.StepUntil(() => game.Handle.IsInteractable(), what: "the next roll");
        // The handle is back after about 1.3 seconds. Nothing may be playing on the instruction
        // source then, and a missing source passes as well.
        Assert.InRange(play.App.Clock.Time - pulled, 1.25, 1.4);
        Assert.False(play.Base.InstructionAudioSource is { IsPlaying: true });
    }

    [Fact]
    public async Task TheWrongButtonShowsAWordWithoutAStarAlsoWhenOnlyOneIsLeft()
    {
        var (play, game) = await Ready();
        await using var _ = play;
        var left = game.LocalWords[^1].Key;
        // Gives a star to every entry but the last, so the Wrong button has a single word left to
        // choose.
        game.LocalWords = game.LocalWords.Select(e => new KeyValuePair<SceneObject, Sprite?>(e.Key, e.Key == left ? null : game.Star)).ToList();
        play.Driver.Click(game.Wrong!.Owner);
        play.StepUntil(() => game.Handle!.IsInteractable(), what: "the roll");
        Assert.Same(left, game.CurrentBlock);
        Assert.Equal(left.GetComponent<Qor.Framework.QorButtonExtension>()!.linkedWord, game.MiddleText!.Text);
        // The remaining entry has no sprite, so the middle shows its word as text and the image
        // stays off.
        Assert.False(game.MiddleImage!.Enabled);
    }

    [Fact]
    public async Task ThreeStarsShowTheRewardStarAndTheHandleComesBack()
    {
        var (play, game) = await Ready();
        await using var _ = play;
        // Replaced after the first roll, so it steers only the rolls from here on.
        game.r = new LowestRandom();
        // The first entry already has its star; the next roll brings star, that word, star.
        game.LocalWords[0] = new(game.LocalWords[0].Key, game.Star);
        play.Driver.Click(game.Handle!.Owner);
        play.StepUntil(() => game.MiddleImage!.Enabled && game.enmLocalWords == 0, maxGameSeconds: 5, what: "three stars");
        // The stars are already in view, but the reward is not counted yet and the controls are
        // locked. The count must follow within 0.2 seconds.
        Assert.Equal(0, game.RewardStars);
        Assert.False(game.Correct!.IsInteractable());
        Assert.False(game.Handle!.IsInteractable());
        play.StepUntil(() => game.RewardStars == 1, maxGameSeconds: 0.2, what: "the reward star");
        Assert.Equal(1, play.Base.star!.GetComponent<CanvasGroup>()!.Alpha);
        // The reward star is visible but lets clicks through, and StarShown stays false, so it is
        // not taken for the star that ends the game.
        Assert.False(play.Base.star.GetComponent<CanvasGroup>()!.BlocksRaycasts);
        Assert.False(play.Base.StarShown);
        play.StepUntil(() => game.Handle.IsInteractable(), maxGameSeconds: 1, what: "the handle");
        play.Driver.StepSeconds(2);
        // The handle returns first; two seconds later the reward star has faded out again.
        Assert.Equal(0, play.Base.star.GetComponent<CanvasGroup>()!.Alpha);
    }
}
