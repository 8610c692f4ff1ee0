using Qor.Engine;
using Qor.Framework;

namespace Qor.Tests.Games;

/// <summary>What a teacher reads in the log and a child sees on screen at each tap, through the pointer as a child taps.</summary>
public sealed class AnswerFeedbackTests
{
    [Theory]
    [InlineData("RivierOversteken", "Player")]
    [InlineData("Trapklimmen", "Player")]
    [InlineData("Monsterspel", null)]   // its monsters are the answers: none answers for the others
    [InlineData("BitEetKoekjes", "BitEetAnim")]
    [InlineData("Wonderlamp", null)]
    public async Task A_turn_is_logged_as_shown_and_each_tap_is_logged_and_answered_on_screen_in_its_frame(string scene, string? figureName)
    {
        await using var f = await GamePlayFixture.PrepareAsync(scene);
        using var log = Log.Capture();
        var game = f.StartShort<QorWordGame>(words: 4);
        var target = f.UntilTappableTarget(game);
        var word = game.activeWord!.disc_word;
        var shown = string.Join(", ", game.blockList.Select(QorGame.ExtractWordFromObject));
        Assert.Contains($"turn 1: target {word}; shown {shown}", log.Lines);
        Assert.Contains(word, shown.Split(", "));

        var wrong = game.Wrong();
        var wrongWord = QorGame.ExtractWordFromObject(wrong);
        f.Driver.Click(wrong);
        Assert.Contains($"tap: {wrongWord} wrong", log.Lines);
        Assert.NotEqual(0, wrong.Transform.Nudge.X);
        var figure = game.FeedbackFigure;
        Assert.Equal(figureName, figure?.Name);
        if (figure != null)
        {
            f.Driver.Step(3);
            Assert.NotEqual(0, figure.Transform.Nudge.X);
        }
        f.Driver.StepSeconds(QorAnswerFeedback.FigureSeconds);
        Assert.Equal(System.Numerics.Vector2.Zero, wrong.Transform.Nudge);

        // A second chance counts for nothing, and the child still sees that it was right.
        f.UntilTappable(game);
        // The blocks take their places in the frame after they are made.
        f.Driver.Step();
        target = game.Target();
        word = game.activeWord!.disc_word;
        var states = figure?.GetComponent<QorAnimationStateManager>();
        var before = states?.state;
        f.Driver.Click(target);
        Assert.Contains($"tap: {word} right", log.Lines);
        Assert.True(target.Transform.Swell > 1.05f);
        Assert.NotEmpty(target.Root().Find(QorAnswerFeedback.LayerName)!.Children);
        if (figure != null)
        {
            // It hops, or plays its cheer, or the game's own state of joy (a climb, a bite) answers.
            f.Driver.Step(3);
            Assert.True(figure.Transform.Nudge.Y < 0 || states != null && states.state != before,
                $"{figure.Path} still at state {states?.state}");
        }
        f.Driver.StepSeconds(QorAnswerFeedback.FigureSeconds);
        if (!target.IsDestroyed) Assert.Equal(1, target.Transform.Swell);
        Assert.Empty(target.Root().Find(QorAnswerFeedback.LayerName)!.Children);
        Assert.True(f.Driver.RunUntil(() => log.Lines.Any(l => l.StartsWith("turn 2: target ", StringComparison.Ordinal)), 30 * 5));
    }
}

internal static class SceneObjectRoots
{
    public static SceneObject Root(this SceneObject o)
    {
        while (o.Parent != null) o = o.Parent;
        return o;
    }
}
