/*
 * Checks the shared rules of the games (states and pauses, timed turns, progress bar, choice of
 * words, blocks, help line, saved answers) on a bare word game whose turns the tests drive.
 * InitializeAsync opens a headless session, puts TestWordGame's scene in the place of a real
 * game's, and keeps the session, the game and its base game in fields. A test then sets sliders or
 * word groups, calls the game directly and steps the app's clock, so time passes only in frames
 * the test asks for. UseGroups must come before a call that chooses words or makes blocks, or the
 * game works with its own words.
 */
using Qor.Content;
using Qor.Engine;
using Qor.Engine.UI;
using Qor.Framework;
using Qor.Games.Letterverslinder;
using Qor.Progress;
using Qor.Words;
using static Qor.Words.QorFilterTypes;

namespace Qor.Tests.Framework;

/// <summary>A word game that builds nothing by itself: the tests drive its turns.</summary>
public sealed class TestWordGame : QorWordGame
{
    public const string SceneName = "FrameworkTest";

    /// <summary>
    /// Does only the base set-up and sizes the progress bar to the word count; no turn starts here,
    /// so a test begins from a game at rest.
    /// </summary>
    protected override void Start()
    {
        initBaseClass();
        _baseGame?.SetProgressBarIncrement(wordcount);
    }

    /// <summary>
    /// Builds the least a word game needs: a canvas, a panel with a grid for the blocks, and the
    /// game component with its references set. The block template is borrowed from a real game, so
    /// the blocks carry a real button.
    /// </summary>
    public static void Build(Scene scene)
    {
        var canvas = new SceneObject("GameCanvas");
        canvas.Transform.Stretch();
        var panel = new SceneObject("TestPanel", canvas);
        panel.Transform.SetLocalRect(new Rect(200, 200, 1400, 600));
        panel.AddComponent<GridLayout>();
        var game = new SceneObject("TestGame", canvas).AddComponent<TestWordGame>();
        game.canvas = canvas;
        game.contentPanel = panel;
        game.templateToLoad = LetterverslinderScene.LetterBlock;
        game.isTimedGame = true;
        game.isDynamicSearchGame = true;
    }
}

/// <summary>
/// xUnit makes a new instance for each test, so the session, its data folder and the changes a test
/// makes to the game are not shared between tests.
/// </summary>
public sealed class FrameworkTests : IAsyncLifetime
{
    private GameSession s = null!;
    private TestWordGame game = null!;
    private QorBaseGame b = null!;

    // The app made in InitializeAsync is this test's current app only when the flow begins first.
    public FrameworkTests() => App.BeginFlow();

    public async Task InitializeAsync()
    {
        s = await GameSession.StartAsync();
        s.App.Scenes.Register(TestWordGame.SceneName, TestWordGame.Build);
        // The callback runs after the game is prepared and before the base game scene loads, which
        // is the moment to swap the scene name. The null wrong rate leaves the automatic player
        // out, as it would answer turns the test means to drive.
        s.Open("Letterverslinder", wrongRate: null, before: m =>
        {
            m.gameToLoad!.SceneName = TestWordGame.SceneName;
            m.gameToLoad.TimesPlayed = 1;
        });
        // Further frames after the one Open takes, so that the test game's scene is there when the
        // game is looked up; the lookup gives null if it is not.
        s.Host.Step(2);
        game = s.Game<TestWordGame>()!;
        b = s.BaseGame!;
    }

    public async Task DisposeAsync() => await s.DisposeAsync();

    private static Qor_DB_View_WordsOfPackets W(string text) => new() { disc_word = text, filePatch_audio = text };

    /// <summary>
    /// A group without a filter, with one new word record for each text. The tests compare these
    /// objects by reference, so keep the group in a variable when its words are checked later.
    /// </summary>
    private static QorFilteredWord Group(params string[] words) => new(FilterOptions.None, words.Select(W).ToList());

    /// <summary>
    /// Replaces the game's groups and puts its private cursor back at the first. The fields enmList
    /// and enmIndex are found by name through reflection: renaming them in QorGame still compiles,
    /// but GetField then gives null and the tests here fail.
    /// </summary>
    private void UseGroups(params QorFilteredWord[] groups)
    {
        game.wordObjects = groups.ToList();
        // A fresh cursor over the groups, as the word pool's draw gives one.
        typeof(QorGame).GetField("enmList", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(game, groups.ToList());
        typeof(QorGame).GetField("enmIndex", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(game, 0);
    }

    /// <summary>
    /// A second pause in a row loses the state before the first, so unpausing falls back to
    /// playing. After a single pause during a timed turn, the timed state itself comes back.
    /// </summary>
    [Fact]
    public void Unpausing_returns_to_the_state_before_the_pause_or_to_playing_after_two_pauses()
    {
        b.pauseGame(true);
        b.pauseGame(true);
        b.pauseGame(false);
        Assert.Equal(QorBaseGame.PlayingState, b.ActiveStateName);

        b.startTimedGame();
        b.pauseGame(true);
        Assert.True(b.isPaused);
        b.pauseGame(false);
        Assert.Equal(QorBaseGame.TimedGameInPlayState, b.ActiveStateName);
        Assert.False(b.isPaused);
    }

    [Fact]
    public void The_time_slider_at_its_maximum_gives_a_turn_of_the_minimum_plus_half_a_second()
    {
        // The last argument is the slider's value, here equal to its maximum of 10. The turn is
        // then 2 + 0.5 = 2.5 seconds, and the value 10 is also kept with the game to load.
        b.timeSlider!.initSlider(0.5f, 10, false, 10);
        b.minTimerValue = 2;
        b.ProcessTimeSliderValue();
        Assert.Equal(2.5f, b.timer);
        Assert.Equal(10, s.Manager.gameToLoad!.SpeedTimerValue);
    }

    [Fact]
    public void A_turn_of_five_seconds_with_a_one_second_animation_ends_four_seconds_after_the_clock_starts()
    {
        b.timeSlider!.initSlider(0.5f, 10, false, 5);
        // The animation's second is taken off the turn: 5 - 1 = 4 seconds from the start to the
        // event. The clock moves in whole frames, hence the margin of 0.05.
        b.TimedGameAnimationClipLength = 1;
        (bool, float)? elapsed = null;
        double at = 0;
        b.onTimeElapsed += (f, d) => { elapsed = (f, d); at = s.App.Clock.Time; };
        b.startTimedGame();
        var started = s.App.Clock.Time;
        // Two seconds more than the turn needs, so the event has come and the state after it can
        // be checked too.
        s.StepSeconds(6);
        Assert.Equal((false, 1.5f), elapsed);
        Assert.InRange(at - started, 4 - 0.05, 4 + 0.05);
        Assert.Equal(QorBaseGame.TimedGameInPauseState, b.ActiveStateName);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_pause_of_three_seconds_moves_the_end_of_a_special_timed_turn_three_seconds_and_not_of_another(bool special)
    {
        b.timeSlider!.initSlider(0.5f, 10, false, 5);
        b.specialTimedGame = special;
        double? elapsedAt = null;
        // Keeps the first end only, so a later event cannot move the measured time.
        b.onTimeElapsed += (_, _) => elapsedAt ??= s.App.Clock.Time;
        b.startTimedGame();
        var started = s.App.Clock.Time;
        // Three seconds played, three paused. A special turn still has two to go and ends at 3 + 3
        // + 2 = 8; another is already past its five and ends at 6, on resuming. In neither case
        // may the event come during the pause.
        s.StepSeconds(3);
        b.pauseGame(true);
        s.StepSeconds(3);
        Assert.Null(elapsedAt);
        b.pauseGame(false);
        s.StepSeconds(5);
        Assert.NotNull(elapsedAt);
        // A five-second turn: with the clock held it ends at eight seconds; otherwise its time ran
        // out during the pause, and it ends on the first frame back in play.
        Assert.InRange(elapsedAt!.Value - started, (special ? 8 : 6) - 0.1, (special ? 8 : 6) + 0.1);
    }

    [Fact]
    public void Twenty_increments_fill_the_bar_and_end_the_game_on_the_next_frame()
    {
        // The increment is 100 / 20 = 5, so 19 steps bring the bar to 95 and the twentieth fills
        // it. The state is checked before and after a frame because the end is noticed in the
        // update, not in the call that fills the bar.
        b.SetProgressBarIncrement(20);
        Assert.Equal(5, b.progressBarIncrement);
        for (var i = 0; i < 19; i++) b.ProgressBarIncrement();
        s.Host.Step();
        Assert.NotEqual(QorBaseGame.EndState, b.ActiveStateName);
        b.ProgressBarIncrement();
        Assert.NotEqual(QorBaseGame.EndState, b.ActiveStateName);
        s.Host.Step();
        Assert.Equal(QorBaseGame.EndState, b.ActiveStateName);
        // Nothing takes the game out of its end.
        b.pauseGame(false);
        Assert.Equal(QorBaseGame.EndState, b.ActiveStateName);
    }

    [Fact]
    public void A_group_whose_words_were_all_targets_is_made_fresh_after_five_passes()
    {
        // With no unused word left in the only group, the choice must still end: the marks are
        // cleared and a word of the same group is taken. The chosen word is not marked by the
        // choice itself, so both marks are false afterwards.
        var only = Group("kat", "vis");
        foreach (var w in only._words) w.hasBeenUsedInGame = true;
        UseGroups(only);
        game.chooseWordToUse();
        Assert.Contains(game.activeWord, only._words);
        Assert.All(only._words, w => Assert.False(w.hasBeenUsedInGame));

        // When another group still has an unused word, the used-up group is passed over instead of
        // being made fresh. The base game must hold the very same word object as the game.
        var used = Group("roos");
        used._words[0].hasBeenUsedInGame = true;
        var other = Group("mees");
        UseGroups(used, other);
        game.chooseWordToUse();
        Assert.Equal("mees", game.activeWord!.disc_word);
        Assert.Same(game.activeWord, b.activeWord);
    }

    [Fact]
    public void An_answer_records_its_options_once_each_with_the_second_font_a_as_a_and_a_help_line_use_as_an_empty_wrong_answer()
    {
        // Opens the result that the answers are added to; it is read back below.
        SaveManager.Instance!.StartGame("test", "", 1, true);
        UseGroups(Group("dag"));
        game.chooseWordToUse();
        // An answer block with a word record, or with only a text when the record is null.
        SceneObject Block(string? record, string? word)
        {
            var o = new SceneObject("b");
            var link = o.AddComponent<QorButtonExtension>();
            link.linkedWordOfPacket = record == null ? null : W(record);
            link.word = word;
            return o;
        }
        // Four options become one: "d&g" is read as "dag", the two blocks with "dag" count once
        // with it, and the null entry is skipped.
        game.questionOptions = [Block(null, "d&g"), Block("dag", null), Block("dag", null), null];
        game.SaveAnswer(game.questionOptions[1], true);
        // Adds a second entry to the answers, with an empty text, and counts as the one wrong
        // answer; the first answer was right.
        game.OnHelpLine();
        var answers = SaveManager.Instance.result!.answers;
        Assert.Equal(["dag"], answers[0].answerOptions);
        Assert.Equal(("dag", "dag"), (answers[0].question, answers[0].answer));
        Assert.Equal("", answers[1].answer);
        Assert.Equal(1, game.AnswersWrong);
    }

    [Fact]
    public void The_word_count_override_sets_the_number_of_words_of_a_game()
    {
        // The override is read when the base class is set up. The game has been through that once
        // already, so the set-up is run again.
        s.Manager.setGameWordCountOverride(5);
        game.InitBaseClass();
        Assert.Equal(5, game.wordcount);
    }

    [Fact]
    public void A_turn_of_four_blocks_from_a_group_of_one_takes_three_fill_ins_and_from_a_group_of_six_the_first_four()
    {
        // One word for four blocks: the word itself and 4 - 1 = 3 fill-ins from outside the group.
        UseGroups(Group("a"));
        game.GenerateWordBlocks(4, game.templateToLoad);
        Assert.Equal(4, game.blockList.Count);
        Assert.All(game.blockList, o => Assert.Same(game.contentPanel, o.Parent));
        Assert.Equal(["a"], game._DEBUGGAMEWORDS);
        Assert.Equal(3, game._DEBUGFILLINWORDS!.Count);

        var six = Group("an", "bo", "cu", "di", "em", "fa");
        // Only "fa" is unused, so it becomes the target, yet the blocks take the first four words
        // whether used or not. The target then has no block, and asking for its object gives null.
        foreach (var w in six._words.Take(5)) w.hasBeenUsedInGame = true;
        UseGroups(six);
        game.GenerateWordBlocks(4, game.templateToLoad);
        Assert.Equal(["an", "bo", "cu", "di"], game._DEBUGGAMEWORDS);
        Assert.Empty(game._DEBUGFILLINWORDS!);
        Assert.Equal("fa", game.activeWord!.disc_word);
        Assert.Null(game.getActiveWordAsObject());
    }

    [Fact]
    public void A_press_on_a_block_judges_it_once()
    {
        // One word and one block, so the block pressed is the target.
        UseGroups(Group("kat"));
        game.GenerateWordBlocks(1, game.templateToLoad);
        b.pauseGame(false);
        var judged = 0;
        // A second listener beside the game's own: it counts the presses that reach the button,
        // while correctWordCount shows how often the game judged them.
        game.blockList[0].GetComponent<Button>()!.OnClick += () => judged++;
        s.Driver.Click(game.blockList[0].GetComponent<Button>()!.Owner);
        Assert.Equal(1, game.correctWordCount);
        Assert.Equal(1, judged);
    }

    [Fact]
    public void Batch_mode_shows_twenty_blocks_from_three_groups_of_eight()
    {
        // The first letter of a word tells its group, which the count by group below relies on.
        UseGroups(Group([.. Enumerable.Range(0, 8).Select(i => "a" + i)]), Group([.. Enumerable.Range(0, 8).Select(i => "b" + i)]),
            Group([.. Enumerable.Range(0, 8).Select(i => "c" + i)]));
        // Taken before the blocks are made, to show that batch mode puts copies on the blocks and
        // not the group's own word objects.
        var originals = game.wordObjects!.SelectMany(g => g._words).ToList();
        game.GenerateBatchWordBlocks(20, game.templateToLoad);
        Assert.Equal(20, game.blockList.Count);
        Assert.Equal(20, game.AllWords.Count);
        Assert.DoesNotContain(game.AllWords, w => originals.Contains(w));
        // Whole groups first: two full groups and four of the third.
        var byGroup = game.AllWords.GroupBy(w => w.disc_word![0]).Select(g => g.Count()).OrderBy(n => n).ToList();
        // 8 + 8 + 4 = 20. The counts are sorted, so it does not matter which group is cut short.
        Assert.Equal([4, 8, 8], byGroup);
    }

    [Fact]
    public void The_help_line_returns_to_the_state_before_it_one_second_after_the_reading()
    {
        UseGroups(Group("aap", "boom", "kat", "vis"));
        game.GenerateWordBlocks(4, game.templateToLoad);
        b.pauseGame(false);
        s.Host.Step();
        var started = s.App.Clock.Time;
        // The help line's button is made usable by hand, so the test does not depend on when the
        // game itself would allow it.
        b.helpLine!.playerAssist!.Interactable = true;
        b.helpLine.HelpLine();
        Assert.Equal(QorBaseGame.HelpLineState, b.ActiveStateName);
        // The length already includes the second after the reading, so it is at least 1. The state
        // is checked at d - 0.1 and d + 0.1, on both sides of the change.
        var d = b.HelpLineSpeechLength;
        Assert.True(d >= 1);
        Assert.Equal(1, b.HintsUsed);
        s.StepSeconds(d - 0.1);
        Assert.Equal(QorBaseGame.HelpLineState, b.ActiveStateName);
        s.StepSeconds(0.2);
        Assert.Equal(QorBaseGame.PlayingState, b.ActiveStateName);
        Assert.InRange(s.App.Clock.Time - started, d, d + 0.2);
    }

    [Fact]
    public void A_word_object_takes_a_second_press_only_after_five_seconds()
    {
        var o = new SceneObject("word");
        var obj = o.AddComponent<QorWordObj>();
        var clicks = 0;
        obj.onClick += _ => clicks++;
        obj.Click();
        // The press at 4.9 seconds is ignored and does not start the wait again: the one at 5.1
        // counts, though only 0.2 seconds after it.
        s.StepSeconds(4.9);
        obj.Click();
        Assert.Equal(1, clicks);
        s.StepSeconds(0.2);
        obj.Click();
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void The_controls_of_part_four_behave_as_their_values_say()
    {
        // A higher speed value means a shorter wait: 2 gives one second, 3 gives half a second.
        var speed = b.wordSpeedSlider!;
        speed.setSliderValue(2);
        Assert.Equal(1f, speed.GetDelay());
        speed.setSliderValue(3);
        Assert.Equal(0.5f, speed.GetDelay());

        b.timeSlider!.showSliderValue = false;
        b.timeSlider.SetTextValue(0.5f);
        Assert.Equal("", b.timeSlider._text!.Text);

        var with = new SceneObject("with").AddComponent<QorButtonExtension>();
        with.linkedWordOfPacket = W("kat");
        var without = new SceneObject("without").AddComponent<QorButtonExtension>();
        // The linked word is filled in from the record during a frame, not when the record is set.
        // Without a record it is an empty text, not null.
        s.Host.Step();
        Assert.Equal("kat", with.linkedWord);
        Assert.Equal("", without.linkedWord);
    }
}
