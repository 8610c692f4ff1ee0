/*
 * Plays whole games headless through GameSession and checks what remains afterwards: the request
 * at the results service, the game's row in the database and the scene the child ends up in. Tests
 * that read requests start the session with the service. A wrong rate given to Open sets how the
 * automatic player answers, while a null rate leaves the tapping to the test. The before callback
 * changes the game's data ahead of its start, which is how the tests set the timer value, the
 * times played or an empty word list.
 */
using System.Text.Json;
using Qor.Engine;
using Qor.Framework;
using Qor.Games.DeTijdTikt;
using Qor.Games.Letterverslinder;
using Qor.Games.VakjesKleuren;
using Qor.Tests.Framework;

namespace Qor.Tests.Games;

public sealed class GameAutoplayTests
{
    /// <summary>
    /// Only the first case names a category, so it alone reaches the category check at the end. The
    /// rates above zero exercise the branch that expects wrong answers in the result.
    /// </summary>
    [Theory]
    [InlineData("Letterverslinder", "110-a", 0.0)]
    [InlineData("Letterverslinder", null, 0.3)]
    [InlineData("DeTijdTikt", null, 0.2)]
    [InlineData("VakjesKleuren", null, 0.2)]
    public async Task A_game_played_to_its_end_sends_one_result_with_one_star_and_marks_its_completion(string scene, string? category, double wrong)
    {
        await using var s = await GameSession.StartAsync(withService: true);
        s.Open(scene, category: category, wrongRate: wrong);
        Assert.True(s.PlayToEnd(), $"{s.Player!.Describe()} {s.Replay}");
        Assert.True(s.BaseGame!.StarShown);

        // The result goes out to a real local server, so the test has to wait for it to arrive
        // before reading it.
        var request = s.AwaitRequest();
        Assert.Equal("/api/Game", request.Path);
        using var json = JsonDocument.Parse(request.Body);
        Assert.Equal(1, json.RootElement.GetProperty("stars").GetInt32());
        var answers = json.RootElement.GetProperty("answers").EnumerateArray().ToList();
        var game = s.Game<QorGame>()!;
        if (scene == "VakjesKleuren")
        {
            // The results keep no answers of the colouring game.
            Assert.Empty(answers);
            // With no answers to inspect, the number of clicked grid buttons shows that the
            // colouring was played through.
            Assert.Equal(169, s.Game<QorVakjesKleuren>()!.grid!.GetNrButtonsClicked());
        }
        else
        {
            Assert.Equal(game.AnswersAsked, answers.Count);
            // Twenty right answers end the game at any of these rates. A faultless run therefore
            // has exactly 20 entries, while a run with mistakes must hold an entry whose answer
            // differs from its question.
            Assert.Equal(20, game.AnswersCorrect);
            if (wrong == 0) Assert.Equal(20, answers.Count);
            else Assert.Contains(answers, a => a.GetProperty("answer").GetString() != a.GetProperty("question").GetString());
            Assert.All(answers, a => Assert.NotEmpty(a.GetProperty("answerOptions").EnumerateArray()));
        }

        var row = s.Database.GetGame(s.Manager.gameToLoad!.id).Single();
        Assert.Equal(1, row.TimesCompleted);
        Assert.Equal(1, row.TimesPlayed);
        if (category != null)
        {
            // The category is read from the words the game really used, not from the name passed
            // in, and its completion is looked up for the current user.
            var played = s.Manager.wordsAndFiltersInUse!.category!._linkedCategory!;
            Assert.True(s.Database.IsCategoryCompletedForUser(played, s.Manager.UserID));
        }
    }

    [Fact]
    public async Task Letterverslinder_twenty_first_taps_fill_the_bar_and_the_star_comes_one_and_a_half_seconds_later()
    {
        await using var s = await GameSession.StartAsync();
        s.Open("Letterverslinder");
        var game = s.Game<QorLetterverslinder>()!;
        Assert.True(s.Host.App.Clock.Time >= 0);
        // The handler is attached before playing and notes the clock when the end state begins.
        // PlayToEnd returns once the star is noticed, so the difference between the two times is
        // the star's delay.
        double? endAt = null;
        s.BaseGame!.onEndState += () => endAt = s.App.Clock.Time;
        Assert.True(s.PlayToEnd(), s.Replay);
        Assert.Equal(20, game.AnswersCorrect);
        Assert.Equal(100, s.BaseGame.progressBar!.GetValue(), 2);
        Assert.NotNull(endAt);
        // The player notices the star on the frame it appears.
        Assert.InRange(s.App.Clock.Time - endAt!.Value, 1.5 - 0.05, 1.5 + 0.1);
    }

    [Theory]
    [InlineData("Star")]
    [InlineData("PlayOn")]
    public async Task A_tap_on_the_star_of_a_won_game_or_its_play_button_leads_to_the_game_chooser_and_records_the_result_once(string tapped)
    {
        await using var s = await GameSession.StartAsync(withService: true);
        s.Open("Letterverslinder");
        // A button that is absent and one that is inactive both count as not shown before the game
        // is won.
        Assert.False(s.App.Find("PlayOn")?.ActiveInHierarchy ?? false);
        Assert.True(s.PlayToEnd(), $"{s.Player!.Describe()} {s.Replay}");
        s.AwaitRequest();
        var driver = new Qor.Engine.Testing.HeadlessDriver(s.Host);
        // The tap lands where the child sees it, in front of everything the game drew.
        driver.Click(s.App.Find(tapped)!);
        // The limit is a number of steps: 600 is 20 seconds at the 30 steps a second that
        // GameFixture reckons with.
        Assert.True(driver.RunUntil(() => s.App.Scenes.ActiveScene?.Name == Qor.Navigation.QorGameManager.GameChooserScene, 600));
        // The extra two seconds give a second send time to show up before the requests are
        // counted.
        driver.StepSeconds(2);
        Assert.Single(s.Server!.Requests);
        // No entry under the save manager's storage key may remain once the result has been
        // delivered.
        Assert.False(s.App.Prefs.HasKey(Qor.Progress.SaveManager.Instance!.GetLocalStorageKey()));
        Assert.Equal(1, s.Database.GetGame(s.Manager.gameToLoad!.id).Single().TimesCompleted);
    }

    [Fact]
    public async Task De_tijd_tikt_at_the_slider_maximum_ends_after_fifty_and_a_half_seconds_with_the_time_up_dialog_and_no_star()
    {
        await using var s = await GameSession.StartAsync();
        // The value is set before the game starts; 290 on the slider gives the 50.5 seconds
        // checked below.
        s.Open("DeTijdTikt", wrongRate: null, before: m => m.gameToLoad!.SpeedTimerValue = 290);
        var game = s.Game<QorDeTijdTikt>()!;
        // Nobody answers: only the start button is pressed once it can be.
        s.StepSeconds(30);
        Assert.True(game.startBtn!.IsInteractable());
        Assert.Equal(290, s.BaseGame!.timeSlider!.getSliderValue());
        Assert.Equal(290, s.Manager.gameToLoad!.SpeedTimerValue);
        s.Driver.Click(game.startBtn.Owner);
        var started = s.App.Clock.Time;
        Assert.Equal(50.5f, s.BaseGame!.timer);
        double? endAt = null;
        s.BaseGame.onEndState += () => endAt = s.App.Clock.Time;
        // Sixty seconds outlast the timer by 9.5, so the end must fall inside this run. The
        // handler keeps its exact moment, which may be at most 0.1 second late.
        s.StepSeconds(60);
        Assert.NotNull(endAt);
        Assert.InRange(endAt!.Value - started, 50.5, 50.6);
        Assert.True(s.App.Find("Timeupdialog")!.ActiveSelf);
        Assert.False(s.BaseGame.StarShown);
        Assert.Equal(5, game.Clock!.GetComponent<QorAnimationStateManager>()!.state);
        Assert.Equal(0, s.Database.GetGame(s.Manager.gameToLoad!.id).Single().TimesCompleted);
    }

    [Fact]
    public async Task De_tijd_tikt_a_wrong_tap_sounds_the_error_once_records_one_wrong_answer_and_the_next_blocks_come_a_second_later()
    {
        await using var s = await GameSession.StartAsync();
        // A game played before skips its instructions, so the start button can be pressed after
        // one second here.
        s.Open("DeTijdTikt", wrongRate: null, before: m => m.gameToLoad!.TimesPlayed = 1);
        var game = s.Game<QorDeTijdTikt>()!;
        s.StepSeconds(1);
        s.Driver.Click(game.startBtn!.Owner);
        s.StepSeconds(0.5);
        var wrong = game.blockList.First(b => QorGame.ExtractWordFromObject(b) != game.activeWord!.disc_word);
        // This is a copy, because the game's own list changes when the next blocks come.
        var shown = game.blockList.ToList();
        s.Driver.Click(wrong);
        Assert.Equal(1, s.App.FindObjectsOfType<Qor.Engine.Audio.AudioSource>().Count(a => a.IsPlaying && a.Clip?.ResourcePath == QorGame.WrongSound));
        Assert.Equal((1, 0), (game.AnswersWrong, game.AnswersCorrect));
        // A second tap on the same wrong block must not raise the count.
        s.Driver.Click(wrong);
        Assert.Equal(1, game.AnswersWrong);
        // The old blocks are still there 0.8 second after the taps and all gone at 1.1, which
        // brackets the change around one second.
        s.StepSeconds(0.8);
        Assert.Equal(shown, game.blockList);
        s.StepSeconds(0.3);
        Assert.DoesNotContain(game.blockList, shown.Contains);
    }

    [Fact]
    public async Task A_game_without_words_tells_the_adult_and_goes_back_to_the_game_chooser()
    {
        await using var s = await GameSession.StartAsync();
        // An empty category and an empty word list replace the prepared data, so the game starts
        // with nothing to ask.
        s.Open("Letterverslinder", wrongRate: null,
            before: m => m.LoadGameData(new Qor.Menus.Elements.QorOrderedGames_Category(), []));
        s.StepSeconds(1);
        var message = s.App.Find("MessageText")!.GetComponent<Qor.Engine.UI.Label>()!;
        Assert.Equal(QorBaseGame.NoWordsMessage, message.Text);
        Assert.True(message.Owner.ActiveInHierarchy);
        // The message is up after one second, and the chooser must be among the loaded scenes six
        // seconds later.
        s.StepSeconds(6);
        Assert.Contains(s.App.Scenes.LoadedScenes, sc => sc.Name == Qor.Navigation.QorGameManager.GameChooserScene);
    }
}
