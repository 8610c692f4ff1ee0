using System.Collections;
using System.Numerics;
using Qor.Engine;
using Qor.Engine.Animation;
using Qor.Framework;

namespace Qor.Games.DongNiest;

/// <summary>
/// Dong niest: the child reads the word and taps it; the word is spoken and Run tickles Dong
/// with the feather. The one block is the word, so no tap is wrong; a turn the help line reads counts as
/// wrong and brings a new one. At the end Dong sneezes.
/// </summary>
public sealed class QorDongNiest2 : QorBlockTurnGame
{
    protected override float StarDelay => 3.5f;

    public const float MinimumRunSeconds = 3;

    public SceneObject? dongAnim;
    public SceneObject? runAnim;

    /// <summary>Seconds Run ran with the feather for the last counted word, for the checks.</summary>
    public float LastRunSeconds { get; private set; }

    protected override void Start()
    {
        NoSecondChance = true;
        RecapOnNewTurn = false;
        initBaseClass();
        if (_baseGame == null) return;
        _baseGame.SetProgressBarIncrement(wordcount);
        _baseGame.ToggleHelpLineRecapWord(false);
        if (!GenerateWordObjectsWithCount(wordcount)) return;
        State(dongAnim, 0);
        State(runAnim, 0);
        StartRoutine(preStartGame());
    }

    private static void State(SceneObject? figure, int state) => figure?.GetComponent<QorAnimationStateManager>()?.setState(state);

    // The blocks fade in with Run at rest.
    public override void WordObjectGenerated()
    {
        State(runAnim, 0);
        foreach (var block in blockList)
        {
            SetBlockAlpha(block, 0);
            fadeInBlock(block);
        }
        base.WordObjectGenerated();
    }

    // The child reads the word: it is spoken only after the tap.
    public override IEnumerator WordToSpeechWithDelay(float delay)
    {
        yield break;
    }

    protected override void OnCountedCorrectWord(SceneObject? caller)
    {
        var d = _baseGame?.WordToSpeech(activeWord?.filePatch_audio) ?? 0;
        LastRunSeconds = Math.Max(d, MinimumRunSeconds);
        // Read by the block turn right after this: the next blocks come a second after the run.
        NextTurnDelay = LastRunSeconds + 1;
        if (caller != null) RemoveListener(caller);
        StartRoutine(CorrectWordClickedRoutine(caller, LastRunSeconds));
    }

    public IEnumerator CorrectWordClickedRoutine(SceneObject? block, float seconds)
    {
        State(runAnim, 1);
        yield return Wait.Seconds(seconds);
        // At the end Run keeps running until Dong sneezes.
        if (!GAMEHADENDED) State(runAnim, 0);
        if (block != null) fadeOutBlock(block, 0, 0.5f);
    }

    // Its end: two seconds on, Dong sneezes and Run reacts, then the star.
    public override void GameHasEnded()
    {
        ENDGAME = true;
        StartRoutine(preGameEnd());
    }

    public IEnumerator preGameEnd()
    {
        yield return Wait.Seconds(2);
        State(dongAnim, 1);
        yield return Wait.Seconds(1.25f);
        State(runAnim, 2);
        base.GameHasEnded();
    }
}

/// <summary>Plays Run's feather animation from its beginning when the scene starts.</summary>
public sealed class QorDongNiest_Animations : Component
{
    public Animator? anim;

    protected override void Start()
    {
        anim = GetComponent<Animator>();
        anim?.Play("RunWithfeather");
    }
}

/// <summary>While Run runs with the feather (state 1) he goes to and fro before Dong's nose.</summary>
public sealed class QorRunToAndFro : Component
{
    public float reach = 70;
    public float stepsPerSecond = 1.6f;
    private Vector2 rest;
    private float t;

    protected override void Start() => rest = Transform.LocalPosition;

    protected override void Update()
    {
        var running = GetComponent<QorAnimationStateManager>()?.state == 1;
        t = running ? t + App.Clock.DeltaTime : 0;
        Transform.LocalPosition = rest + new Vector2(running ? reach * MathF.Sin(t * stepsPerSecond * MathF.Tau) : 0, 0);
    }
}
