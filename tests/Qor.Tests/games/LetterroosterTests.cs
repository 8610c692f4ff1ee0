/*
 * Checks the Letterrooster grid at two levels: the texts that fill it, and the turns played on it.
 * The first class calls the grid builder directly with fixed random seeds, without a scene. The
 * second makes cells in an empty scene to look at their typefaces, and plays the real scene
 * through GamePlayFixture, tapping cells and reading counters, progress bar and result. The
 * helpers of that class read the cells from the game anew at each call, because a new turn
 * replaces them.
 */
using Qor.Engine;
using Qor.Engine.Testing;
using Qor.Engine.UI;
using Qor.Framework;
using Qor.Games.Letterrooster;

namespace Qor.Tests.Games;

public sealed class LetterroosterGridTests
{
    /// <summary>
    /// The numbers follow from 20 places less 4 for the target, which leaves 16. For "a", five
    /// look-alikes get three copies each, 15 in all, and one place is over. For "o", seven get two
    /// copies, 14, and two places are over. Two look-alikes with eight copies leave none over.
    /// </summary>
    [Theory]
    // Target, then how many times each look-alike stands at least; the remainder goes to distinct ones at random.
    [InlineData("a", 3, 1)]
    [InlineData("r", 8, 0)]
    [InlineData("sch", 8, 0)]
    [InlineData("o", 2, 2)]
    public void TheGridHoldsTheTargetFourTimesAndWholeCopiesOfItsLookAlikes(string target, int copies, int extra)
    {
        var lookAlikes = QorLookAlikes.Build()[target];
        // Seeds 0 to 19 try different random orders, yet a failure comes back on the next run with
        // the same seed.
        for (var seed = 0; seed < 20; seed++)
        {
            var grid = QorLetterGame.GridTexts(target, lookAlikes, 20, 4, new Random(seed), out var dummies);
            Assert.Equal(20, grid.Count);
            Assert.Equal(4, grid.Count(t => t == target));
            Assert.Equal(16, dummies.Count);
            // Building the dictionary throws on a repeated key, so this line also requires the
            // look-alikes of a target to differ from one another.
            var counts = lookAlikes.ToDictionary(l => l, l => grid.Count(t => t == l));
            Assert.All(counts.Values, n => Assert.InRange(n, copies, copies + 1));
            // The places left over must go to different look-alikes: a second extra copy of the
            // same one would break the range above, and a missing one would lower this count.
            Assert.Equal(extra, counts.Values.Count(n => n == copies + 1));
            // The whole copies come in table order.
            Assert.Equal(Enumerable.Repeat(lookAlikes, copies).SelectMany(l => l), dummies.Take(copies * lookAlikes.Count));
        }
    }
}

public sealed class LetterroosterGameTests
{
    /// <summary>
    /// Makes three cells directly, with no game behind them, and corrects their fonts as if
    /// Actor-Regular were the font in use.
    /// </summary>
    [Fact]
    public void CellsOfTheSecondFormReadAAndAaInTheOtherTypeface()
    {
        var data = Directory.CreateTempSubdirectory("qor-cells-").FullName;
        try
        {
            // Declared inside the try, so the host is disposed before the finally block deletes
            // the data folder it was given.
            using var host = new HeadlessHost(new AppOptions { ResourceRoot = ResourceRoot.Locate()!, DataFolder = data });
            // A scene that builds nothing is enough: the cells only need an active scene to be
            // made in.
            host.App.Scenes.Register("Cells", _ => { });
            host.App.Scenes.LoadNow("Cells");
            var cells = new QorLetterCells();
            cells.Make(host.App, ["&", "&&", "a"], LetterroosterScene.Cell, null, _ => { });
            QorLetterCells.CorrectFonts(host.App, cells.Cells, "Actor-Regular");
            var labels = cells.Cells.Select(c => c.GetComponentInChildren<Label>()!).ToList();
            // The mark is replaced by a readable letter with its own size, while a plain "a" keeps
            // its text and, as checked below, its typeface.
            Assert.Equal(["<size=110>a</size>", "<size=110>aa</size>", "a"], labels.Select(l => l.Text));
            Assert.Equal("Andika-Regular", labels[0].Font?.Name);
            Assert.Equal("Andika-Regular", labels[1].Font?.Name);
            Assert.NotEqual("Andika-Regular", labels[2].Font?.Name);
        }
        finally { Directory.Delete(data, true); }
    }

    /// <summary>
    /// An empty list stands in while the game has no blocks, so the waiting conditions can be asked
    /// before the first turn.
    /// </summary>
    private static List<SceneObject> Cells(QorLetterrooster game) => game.BlocksInPlay ?? [];
    private static bool Open(SceneObject cell) => cell.GetComponent<Button>()!.IsInteractable();
    private static bool IsTarget(QorLetterrooster game, SceneObject cell) => QorGame.ExtractWordFromObject(cell) == game.activeWord?.disc_word;

    /// <summary>Game seconds until the framework builds the next turn's block.</summary>
    private static double SecondsToNextTurn(GamePlayFixture f, QorLetterrooster game)
    {
        // The framework keeps one block per turn here, and Single fails if that changes. The loop
        // compares references and ends once this block is no longer the one in the list. After 10
        // seconds it gives up, and the time returned then falls outside the ranges the callers
        // accept.
        var block = game.blockList.Single();
        var start = f.App.Clock.Time;
        while (game.blockList.SingleOrDefault() == block && f.App.Clock.Time - start < 10) f.Host.Step();
        return f.App.Clock.Time - start;
    }

    /// <summary>
    /// One right and one wrong tap come first, so the counters stand at 1 and 1 and the closing tap
    /// can be seen to change neither.
    /// </summary>
    [Fact]
    public async Task AfterAWrongTapTheOccurrencesShowAndTheNextTapEndsTheTurnUncountedOneSecondLater()
    {
        await using var f = await GamePlayFixture.PrepareAsync(LetterroosterScene.Name);
        f.Load();
        var game = f.Game<QorLetterrooster>();
        f.WaitForInput(() => Cells(game).Count == 20 && Cells(game).Any(Open));

        f.Driver.Click(Cells(game).First(c => IsTarget(game, c)));
        f.Driver.Click(Cells(game).First(c => !IsTarget(game, c)));
        Assert.Equal((1, 1), (game.AnswersCorrect, game.AnswersWrong));
        // Waits for the shake and the fade after it; a check made sooner would still find the
        // tapped cell in view.
        f.Driver.StepSeconds(QorAnswerFeedback.ShakeSeconds + 0.55);  // the tapped word fades once it has shaken
        var targets = Cells(game).Where(c => IsTarget(game, c)).ToList();
        Assert.Equal(4, targets.Count);
        Assert.All(targets, c => Assert.Equal(game.highlightColor, c.GetComponent<Image>()!.Color));
        // The other 16 cells must be both out of sight and closed to taps; either one alone fails.
        Assert.All(Cells(game).Except(targets), c => Assert.False(QorAutoPlayer.Visible(c) || Open(c)));
        var step = f.Base.progressBar!.GetValue();

        // The occurrence found before the miss may no longer take taps, so the first one that is
        // still open is chosen.
        f.Driver.Click(targets.First(Open));
        Assert.Equal((1, 1), (game.AnswersCorrect, game.AnswersWrong));
        Assert.Equal(step, f.Base.progressBar.GetValue());
        // The lower bound catches a turn that changes too early, the upper one leaves room for a
        // few frames.
        Assert.InRange(SecondsToNextTurn(f, game), 0.95, 1.1);
    }

    /// <summary>
    /// Finds all four targets without a miss, which gives a pause of two seconds, against one
    /// second after a miss.
    /// </summary>
    [Fact]
    public async Task FourFoundOccurrencesAreFourStepsAndTheNextGridComesTwoSecondsLater()
    {
        await using var f = await GamePlayFixture.PrepareAsync(LetterroosterScene.Name);
        f.Load();
        var game = f.Game<QorLetterrooster>();
        f.WaitForInput(() => Cells(game).Count == 20 && Cells(game).Any(Open));
        var targets = Cells(game).Where(c => IsTarget(game, c)).ToList();
        for (var i = 0; i < 3; i++)
        {
            f.Driver.Click(targets[i]);
            // A found cell takes no second tap.
            Assert.False(Open(targets[i]));
            // Taps the closed cell again on purpose: if that tap counted, the total after the loop
            // would be above 3.
            f.Driver.Click(targets[i]);
        }
        Assert.Equal(3, game.AnswersCorrect);
        f.Driver.Click(targets[3]);
        Assert.Equal((4, 0), (game.AnswersCorrect, game.AnswersWrong));
        // The bar runs to 100 over 20 letters, so four found letters put it at 20.
        Assert.Equal(4 * 100f / 20, f.Base.progressBar!.GetValue(), 2);
        Assert.InRange(SecondsToNextTurn(f, game), 1.95, 2.1);
    }

    [Fact]
    public async Task AutoplayFindsTwentyLettersAndSendsTheResult()
    {
        await using var f = await GamePlayFixture.PrepareAsync(LetterroosterScene.Name);
        f.Load(autoplay: true);
        var summary = f.PlayToEnd();
        // Twenty letters at four a grid are five grids, played without a wrong answer.
        Assert.Equal(("sent", 1, 20, 0), (summary.Result, summary.Stars, summary.Correct, summary.Wrong));

        var result = f.SingleResult();
        GamePlayFixture.AssertAllAnswersRight(result, "Letterrooster", 20, 8);
        foreach (var a in result["answers"]!.AsArray())
        {
            // The options are the grid's texts, "&" written as a.
            var question = (string)a!["question"]!;
            var options = a["answerOptions"]!.AsArray().Select(o => (string)o!).ToHashSet();
            // The allowed texts are the look-alikes as shown plus the question itself. The
            // superset comes first, so the options may leave some out but may not contain anything
            // else.
            Assert.Subset(QorLookAlikes.Build()[question].Select(QorLookAlikes.Shown).Append(question).ToHashSet(), options);
        }
    }
}
