using System.Collections;
using Qor.Engine;
using Qor.Engine.Audio;
using Qor.Engine.UI;
using Qor.Framework;

namespace Qor.Games.Monsterspel;

/// <summary>
/// The monster game: the word is spoken in its parts, the monsters jump up with their picture
/// cards for as long as the word speed says, come down, and the child taps the monster whose
/// picture is the word.
/// </summary>
public sealed class QorMonsterspel : QorBlockTurnGame
{
    protected override bool OwnsRecapWord => true;
    protected override float StarDelay => 1.5f;

    public const string JumpSound = "Sounds/Effects/epjes_jump";

    public AudioSource? audioBackground;

    /// <summary>True from the start of a turn's speech until the monsters are down again.</summary>
    public bool MonstersUp { get; private set; }

    public QorMonsterspel()
    {
        RecapOnNewTurn = false;
        WrongTapSpeaksTarget = true;
    }

    protected override void Start()
    {
        initBaseClass();
        if (_baseGame == null) return;
        // The start must leave the game paused: the monsters' jump ends the pause.
        helplineIsOn = true;
        _baseGame.SetProgressBarIncrement(wordcount);
        if (ChunksInUse()) _baseGame.EnableSpeakInChuncks(true);
        if (!GenerateWordObjectsWithCount(wordcount)) return;
        StartRoutine(preStartGame());
        _baseGame.pauseGame(true);
    }

    /// <summary>How long the monsters stay up: 3 s at the slow word speed, 2.25 s at medium, 1.5 s otherwise.</summary>
    public static float JumpSeconds(float wordSpeed) => wordSpeed switch { 1 => 3, 2 => 2.25f, _ => 1.5f };

    private IEnumerable<QorMonsterspelBtn> Monsters =>
        blockList.Where(b => !b.IsDestroyed).Select(b => b.GetComponent<QorMonsterspelBtn>()).OfType<QorMonsterspelBtn>();

    // The monsters jump up with their pictures while the word is spoken in its parts.
    public override IEnumerator WordToSpeechWithDelay(float delay)
    {
        var b = _baseGame;
        if (b == null) yield break;
        MonstersUp = true;
        b.pauseGame(true);
        yield return Wait.Seconds(delay);
        yield return Wait.Seconds(b.SpeakWordAndCheckCategory(true) + 0.5f);
        foreach (var monster in Monsters) monster.setState(QorMonsterspelBtn.Jump);
        b.playSound(JumpSound);
        yield return Wait.Seconds(JumpSeconds(b.wordSpeedSlider?.getSliderValue() ?? 2));
        foreach (var monster in Monsters) monster.setState(QorMonsterspelBtn.JumpDown);
        MonstersUp = false;
        b.pauseGame(false);
        b.HelpLineEnabled(true);
        b.RecapWordEnabled(true);
        StartReactionTimer();
    }

    // The recap button replays the game's own speech sequence.
    public override void OnRecapWordAgain()
    {
        foreach (var monster in Monsters) monster.setState(QorMonsterspelBtn.Idle);
        StartRoutine(WordToSpeechWithDelay(_baseGame?.InstructionSpeechLength ?? 0));
    }

    // The help line shows every monster's picture, then speaks the target.
    public override float HelpLine(SceneObject? caller)
    {
        foreach (var block in blockList)
        {
            if (block.IsDestroyed) continue;
            block.GetComponentInChildren<QorAnimationStateManager>(includeInactive: true)?.setState(QorMonsterspelBtn.Found);
            block.GetComponent<QorMonsterspelBtn>()?.HideShadow();
        }
        helpLineJustBeenUsed = true;
        StartRoutine(HelpLineRoutine(0));
        return 0;
    }

    // After the reading only the target's monster stays.
    public override IEnumerator HelpLineRoutine(float delay)
    {
        yield return Wait.Seconds(delay);
        yield return SpeakTargetTwice();
        foreach (var block in blockList)
        {
            if (block.IsDestroyed) continue;
            if (IsTargetBlock(block)) { if (block.GetComponent<Collider>() is { } c) c.Enabled = true; }
            else
            {
                fadeOutBlock(block);
                Withdraw(block);
            }
        }
        _baseGame?.pauseGame(false);
        _baseGame?.HelpLineEnabled(false);
        _baseGame?.RecapWordEnabled(false);
    }

    // The monster that holds the word shows it is the one.
    protected override void AfterWrongTapShown()
    {
        foreach (var block in blockList)
            if (!block.IsDestroyed && IsTargetBlock(block))
                block.GetComponentInChildren<QorAnimationStateManager>(includeInactive: true)?.setState(QorMonsterspelBtn.Found);
    }

    // A counted monster sounds right.
    public override void CorrectWordClicked(SceneObject? caller)
    {
        PlayRightSound();
        base.CorrectWordClicked(caller);
    }
}

/// <summary>A monster block: the monster, the picture card it holds up, and its shadow.</summary>
public sealed class QorMonsterspelBtn : Component
{
    public const int Idle = 0, Jump = 1, JumpDown = 2, Found = 4;
    public const string PictureFolder = "AuditieveSyntheseImages/";
    public const string NoPicture = PictureFolder + "AS_example";

    public string? word;
    public SceneObject? monster;
    public Image? wordCard;
    public Image? shadow;

    // The word link is set just after the block is made, so the picture is chosen when it starts.
    protected override void Start()
    {
        word = GetComponent<QorButtonExtension>()?.linkedWordOfPacket?.disc_word;
        if (wordCard != null)
            wordCard.Sprite = (string.IsNullOrEmpty(word) ? null : App.Resources.LoadSprite(PictureFolder + word)) ?? App.Resources.LoadSprite(NoPicture);
        setState(Idle);
    }

    public void setState(int state) => monster?.GetComponent<QorAnimationStateManager>()?.setState(state);

    public void HideShadow()
    {
        if (shadow != null) shadow.Color = shadow.Color.WithAlpha(0);
    }
}
