/*
 * Tests the game chooser as a state machine: which panel is shown, where each button leads, what
 * is spoken and what is remembered between visits. Each test has its own ChooserFixture and starts
 * with Open, which loads the scene and steps it three times. Choices are kept in the game manager,
 * which outlives the scene, so ComeBack can leave and reload to show what is restored. Speech and
 * restoring run on delays, so several tests check just before and just after a moment by stepping
 * seconds.
 */
using Qor.Engine;
using Qor.Menus;
using Qor.Navigation;

namespace Qor.Tests.Menus;

public sealed class GameChooserTests : IDisposable
{
    private readonly ChooserFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void First_start_shows_the_mode_chooser_and_speaks_once_after_a_silent_second()
    {
        var gc = f.Open();
        Assert.Equal(QorGameChooser.TypeChoosingState, f.State);
        Assert.True(f.Shown(gc.gameModeChooserPnl!));
        Assert.False(f.Shown(f.Course));
        Assert.False(f.Shown(f.Games));
        Assert.False(f.Shown(f.Levels));
        Assert.False(gc.helpBtn!.ActiveSelf);
        Assert.True(gc.instructionBtn!.ActiveSelf);

        // The two waits enclose the moment of speaking: nothing at about 0.8 s, a voice at about
        // 1.2 s.
        f.T.Driver.StepSeconds(0.8);
        Assert.Null(gc.InstructionAudioSource);
        f.T.Driver.StepSeconds(0.4);
        Assert.NotNull(gc.InstructionAudioSource);
        Assert.Equal(QorGameChooser.InstructionsFolder + QorGameChooser.ModeChooserInstruction, gc.InstructionAudioSource!.Clip?.ResourcePath);
        Assert.True(gc.InstructionAudioSource.IsPlaying);

        // A key cuts it short.
        f.T.Driver.PressKey(Key.Space);
        f.T.Driver.Step();
        // The flag is down again after the step, so the key press has been used up and cannot cut
        // off a later instruction.
        Assert.False(gc.cancelInstructions);
        Assert.False(gc.InstructionAudioSource.IsPlaying);
    }

    [Fact]
    public void A_tap_after_the_instruction_has_ended_logs_no_error()
    {
        var gc = f.Open();
        f.T.Driver.StepSeconds(1.2);
        var voice = gc.InstructionAudioSource!;
        // Waits for the whole clip and half a second more, so the voice ends by itself. Its source
        // is then destroyed while the cancel flag is still up, which is the state the tap has to
        // cope with.
        f.T.Driver.StepSeconds((voice.Clip?.Length ?? 0) + 0.5);
        Assert.True(voice.IsDestroyed);
        Assert.True(gc.cancelInstructions);
        // Capturing starts only now, so the lines searched below come from the key press and the
        // step after it.
        using var log = Log.Capture();
        f.T.Driver.PressKey(Key.Space);
        f.T.Driver.Step();
        Assert.False(gc.cancelInstructions);
        Assert.DoesNotContain(log.Lines, l => l.Contains("Error trying to stop audio source"));
    }

    [Fact]
    public void Each_screen_speaks_at_most_once_per_visit_of_the_scene()
    {
        var gc = f.Open();
        f.T.Driver.StepSeconds(1.2);
        var modeVoice = gc.InstructionAudioSource;
        gc.gameModeChooserPnl!.OrderedGamesClicked();
        f.T.Driver.StepSeconds(1.2);
        // Another source object means that the course spoke for itself, instead of the first voice
        // playing on.
        Assert.NotSame(modeVoice, gc.InstructionAudioSource);
        Assert.Equal(QorGameChooser.InstructionsFolder + QorGameChooser.CourseInstruction, gc.InstructionAudioSource!.Clip?.ResourcePath);
        var courseVoice = gc.InstructionAudioSource;

        f.Course.BackClicked();
        gc.gameModeChooserPnl.OrderedGamesClicked();
        // Longer than the silent second, so a repeated instruction would have made a new source by
        // now.
        f.T.Driver.StepSeconds(1.5);
        Assert.Same(courseVoice, gc.InstructionAudioSource);
    }

    [Fact]
    public void A_tap_within_the_first_second_keeps_the_screen_quiet()
    {
        var gc = f.Open();
        f.T.Driver.StepSeconds(0.3);
        // The tap falls at about 0.3 s, inside the silent second. The two seconds after it go well
        // past the moment at which the voice would have started.
        f.T.Driver.ClickAt(new System.Numerics.Vector2(960, 1000));
        f.T.Driver.StepSeconds(2);
        Assert.Null(gc.InstructionAudioSource);
    }

    [Fact]
    public void The_buttons_lead_through_the_states_and_back()
    {
        var gc = f.Open();
        var mode = gc.gameModeChooserPnl!;

        f.T.Driver.Click(mode.oefenspelObj!.Owner);
        Assert.Equal(QorGameChooser.OrderedGamesState, f.State);
        Assert.False(f.Gm.isFreeGame);
        Assert.True(f.Shown(f.Course));
        Assert.False(f.Shown(mode));
        // No category is chosen yet, so there is nothing for Next to open.
        Assert.False(f.Course.nextBtn!.Owner.ActiveSelf);

        f.Course.BackClicked();
        Assert.Equal(QorGameChooser.TypeChoosingState, f.State);

        // Free play: the level list, then a level opens the game list, back leads to the levels.
        f.T.Driver.Click(mode.vrijSpelObj!.Owner);
        Assert.Equal(QorGameChooser.LevelsGameState, f.State);
        Assert.True(f.Gm.isFreeGame);
        Assert.False(gc.helpBtn!.ActiveSelf);
        Assert.False(gc.instructionBtn!.ActiveSelf);
        f.T.Driver.Step(2);
        f.T.Driver.Click(f.Levels.gameLevels[0]);
        Assert.Equal(QorGameChooser.AvailableGamesState, f.State);
        Assert.True(f.Shown(f.Games));
        Assert.NotEmpty(f.Games.gamePanelsList);
        Assert.True(gc.helpBtn.ActiveSelf);
        f.Games.BackClicked();
        Assert.Equal(QorGameChooser.LevelsGameState, f.State);

        // The course: a category and Next open its games; back leads to the course.
        f.Levels.BackClicked();
        mode.OrderedGamesClicked();
        f.T.Driver.Step(2);
        f.T.Driver.Click(f.Category("121-a"));
        Assert.True(f.Course.nextBtn!.Owner.ActiveSelf);
        f.T.Driver.Click(f.Course.nextBtn.Owner);
        Assert.Equal(QorGameChooser.AvailableGamesState, f.State);
        // Next stores the id of the chosen category, which is what a later visit restores from.
        Assert.Equal(f.Category("121-a")._linkedCategory!.id, f.Gm.myUsedGameData.lastCategory);
        f.Games.BackClicked();
        Assert.Equal(QorGameChooser.OrderedGamesState, f.State);

        // Back on the mode chooser the choice is forgotten.
        f.Course.BackClicked();
        // An id of 0 means that no category is remembered, so a new visit starts at the mode
        // chooser.
        Assert.Equal(0, f.Gm.myUsedGameData.lastCategory);
        Assert.Null(f.Gm.myUsedGameData.lastState);
    }

    [Fact]
    public void Coming_back_from_a_course_game_shows_its_games_then_restores_category_and_filters()
    {
        f.Open().gameModeChooserPnl!.OrderedGamesClicked();
        f.T.Driver.Step(2);
        f.Category("121-a").CategoryClicked();
        f.T.Driver.Step(2);
        // The list is fixed here because FilterButtons is read anew at each use. The second and
        // third filters are kept, and the loop below unticks the others, which all start ticked.
        var chosen = f.FilterButtons.Skip(1).Take(2).ToList();
        foreach (var b in f.FilterButtons.Except(chosen)) b.filterClicked();
        // The texts are kept, not the buttons, since the reloaded scene builds new ones.
        var chosenTexts = chosen.Select(b => b.linkedFilterInString).ToList();
        f.Course.NextClicked();
        var games = f.Gm.gamesInPacket!.Select(g => g.id).ToList();

        f.ComeBack();
        Assert.Equal(QorGameChooser.AvailableGamesState, f.State);
        Assert.Equal(games, f.Games.GamePanels.Select(p => p._linkedGame!.id));
        // The return is restored in steps: the game list is there at once, the category after
        // about 0.3 s with its filters all ticked, and the remembered filters within another
        // second.
        Assert.Null(f.Course.selectedCategory);

        f.T.Driver.StepSeconds(0.3);
        Assert.Equal("121-a", f.Course.selectedCategory?._linkedCategory!.getPath());
        Assert.True(f.Category("121-a").isChecked);
        Assert.All(f.FilterButtons, b => Assert.True(b.isSelected));

        f.T.Driver.StepSeconds(1.0);
        // The texts are compared in panel order, so exactly the two kept filters must be ticked
        // again, no more and no fewer.
        Assert.Equal(chosenTexts, f.FilterButtons.Where(b => b.isSelected).Select(b => b.linkedFilterInString));
    }

    [Fact]
    public void Coming_back_from_a_level_game_shows_the_level_list()
    {
        f.Open().gameModeChooserPnl!.AllGamesClicked();
        f.T.Driver.Step(2);
        f.Levels.gameLevels[0].GetComponent<QorLevelPnl>()!.clicked();
        Assert.Equal(QorGameChooser.AvailableGamesState, f.State);

        f.ComeBack();
        Assert.Equal(QorGameChooser.LevelsGameState, f.State);
        Assert.True(f.Shown(f.Levels));
        // The hidden game list is asked to go back as well; the state must stay on the levels and
        // not move a step further.
        f.Games.BackClicked();
        Assert.Equal(QorGameChooser.LevelsGameState, f.State);
    }

    [Fact]
    public void The_instruction_mode_explains_a_tapped_category_without_choosing_it()
    {
        var gc = f.Open();
        gc.gameModeChooserPnl!.OrderedGamesClicked();
        f.T.Driver.Step(2);
        gc.InstructionClicked();
        Assert.Equal(QorGameChooser.InstructionGameState, f.State);
        Assert.True(gc.cursorImage!.Owner.ActiveSelf);

        var category = f.Category("100-a");
        f.T.Driver.Click(category);
        // In this mode the click reaches the category but only fills the instruction panel, so
        // neither its tick nor the course's selection may change.
        Assert.False(category.isChecked);
        Assert.Null(f.Course.selectedCategory);
        var text = gc.instructionPanel!.txtHeader!.Text;
        // Only the start of the text is compared: the heading with the letters in bold, and the
        // blank lines under it.
        Assert.StartsWith("<b>De letters <b>m r s i k v n t a e o p l d b</b></b>\n \n \n \n", text);
        f.T.Driver.StepSeconds(0.5);
        Assert.True(gc.instructionPanel.panelSlider!.IsOpen);

        // Next goes back instead of acting; the close button leaves the mode too.
        f.Course.NextClicked();
        Assert.Equal(QorGameChooser.OrderedGamesState, f.State);
        Assert.False(gc.cursorImage.Owner.ActiveSelf);
        // The mode is entered a second time, because Next has just left it and the close button
        // needs its own check.
        gc.InstructionClicked();
        gc.instructionPanel.forceClose();
        Assert.Equal(QorGameChooser.OrderedGamesState, f.State);
    }

    [Fact]
    public void In_the_instruction_mode_a_game_panel_starts_nothing_and_otherwise_starts_its_game_without_music()
    {
        var gc = f.Open();
        gc.gameModeChooserPnl!.AllGamesClicked();
        f.T.Driver.Step(2);
        f.Levels.LevelSelected(f.Levels.gameLevels[0].GetComponent<QorLevelPnl>()!._level!);
        var panel = f.Games.GamePanels.First();
        gc.InstructionClicked();
        panel.ClickedPlay();
        // Playing sets gameToLoad, so null shows that the click was held back.
        Assert.Null(f.Gm.gameToLoad);

        // The same button switches the mode off again, after which the same panel does start its
        // game.
        gc.InstructionClicked();
        // Switched on first, so that finding it off afterwards shows that starting the game did
        // it.
        f.Gm.playMusic = true;
        panel.ClickedPlay();
        Assert.Same(panel._linkedGame, f.Gm.gameToLoad);
        Assert.False(f.Gm.playMusic);
    }

    [Fact]
    public void Quit_then_no_closes_the_dialog_and_changes_nothing_else()
    {
        var gc = f.Open();
        gc.QuitAppBtnClicked();
        Assert.True(gc.confirmationDialog!.IsShown);
        // The button is looked up by name below the dialog and clicked through the driver, so it
        // must really be reachable on the screen.
        f.T.Driver.Click(gc.confirmationDialog.Owner.FindDeep("No")!);
        Assert.False(gc.confirmationDialog.IsShown);
        Assert.False(gc.shouldExitApplication);
        Assert.Equal(QorGameChooser.TypeChoosingState, f.State);
    }

    [Fact]
    public void The_mode_chooser_back_button_returns_to_the_packet_chooser()
    {
        var gc = f.Open();
        gc.gameModeChooserPnl!.BackClicked();
        // The scene change takes effect during a step. The fixture registers the packet chooser as
        // an empty scene, so only its name can be checked.
        f.T.Driver.Step();
        Assert.Equal(QorGameManager.PacketChooserScene, f.T.App.Scenes.ActiveScene?.Name);
    }
}
