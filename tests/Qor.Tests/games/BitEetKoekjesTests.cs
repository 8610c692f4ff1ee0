/*
 * Plays the cookie game on a stepped clock and checks when the eating states, the blocks and the
 * answer counts change after taps. Its tests start a short game and wait with UntilTappable before
 * they read blockList, because the target and wrong blocks belong to the turn then on screen. The
 * set-up tests open game scenes through GameSession instead: the listed games must come up with
 * words, and a scene whose Setup is null must throw.
 */
using Qor.Framework;
using Qor.Games.BitEetKoekjes;

namespace Qor.Tests.Games;

public sealed class BitEetKoekjesTests
{
    [Fact]
    public async Task BitEatsTheCookieOfACountedWordHalfASecondLaterAndNewCookiesComeAfterOneAndAHalf()
    {
        await using var f = await GamePlayFixture.PrepareAsync(BitEetKoekjesScene.Name);
        var game = f.StartShort<QorGameBitEetKoekjes>();
        f.UntilTappable(game);
        var cookie = game.Target();
        // Copied, so the later comparisons still hold this turn's cookies if the game refills its
        // own list.
        var oldBlocks = game.blockList.ToList();
        f.Driver.Click(cookie);
        // The steps bracket two moments after the tap: 0.4 s and 0.6 s lie around the bite at 0.5
        // s, then 1.4 s and 1.6 s around the new cookies at 1.5 s.
        f.Driver.StepSeconds(0.4);
        Assert.Equal((0, 0), (game.bitAnim!.state, cookie.GetComponent<QorAnimationStateManager>()!.state));
        f.Driver.StepSeconds(0.2);
        Assert.Equal((1, 1), (game.bitAnim!.state, cookie.GetComponent<QorAnimationStateManager>()!.state));
        f.Driver.StepSeconds(0.8);
        Assert.Equal(oldBlocks, game.blockList);
        f.Driver.StepSeconds(0.2);
        Assert.DoesNotContain(game.blockList, oldBlocks.Contains);
        Assert.Equal(0, game.bitAnim.state);
    }

    [Fact]
    public async Task TwoWrongTapsAreTwoWrongAnswersAndTheTargetTapThenOnlyFeedsBit()
    {
        await using var f = await GamePlayFixture.PrepareAsync(BitEetKoekjesScene.Name);
        var game = f.StartShort<QorGameBitEetKoekjes>();
        f.UntilTappable(game);
        var target = game.Target();
        var wrong = game.blockList.Where(b => b != target).ToList();
        f.Driver.Click(wrong[0]);
        f.Driver.StepSeconds(1.1);
        // The last wrong block is another one than wrong[0] only if the turn has at least two
        // wrong blocks.
        f.Driver.Click(wrong[^1]);
        Assert.Equal(2, game.AnswersWrong);
        f.Driver.StepSeconds(1.1);
        var oldBlocks = game.blockList.ToList();
        f.Driver.Click(target);
        // The target tap adds nothing: asked stays at the two wrong answers and no word counts as
        // correct.
        Assert.Equal((2, 0), (game.AnswersAsked, game.correctWordCount));
        // One frame is enough here, where a counted word's cookie waits half a second before it is
        // eaten.
        f.Driver.Step();
        Assert.Equal(1, game.bitAnim!.state);
        Assert.True(QorAutoPlayer.Visible(target.Find("Body")!));
        f.Driver.StepSeconds(1.1);
        Assert.DoesNotContain(game.blockList, oldBlocks.Contains);
    }
}

public sealed class GameSetupTests
{
    public static TheoryData<string> Games =>
    [
        "Letterverslinder", "Flatgebouw", "DeTijdTikt", "RivierOversteken", "Wonderlamp", "VakjesKleuren", "Letterrooster", "WoordPlakken",
        "Monsterspel", "Robots", "Sterrenmachine", "BitEetKoekjes", "BitSchietMetKruisboog", "Blokpuzzel", "BitWordtEenBal", "ZipVerdwijnt",
        "DongNiest", "Trapklimmen",
    ];

    [Theory]
    [MemberData(nameof(Games))]
    public async Task Every_game_scene_hands_its_controller_all_it_needs(string scene)
    {
        await using var s = await Framework.GameSession.StartAsync();
        s.Open(scene, wrongRate: null);
        // A builder that forgot a part fails these first frames with the game's and the part's names.
        s.StepSeconds(1);
        var game = s.Game<QorGame>();
        Assert.NotNull(game);
        Assert.False(game.NoWords);
        Assert.False(s.BaseGame!.HasNoWords);
    }

    [Fact]
    public async Task A_game_whose_scene_builder_hands_over_no_set_up_fails_at_its_start_naming_the_game_and_what_is_missing()
    {
        await using var s = await Framework.GameSession.StartAsync();
        s.App.Scenes.Register("NoSetup", scene =>
        {
            // Builds the normal scene first, so the set-up is the only thing taken away.
            BitEetKoekjesScene.Build(scene);
            s.App.FindObjectOfType<QorGameBitEetKoekjes>()!.Setup = null;
        });
        var failure = Assert.Throws<InvalidOperationException>(() =>
        {
            // Both calls stand inside the lambda, so the exception may come from opening the scene
            // or from one of the three frames after it.
            s.Open(BitEetKoekjesScene.Name, wrongRate: null, before: m => m.gameToLoad!.SceneName = "NoSetup");
            s.Host.Step(3);
        });
        Assert.Contains("QorGameBitEetKoekjes on 'BitEetKoekjes'", failure.Message);
        Assert.Contains("no BitEetKoekjesSetup", failure.Message);
    }
}
