using System.Collections;
using Qor.Content;
using Qor.Engine;
using Qor.Framework;

namespace Qor.Games.Trapklimmen;

/// <summary>
/// Trapklimmen: hear a word, tap it among three, and the figure climbs one step of the ladder
/// of twenty. A wrong tap brings a new turn of the same word group.
/// </summary>
/// <summary>What the Trapklimmen scene builder hands its controller: the climbing figure and the ladder's steps from the bottom up.</summary>
public sealed record TrapklimmenSetup(SceneObject Player, IReadOnlyList<SceneObject> Steps);

public sealed class QorGameTrapklimmen : QorBlockTurnGame
{
    public TrapklimmenSetup? Setup;

    protected override float StarDelay => 1.5f;

    public const string ClimbSound = "Sounds/Effects/trapklimmen";

    public int shownWordCount = 3;
    public int wordCount = 20;
    public List<Qor_DB_View_WordsOfPackets>? wordStack;
    public SceneObject? player;
    public SceneObject? localCanvas;
    public SceneObject? gameBlockObj;
    public SceneObject? ladderPanel;
    public float speed = 2;
    public List<SceneObject> animationSteps = new();
    private QorAnimationStateManager? figure;

    /// <summary>The step the figure stands on: -1 before the first.</summary>
    public int EnumeratorenmStep = -1;

    /// <summary>Seconds the last counted word took to speak, for the checks.</summary>
    public float LastWordSeconds { get; private set; }

    protected override void Start()
    {
        NoSecondChance = true;
        initBaseClass();
        if (_baseGame == null) return;
        _baseGame.SetProgressBarIncrement(wordCount);
        if (!GenerateWordObjectsWithCount(wordcount)) return;
        StartRoutine(preStartGame());
        var setup = Require(Setup);
        player = setup.Player;
        figure = Require<QorAnimationStateManager>(player);
        animationSteps = setup.Steps.ToList();
        EnumeratorenmStep = -1;
    }

    public override IEnumerator generateWordObjectsAfterXSeconds(float seconds)
    {
        yield return Wait.Seconds(seconds);
        foreach (var block in blockList) fadeOutBlock(block, 0, 0.5f);
        yield return Wait.Seconds(1);
        GenerateWordBlocks(shownWordCount, templateToLoad);
    }

    // The blocks fade in on the stairs.
    public override void WordObjectGenerated()
    {
        base.WordObjectGenerated();
        foreach (var block in blockList)
        {
            SetBlockAlpha(block, 0);
            fadeInBlock(block);
        }
        FontChooser();
    }

    public void increasePlayerStep()
    {
        if (EnumeratorenmStep + 1 >= animationSteps.Count) return;
        EnumeratorenmStep++;
        if (player == null || figure == null) return;
        player.Transform.WorldPosition = animationSteps[EnumeratorenmStep].Transform.WorldPosition;
        _baseGame?.playSound(ClimbSound);
        var climber = figure;
        climber.setState(EnumeratorenmStep == animationSteps.Count - 1 ? 3 : 1);
        if (EnumeratorenmStep < animationSteps.Count - 1) Invoke(() => climber.setState(0), 0.6f);
    }

    // A counted word closes the turn's buttons while the climb is spoken.
    public override void CorrectWordClicked(SceneObject? caller)
    {
        if (!helpLineJustBeenUsed && !wrongWordWasClicked) disableBlockListButtons();
        base.CorrectWordClicked(caller);
    }

    // Every block stays while the word is spoken; then they all fade together.
    protected override void ShowCountedTap(SceneObject? tapped) { }

    protected override void OnCountedCorrectWord(SceneObject? caller)
    {
        increasePlayerStep();
        LastWordSeconds = _baseGame?.WordToSpeech(activeWord?.filePatch_audio) ?? 0;
        // Read by the block turn right after this: the blocks fade once the word is spoken,
        // and the next ones come a second later.
        NextTurnDelay = LastWordSeconds;
    }
}
