using System.Collections;
using System.Numerics;
using Qor.Engine;
using Qor.Engine.Audio;
using Qor.Engine.UI;
using Qor.Framework;
using Qor.Speech;

namespace Qor.Games.DeTijdTikt;

/// <summary>
/// The game against the clock: after the start button, turns of word blocks on fixed places,
/// each with the target spoken, until the time of the slider is up or enough words were found.
/// </summary>
/// <summary>What the clock game's scene builder hands its controller: the time-up dialog and the block places.</summary>
public sealed record DeTijdTiktSetup(SceneObject TimeUpDialog, IReadOnlyList<SceneObject> Spawns);

public sealed class QorDeTijdTikt : QorWordGame
{
    protected override IEnumerable<SceneObject?> TurnOptions() => blockList;

    public DeTijdTiktSetup? Setup;
    public const string SpawnTag = "SPAWNS";

    public List<SceneObject> Spawns = new();
    public SceneObject? Clock;
    public SceneObject? timeUpDialog;
    public bool clickedHelpLine;
    public AudioSource? tikking;

    protected override void Start()
    {
        var setup = Require(Setup);
        timeUpDialog = setup.TimeUpDialog;
        timeUpDialog.SetActive(false);
        // The words are drawn now rather than on the first start press, so an empty pool is told at once.
        if (!StartWithStartButton(drawWords: true)) return;
        var b = _baseGame!;
        Spawns = setup.Spawns.ToList();
        b.timeSlider?.initSlider(50, 290, true, Manager?.gameToLoad?.SpeedTimerValue ?? 120);
        b.SetClockMinimum(50);
        if (startBtn != null) startBtn.OnClick += startGame;
    }

    /// <summary>The start button: the one turn against the clock begins, with the ticking and the clock's steps.</summary>
    public void startGame()
    {
        var b = _baseGame;
        if (b == null || startBtn == null) return;
        // Pressed at the end too, it stops taking the pointer.
        if (startBtn.GetComponent<CanvasGroup>() is { } g) g.BlocksRaycasts = false;
        if (!StartAgainstTheClock()) return;
        tikking = QorAudioManager.Instance.PlayLoop(App.Resources.LoadClip("Sounds/Effects/tijdTikt_Tikking"), new SceneObject("Tikking"), 0.25f);
        b.timeSlider?.disableSlider();
        b.wordSpeedSlider?.disableSlider();
        StartRoutine(ClockRoutine(b.timer / 5));
    }

    public IEnumerator ClockRoutine(float T)
    {
        if (Clock?.GetComponent<QorAnimationStateManager>() == null) yield break;
        var signal = App.Resources.LoadClip("Sounds/Effects/tijdTikt_Signal");
        for (var step = 1; step <= 5; step++)
        {
            yield return Wait.Seconds(step == 5 ? T - 1 : T);
            QorAudioManager.Instance.Play(signal, Vector3.Zero, 0.5f);
            StartRoutine(setStateWithDelay(step, 0.5f));
        }
    }

    public IEnumerator setStateWithDelay(int i, float delay)
    {
        yield return Wait.Seconds(delay);
        Clock?.GetComponent<QorAnimationStateManager>()?.setState(i);
    }

    public override IEnumerator generateWordObjectsAfterXSeconds(float seconds)
    {
        yield return Wait.Seconds((int)seconds);
        GenerateWordBlocks(wordsPerTurn, templateToLoad);
    }

    // The blocks stand on the fixed places of the clock scene, and the target is spoken at once.
    public override void WordObjectGenerated()
    {
        for (var i = 0; i < blockList.Count && i < Spawns.Count; i++)
        {
            var block = blockList[i];
            block.SetParent(Spawns[i], keepWorldPosition: true);
            block.Transform.LocalScale = Vector2.One;
            // The spawn point holds its block in its middle.
            block.Transform.LocalPosition = Spawns[i].Transform.Size / 2;
        }
        EnableButtonClicks();
        _baseGame?.WordToSpeech(activeWord?.filePatch_audio);
        base.WordObjectGenerated();
    }

    // The blocks' taps go through the word turn's one input switch; a judged tap closes the turn.
    public void EnableButtonClicks() => startInputOnBlocks();

    public void DisableButtonClicks() => stopInputOnBlocks();

    // Right or wrong, the next turn comes a second later; after a help-line use the target only moves on.
    public override void CorrectWordClicked(SceneObject? caller)
    {
        DisableButtonClicks();
        foreach (var block in blockList) fadeOutBlock(block);
        if (clickedHelpLine)
        {
            StartRoutine(generateWordObjectsAfterXSeconds(1));
            clickedHelpLine = false;
            return;
        }
        PlayRightSound();
        base.CorrectWordClicked(caller);
        StartRoutine(generateWordObjectsAfterXSeconds(1));
    }

    // Right or wrong, the next turn comes a second later.
    public override void WrongWordClicked(SceneObject? caller)
    {
        DisableButtonClicks();
        // The next turn comes from the next group, unlike the word turn's own.
        moveToNextWord();
        base.WrongWordClicked(caller);
        StartRoutine(generateWordObjectsAfterXSeconds(1));
        foreach (var block in blockList)
            block.GetComponent<FadeMe>()?.FadeOut();
    }

    public override bool OnHelpLineExetended()
    {
        if (activeWord == null) return false;
        DisableButtonClicks();
        clickedHelpLine = true;
        StartRoutine(stopTimedGameWithDelay(_baseGame?.HelpLineSpeechLength ?? 0));
        return true;
    }

    public IEnumerator stopTimedGameWithDelay(float delay)
    {
        var b = _baseGame;
        if (b == null) yield break;
        b.ResumeTimedPlay(hold: true);
        yield return Wait.Seconds(delay);
        foreach (var block in blockList)
            if (ExtractWordFromObject(block) != activeWord?.disc_word) fadeOutBlock(block);
        var d = b.WordToSpeech(activeWord?.filePatch_audio);
        yield return Wait.Seconds(d);
        EnableButtonClicks();
    }

    // The whole game is one timed turn: time up ends it with the time-up dialog and no star.
    public override void TimeElapsed(bool forceNewWord, float delay)
    {
        var b = _baseGame;
        if (b == null) return;
        StopTicking();
        b.playSound("Sounds/Effects/tijdTikt_Alarm");
        if (b.timeLeft <= 0)
        {
            overrideEndState = true;
            b.EndGame();
            ENDGAME = true;
            timeUpDialog?.SetActive(true);
        }
        else
        {
            b.ResumeTimedPlay(hold: false);
        }
    }

    // The star ends the game as surely as the alarm: the ticking stops with it.
    public override void GameHasEnded()
    {
        base.GameHasEnded();
        StopTicking();
    }

    private void StopTicking()
    {
        if (tikking == null) return;
        QorAudioManager.Existing?.stopSound(tikking);
        tikking = null;
    }

    protected override void Update()
    {
        if (!ENDGAME) return;
        foreach (var spawn in Spawns) if (!spawn.IsDestroyed) spawn.SetActive(false);
        foreach (var block in blockList) if (!block.IsDestroyed) block.SetActive(false);
    }
}
