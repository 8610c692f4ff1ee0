/*
 * Checks the crossbow game by a full autoplay run and by following one shot step by step. The shot
 * test sets the speed value before loading, starts the game, waits until notDoingAnimation turns
 * false, and then measures the arrow's movement. It follows the arrow until arrowNotAtPos clears
 * and checks the clean-up and the delay before the marks.
 */
using Qor.Engine.UI;
using Qor.Framework;
using Qor.Games.BitSchietMetKruisboog;
using Qor.Navigation;

namespace Qor.Tests.Games.Timed;

public sealed class BitSchietMetKruisboogTests
{
    [Fact]
    public async Task AutoplayReachesTheStarAndSendsEveryMarkedWord()
    {
        await using var play = await GamePlayFixture.PrepareAsync("BitSchietMetKruisboog");
        play.Load(autoplay: true, wrongRate: 0.2);
        var summary = play.PlayToEnd();
        var game = play.Game<QorBietSchietMetKruisboog>();
        Assert.Equal((1, game.wordcount, "sent"), (summary.Stars, summary.Correct, summary.Result));
        var answers = play.SingleResult()["answers"]!.AsArray();
        // Wrong marks are sent too, so the list is as long as the number asked. Entries whose
        // answer equals the question are the correct ones and must add up to wordcount.
        Assert.Equal(summary.Asked, answers.Count);
        Assert.Equal(game.wordcount, answers.Count(a => (string?)a!["answer"] == (string?)a["question"]));
        Assert.Equal(0, game.ArrowSprite!.GetComponent<Image>()!.Color.A);
    }

    [Theory]
    [InlineData(3f, 10f)]
    [InlineData(8f, 16f)]
    public async Task TheArrowFliesAtTwiceTheSpeedValueAndTheWordGoesWhenItArrives(float speedValue, float unitsPerSecond)
    {
        await using var play = await GamePlayFixture.PrepareAsync("BitSchietMetKruisboog");
        QorGameManager.Instance!.gameToLoad!.SpeedTimerValue = speedValue;
        play.Load();
        var game = play.Game<QorBietSchietMetKruisboog>();
        play.StepUntil(() => game.startBtn!.IsInteractable(), what: "the start button");
        play.Driver.Click(game.startBtn!.Owner);
        var block = game.FirstBlock!;
        var word = block.GetComponentInChildren<Label>()!.Text;
        play.StepUntil(() => !game.notDoingAnimation, maxGameSeconds: 15, what: "the shot");
        var holder = game.ArrowHolder!;
        var before = holder.Transform.WorldPosition;
        play.Driver.Step(1);
        var step = (holder.Transform.WorldPosition - before).Length();
        // One step must cover units per second times pixels per unit times the frame time, within
        // half a pixel.
        Assert.Equal(unitsPerSecond * QorTimedWordGame.PixelsPerUnit * play.App.Clock.DeltaTime, step, 0.5f);
        Assert.Equal(unitsPerSecond, game.ArrowSpeed);
        // The word stays on the block while the arrow flies.
        while (game.arrowNotAtPos)
        {
            Assert.True(block.ActiveInHierarchy);
            Assert.Equal(word, block.GetComponentInChildren<Label>()!.Text);
            play.Driver.Step(1);
        }
        // The block is hidden in the step after arrowNotAtPos clears, so the checks need this one
        // extra step.
        play.Driver.Step(1);
        // The word goes with its block and the arrow with them: no empty block, no arrow left in the air.
        Assert.False(block.ActiveInHierarchy);
        Assert.Equal(0, game.ArrowSprite!.GetComponent<Image>()!.Color.A);
        Assert.Equal(game.FirstBlock!.Transform.WorldPosition, holder.Transform.WorldPosition);
        Assert.False(game.MarksOpen);
        // The marks are still closed just after the arrival and must open within the 1.2 seconds
        // allowed here.
        play.StepUntil(() => game.MarksOpen, maxGameSeconds: 1.2, what: "the marks a second later");
    }
}
