using System.Collections;
using System.Numerics;
using Qor.Engine;
using Qor.Engine.Animation;
using Qor.Engine.Audio;
using Qor.Engine.UI;
using Qor.Framework;

namespace Qor.Games.RivierOversteken;

/// <summary>
/// The river crossing: each counted word raises the water a step; after the last word the
/// figure hops over the last turn's blocks and lands on the other bank.
/// </summary>
public sealed class QorRivierOversteken : QorBlockTurnGame
{
    protected override float StarDelay => 1.5f;

    public const string HopSound = "Sounds/Effects/rivierOverSteken_springen";

    public SceneObject? waterFullLevel;
    /// <summary>Water speed in local units per second.</summary>
    public float AnimSpeed = 160;
    public float waterStep;
    public SceneObject? localCanvas;
    public SceneObject? waterLevel;
    public SceneObject? goal;
    public SceneObject? player;
    public AudioSource? audioRivierOversteken;

    /// <summary>The figure stands on a block this far above its middle.</summary>
    public Vector2 StandOffset = new(0, -95);

    /// <summary>The places the figure visited in the final hops, in order (the goal last).</summary>
    public List<Vector2> HopPlaces { get; } = new();

    protected override void Start()
    {
        initBaseClass();
        if (_baseGame == null) return;
        ClearContentPanel();
        _baseGame.SetProgressBarIncrement(wordcount);
        if (!GenerateWordObjectsWithCount(wordcount)) return;
        if (waterFullLevel != null && waterLevel != null)
            waterStep = WaterStep(waterFullLevel.Transform.LocalPosition.Y, waterLevel.Transform.LocalPosition.Y, wordcount);
        StartRoutine(preStartGame());
        audioRivierOversteken = player?.GetComponent<AudioSource>();
        _baseGame.HelpLineEnabled(false);
        _baseGame.RecapWordEnabled(false);
    }

    /// <summary>The rise per counted word: the whole height difference spread over the words.</summary>
    public static float WaterStep(float fullHeight, float levelHeight, int wordcount) =>
        wordcount <= 0 ? 0 : Math.Abs(Math.Abs(fullHeight) - Math.Abs(levelHeight)) / wordcount;

    protected override void OnCountedCorrectWord(SceneObject? caller) => IncreaseWaterLevel();

    public void IncreaseWaterLevel() => StartRoutine(IncreaseWaterLevelRoutine());

    public IEnumerator IncreaseWaterLevelRoutine()
    {
        var water = waterLevel;
        if (water == null) yield break;
        // Up is towards smaller y on screen.
        var target = water.Transform.LocalPosition with { Y = water.Transform.LocalPosition.Y - waterStep };
        audioRivierOversteken?.Play();
        while (!water.IsDestroyed)
        {
            var at = water.Transform.LocalPosition;
            var step = AnimSpeed * App.Clock.DeltaTime;
            var gap = target - at;
            water.Transform.LocalPosition = gap.Length() <= step ? target : at + Vector2.Normalize(gap) * step;
            if (water.Transform.LocalPosition.Y <= target.Y) break;
            yield return null;
        }
        StartRoutine(StopRivierSound(0.5f));
    }

    public IEnumerator StopRivierSound(float delay)
    {
        yield return Wait.Seconds(delay);
        if (audioRivierOversteken is { IsPlaying: true } source) source.Stop();
    }

    // Its end: the figure hops over the stones to the far bank.
    public override void GameHasEnded()
    {
        base.GameHasEnded();
        StartRoutine(DoAnimation());
    }

    public IEnumerator DoAnimation()
    {
        var hop = _baseGame?.playSoundReturnSoundObj(HopSound);
        // The end is reached inside the last tap's handling, which still fades the other
        // blocks out after this starts: show them once that has run.
        yield return null;
        foreach (var block in blockList) if (!block.IsDestroyed) SetBlockAlpha(block, 1);
        // The blocks of a turn built a moment ago may not have their places in the row yet.
        contentPanel?.GetComponent<LayoutGroup>()?.Rebuild();
        var stones = blockList.Where(b => !b.IsDestroyed).ToList();
        var figure = player;
        if (figure == null) yield break;
        var animation = figure.GetComponent<QorAnimationStateManager>();
        animation?.setState(2);
        foreach (var stone in stones)
        {
            yield return HopTo(figure, stone.Transform.WorldPosition + StandOffset);
            yield return Wait.Seconds(0.5f - HopSeconds);
        }
        if (goal != null) yield return HopTo(figure, goal.Transform.WorldPosition + StandOffset / 2);
        animation?.setState(3);
        if (hop is { IsPlaying: true }) hop.Stop();
    }

    private const float HopSeconds = 0.35f;

    // A short arc to the next place, so the figure is seen jumping rather than jumping out of sight.
    private IEnumerator HopTo(SceneObject figure, Vector2 to)
    {
        var from = figure.Transform.WorldPosition;
        yield return Tween.Run(figure, HopSeconds, k => figure.Transform.WorldPosition = Vector2.Lerp(from, to, k) + new Vector2(0, -90 * 4 * k * (1 - k)));
        HopPlaces.Add(to);
    }
}
