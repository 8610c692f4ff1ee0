using System.Collections;
using System.Numerics;
using Qor.Engine;
using Qor.Engine.Animation;
using Qor.Engine.UI;
using Qor.Framework;

namespace Qor.Games.Blokpuzzel;

/// <summary>
/// The block puzzle: all words of the game lie as a grid of blocks over a reward picture. One
/// block at a time is highlighted; the child reads it and taps it, the word is spoken, the block
/// fades and uncovers a piece of the picture, and the next block is highlighted.
/// </summary>
public sealed class QorGameBlokpuzzel : QorWordGame
{
    protected override float StarDelay => 3;

    protected override IEnumerable<SceneObject?> TurnOptions() => blockList;

    public const string RewardPicturePattern = "BeloningsAfbeeldingen/RandomBackground (#)";
    public const int RewardPictureCount = 36;

    public int rowCount = 4;
    public int columnCount = 5;
    public Color correctColor;
    public Color normalColor;
    public Color highlightColor;
    public float cellWidth;
    public float cellHeight;
    public SceneObject? highlightedBlock;
    public bool inverseMusicBtn;

    /// <summary>The number of the reward picture behind the grid (1 to 36), 0 with an override.</summary>
    public int RewardPicture { get; private set; }

    protected override void Start()
    {
        initBaseClass();
        var b = _baseGame;
        if (b == null) return;
        b.SetProgressBarIncrement(wordcount);
        b.ChangeStar(canvas);
        if (!GenerateWordObjectsWithCount(wordcount)) return;
        var panel = contentPanel?.GetComponent<QorGamePanel>();
        if (panel != null)
        {
            cellWidth = panel.getWidth() / columnCount;
            cellHeight = panel.getHeight() / rowCount;
            var grid = panel.addGridLayout();
            grid.CellSize = new Vector2(cellWidth, cellHeight);
            grid.Constraint = GridConstraint.FixedColumnCount;
            grid.ConstraintCount = columnCount;
        }
        correctColor = new Color(0.05f, 0.57f, 1, 0);
        normalColor = new Color(0.05f, 0.57f, 1, 1);
        highlightColor = new Color(0.05f, 0.57f, 1, 1);
        StartRoutine(preStartGame());
        // A game with fewer words than its count ends when every block has been found.
        if (blockList.Count is > 0 and var n && n < wordcount)
        {
            wordcount = n;
            b.SetProgressBarIncrement(wordcount);
        }
        foreach (var block in blockList)
            if (block.GetComponent<Collider>() is { } area) area.Transform.Size = new Vector2(cellWidth, cellHeight);
        if (BaseGameBackgroundOverride != null) b.setBackGround(BaseGameBackgroundOverride);
        else
        {
            RewardPicture = App.Random.Next(1, RewardPictureCount + 1);
            b.setBackGround(App.Resources.LoadSprite(RewardPicturePattern.Replace("#", RewardPicture.ToString(System.Globalization.CultureInfo.InvariantCulture))));
        }
        b.HelpLineEnabled(false);
        b.RecapWordEnabled(false);
        if (inverseMusicBtn)
        {
            b.musicBtn_OnName = "Music_On_Normal_Inverse";
            b.musicBtn_OffName = "Music_Off_Normal_Inverse";
        }
    }

    // Every block stays the whole game: a turn is the highlight of the next target.
    protected override bool TurnShownOnBlocks => false;

    // The turn is the highlighted block among all the blocks, not a new row of blocks.
    public override void WordObjectGenerated()
    {
        StartRoutine(NewWordHighlight(0.1f));
        FontChooser();
        base.WordObjectGenerated();
    }

    public IEnumerator NewWordHighlight(float delay)
    {
        yield return Wait.Seconds(delay);
        NewWordHighlight(false);
    }

    public void NewWordHighlight(bool removeCurrent)
    {
        if (removeCurrent && highlightedBlock != null) blockList.Remove(highlightedBlock);
        foreach (var block in TargetBlocks())
        {
            if (block.GetComponent<Image>() is { } image)
            {
                normalColor = image.Color;
                image.Color = highlightColor;
            }
            highlightedBlock = block;
        }
        LogTurn(blockList.Where(block => !block.IsDestroyed && QorAutoPlayer.Visible(block)).Select(ExtractWordFromObject));
        if (_baseGame is { instructionsBeingPlayed: false } b)
        {
            b.HelpLineEnabled(true);
            b.RecapWordEnabled(true);
        }
    }

    /// <summary>The blocks that carry the target's own record.</summary>
    private List<SceneObject> TargetBlocks() =>
        blockList.Where(block => !block.IsDestroyed && activeWord != null
            && ReferenceEquals(block.GetComponent<QorButtonExtension>()?.linkedWordOfPacket, activeWord)).ToList();

    // Only the highlighted block counts; a tap on the same word elsewhere gives the input back.
    public override void CorrectWordClicked(SceneObject? caller)
    {
        if (caller == null || caller != highlightedBlock)
        {
            startInputOnBlocks();
            return;
        }
        var found = TargetBlocks();
        base.CorrectWordClicked(caller);
        foreach (var block in found) StartRoutine(CorrectWordClickedRoutine(block));
        if (ENDGAME) clearBlocks();
    }

    public IEnumerator CorrectWordClickedRoutine(SceneObject block)
    {
        var d = _baseGame?.WordToSpeech(activeWord?.filePatch_audio) ?? 0;
        yield return Wait.Seconds(d);
        fadeOutBlock(block);
        if (block.GetComponent<Image>() is { OutlineThickness: > 0 } image) FadeOutline(image, 0.5f);
        if (correctWordCount >= wordcount) yield break;
        chooseWordToUse(AllWords);
        StartRoutine(NewWordHighlight(d));
    }

    /// <summary>The block's edge goes with it, so the uncovered picture has no lines over it.</summary>
    private void FadeOutline(Image image, float seconds)
    {
        var from = image.OutlineColor;
        Tween.Run(Owner, seconds, t => { if (!image.IsDestroyed) image.OutlineColor = from.WithAlpha(from.A * (1 - t)); });
    }

    /// <summary>A tap on another block: nothing counts and nothing is recorded.</summary>
    public override void WrongWordClicked(SceneObject? caller) => startInputOnBlocks();

    // The help line reads the blocks, then a new word is highlighted.
    public override float HelpLine(SceneObject? caller)
    {
        stopInputOnBlocks();
        var d = base.HelpLine(caller);
        StartRoutine(endHelpLine(d));
        return d;
    }

    public IEnumerator endHelpLine(float seconds)
    {
        yield return Wait.Seconds(seconds);
        foreach (var block in TargetBlocks())
            if (block.GetComponent<Image>() is { } image) image.Color = normalColor;
        _baseGame?.ResumePlaying();
        chooseWordToUse(AllWords);
        NewWordHighlight(false);
        startInputOnBlocks();
    }

    public override IEnumerator generateWordObjectsAfterXSeconds(float seconds)
    {
        yield return Wait.Seconds(seconds);
        GenerateWordBlocks(wordcount, templateToLoad);
    }
}
