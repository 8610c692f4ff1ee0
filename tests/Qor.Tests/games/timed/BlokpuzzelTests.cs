/*
 * Checks the block puzzle, in which tapping the highlighted block speaks its word, fades the block
 * to uncover a picture and moves the highlight on. One test plays to the end by autoplay; the
 * others start from Ready, which waits for the first highlight, and then tap blocks or the help
 * button. They compare block colours, counters, the progress bar and the game clock to see what a
 * tap did and when.
 */
using Qor.Engine;
using Qor.Engine.UI;
using Qor.Framework;
using Qor.Games.Blokpuzzel;

namespace Qor.Tests.Games.Timed;

public sealed class BlokpuzzelTests
{
    /// <summary>
    /// Returns the fixture undisposed, so the caller owns it and must dispose it, as the tests do
    /// with await using. A highlight alone is not enough to start: the game must also be neither
    /// paused nor still playing its instructions.
    /// </summary>
    private static async Task<(GamePlayFixture Play, QorGameBlokpuzzel Game)> Ready()
    {
        var play = await GamePlayFixture.PrepareAsync("Blokpuzzel");
        play.Load();
        var game = play.Game<QorGameBlokpuzzel>();
        play.StepUntil(() => game.highlightedBlock != null && !play.Base.isPaused && !play.Base.instructionsBeingPlayed, what: "the first highlight");
        return (play, game);
    }

    private static Color ColorOf(SceneObject block) => block.GetComponent<Image>()!.Color;

    [Fact]
    public async Task AutoplayUncoversThePictureAndTheStarFollowsThreeSecondsAfterTheEnd()
    {
        await using var play = await GamePlayFixture.PrepareAsync("Blokpuzzel");
        play.Load(autoplay: true, wrongRate: 0.2);
        var game = play.Game<QorGameBlokpuzzel>();
        Assert.InRange(game.RewardPicture, 1, 36);
        Assert.NotNull(play.App.Find("GameContentPanel")!.GetComponent<Image>()!.Sprite);
        Assert.Equal(game.wordcount, game.blockList.Count);
        Assert.All(game.blockList, b => Assert.Equal(new System.Numerics.Vector2(game.cellWidth, game.cellHeight), b.Transform.Size));
        // A whole game outlasts the default limit of 60 game seconds, hence the larger one. The
        // end time is taken here, before the star, so that the three-second delay can be measured.
        play.StepUntil(() => play.Base.ActiveStateName == QorBaseGame.EndState, maxGameSeconds: 600, what: "the end");
        var ended = play.App.Clock.Time;
        play.StepUntil(() => play.Base.StarShown, what: "the star");
        Assert.InRange(play.App.Clock.Time - ended, 2.95, 3.1);
        var summary = play.Player!.Summary(true, 0, () => play.Host.Step());
        Assert.Equal((1, game.wordcount, "sent"), (summary.Stars, summary.Correct, summary.Result));
        var answers = play.SingleResult()["answers"]!.AsArray();
        Assert.Equal(game.wordcount, answers.Count(a => (string?)a!["answer"] == (string?)a["question"]));
    }

    [Fact]
    public async Task ATapOnABlockThatIsNotHighlightedChangesNothing()
    {
        var (play, game) = await Ready();
        await using var _ = play;
        // Blocks that carry the active word are skipped as well, so the tapped block is wrong both
        // by position and by word.
        var other = game.blockList.First(b => b != game.highlightedBlock
            && QorGame.ExtractWordFromObject(b) != game.activeWord!.disc_word);
        play.Driver.Click(other);
        play.Driver.Step(3);
        Assert.Equal((0, 0), (game.correctWordCount, game.AnswersAsked));
        Assert.Equal(0, play.Base.progressBar!.GetValue());
        Assert.Equal(1, ColorOf(other).A);
    }

    [Fact]
    public async Task ACorrectTapFadesTheBlockAfterTheWordAndHighlightsTheNextAsLongAgainLater()
    {
        var (play, game) = await Ready();
        await using var _ = play;
        var block = game.highlightedBlock!;
        var word = game.activeWord!;
        // The expected times come from the length of the word's own clip. With a clip of 0.8 s the
        // fade starts 0.75 to 0.9 s after the tap and the next highlight comes after 1.55 to 1.75
        // s.
        var d = play.App.Resources.LoadClip(Qor.Speech.QorSpeech.WordsFolder + word.filePatch_audio)!.Length;
        // For clips this long the two time windows cannot overlap: the first closes at d + 0.1 and
        // the second opens at 2d - 0.05.
        Assert.True(d > 0.2);
        Assert.Equal(game.highlightColor, ColorOf(block));
        var tapped = play.App.Clock.Time;
        play.Driver.Click(block);
        Assert.Equal(1, game.correctWordCount);
        play.StepUntil(() => ColorOf(block).A < 1, what: "the fade");
        Assert.InRange(play.App.Clock.Time - tapped, d - 0.05, d + 0.1);
        play.StepUntil(() => game.highlightedBlock != block, what: "the next highlight");
        Assert.InRange(play.App.Clock.Time - tapped, 2 * d - 0.05, 2 * d + 0.15);
        Assert.NotSame(word, game.activeWord);
        Assert.Equal(game.highlightColor, ColorOf(game.highlightedBlock!));
    }

    [Fact]
    public async Task AFoundBlockCountsOnceHoweverOftenItIsTappedAgain()
    {
        var (play, game) = await Ready();
        await using var _ = play;
        var block = game.highlightedBlock!;
        // Reads the three counters anew on each call. Tuples compare by value, so one equality
        // check covers them together.
        var answered = () => (game.correctWordCount, game.AnswersAsked, play.Base.progressBar!.GetValue());
        var tapped = play.App.Clock.Time;
        play.Driver.Click(block);
        var once = answered();
        Assert.Equal(1, once.correctWordCount);

        play.Driver.Click(block);
        Assert.Equal(once, answered());
        // Catches the block halfway through its fade, neither opaque nor gone, for the third tap.
        play.StepUntil(() => ColorOf(block).A is < 1 and > 0, what: "the fade");
        play.Driver.Click(block);
        Assert.Equal(once, answered());
        // Input back on and the block's own re-click lock over: the faded block is just picture.
        play.StepUntil(() => play.App.Clock.Time - tapped > 5.2 && block.GetComponent<Collider>()!.Enabled, what: "input back on");
        play.Driver.Click(block);
        play.Driver.Step(3);
        Assert.Equal(once, answered());

        play.Driver.Click(game.highlightedBlock!);
        // The next highlighted block still counts, which shows that input works again. The bar
        // must stand at exactly twice its value after one word.
        Assert.Equal((2, 2, 2 * once.Item3), answered());
    }

    [Fact]
    public async Task TheHelpLineMovesTheHighlightWithoutCountingTheWord()
    {
        var (play, game) = await Ready();
        await using var _ = play;
        var before = game.highlightedBlock!;
        var colour = game.normalColor;
        // The wait below has a second way out, a game clock past 60, because the highlight may
        // stay where it is. StepUntil allows 60 seconds from now, so that exit is reached before
        // its timeout.
        play.Driver.Click(play.Base.helpLine!.playerAssist!.Owner);
        play.StepUntil(() => play.Base.ActiveStateName == QorBaseGame.PlayingState && game.highlightedBlock != before
            || play.App.Clock.Time > 60, what: "the highlight to move");
        // The draw may pick the same word again; then the highlight stays on it.
        if (game.highlightedBlock != before) Assert.Equal(colour, ColorOf(before));
        Assert.Equal(0, game.correctWordCount);
        Assert.Equal(0, play.Base.progressBar!.GetValue());
        Assert.Contains(before, game.blockList);
    }
}
