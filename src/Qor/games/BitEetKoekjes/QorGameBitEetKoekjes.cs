using System.Collections;
using System.Numerics;
using Qor.Engine;
using Qor.Engine.Animation;
using Qor.Engine.Audio;
using Qor.Framework;

namespace Qor.Games.BitEetKoekjes;

/// <summary>
/// The cookie game: the word blocks are cookies beside Bit; for a counted word Bit eats the
/// tapped cookie and the next cookies come 1.5 s later. At the end Bit fades away.
/// </summary>
/// <summary>What the cookie game's scene builder hands its controller.</summary>
public sealed record BitEetKoekjesSetup(SceneObject Bit);

public sealed class QorGameBitEetKoekjes : QorBlockTurnGame
{
    protected override float StarDelay => 1.5f;

    public BitEetKoekjesSetup? Setup;
    public QorAnimationStateManager? bitAnim;
    public SceneObject? bitEet;
    public AudioSource? audioBitEetKoekjes;
    public QorAnimationStateManager? cookieAnim;

    public QorGameBitEetKoekjes()
    {
        NextTurnDelay = 1.5f;
        RecapOnNewTurn = false;
    }

    protected override void Start()
    {
        initBaseClass();
        if (_baseGame == null) return;
        _baseGame.SetProgressBarIncrement(wordcount);
        if (!GenerateWordObjectsWithCount(wordcount)) return;
        bitEet = Require(Setup).Bit;
        bitAnim = Require<QorAnimationStateManager>(bitEet);
        bitAnim.setState(0);
        audioBitEetKoekjes = Require<AudioSource>(bitEet);
        StartRoutine(preStartGame());
        _baseGame.HelpLineEnabled(false);
        _baseGame.RecapWordEnabled(false);
    }

    protected override void BeforeTurnBuilt() => bitAnim?.setState(0);

    protected override void AfterHelpLineSpoken() => _baseGame?.ToggleHelpLinePlayerAssist(false);

    protected override void OnSecondChanceTap(SceneObject? caller)
    {
        bitAnim?.setState(1);
        if (caller != null) SetBlockAlpha(caller, 1);
        _baseGame?.ToggleHelpLinePlayerAssist(true);
    }

    protected override void OnCountedCorrectWord(SceneObject? caller)
    {
        if (caller != null) StartRoutine(animationDelay(0.5f, caller));
    }

    /// <summary>The cookie goes to Bit's mouth; then Bit chews and the cookie is eaten.</summary>
    public IEnumerator animationDelay(float delay, SceneObject cookie)
    {
        if (cookie.Find("Body") is { } body && bitEet != null)
            yield return Tween.MoveToWorld(body, bitEet.Transform.WorldPosition + new Vector2(60, -10), delay);
        else yield return Wait.Seconds(delay);
        bitAnim?.setState(1);
        if (!cookie.IsDestroyed) cookie.GetComponent<QorAnimationStateManager>()?.setState(1);
    }

    /// <summary>Plays the munching; the eating animation's sound.</summary>
    public void playAnimationSound() => audioBitEetKoekjes?.Play();

    // Its end: Bit fades away after the star.
    public override void GameHasEnded()
    {
        StartRoutine(FadeOutWithDelay(1.5f));
        base.GameHasEnded();
    }

    public IEnumerator FadeOutWithDelay(float delay)
    {
        yield return Wait.Seconds(delay);
        bitEet?.GetComponent<FadeMe>()?.FadeOut();
    }
}
