using System.Collections;
using Qor.Content;
using Qor.Engine;
using Qor.Engine.UI;

namespace Qor.Framework;

/// <summary>
/// The block turn most word games share: the next blocks come a little after each answer, the
/// target is spoken once the instructions are over, a wrong tap or a help-line use leaves only
/// the target visible, and the tap on it then brings a new word without counting (a second
/// chance that is not scored). Games change the delays and hook in their own look through the
/// protected members; games with their own speech sequence replace the routines.
/// </summary>
public abstract class QorBlockTurnGame : QorWordGame
{
    /// <summary>A wrong block was tapped in the current word turn.</summary>
    public bool wrongWordWasClicked;

    /// <summary>Seconds between a counted correct tap and the next blocks.</summary>
    protected float NextTurnDelay { get; set; } = 1;

    /// <summary>When set, only the first wrong tap of a turn is sounded and recorded.</summary>
    protected bool OnlyFirstWrongTapCounts { get; set; }

    /// <summary>When set, a new turn makes the recap-word button interactable itself.</summary>
    protected bool RecapOnNewTurn { get; set; } = true;

    /// <summary>
    /// When set, there is no second chance: a wrong tap fades every block and a new turn of the
    /// same word group follows a second later; a help-line use reads the blocks and then brings
    /// a word of the next group (on the last group it builds nothing and the turn goes on).
    /// </summary>
    protected bool NoSecondChance { get; set; }

    /// <summary>
    /// When set, a wrong tap is followed as a help-line use is: the game pauses, only the target
    /// stays, and half a second later the help follow-up speaks it (the games with a speech sequence).
    /// </summary>
    protected bool WrongTapSpeaksTarget { get; set; }

    // ----------------------------------------------------------------- delayed generation and speech

    public override IEnumerator generateWordObjectsAfterXSeconds(float seconds)
    {
        yield return Wait.Seconds(seconds);
        BeforeTurnBuilt();
        GenerateWordBlocks(wordsPerTurn, templateToLoad);
    }

    /// <summary>Runs just before the next turn's blocks are built.</summary>
    protected virtual void BeforeTurnBuilt() { }

    /// <summary>
    /// True from the tap that ends a turn until the next blocks are built: the answered blocks
    /// stay on screen a while and must not take a second, counted tap.
    /// </summary>
    protected bool TurnOver { get; private set; }

    // Blocks the help follow-up took out of the turn: input coming back must leave them out.
    private readonly HashSet<SceneObject> withdrawn = new();

    public override void startInputOnBlocks()
    {
        if (TurnOver) return;
        base.startInputOnBlocks();
        foreach (var block in withdrawn)
        {
            if (block.IsDestroyed) continue;
            if (block.GetComponent<Collider>() is { } c) c.Enabled = false;
            if (block.GetComponent<Button>() is { } b) b.Interactable = false;
        }
    }

    /// <summary>Takes a block out of the turn: its click area and button stay off until the next blocks.</summary>
    protected void Withdraw(SceneObject block)
    {
        withdrawn.Add(block);
        if (block.GetComponent<Collider>() is { } c) c.Enabled = false;
        if (block.GetComponent<Button>() is { } b) b.Interactable = false;
    }

    /// <summary>A new turn's blocks are there: they take taps again. Games with their own turn start call it.</summary>
    protected void BeginTurn()
    {
        TurnOver = false;
        withdrawn.Clear();
    }

    public override void WordObjectGenerated()
    {
        BeginTurn();
        var b = _baseGame;
        StartRoutine(WordToSpeechWithDelay(b?.InstructionSpeechLength ?? 0));
        if (RecapOnNewTurn) b?.RecapWordEnabled(true);
        base.WordObjectGenerated();
    }

    /// <summary>Speaks the target whole after <paramref name="delay"/>: the end of the instructions on the first turn, at once after that.</summary>
    public virtual IEnumerator WordToSpeechWithDelay(float delay)
    {
        yield return Wait.Seconds(delay);
        _baseGame?.WordToSpeech(activeWord?.filePatch_audio);
    }

    // ----------------------------------------------------------------- wrong tap

    public override void WrongWordClicked(SceneObject? caller)
    {
        if (NoSecondChance)
        {
            base.WrongWordClicked(caller);
            TurnOver = true;
            StartRoutine(generateWordObjectsAfterXSeconds(1));
            foreach (var block in blockList) fadeOutBlock(block);
            return;
        }
        if (WrongTapSpeaksTarget)
        {
            base.WrongWordClicked(caller);
            wrongWordWasClicked = true;
            _baseGame?.HelpLineEnabled(false);
            _baseGame?.RecapWordEnabled(false);
            _baseGame?.pauseGame(true);
            FadeOutAllButTarget(disableColliders: false);
            AfterWrongTapShown();
            StartRoutine(HelpLineRoutine(0.5f));
            return;
        }
        if (!OnlyFirstWrongTapCounts || !wrongWordWasClicked) base.WrongWordClicked(caller);
        // The judging switched input off; a tap that is not recorded must still hand it back.
        else StartRoutine(GameWillPrepareNewWordWithDelay(1));
        wrongWordWasClicked = true;
        FadeOutAllButTarget(disableColliders: false);
        AfterWrongTapShown();
    }

    /// <summary>How the turn looks once a wrong tap left only the target: the game's own touch.</summary>
    protected virtual void AfterWrongTapShown() { }

    // ----------------------------------------------------------------- help line

    public override float HelpLine(SceneObject? caller)
    {
        if (NoSecondChance) return HelpLineThenNextGroup(caller);
        var d = base.HelpLine(caller);
        helpLineJustBeenUsed = true;
        StartRoutine(HelpLineRoutine(d));
        return d;
    }

    private float HelpLineThenNextGroup(SceneObject? caller)
    {
        var d = base.HelpLine(caller);
        if (IsLastGroup) return 0;
        // The read blocks take no tap any more: a word of the next group follows the reading.
        TurnOver = true;
        moveToNextWord();
        StartRoutine(generateWordObjectsAfterXSeconds(d));
        return d;
    }

    /// <summary>After the reading: only the target stays, and it is spoken whole once more.</summary>
    public virtual IEnumerator HelpLineRoutine(float delay)
    {
        yield return Wait.Seconds(delay);
        FadeOutAllButTarget(disableColliders: true);
        _baseGame?.WordToSpeech(activeWord?.disc_word);
        AfterHelpLineSpoken();
    }

    /// <summary>What the help follow-up switches off once the target is spoken.</summary>
    protected virtual void AfterHelpLineSpoken()
    {
        _baseGame?.HelpLineEnabled(false);
        _baseGame?.RecapWordEnabled(false);
    }

    // ----------------------------------------------------------------- correct tap and second chance

    public override void CorrectWordClicked(SceneObject? caller)
    {
        TurnOver = true;
        if (TakeSecondChance(caller)) return;
        base.CorrectWordClicked(caller);
        ShowCountedTap(caller);
        OnCountedCorrectWord(caller);
        StartRoutine(generateWordObjectsAfterXSeconds(NextTurnDelay));
    }

    /// <summary>
    /// After a wrong tap or a help-line use the tap on the target is not counted, recorded or
    /// rewarded, and the word is not marked used: a new word follows. True when so.
    /// </summary>
    protected bool TakeSecondChance(SceneObject? caller)
    {
        if (!helpLineJustBeenUsed && !wrongWordWasClicked) return false;
        helpLineJustBeenUsed = false;
        wrongWordWasClicked = false;
        forceNewWord();
        OnSecondChanceTap(caller);
        return true;
    }

    /// <summary>The target tapped on its second chance: faded out unless a game keeps it.</summary>
    protected virtual void OnSecondChanceTap(SceneObject? caller)
    {
        if (caller != null) fadeOutBlock(caller);
    }

    /// <summary>How the turn looks right after a counted tap: by default only the tapped block stays.</summary>
    protected virtual void ShowCountedTap(SceneObject? tapped) => ShowOnlyTapped(tapped);

    /// <summary>A counted correct word: the game's own reward.</summary>
    protected virtual void OnCountedCorrectWord(SceneObject? caller) { }

    public override void forceNewWord()
    {
        moveToNextWord();
        StartRoutine(generateWordObjectsAfterXSeconds(1));
    }

    // ----------------------------------------------------------------- block helpers

    protected override IEnumerable<SceneObject?> TurnOptions() => blockList;

    /// <summary>True when the block stands for the target word record itself.</summary>
    protected bool IsTargetBlock(SceneObject block) =>
        activeWord != null && ReferenceEquals(block.GetComponent<QorButtonExtension>()?.linkedWordOfPacket, activeWord);

    /// <summary>Fades out every block but the target's; with <paramref name="disableColliders"/> they are taken out of the turn too.</summary>
    protected void FadeOutAllButTarget(bool disableColliders)
    {
        foreach (var block in blockList)
        {
            if (block.IsDestroyed || IsTargetBlock(block)) continue;
            fadeOutBlock(block);
            if (disableColliders) Withdraw(block);
        }
    }

    /// <summary>The tapped block at full opacity at once, every other block fading out.</summary>
    protected void ShowOnlyTapped(SceneObject? tapped)
    {
        foreach (var block in blockList)
        {
            if (block.IsDestroyed) continue;
            if (block == tapped) SetBlockAlpha(block, 1);
            else fadeOutBlock(block);
        }
    }

    /// <summary>Every image and the label of a block at <paramref name="alpha"/> at once.</summary>
    public void SetBlockAlpha(SceneObject block, float alpha) => fadeOutBlock(block, alpha, 0);

    /// <summary>
    /// Speaks the target twice, waiting for each: in a category that speaks whole by its text and
    /// then the full-word clip, elsewhere in parts and then whole.
    /// </summary>
    protected IEnumerator SpeakTargetTwice()
    {
        var b = _baseGame;
        if (b == null) yield break;
        if (Manager?.wordsAndFiltersInUse?.category?._linkedCategory is { SpeakWhole: true })
        {
            yield return Wait.Seconds(b.WordToSpeech(activeWord?.disc_word));
            yield return Wait.Seconds(b.WordToSpeech(activeWord?.filePatch_audio, true));
        }
        else
        {
            yield return Wait.Seconds(b.SpeakWordAndCheckCategory(true));
            yield return Wait.Seconds(b.WordToSpeech(activeWord?.filePatch_audio));
        }
    }

    /// <summary>True when a course category with auditory synthesis is in use.</summary>
    protected static bool AuditorySynthesisInUse() =>
        Manager?.wordsAndFiltersInUse?.category?._linkedCategory is { AuditieveSynthese: true };

    /// <summary>True when a course category that speaks in chunks is in use.</summary>
    protected static bool ChunksInUse() =>
        Manager?.wordsAndFiltersInUse?.category?._linkedCategory is { Chunks: true };

    /// <summary>The base scene's white content panel made see-through, for games that draw a whole scene.</summary>
    protected void ClearContentPanel()
    {
        if (_baseGame?.GameContentPanel?.GetComponent<Image>() is { } panel)
        {
            panel.Color = panel.Color.WithAlpha(0);
            panel.OutlineThickness = 0;
        }
    }
}
