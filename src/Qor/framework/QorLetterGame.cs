using System.Collections;
using Qor.Engine;

namespace Qor.Framework;

/// <summary>
/// A block word game answered on letter cells of its own: the target among its look-alikes
/// (<see cref="QorLookAlikes"/>), made into cells in <see cref="anwserPanel"/> each turn. The
/// framework's word block of the turn only carries the target.
/// </summary>
public abstract class QorLetterGame : QorWordGame
{
    public SceneObject? anwserPanel;
    public int correctAnswers;
    public List<SceneObject>? BlocksInPlay;

    protected override IEnumerable<SceneObject?>? TurnOptions() => BlocksInPlay;
    public List<string> finalBlockList = new();
    public List<string>? dummyList;
    public Dictionary<string, List<string>> discList = new();
    public int nrOfCorrectAnwers = 1;

    /// <summary>Makes one letter cell; the word block template unless set.</summary>
    public Func<SceneObject?, SceneObject>? letterTemplate;

    private readonly QorLetterCells cells = new();

    // The turn is shown on the letter cells; the word block only carries the target.
    protected override bool TurnShownOnBlocks => false;

    public void BuildDiscList() => discList = QorLookAlikes.Build();

    /// <summary>A tapped letter cell (or null for no cell), judged by its letters against the target's.</summary>
    public void ClickedAnswer(SceneObject? caller)
    {
        if (_baseGame == null || _baseGame.isPaused) return;
        OnCellTapped();
        if (caller == null) { WrongWordClicked(null); return; }
        var right = string.Equals(caller.GetComponent<QorButtonExtension>()?.word, activeWord?.disc_word, StringComparison.Ordinal);
        AnswerTapped(caller, right);
        if (right) CorrectWordClicked(caller);
        else WrongWordClicked(caller);
    }

    /// <summary>Runs as a cell is tapped, before it is judged.</summary>
    protected virtual void OnCellTapped() { }

    /// <summary>
    /// The texts of a grid: the target <paramref name="correct"/> times, whole copies of the
    /// look-alikes in table order for the rest, then distinct look-alikes at random for what is
    /// left, all shuffled. <paramref name="dummies"/> gets the look-alikes in the order taken.
    /// </summary>
    public static List<string> GridTexts(string target, List<string> lookAlikes, int cellCount, int correct, Random random, out List<string> dummies)
    {
        var grid = Enumerable.Repeat(target, correct).ToList();
        var rest = cellCount - correct;
        dummies = new List<string>();
        var s = lookAlikes.Count;
        if (s > 0)
            for (var i = 0; i < rest / s; i++) dummies.AddRange(lookAlikes);
        var shuffled = lookAlikes.ToList();
        shuffled.Shuffle(random);
        var more = rest - dummies.Count;
        if (more > 0) dummies.AddRange(shuffled.Take(more));
        grid.AddRange(dummies);
        grid.Shuffle(random);
        return grid;
    }

    /// <summary>
    /// The texts of a row of <paramref name="count"/> blocks in which no letter shows twice (an
    /// "&amp;" reads as an a): the target <paramref name="correct"/> times, its look-alikes, and when
    /// those run short the look-alikes of its look-alikes, then other letters of the table, all
    /// shuffled. <paramref name="dummies"/> gets the others in the order taken.
    /// </summary>
    public static List<string> DistinctTexts(string target, List<string> lookAlikes, int count, int correct, Random random, out List<string> dummies)
    {
        var shown = new HashSet<string>(StringComparer.Ordinal) { QorLookAlikes.Shown(target) };
        dummies = new List<string>();
        var table = QorLookAlikes.Build();
        var rings = new List<List<string>>
        {
            lookAlikes.ToList(),
            lookAlikes.SelectMany(l => table.TryGetValue(l, out var more) ? more : []).ToList(),
            table.Keys.ToList(),
        };
        foreach (var ring in rings)
        {
            ring.Shuffle(random);
            foreach (var text in ring)
            {
                if (dummies.Count >= count - correct) break;
                if (QorLookAlikes.SoundsAlike(target, text)) continue; // a turn must be winnable by ear
                if (shown.Add(QorLookAlikes.Shown(text))) dummies.Add(text);
            }
        }
        var row = Enumerable.Repeat(target, correct).Concat(dummies).ToList();
        row.Shuffle(random);
        return row;
    }

    /// <summary>Builds the turn's cells from <see cref="finalBlockList"/>, then corrects the second typeface.</summary>
    protected void MakeCells()
    {
        MakeObjectWithTemplate(finalBlockList, letterTemplate ?? templateToLoad);
        LogTurn(finalBlockList);
        StartRoutine(fontCorrection(0.01f));
    }

    public void MakeObjectWithTemplate(List<string> letters, Func<SceneObject?, SceneObject>? template)
    {
        BlocksInPlay ??= cells.Cells;
        cells.Clear();
        OnCellsCleared();
        if (template != null) cells.Make(App, letters, template, anwserPanel, ClickedAnswer);
    }

    protected virtual void OnCellsCleared() { }

    public void ClearBlocksInPlay() => cells.Clear();

    public IEnumerator fontCorrection(float delay)
    {
        yield return Wait.Seconds(delay);
        QorLetterCells.CorrectFonts(App, BlocksInPlay ?? [], Manager?.fontName);
    }
}
