/*
 * Tests the climbing building at two levels. The first class makes a bare building out of scene
 * objects in an empty app, steps it frame by frame and checks floor positions in pixels. The
 * second loads the shipped game through GamePlayFixture, waits until it takes input, taps word
 * buttons and reads the counters, the base game's state and the result the service received. Time
 * passes through explicit stepping, so the order of taps, steps and checks matters in both.
 */
using System.Numerics;
using Qor.Engine;
using Qor.Engine.UI;
using Qor.Framework;
using Qor.Games.Flatgebouw;

namespace Qor.Tests.Games;

public sealed class FlatgebouwBuildingTests
{
    /// <summary>A building of <paramref name="floors"/> floors 250 pixels high that overlap by 6.</summary>
    private static Flatgebouw Building(PlayTestApp t, int floors, int total)
    {
        t.LoadEmpty();
        var o = new SceneObject("Flat");
        o.Transform.SetLocalRect(new Rect(0, 0, 600, 1000));
        // Y grows downwards: floor 0 sits at 900, the next at 656, then 412. Steps of 244 under a
        // height of 250 leave the overlap of 6.
        for (var i = 0; i < floors; i++)
        {
            var floor = new SceneObject($"Floor{i}", o);
            floor.Transform.Size = new Vector2(600, 250);
            floor.Transform.LocalPosition = new Vector2(300, 900 - i * 244);
        }
        var flat = o.AddComponent<Flatgebouw>();
        flat.nrFloorsTotal = total;
        // The floors and the total are in place before this first step; the tests read the queue
        // and the measures only after it.
        t.Driver.Step();
        return flat;
    }

    [Fact]
    public void EachJumpClimbsOneFloorStepAndTwelveFloorsRecycleForTheFirstNineOfTwentyJumps()
    {
        using var t = new PlayTestApp();
        var flat = Building(t, 12, 20);
        // A floor of 250 pixels measures 2.0 units, so a unit is 125 pixels: the overlap is 6 /
        // 125 = 0.048 and a jump 244 / 125 = 1.952.
        Assert.Equal(2.0f, flat.floorHeight, 3);
        Assert.Equal(0.048f, flat.overlapDistance, 3);
        Assert.Equal(1.952f, flat.maxJumpHeight, 3);

        var recycledAt = new List<int>();
        for (var jump = 0; jump < 20; jump++)
        {
            var bottom = flat.floors.Peek();
            // Positions are kept per floor object, not per index, because recycling changes the
            // order of the queue.
            var before = flat.floors.ToDictionary(f => f, f => f.Transform.LocalPosition.Y);
            flat.NextFloor();
            var frames = 0;
            while (flat.IsMoving()) { t.Driver.Step(); frames++; }
            // About a second in the air.
            Assert.InRange(frames * t.App.Clock.DeltaTime, 0.9, 1.2);
            Assert.Equal(jump + 1, flat.currentFloor);
            // The head of the queue is the lowest floor. Another head after the jump means the old
            // one was moved to the end.
            var recycled = !ReferenceEquals(flat.floors.Peek(), bottom);
            if (recycled) recycledAt.Add(jump);
            // Every floor went down exactly one floor step, the recycled one after going up the building's height.
            foreach (var floor in flat.floors)
            {
                // On the first jump the bottom floor goes to 900 + 244 - 12 * 244 = -1784, one
                // step above the former top, which sank from -1784 to -1540.
                var expected = before[floor] + 244 - (recycled && ReferenceEquals(floor, bottom) ? 12 * 244 : 0);
                Assert.Equal(expected, floor.Transform.LocalPosition.Y, 1);
            }
        }
        // Twelve built floors and nine recycled ones make 21: the starting floor plus one for each
        // of the twenty jumps.
        Assert.Equal(Enumerable.Range(0, 9), recycledAt);
    }

    [Fact]
    public void TheRecycledFloorGoesOnTopOfTheBuilding()
    {
        using var t = new PlayTestApp();
        var flat = Building(t, 7, 20);
        var bottom = flat.floors.Peek();
        flat.NextFloor();
        while (flat.IsMoving()) t.Driver.Step();
        Assert.Same(bottom, flat.floors.Last());
        // The recycled floor is last in the queue, so the one before it is the former top.
        var top = flat.floors.Reverse().Skip(1).First();
        Assert.Equal(top.Transform.LocalPosition.Y - 244, bottom.Transform.LocalPosition.Y, 1);
    }
}

public sealed class FlatgebouwGameTests
{
    private static List<SceneObject> Buttons(QorFlatgebouw game) => game.imgBtns;

    private static string Word(SceneObject o) => QorGame.ExtractWordFromObject(o);

    [Fact]
    public async Task ATurnShowsTheTargetOnOneButtonAndFillInWordsOnTheOthers()
    {
        await using var f = await GamePlayFixture.PrepareAsync(FlatgebouwScene.Name);
        f.Load();
        var game = f.Game<QorFlatgebouw>();
        var places = new HashSet<int>();
        for (var turn = 0; turn < 8; turn++)
        {
            // Waiting for an interactable button matters because the fixture's own check covers
            // only the pause and the help line.
            f.WaitForInput(() => Buttons(game).Any(b => b.GetComponent<Button>()!.IsInteractable()));
            var target = game.activeWord!.disc_word;
            var words = Buttons(game).Select(Word).ToList();
            Assert.Equal(3, words.Count);
            Assert.Single(words, w => w == target);
            Assert.Equal(3, words.Distinct().Count());
            // Both lists keep the button order, so this ties each label to the word of its own
            // button.
            Assert.Equal(words, Buttons(game).Select(b => b.GetComponentInChildren<Label>()!.Text));
            Assert.Equal(target, Word(game.wordImage!.Owner));
            places.Add(words.IndexOf(target!));
            f.Driver.Click(Buttons(game)[words.IndexOf(target!)]);
            // A second tap on the same word while the figure jumps counts nothing.
            f.Driver.Click(Buttons(game)[words.IndexOf(target!)]);
            Assert.Equal(turn + 1, game.AnswersCorrect);
            // WaitForInput tests its condition before it steps, so this short run keeps the next
            // turn from being read in the very frame of the tap.
            f.Driver.StepSeconds(0.2);
        }
        Assert.True(places.Count > 1, "the target always came on the same place");
    }

    [Fact]
    public async Task AWordWithoutADrawingIsNotAsked()
    {
        await using var f = await GamePlayFixture.PrepareAsync(FlatgebouwScene.Name);
        f.Load();
        var game = f.Game<QorFlatgebouw>();
        // Every other group's word has no drawing (as "sinaasappel" in the shipped content).
        foreach (var group in game.wordObjects!.Where((_, i) => i % 2 == 0))
            foreach (var w in group._words) w.disc_word = "sinaasappel";
        for (var turn = 0; turn < 6; turn++)
        {
            // The count ties each turn to the answers before it: turn 3 begins only with three
            // right answers.
            f.WaitForInput(() => game.AnswersCorrect == turn && Buttons(game).Any(b => b.GetComponent<Button>()!.IsInteractable()));
            Assert.NotEqual("sinaasappel", game.activeWord!.disc_word);
            Assert.NotNull(game.wordImage!.Sprite);
            f.Driver.Click(Buttons(game).Single(b => Word(b) == game.activeWord.disc_word));
        }
    }

    [Fact]
    public async Task ARightWordAfterAWrongOneIsReadOnTheHelpLineAndNotCounted()
    {
        await using var f = await GamePlayFixture.PrepareAsync(FlatgebouwScene.Name);
        f.Load();
        var game = f.Game<QorFlatgebouw>();
        f.WaitForInput(() => Buttons(game).Any(b => b.GetComponent<Button>()!.IsInteractable()));
        // The word is kept as an object, so that the end of its turn can be seen later as a change
        // of reference.
        var first = game.activeWord;
        var target = Buttons(game).Single(b => Word(b) == first!.disc_word);
        var wrong = Buttons(game).First(b => Word(b) != first!.disc_word);
        var floor = game.flat!.currentFloor;

        f.Driver.Click(wrong);
        f.Driver.StepSeconds(QorAnswerFeedback.ShakeSeconds + 0.55);  // the tapped word fades once it has shaken
        // One wrong tap hides both wrong words, the untapped one too, and leaves only the target
        // to tap.
        Assert.All(Buttons(game).Where(b => b != target), b => Assert.False(QorAutoPlayer.Visible(b)));
        Assert.True(target.GetComponent<Button>()!.IsInteractable());

        f.Driver.Click(target);
        // Tapping the target now opens the help line and uses one hint. The score stays at none
        // right and one wrong, and the progress bar stays at 0.
        Assert.Equal(QorBaseGame.HelpLineState, f.Base.ActiveStateName);
        Assert.Equal(1, f.Base.HintsUsed);
        Assert.Equal((0, 1), (game.AnswersCorrect, game.AnswersWrong));
        Assert.Equal(0, f.Base.progressBar!.GetValue());
        Assert.Equal(0, game.correctWordCount);

        // The next word follows the reading, without a jump.
        f.WaitForInput(() => game.activeWord != first);
        Assert.Equal(floor, game.flat.currentFloor);
        Assert.All(Buttons(game), b => Assert.True(b.GetComponent<Button>()!.IsInteractable()));
    }

    [Fact]
    public async Task AutoplayClimbsTwentyFloorsAndSendsTheResult()
    {
        await using var f = await GamePlayFixture.PrepareAsync(FlatgebouwScene.Name);
        f.Load(autoplay: true);
        var summary = f.PlayToEnd();
        Assert.Equal(("sent", 1, 20, 0), (summary.Result, summary.Stars, summary.Correct, summary.Wrong));
        var game = f.Game<QorFlatgebouw>();
        f.Driver.StepSeconds(1);
        Assert.Equal(20, game.flat!.currentFloor);
        Assert.True(game.flat.roof!.ActiveSelf);
        Assert.False(game.contentPanel!.ActiveSelf);
        Assert.False(f.Base.helpLine!.playerAssist!.IsInteractable());

        GamePlayFixture.AssertAllAnswersRight(f.SingleResult(), "Flatgebouw", 20, 3);
        // The check above accepts one to three options per answer; this one demands exactly three.
        Assert.All(f.SingleResult()["answers"]!.AsArray(), a => Assert.Equal(3, a!["answerOptions"]!.AsArray().Count));
    }
}
