using System.Collections;
using Qor.Engine;
using Qor.Engine.UI;
using Qor.Framework;

namespace Qor.Games.Letterrooster;

/// <summary>
/// The letter grid: a letter is spoken, then it stands 4 times among 16 look-alikes in a grid
/// of 4 by 5; each one the child finds turns blue and is one progress step. A wrong tap shows
/// where the 4 were; the next tap on one of them ends the turn.
/// </summary>
public sealed class QorLetterrooster : QorLetterGame
{
    protected override float StarDelay => 1.5f;

    public int rowCount = 4;
    public int columnCount = 5;
    public float cellWidth;
    public float cellHeight;
    public int nrOfRounds = 5;
    public Color highlightColor = new(0.05f, 0.57f, 1, 1);
    public bool isWrongLetterClicked;

    private readonly HashSet<SceneObject> found = new();

    public QorLetterrooster() => nrOfCorrectAnwers = 4;

    protected override void Start()
    {
        initBaseClass();
        if (_baseGame == null) return;
        _baseGame.SetProgressBarIncrement(nrOfRounds * wordcount);
        if (!GenerateWordObjectsWithCount(wordcount)) return;
        if (anwserPanel?.GetComponent<QorGamePanel>() is { } panel)
        {
            cellWidth = panel.getWidth() / columnCount;
            cellHeight = panel.getHeight() / rowCount;
            var grid = panel.addGridLayout();
            // A little room between the cells; together they still fill the panel.
            const float gap = 16;
            grid.CellSize = new System.Numerics.Vector2(cellWidth - gap, cellHeight - gap);
            grid.Spacing = new System.Numerics.Vector2(gap * columnCount / (columnCount - 1), gap * rowCount / (rowCount - 1));
            grid.Constraint = GridConstraint.FixedColumnCount;
            grid.ConstraintCount = columnCount;
        }
        highlightColor = new Color(0.05f, 0.57f, 1, 1);
        StartRoutine(preStartGame());
    }

    // ----------------------------------------------------------------- each turn

    // A grid turn speaks the target; there are no word blocks to build.
    public override void WordObjectGenerated() => StartRoutine(WordToSpeechWithDelay(_baseGame?.InstructionSpeechLength ?? 0));

    public IEnumerator WordToSpeechWithDelay(float delay)
    {
        yield return Wait.Seconds(delay);
        var d = _baseGame?.SpeakWordAndCheckCategory(false) ?? 0;
        yield return Wait.Seconds(d);
        Initialize();
        StartReactionTimer();
        if (_baseGame is { instructionsBeingPlayed: false } b) b.HelpLineEnabled(true);
    }

    public void Initialize()
    {
        BuildDiscList();
        var target = activeWord?.disc_word ?? "";
        if (!discList.TryGetValue(target, out var lookAlikes))
        {
            // Not a letter of the table: the other words of the turn stand in for the look-alikes.
            lookAlikes = GenerateFillInWordObjects(5).Select(w => w.disc_word ?? "").Where(t => t != "" && t != target).Distinct().ToList();
            Log.Warning($"Letterrooster: '{target}' has no look-alikes; the grid takes {string.Join(", ", lookAlikes)}.");
        }
        finalBlockList = GridTexts(target, lookAlikes, rowCount * columnCount, nrOfCorrectAnwers, App.Random, out var dummies);
        dummyList = dummies;
        MakeCells();
    }

    protected override void OnCellsCleared() => found.Clear();

    // ----------------------------------------------------------------- judging

    // One tap at a time: the grid takes no other until this one is judged and shown.
    protected override void OnCellTapped() => stopInputOnBlocks();

    // A grid holds the target several times: each found one is a step, the last one ends the turn.
    public override void CorrectWordClicked(SceneObject? caller)
    {
        if (!isWrongLetterClicked)
        {
            if (caller != null) found.Add(caller);
            if (caller?.GetComponent<Button>() is { } button) button.Interactable = false;
            correctAnswers++;
            HighlightCorrectAnswer(caller);
            SaveAnswer(caller, true);
            PlayRightSound();
            _baseGame?.ProgressBarIncrement();
            if (correctAnswers < nrOfCorrectAnwers)
            {
                SetCellInput(true);
                return;
            }
            correctAnswers = 0;
            if (activeWord != null) activeWord.hasBeenUsedInGame = true;
            fadeAllBlocks();
        }
        forceNewWord();
    }

    // A wrong tap shows where the target stood and the next tap ends the turn uncounted.
    public override void WrongWordClicked(SceneObject? caller)
    {
        PlayWrongSound();
        correctAnswers = 0;
        ShowWhereTheyWere();
        SaveAnswer(caller, false);
        isWrongLetterClicked = true;
        _baseGame?.HelpLineEnabled(false);
        SetCellInput(true);
    }

    // The help line shows where the target stands, as a wrong tap does.
    public override float HelpLine(SceneObject? caller)
    {
        correctAnswers = 0;
        ShowWhereTheyWere();
        isWrongLetterClicked = true;
        return base.HelpLine(caller);
    }

    // The next grid comes two seconds after a found turn, one after a wrong one.
    public override void forceNewWord()
    {
        if (_baseGame?.ActiveStateName == QorBaseGame.EndState) return;
        moveToNextWord();
        if (!isWrongLetterClicked) StartRoutine(generateWordObjectsAfterXSeconds(2));
        else
        {
            StartRoutine(generateWordObjectsAfterXSeconds(1));
            isWrongLetterClicked = false;
        }
    }

    public override IEnumerator generateWordObjectsAfterXSeconds(float seconds)
    {
        yield return Wait.Seconds(seconds);
        GenerateWordBlocks(wordsPerTurn, templateToLoad);
    }


    // ----------------------------------------------------------------- the look of the cells

    public void HighlightCorrectAnswer(SceneObject? caller)
    {
        if (caller?.GetComponentInChildren<Image>() is { } image) image.Color = highlightColor;
    }

    public void fadeAllBlocks()
    {
        foreach (var cell in BlocksInPlay ?? []) fadeOutBlock(cell, 0, 0.5f);
    }

    public void HighlightAllAnswer()
    {
        foreach (var cell in BlocksInPlay ?? [])
        {
            if (!IsTarget(cell)) continue;
            if (cell.GetComponentInChildren<Image>() is { } image) image.Color = highlightColor.WithAlpha(image.Color.A);
            fadeOutBlock(cell, 1, 0.5f);
        }
    }

    /// <summary>All cells fade but the target's, which turn blue: where the letter stood.</summary>
    private void ShowWhereTheyWere()
    {
        foreach (var cell in BlocksInPlay ?? [])
            if (!IsTarget(cell)) fadeOutBlock(cell, 0, 0.5f);
        HighlightAllAnswer();
    }

    private bool IsTarget(SceneObject cell) => cell.GetComponent<QorButtonExtension>()?.word == activeWord?.disc_word;

    // The cells take the taps; the framework's own block of the turn is out of sight. Found
    // cells take no second tap, and once the letters are shown only they do.
    public override void startInputOnBlocks() => SetCellInput(true);
    public override void stopInputOnBlocks() => SetCellInput(false);

    private void SetCellInput(bool on)
    {
        foreach (var cell in BlocksInPlay ?? [])
        {
            if (cell.IsDestroyed || cell.GetComponent<Button>() is not { } b) continue;
            b.Interactable = on && !found.Contains(cell) && (IsTarget(cell) || !isWrongLetterClicked);
        }
    }
}
