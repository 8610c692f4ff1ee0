using System.Collections;
using System.Numerics;
using Qor.Engine;
using Qor.Engine.Audio;
using Qor.Framework;
using Qor.Speech;

namespace Qor.Games.BitWordtEenBal;

/// <summary>
/// The rolling-ball game: when the word's time is up Bit turns into a ball and rolls across to
/// the other side; the word disappears as the ball passes the middle, and is spoken a second
/// after the ball has arrived. Each turn Bit rolls the other way.
/// </summary>
/// <summary>What the ball game's scene builder hands its controller.</summary>
public sealed record BitWordtEenBalSetup(SceneObject Bit);

public sealed class QorBitWordtEenBal : QorTimedWordGame
{
    // The roll takes its time out of each word's.
    protected override float TurnAnimationSeconds => (bitAnim?.GetAnimationClipLength("BitWordEenBal_ToLeft") ?? 0) + 0.4f;

    public BitWordtEenBalSetup? Setup;
    public const string RollSound = "Sounds/Effects/bitRolt";

    public SceneObject? Left;
    public SceneObject? Right;
    public SceneObject? BitAnimObj;
    public QorAnimationStateManager? bitAnim;
    public SceneObject? pos1;
    public SceneObject? pos2;
    /// <summary>World units per second; recomputed for each roll.</summary>
    public float AnimSpeed = 5;
    public bool bitIsLeft = true;
    public bool notDoingAnimation = true;
    public bool animHasNotBeenDone = true;

    private Routine? roll;

    protected override void Start()
    {
        if (!StartWithStartButton(pause: false)) return;
        BitAnimObj = Require(Setup).Bit;
        bitAnim = Require<QorAnimationStateManager>(BitAnimObj);
        bitAnim.setState(0);
    }

    /// <summary>As the continue routine of the other timed games.</summary>
    public void StartGameAfterXSeconds(int seconds) => ContinueAfterXSeconds(seconds);

    protected override void OnTurnBuilt() => animHasNotBeenDone = true;

    protected override void OnWordTimeUp() => doAnimation();

    public void doAnimation()
    {
        if (notDoingAnimation && animHasNotBeenDone) roll = StartRoutine(doAnimationRoutine());
    }

    /// <summary>Rolling speed in world units per second for the game's speed value: 0.8 times it, at least 5.</summary>
    public static float SpeedFor(float speedTimerValue) => Math.Max(5, 0.8f * speedTimerValue);

    public IEnumerator doAnimationRoutine()
    {
        var sound = QorAudioManager.Instance.Play(App.Resources.LoadClip(RollSound), Vector3.Zero, 1);
        Vector2 target;
        var toRight = bitIsLeft;
        if (bitIsLeft)
        {
            target = pos2?.Transform.WorldPosition ?? default;
            bitAnim?.setState(1);
            bitIsLeft = false;
        }
        else
        {
            target = pos1?.Transform.WorldPosition ?? default;
            bitAnim?.setState(3);
            bitIsLeft = true;
        }
        notDoingAnimation = false;
        animHasNotBeenDone = false;
        var middle = contentPanel?.Transform.WorldPosition.X ?? 0;
        AnimSpeed = SpeedFor(Manager?.gameToLoad?.SpeedTimerValue ?? 0);
        var wordGone = false;
        while (BitAnimObj != null)
        {
            var arrived = MoveTowards(BitAnimObj, target, AnimSpeed * PixelsPerUnit * App.Clock.DeltaTime);
            var x = BitAnimObj.Transform.WorldPosition.X;
            if (!wordGone && (toRight ? x > middle : x < middle))
            {
                wordGone = true;
                ClearWord();
            }
            if (arrived)
            {
                bitAnim?.setState(bitIsLeft ? 0 : 2);
                break;
            }
            yield return null;
        }
        yield return null;
        if (sound is { IsPlaying: true }) QorAudioManager.Existing?.stopSound(sound);
        notDoingAnimation = true;
        yield return Wait.Seconds(1);
        AskForMark();
    }

    // Its end: Bit stops rolling where he was going.
    public override void GameHasEnded()
    {
        // Bit comes to rest at the end he was rolling to.
        roll?.Stop();
        if (!notDoingAnimation && BitAnimObj != null && (bitIsLeft ? pos1 : pos2) is { } end)
            BitAnimObj.Transform.WorldPosition = end.Transform.WorldPosition;
        notDoingAnimation = true;
        bitAnim?.setState(bitIsLeft ? 0 : 2);
        base.GameHasEnded();
    }

    protected override void BeforeMark(bool correct)
    {
        roll?.Stop();
        notDoingAnimation = true;
        // Standing, on the side Bit is on.
        bitAnim?.setState(bitIsLeft ? 0 : 2);
    }
}
