using System.Collections;
using Qor.Engine;
using Qor.Engine.Audio;
using Qor.Engine.UI;
using Qor.Framework;

namespace Qor.Games.BitSchietMetKruisboog;

/// <summary>
/// The crossbow game: when the word's time is up Bit aims and shoots an arrow at it; the word
/// disappears when the arrow arrives, and is spoken a second later for the adult's mark.
/// </summary>
/// <summary>What the crossbow game's scene builder hands its controller.</summary>
public sealed record BitSchietMetKruisboogSetup(SceneObject BitWithBow, SceneObject ArrowStart);

public sealed class QorBietSchietMetKruisboog : QorTimedWordGame
{
    // The word's time on screen is shortened by the aim and the shot.
    protected override float TurnAnimationSeconds => (bitAnim?.GetAnimationClipLength("Aim") ?? 0) + (bitAnim?.GetAnimationClipLength("Shoot") ?? 0);

    public BitSchietMetKruisboogSetup? Setup;
    public SceneObject? ArrowSprite;
    /// <summary>World units per second; recomputed for each shot.</summary>
    public float ArrowSpeed = 10;
    public QorAnimationStateManager? bitAnim;
    public SceneObject? ArrowStartPos;
    public SceneObject? ArrowHolder;
    public AudioSource? bitShootSound;
    public bool arrowNotAtPos = true;
    public bool notDoingAnimation = true;
    public bool animHasNotBeenDone = true;

    private Routine? shot;

    protected override void Start()
    {
        if (!StartWithStartButton()) return;
        var setup = Require(Setup);
        ArrowStartPos = setup.ArrowStart;
        bitAnim = Require<QorAnimationStateManager>(setup.BitWithBow);
        bitAnim.setState(0);
        bitShootSound = Require<AudioSource>(setup.BitWithBow);
        ShowArrow(false);
    }

    // The crossbow game has no per-frame turn work: the arrow's flight drives its turn.
    public override void UpdateFromSuper() { }

    protected override void OnTurnBuilt()
    {
        if (ArrowHolder != null && ArrowStartPos != null) ArrowHolder.Transform.WorldPosition = ArrowStartPos.Transform.WorldPosition;
        ShowArrow(false);
        animHasNotBeenDone = true;
    }

    protected override void OnWordTimeUp() => doAnimation();

    public void doAnimation()
    {
        if (notDoingAnimation && animHasNotBeenDone) shot = StartRoutine(doAnimationRoutine());
    }

    /// <summary>Arrow speed in world units per second for the game's speed value: twice it, at least 10.</summary>
    public static float SpeedFor(float speedTimerValue) => Math.Max(10, 2 * speedTimerValue);

    public IEnumerator doAnimationRoutine()
    {
        bitAnim?.setState(1);
        yield return Wait.Seconds(0.2f);
        bitShootSound?.Play();
        arrowNotAtPos = true;
        notDoingAnimation = false;
        animHasNotBeenDone = false;
        ShowArrow(true);
        var target = FirstBlock?.Transform.WorldPosition ?? ArrowHolder?.Transform.WorldPosition ?? default;
        ArrowSpeed = SpeedFor(Manager?.gameToLoad?.SpeedTimerValue ?? 0);
        while (arrowNotAtPos && ArrowHolder != null)
        {
            if (MoveTowards(ArrowHolder, target, ArrowSpeed * PixelsPerUnit * App.Clock.DeltaTime)) arrowNotAtPos = false;
            yield return null;
        }
        notDoingAnimation = true;
        // The arrow takes the word with it: none is left across the word when it comes back at the mark.
        ClearWord();
        ShowArrow(false);
        bitAnim?.setState(0);
        yield return Wait.Seconds(1);
        AskForMark();
    }

    protected override void BeforeMark(bool correct)
    {
        shot?.Stop();
        notDoingAnimation = true;
        bitAnim?.setState(0);
    }

    // Its end: no arrow is left in flight.
    public override void GameHasEnded()
    {
        ShowArrow(false);
        base.GameHasEnded();
    }

    private void ShowArrow(bool visible)
    {
        if (ArrowSprite?.GetComponent<Image>() is { } image) image.Color = Color.White.WithAlpha(visible ? 1 : 0);
    }
}
