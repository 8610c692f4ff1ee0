using System.Collections;
using Qor.Engine;
using Qor.Engine.UI;
using Qor.Framework;

namespace Qor.Games.WoordPlakken;

/// <summary>What the sticking game's scene builder hands its controller: the characters, their buttons and bodies.</summary>
public sealed record WoordPlakkenSetup(SceneObject CharacterPanel, SceneObject RunButton, SceneObject BitButton, SceneObject ZipButton,
    SceneObject RunBody, SceneObject BitBody, SceneObject ZipBody);

/// <summary>
/// Word gluing: the target is spoken in its parts, then Run, Bit and Zip each say the word of
/// the block below them; the child glues the parts and taps the matching block. Tapping a
/// character replays its word. Nothing takes a tap while the sequence plays.
/// </summary>
public sealed class QorWoordPlakken : QorBlockTurnGame
{
    protected override bool OwnsRecapWord => true;
    protected override float StarDelay => 1.5f;

    public QorAnimationStateManager? scaleAnim;
    public SceneObject? characterContentPnl;
    public SceneObject? runBtn;
    public SceneObject? bitBtn;
    public SceneObject? zipBtn;
    public SceneObject? runBody;
    public SceneObject? bitBody;
    public SceneObject? zipBody;

    /// <summary>True while the parts and the three characters are being spoken.</summary>
    public bool SequencePlaying { get; private set; }

    public QorWoordPlakken()
    {
        NextTurnDelay = 1.5f;
        WrongTapSpeaksTarget = true;
    }

    private SceneObject?[] CharacterButtons => [runBtn, bitBtn, zipBtn];

    public WoordPlakkenSetup? Setup;

    protected override void Start()
    {
        var setup = Require(Setup);
        characterContentPnl = setup.CharacterPanel;
        scaleAnim = Require<QorAnimationStateManager>(setup.CharacterPanel);
        (runBtn, bitBtn, zipBtn) = (setup.RunButton, setup.BitButton, setup.ZipButton);
        (runBody, bitBody, zipBody) = (setup.RunBody, setup.BitBody, setup.ZipBody);
        initBaseClass();
        if (_baseGame == null) return;
        _baseGame.SetProgressBarIncrement(wordcount);
        if (ChunksInUse()) _baseGame.EnableSpeakInChuncks(true);
        // The start must not end the pause the first sequence holds; the sequence ends it.
        helplineIsOn = true;
        if (!GenerateWordObjectsWithCount(wordcount)) return;
        StartRoutine(preStartGame());
        for (var i = 0; i < 3; i++)
        {
            var index = i;
            if (CharacterButtons[i]?.GetComponent<Button>() is { } button) button.OnClick += () => LetCharacterSpeak(index);
        }
        _baseGame.pauseGame(true);
        EnableButtons(false);
    }

    public void EnableButtons(bool enabled)
    {
        foreach (var block in blockList)
            if (!block.IsDestroyed && block.GetComponent<Button>() is { } b) b.Interactable = enabled;
        foreach (var character in CharacterButtons)
            if (character?.GetComponent<Button>() is { } b) b.Interactable = enabled;
        _baseGame?.HelpLineEnabled(enabled);
        _baseGame?.RecapWordEnabled(enabled);
    }

    public override void startInputOnBlocks()
    {
        if (!SequencePlaying) base.startInputOnBlocks();
    }

    /// <summary>Speaks the word of block <paramref name="characterIdx"/>; the seconds it takes.</summary>
    public float LetCharacterSpeak(int characterIdx)
    {
        if (_baseGame == null || characterIdx < 0 || characterIdx >= blockList.Count) return 0;
        var word = blockList[characterIdx].GetComponent<QorButtonExtension>()?.linkedWordOfPacket?.disc_word ?? "";
        return _baseGame.WordToSpeech(word + (AuditorySynthesisInUse() ? "2" : ""));
    }

    // Each turn first speaks the parts and the three characters, the game paused.
    public override void WordObjectGenerated()
    {
        BeginTurn();
        foreach (var o in new[] { runBtn, bitBtn, zipBtn, runBody, bitBody, zipBody }) o?.SetActive(true);
        _baseGame?.pauseGame(true);
        StartRoutine(WordToSpeechWithDelay(_baseGame?.InstructionSpeechLength ?? 0));
        _baseGame?.HelpLineEnabled(false);
        _baseGame?.RecapWordEnabled(false);
        FontChooser();
    }

    // The speech sequence: the word in its parts, then each character's word.
    public override IEnumerator WordToSpeechWithDelay(float delay)
    {
        SequencePlaying = true;
        EnableButtons(false);
        yield return Wait.Seconds(delay);
        yield return Wait.Seconds(_baseGame?.SpeakWordAndCheckCategory(true) ?? 0);
        StartRoutine(Speak(1));
    }

    public IEnumerator Speak(float delay)
    {
        yield return Wait.Seconds(delay);
        _baseGame?.HelpLineEnabled(false);
        _baseGame?.RecapWordEnabled(false);
        for (var i = 0; i < 3; i++)
        {
            scaleAnim?.setState(i + 1);
            yield return Wait.Seconds(1.5f);
            yield return Wait.Seconds(LetCharacterSpeak(i));
        }
        scaleAnim?.setState(4);
        SequencePlaying = false;
        _baseGame?.pauseGame(false);
        EnableButtons(true);
        StartReactionTimer();
    }

    // The recap button replays the game's own speech sequence.
    public override void OnRecapWordAgain()
    {
        foreach (var block in blockList)
            if (!block.IsDestroyed && block.GetComponent<Button>() is { } b) b.Interactable = false;
        StartRoutine(WordToSpeechWithDelay(0));
    }

    // The help line speaks the target twice instead of reading the blocks.
    public override float HelpLine(SceneObject? caller)
    {
        helpLineJustBeenUsed = true;
        EnableButtons(false);
        StartRoutine(HelpLineRoutine(0));
        return 0;
    }

    // After the target is spoken, only its block stays.
    public override IEnumerator HelpLineRoutine(float delay)
    {
        yield return Wait.Seconds(delay);
        yield return SpeakTargetTwice();
        EnableButtons(true);
        FadeOutAllButTarget(disableColliders: false);
        StartRoutine(ChangeStateWithDelay(null, delay));
        yield return Wait.Seconds(delay + 0.05f);
        _baseGame?.HelpLineEnabled(false);
        _baseGame?.RecapWordEnabled(false);
    }

    // A counted word sounds right and holds the game while the next sequence comes.
    public override void CorrectWordClicked(SceneObject? caller)
    {
        _baseGame?.pauseGame(true);
        PlayRightSound();
        base.CorrectWordClicked(caller);
    }

    // The block tapped on its second chance stays in view until the next turn.
    protected override void OnSecondChanceTap(SceneObject? caller)
    {
        if (caller != null) SetBlockAlpha(caller, 1);
    }
}
