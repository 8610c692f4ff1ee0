/*
 * Follows the timed reading turn: a word is shown, disappears, is spoken, and is then marked right
 * or wrong. The tests load the game, wait for the start button and click it, except for the
 * autoplay run, which plays to the star. From there they wait on MarksOpen or on a change of
 * block, and compare the game clock with the moment the turn began or was marked. Marks come from
 * the two buttons, from the keys J and F, or from the help line, which counts as wrong.
 */
using Qor.Engine;
using Qor.Engine.UI;
using Qor.Framework;
using Qor.Games.Robots;

namespace Qor.Tests.Games.Timed;

/// <summary>The robot game, and with it the turn every timed reading game shares.</summary>
public sealed class RobotsTests
{
    [Fact]
    public async Task AutoplayReachesTheStarAndSendsEveryMarkedWord()
    {
        await using var play = await GamePlayFixture.PrepareAsync("Robots");
        play.Load(autoplay: true);
        var summary = play.PlayToEnd();
        var game = play.Game<QorRobots>();
        Assert.Equal((1, game.wordcount, 0, "sent"), (summary.Stars, summary.Correct, summary.Wrong, summary.Result));
        var result = play.SingleResult();
        Assert.Equal(1, (int)result["stars"]!);
        var answers = result["answers"]!.AsArray();
        Assert.Equal(game.wordcount, answers.Count);
        Assert.All(answers, a => Assert.Equal((string?)a!["question"], (string?)a["answer"]));
        // The time the word was shown is sent with the answers and must be 5, in line with the
        // roughly five seconds measured in the next test.
        Assert.All(answers, a => Assert.Equal(5, (int)a!["flashTime"]!));
    }

    [Fact]
    public async Task ATurnShowsTheWordForTheSliderTimeThenSpeaksItAndAsksForTheMark()
    {
        await using var play = await GamePlayFixture.PrepareAsync("Robots");
        play.Load();
        var game = play.Game<QorRobots>();
        play.StepUntil(() => game.startBtn!.IsInteractable(), what: "the start button");
        Assert.False(game.MarksOpen);
        play.Driver.Click(game.startBtn!.Owner);
        var block = Assert.Single(game.blockList);
        var word = game.activeWord!.disc_word;
        Assert.Equal(word, block.GetComponentInChildren<Label>()!.Text);
        // The word is read, not tapped; the start button is gone for good.
        Assert.False(block.GetComponent<Button>()!.Enabled);
        Assert.False(CanvasGroup.AllowsRaycasts(game.startBtn.Owner));
        Assert.Equal(0, game.startBtn.GetComponent<CanvasGroup>()!.Alpha);

        // Both windows below count from this moment: the block goes after about 5 s and the marks
        // open about 1 s later, at 6 s.
        var shown = play.App.Clock.Time;
        play.StepUntil(() => !block.ActiveInHierarchy, what: "the word and its block to go");
        Assert.InRange(play.App.Clock.Time - shown, 4.9, 5.2);
        Assert.False(game.MarksOpen);
        play.StepUntil(() => game.MarksOpen, what: "the marks");
        Assert.InRange(play.App.Clock.Time - shown, 5.9, 6.2);
        Assert.Equal(1, play.App.Find("MarkPanel")!.GetComponent<CanvasGroup>()!.Alpha);

        play.Driver.Click(game.CorrectBtn!.Owner);
        // No step lies between the click and these checks, so closing the marks, restoring the
        // block and counting the word must happen within the click itself.
        Assert.False(game.MarksOpen);
        // The marked word is back on its block, answered.
        Assert.True(block.ActiveInHierarchy);
        Assert.Equal(word, block.GetComponentInChildren<Label>()!.Text);
        Assert.Equal(1, game.correctWordCount);
        Assert.Equal(1, game.zipAnim!.state);
        Assert.Equal(1, game.RobotAnim!.state);
        var marked = play.App.Clock.Time;
        // The && parts bind before the ||, so two outcomes count as the next turn: a different
        // block is listed while the old one is inactive, or the old block is destroyed and one
        // block is listed.
        play.StepUntil(() => game.blockList.Count == 1 && game.blockList[0] != block && !block.ActiveInHierarchy || block.IsDestroyed && game.blockList.Count == 1, what: "the next turn");
        Assert.InRange(play.App.Clock.Time - marked, 0.95, 1.2);
        Assert.Equal(0, game.zipAnim.state);
    }

    [Fact]
    public async Task AWrongMarkTakesTheNextGroupAndWrapsAfterTheLast()
    {
        await using var play = await GamePlayFixture.PrepareAsync("Robots");
        play.Load();
        var game = play.Game<QorRobots>();
        play.StepUntil(() => game.startBtn!.IsInteractable(), what: "the start button");
        play.Driver.Click(game.startBtn!.Owner);
        var groups = game.wordObjects!;
        Assert.True(groups.Count > 1);
        // One wrong mark per group passes the last group exactly once, whichever group the game
        // starts in.
        for (var i = 0; i < groups.Count; i++)
        {
            var before = groups.IndexOf(game.CurrentGroup!);
            play.StepUntil(() => game.MarksOpen, what: "the marks");
            play.Driver.Click(game.WrongBtn!.Owner);
            // With three groups, index 1 moves to 2 and index 2 wraps to 0. The group changes
            // within the click, before any step.
            Assert.Equal((before + 1) % groups.Count, groups.IndexOf(game.CurrentGroup!));
            // An empty label means the new word is not up yet, so the loop waits for text before
            // it goes on.
            play.StepUntil(() => game.blockList.Count == 1 && game.FirstBlock!.GetComponentInChildren<Label>()!.Text != "", what: "the next turn");
        }
        Assert.Equal(0, game.correctWordCount);
        Assert.Equal(groups.Count, game.AnswersWrong);
    }

    [Fact]
    public async Task TheHelpLineReadsTheWordAndCountsTheTurnAsWrong()
    {
        await using var play = await GamePlayFixture.PrepareAsync("Robots");
        play.Load();
        var game = play.Game<QorRobots>();
        play.StepUntil(() => game.startBtn!.IsInteractable(), what: "the start button");
        play.Driver.Click(game.startBtn!.Owner);
        play.Driver.StepSeconds(1);
        // Kept to recognise the next turn. The wait below also rejects null, so a moment without a
        // block does not pass for a new one.
        var first = game.FirstBlock;
        var assist = play.Base.helpLine!.playerAssist!;
        Assert.True(assist.IsInteractable());
        play.Driver.Click(assist.Owner);
        var pressed = play.App.Clock.Time;
        play.StepUntil(() => game.FirstBlock != null && game.FirstBlock != first, what: "the next turn");
        // The word is read (the help line's speech), the turn counts as wrong, the next follows 1 s later.
        Assert.InRange(play.App.Clock.Time - pressed, play.Base.HelpLineSpeechLength + 0.95, play.Base.HelpLineSpeechLength + 1.2);
        Assert.Equal(0, game.correctWordCount);
        Assert.True(game.AnswersWrong > 0);
        Assert.Equal(QorBaseGame.TimedGameInPlayState, play.Base.ActiveStateName);
    }

    [Fact]
    public async Task TheAdultCanMarkWithTheKeysJAndFOnlyWhileTheButtonsAreUp()
    {
        await using var play = await GamePlayFixture.PrepareAsync("Robots");
        play.Load();
        var game = play.Game<QorRobots>();
        play.StepUntil(() => game.startBtn!.IsInteractable(), what: "the start button");
        play.Driver.Click(game.startBtn!.Owner);
        // The word is still showing here, so this key press must leave the count at 0.
        play.Driver.PressKey(Key.J);
        play.Driver.Step(2);
        Assert.Equal(0, game.AnswersAsked);
        play.StepUntil(() => game.MarksOpen, what: "the marks");
        play.Driver.PressKey(Key.J);
        play.Driver.Step(2);
        Assert.Equal((1, 1), (game.AnswersAsked, game.correctWordCount));
        play.StepUntil(() => game.MarksOpen, what: "the next marks");
        play.Driver.PressKey(Key.F);
        play.Driver.Step(2);
        // F counts as asked but not as correct: (1, 1) after J becomes (2, 1).
        Assert.Equal((2, 1), (game.AnswersAsked, game.correctWordCount));
    }
}
