using System.Collections;
using Qor.Engine;
using Qor.Engine.Audio;
using Qor.Engine.UI;
using Qor.Framework;
using Qor.Speech;

namespace Qor.Games.Wonderlamp;

/// <summary>
/// The magic lamp: it starts unseen and every counted word makes it more visible, with a flute;
/// after the last word the ghost comes out and the lamp is gone.
/// </summary>
public sealed class QorWonderlamp : QorBlockTurnGame
{
    protected override float StarDelay => 1.5f;

    public const string FluteSound = "Sounds/Effects/wonderlamp_Flute";

    public AudioSource? fluteSound;
    public SceneObject? lamp;
    public float lampAlpha;
    public float lampAlphaChange;
    public SceneObject? ghost;

    public QorWonderlamp()
    {
        NextTurnDelay = 3;
        OnlyFirstWrongTapCounts = true;
        RecapOnNewTurn = false;
    }

    private QorWonderlamp_Lamp? Lamp => lamp?.GetComponent<QorWonderlamp_Lamp>() ?? lamp?.GetComponentInChildren<QorWonderlamp_Lamp>(includeInactive: true);

    protected override void Start()
    {
        initBaseClass();
        if (_baseGame == null) return;
        _baseGame.ToggleHelpLineRecapWord(true);
        _baseGame.SetProgressBarIncrement(wordcount);
        if (!GenerateWordObjectsWithCount(wordcount)) return;
        lampAlphaChange = 1f / wordcount;
        StartRoutine(preStartGame());
        Lamp?.setSpriteAlpha(0);
    }

    // The reading already leaves only the target; the buttons stay as the state left them.
    protected override void AfterHelpLineSpoken() { }

    protected override void OnCountedCorrectWord(SceneObject? caller)
    {
        PlayRightSound();
        StartRoutine(IncreaseLampPlumeRoutine());
    }

    public IEnumerator IncreaseLampPlumeRoutine()
    {
        if (App.Resources.LoadClip(FluteSound) is { } flute) QorAudioManager.Instance.Play(flute, System.Numerics.Vector3.Zero, 0.5f);
        lampAlpha += lampAlphaChange;
        Lamp?.setSpriteAlpha(lampAlpha);
        yield return null;
    }

    // Its end: the ghost comes out before the star, and the lamp goes.
    public override void GameHasEnded()
    {
        StartRoutine(DoAnimation());
    }

    public IEnumerator DoAnimation()
    {
        // The end comes inside the last tap's handling, which still fades the other blocks:
        // show them once that has run.
        yield return null;
        foreach (var block in blockList) if (!block.IsDestroyed) SetBlockAlpha(block, 1);
        ghost?.GetComponent<QorAnimationStateManager>()?.setState(1);
        Lamp?.CrossoverAlpha(0.25f, 1);
        yield return Wait.Seconds(1.5f);
        var lampPart = Lamp;
        lampPart?.setSpriteAlpha(0);
        lamp?.SetActive(false);
        base.GameHasEnded();
    }
}

/// <summary>The lamp's pictures: their alpha, and a hold at <see cref="fadeAlpha"/> while the ghost comes out.</summary>
public sealed class QorWonderlamp_Lamp : Component
{
    public float fadeAlpha;

    public void setSpriteAlpha(float a)
    {
        foreach (var image in Owner.GetComponentsInChildren<Image>(includeInactive: true))
            image.Color = Color.White.WithAlpha(a);
    }

    public void CrossoverAlpha(float delayStep, float alphaTarget) => StartRoutine(CrossoverAlphaRoutine(delayStep, alphaTarget));

    public IEnumerator CrossoverAlphaRoutine(float delayStep, float alphaTarget)
    {
        setSpriteAlpha(fadeAlpha);
        while (fadeAlpha < alphaTarget)
        {
            yield return Wait.Seconds(delayStep);
            setSpriteAlpha(fadeAlpha);
        }
    }
}
