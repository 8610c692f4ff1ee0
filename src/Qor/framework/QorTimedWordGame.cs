using System.Collections;
using System.Numerics;
using Qor.Engine;
using Qor.Engine.UI;
using Qor.Speech;

namespace Qor.Framework;

/// <summary>
/// A timed reading game: the child presses start, a word is shown on one block for the time on
/// the time slider and read aloud, the word disappears, is spoken a second later, and the adult
/// marks it with the correct or wrong button; the next turn follows a second after the mark.
/// Games change what happens when the time is up (an arrow, a roll) and around the marks.
/// </summary>
public abstract class QorTimedWordGame : QorWordGame, IQorAutoplayable
{
    /// <summary>Scene distances of the timed games are in world units; this many pixels make one.</summary>
    public const float PixelsPerUnit = 100;


    private Routine? continueRoutine;

    protected QorTimedWordGame() => isTimedGame = true;

    /// <summary>The first block of the turn: the one the word is shown on.</summary>
    public SceneObject? FirstBlock => blockList.FirstOrDefault(b => !b.IsDestroyed);


    // ----------------------------------------------------------------- start and continue

    /// <summary>The start button: builds the word list on the first press, then the first turn.</summary>
    public virtual void startGame()
    {
        if (StartAgainstTheClock()) OnGameStarted();
    }

    /// <summary>What a game adds once the start button has been pressed (the magnet, Zip).</summary>
    protected virtual void OnGameStarted() { }

    /// <summary>The next turn, as the start button without building the word list.</summary>
    public virtual void ContinueGame()
    {
        // The last mark ends the game: no new turn, also before the end state has been entered.
        if (_baseGame == null || _baseGame.ActiveStateName == QorBaseGame.EndState || !wordsHaveBeenGenerated
            || ENDGAME || correctWordCount >= wordcount) return;
        BeginTimedTurn();
    }

    public void ContinueAfterXSeconds(int seconds)
    {
        continueRoutine?.Stop();
        continueRoutine = StartRoutine(Routine_ContinueAfterXSeconds(seconds));
    }

    public IEnumerator Routine_ContinueAfterXSeconds(int seconds)
    {
        yield return Wait.Seconds(seconds);
        ContinueGame();
    }

    // ----------------------------------------------------------------- a turn

    /// <summary>A new turn: the word is read, not tapped, so its block takes no taps.</summary>
    public override void WordObjectGenerated()
    {
        base.WordObjectGenerated();
        if (FirstBlock?.GetComponent<Button>() is { } button) button.Enabled = false;
        OnTurnBuilt();
    }

    /// <summary>What a game sets up on each new turn (the arrow back, the animation flag).</summary>
    protected virtual void OnTurnBuilt() { }

    /// <summary>
    /// The turn's time is over. With <paramref name="forceNewWord"/> (the help line) the turn
    /// counts as wrong; otherwise the game's own ending of the word runs.
    /// </summary>
    public override void TimeElapsed(bool forceNewWord, float delay)
    {
        base.TimeElapsed(forceNewWord, delay);
        if (!forceNewWord) OnWordTimeUp();
    }

    /// <summary>Default end of the word's time: it disappears, and is spoken a second later.</summary>
    protected virtual void OnWordTimeUp()
    {
        ClearWord();
        StartRoutine(TimedGameWordGoneDelay());
    }

    public IEnumerator TimedGameWordGoneDelay()
    {
        yield return Wait.Seconds(1);
        AskForMark();
    }

    /// <summary>The word is spoken and the adult's correct and wrong buttons come up.</summary>
    public void AskForMark()
    {
        if (_baseGame == null || ENDGAME) return;
        _baseGame.WordToSpeech(activeWord?.filePatch_audio);
        TimedGameWordGone();
        StartReactionTimer();
    }

    /// <summary>The word disappears, and its block with it: a block left on screen without its word says nothing to a child.</summary>
    public void ClearWord() => FirstBlock?.SetActive(false);

    /// <summary>The word is back on its block once it is marked, so the child sees what was read answered.</summary>
    private void ShowWordAgain() => FirstBlock?.SetActive(true);

    /// <summary>The help line in a timed turn reads the word; the turn then counts as wrong.</summary>
    public override bool OnHelpLineExetended()
    {
        _baseGame?.stopTimedGame(true, 0);
        return true;
    }

    // ----------------------------------------------------------------- the adult's marks

    /// <summary>True while the correct and wrong buttons are up and can be pressed.</summary>
    public bool MarksOpen => CorrectBtn is { Enabled: true } c && c.Owner.ActiveInHierarchy && c.IsInteractable()
        && c.GetComponent<CanvasGroup>() is not { Alpha: <= 0 };

    /// <summary>The correct button's call; ignored unless the buttons are up.</summary>
    public void MarkCorrect()
    {
        if (!MarksOpen || ENDGAME) return;
        AnswerTapped(FirstBlock, true);
        CorrectWordClicked(null);
        ShowWordAgain();
    }

    /// <summary>The wrong button's call; ignored unless the buttons are up.</summary>
    public void MarkWrong()
    {
        if (!MarksOpen || ENDGAME) return;
        AnswerTapped(FirstBlock, false);
        WrongWordClicked(null);
        ShowWordAgain();
    }

    public override void CorrectWordClicked(SceneObject? caller)
    {
        disableTimedButtons();
        BeforeMark(true);
        ClearWord();
        PlayRightSound();
        base.CorrectWordClicked(caller);
        ContinueAfterXSeconds(1);
        AfterCorrectMark();
    }

    public override void WrongWordClicked(SceneObject? caller)
    {
        moveToNextWord();
        disableTimedButtons();
        BeforeMark(false);
        ClearWord();
        base.WrongWordClicked(caller);
        ContinueAfterXSeconds(1);
    }

    /// <summary>Before a mark is handled: animations back to rest.</summary>
    protected virtual void BeforeMark(bool correct) { }

    /// <summary>After a correct mark has been counted (the robot's spark).</summary>
    protected virtual void AfterCorrectMark() { }

    // ----------------------------------------------------------------- the automatic player

    /// <summary>Seconds the automatic player waits with its mark once the buttons are up.</summary>
    public const double AutoplayMarkSeconds = 1;

    private double marksSeenAt = -1;
    private SceneObject? helpDecidedFor;

    /// <summary>Reads along as the adult would mark: mostly correct, wrong at the player's rate, sometimes the help line.</summary>
    public virtual bool AutoplayStep(QorAutoPlayer player)
    {
        var b = _baseGame;
        if (b == null || ENDGAME) return false;
        if (MarksOpen)
        {
            // The adult listens to the word before marking it.
            if (marksSeenAt < 0) marksSeenAt = App.Clock.Time;
            if (App.Clock.Time - marksSeenAt < AutoplayMarkSeconds) return false;
            marksSeenAt = -1;
            var mark = player.WrongRate > 0 && player.Random.NextDouble() < player.WrongRate ? WrongBtn : CorrectBtn;
            if (mark == null) return false;
            player.Tap(mark.Owner);
            return true;
        }
        // Once a turn the child may ask the help line, at half the wrong rate.
        if (player.WrongRate > 0 && b.ActiveStateName == QorBaseGame.TimedGameInPlayState && FirstBlock is { } block
            && !ReferenceEquals(helpDecidedFor, block) && b.helpLine?.playerAssist is { } assist && assist.IsInteractable())
        {
            helpDecidedFor = block;
            if (player.Random.NextDouble() >= player.WrongRate / 2) return false;
            player.Tap(assist.Owner);
            return true;
        }
        return false;
    }

    /// <summary>Moves <paramref name="mover"/> straight towards <paramref name="target"/> by at most <paramref name="step"/>; true once there.</summary>
    public static bool MoveTowards(SceneObject mover, Vector2 target, float step)
    {
        var from = mover.Transform.WorldPosition;
        var delta = target - from;
        var distance = delta.Length();
        mover.Transform.WorldPosition = distance <= step || distance == 0 ? target : from + delta / distance * step;
        return Vector2.DistanceSquared(mover.Transform.WorldPosition, target) < 1e-10f;
    }
}
