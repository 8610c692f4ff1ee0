using System.Collections;
using System.Numerics;
using Qor.Engine;
using Qor.Engine.Animation;
using Qor.Engine.UI;
using Qor.Framework;

namespace Qor.Games.Letterverslinder;

/// <summary>
/// The letter eater: hear a sound, tap its letter among five easily confused ones, and the
/// monster walks under it and eats it. A wrong tap shows the right letter.
/// </summary>
public sealed class QorLetterverslinder : QorLetterGame
{
    protected override float StarDelay => 1.5f;

    /// <summary>Scene distances are in world units; this many pixels make one.</summary>
    public const float PixelsPerUnit = 13.5f;

    public List<string> discs = new();
    public bool stopGame;
    public SceneObject? AnimMonster;
    public Label? textDropObj;
    public bool isWrongWordClicked;


    protected override void Start()
    {
        initBaseClass();
        if (_baseGame == null) return;
        _baseGame.SetProgressBarIncrement(wordcount);
        if (!GenerateWordObjectsWithCount(wordcount)) return;
        StartRoutine(preStartGame());
        MonsterState(0);
    }

    private void MonsterState(int state) => AnimMonster?.GetComponent<QorAnimationStateManager>()?.setState(state);

    // ----------------------------------------------------------------- each turn

    // The word blocks take no tap: the answer is tapped among the letter cells, after the target is spoken.
    public override void WordObjectGenerated()
    {
        foreach (var block in blockList)
        {
            if (block.GetComponent<Button>() is { } b) { b.Interactable = false; b.Enabled = false; }
            if (block.GetComponent<Collider>() is { } c) c.Enabled = false;
        }
        StartRoutine(WordToSpeechWithDelay(_baseGame?.InstructionSpeechLength ?? 0));
        base.WordObjectGenerated();
    }

    public IEnumerator WordToSpeechWithDelay(float delay)
    {
        StopInputOnBlocks();
        yield return Wait.Seconds(delay);
        var d = _baseGame?.SpeakWordAndCheckCategory(false) ?? 0;
        yield return Wait.Seconds(d);
        Initialize();
        StartInputOnBlocks();
        _baseGame?.HelpLineEnabled(true);
    }

    public void Initialize()
    {
        var first = dummyList == null;
        MonsterState(0);
        dummyList = new List<string>();
        finalBlockList = new List<string>();
        BuildDiscList();
        discs = activeWord?.disc_word is { } w && discList.TryGetValue(w, out var list) ? list : new List<string>();
        MakeBlocks();
        if (first) Animate(null);
    }

    public void MakeBlocks()
    {
        ClearDrop();
        var target = activeWord?.disc_word ?? "";
        // A row never shows one letter on two blocks, even for a target with few look-alikes.
        finalBlockList = DistinctTexts(target, discs, 5, nrOfCorrectAnwers, App.Random, out var dummies);
        dummyList = dummies;
        MakeCells();
    }

    // ----------------------------------------------------------------- judging

    // A counted letter walks the monster to it; after a wrong tap the tap only moves on.
    public override void CorrectWordClicked(SceneObject? caller)
    {
        _baseGame?.HelpLineEnabled(false);
        if (stopGame) return;
        StopInputOnBlocks();
        if (isWrongWordClicked) forceNewWord();
        else
        {
            SaveAnswer(caller, true);
            correctAnswers++;
            PlayRightSound();
            _baseGame?.ProgressBarIncrement();
        }
        Animate(caller);
        fadeAllAnswerBlocks();
    }

    private Routine? animation;

    // One walk at a time: two routines steering the monster to two places would never arrive.
    private void Animate(SceneObject? block)
    {
        animation?.Stop();
        animation = StartRoutine(DoAnimation(block));
    }

    // A wrong tap is recorded once and the cells fade; the next tap moves on.
    public override void WrongWordClicked(SceneObject? caller)
    {
        _baseGame?.HelpLineEnabled(false);
        isWrongWordClicked = true;
        PlayWrongSound();
        SaveAnswer(caller, false);
        correctAnswers = 0;
        fadeAllAnswerBlocks();
        HighlightAllAnswer();
    }

    public void StopInputOnBlocks() => SetLetterInput(false);

    public void StartInputOnBlocks()
    {
        SetLetterInput(true);
        StartReactionTimer();
    }

    public override void startInputOnBlocks() => SetLetterInput(true);

    public override void stopInputOnBlocks() => SetLetterInput(false);

    private void SetLetterInput(bool on)
    {
        foreach (var block in BlocksInPlay ?? [])
        {
            if (block.IsDestroyed) continue;
            if (block.GetComponent<Button>() is { } b) b.Interactable = on;
            if (block.GetComponent<Collider>() is { } c) c.Enabled = on;
        }
    }

    public void fadeAllAnswerBlocks()
    {
        foreach (var block in BlocksInPlay ?? []) fadeOutBlock(block, 0, 0.5f);
    }

    public void fadeAllBlocks()
    {
        foreach (var block in blockList) fadeOutBlock(block);
        fadeAllAnswerBlocks();
    }

    public void HighlightAllAnswer()
    {
        foreach (var block in BlocksInPlay ?? [])
            if (block.GetComponent<QorButtonExtension>()?.word == activeWord?.disc_word) fadeOutBlock(block, 1, 0.5f);
    }

    // The next letters come after the monster's walk.
    public override void forceNewWord()
    {
        moveToNextWord();
        StartRoutine(generateWordObjectsAfterXSeconds(3));
    }

    // ----------------------------------------------------------------- the monster

    private static IEnumerator MoveTowards(SceneObject o, Func<Vector2> target, float unitsPerSecond)
    {
        var speed = unitsPerSecond * PixelsPerUnit;
        while (!o.IsDestroyed)
        {
            var to = target();
            var from = o.Transform.WorldPosition;
            var step = speed * o.App.Clock.DeltaTime;
            var gap = to - from;
            if (gap.LengthSquared() <= step * step) { o.Transform.WorldPosition = to; }
            else o.Transform.WorldPosition = from + Vector2.Normalize(gap) * step;
            if ((o.Transform.WorldPosition - to).LengthSquared() < 1e-10f) yield break;
            yield return null;
        }
    }

    public IEnumerator DoAnimation(SceneObject? block)
    {
        var monster = AnimMonster;
        if (monster == null) yield break;
        if (block == null)
        {
            var first = BlocksInPlay?.FirstOrDefault();
            if (first == null) yield break;
            var x = first.Transform.WorldPosition.X;
            yield return MoveTowards(monster, () => new Vector2(x, monster.Transform.WorldPosition.Y), 300);
            yield break;
        }
        var letter = block.GetComponent<QorButtonExtension>()?.word ?? "";
        var at = block.Transform.WorldPosition;

        if (textDropObj != null)
        {
            textDropObj.Owner.Transform.WorldPosition = at;
            textDropObj.Text = QorLookAlikes.Shown(letter);
        }
        yield return MoveTowards(monster, () => new Vector2(at.X, monster.Transform.WorldPosition.Y), 30);
        if (textDropObj != null) yield return DropIntoMouth(textDropObj, at, monster);
        if (!stopGame) StartRoutine(HandleClicked(block));
    }

    /// <summary>Seconds the eaten letter takes to fly into the mouth; the monster chews for the rest of the drop's time.</summary>
    public const float DropSeconds = 0.6f;

    /// <summary>Units a second the letter's drop took in a straight line: the turn keeps that time.</summary>
    public const float DropSpeed = 15;

    /// <summary>The eaten letter in one arc from its block into the monster's mouth, shrinking as it goes, and gone once there.</summary>
    private IEnumerator DropIntoMouth(Label drop, Vector2 from, SceneObject monster)
    {
        var mouth = monster.Transform.WorldPosition + MouthOffset;
        var turnTime = Vector2.Distance(from, monster.Transform.WorldPosition) / (DropSpeed * PixelsPerUnit);
        var seconds = MathF.Min(DropSeconds, turnTime);
        void Fly(float t)
        {
            drop.Owner.Transform.WorldPosition = Vector2.Lerp(from, mouth, t * t) + new Vector2(0, -90 * 4 * t * (1 - t));
            drop.Owner.Transform.Swell = 1 - 0.7f * t;
        }
        Fly(0);
        yield return Tween.Run(drop.Owner, seconds, Fly);
        ClearDrop();
        if (turnTime > seconds) yield return Wait.Seconds(turnTime - seconds);
    }

    // Where the mouth is, from the middle of the monster's picture.
    private static readonly Vector2 MouthOffset = new(0, -20);

    /// <summary>No letter left in the air: the next blocks never appear under a letter still flying.</summary>
    private void ClearDrop()
    {
        if (textDropObj == null) return;
        textDropObj.Text = "";
        textDropObj.Owner.Transform.Swell = 1;
    }

    public IEnumerator HandleClicked(SceneObject? block)
    {
        yield return Wait.Seconds(0.5f);
        if (correctAnswers < nrOfCorrectAnwers)
        {
            if (isWrongWordClicked) isWrongWordClicked = false;
            else MakeBlocks();
        }
        else
        {
            correctAnswers = 0;
            if (activeWord != null) activeWord.hasBeenUsedInGame = true;
            MonsterState(1);
            fadeAllBlocks();
            forceNewWord();
            // The eaten target's blocks are faded out: a tap on one must not count again and
            // start a second next turn. The next target's blocks take input when they are shown.
            yield break;
        }
        StartInputOnBlocks();
    }

    public override IEnumerator generateWordObjectsAfterXSeconds(float seconds)
    {
        yield return Wait.Seconds(seconds);
        ClearDrop();
        fadeAllBlocks();
        GenerateWordBlocks(wordsPerTurn, templateToLoad);
    }

    // The help line shows every cell of the target, as a wrong tap does.
    public override float HelpLine(SceneObject? caller)
    {
        isWrongWordClicked = true;
        correctAnswers = 0;
        fadeAllAnswerBlocks();
        HighlightAllAnswer();
        return base.HelpLine(caller);
    }

    // Its end: the cells fade and the monster stops.
    public override void GameHasEnded()
    {
        base.GameHasEnded();
        fadeAllBlocks();
        stopGame = true;
    }

    public void HighlightCorrectAnswer(SceneObject? block) { }
}
