/*
 * Runs the block side of a word game's turns. A game calls initBaseClass first, which hooks it
 * onto the base game's timer events; preStartGame then builds the batch or the first turn, while a
 * timed game without batch mode gets its blocks from BeginTimedTurn after the start button. Both
 * builders clear blockList, fill it through makeGameBlock, shuffle it, place the blocks and route
 * clicks to clickedWord. The input switches, the help line and the search for the active word read
 * that same list. QorGameFonts, at the end, puts the chosen font on labels found by tag.
 */
using System.Collections;
using Qor.Content;
using Qor.Engine;
using Qor.Engine.UI;
using Qor.Navigation;

namespace Qor.Framework;

/// <summary>
/// A word game whose word objects are blocks made from one template: builds each turn (the
/// target's group plus fill-in words, or in batch mode all words at once), wires their clicks
/// to the judging, switches their input, fades them, reads them on the help line, and adds the
/// correct and wrong buttons of timed games.
/// </summary>
public class QorWordGame : QorGame
{
    /// <summary>Makes one word block (parent may be null): a label, a <see cref="QorButtonExtension"/>, and a button or a <see cref="QorWordObj"/>.</summary>
    public Func<SceneObject?, SceneObject>? templateToLoad;
    public bool UseBatchMaker;
    public bool isActiveGame;
    public bool isTimedGame;
    public bool isDynamicSearchGame;
    public Sprite? BaseGameBackgroundOverride;
    public Button? CorrectBtn;
    public Button? WrongBtn;
    public List<SceneObject> blockList = new();
    public Sprite? backgroundImage;
    public bool skipQuestionOptions;
    public bool wordsHaveBeenGenerated;

    /// <summary>
    /// Holds the exact delegate given to each button, since a newly made lambda would not compare
    /// equal and could not be unsubscribed. Blocks wired through QorWordObj have no entry here.
    /// </summary>
    private readonly Dictionary<SceneObject, (Button Button, Action Handler)> listeners = new();

    // ----------------------------------------------------------------- start

    public void initBaseClass()
    {
        // The inherited method, told apart from this one only by its capital letter, so this is no
        // recursion.
        InitBaseClass();
        var b = _baseGame;
        if (b == null) return;
        b.GameType(isActiveGame, isTimedGame, isDynamicSearchGame);
        blockList = new List<SceneObject>();
        b.onTimedGamePlayState += OnTimedGameInPlayState;
        b.onTimedGameInPauseState += OnTimedGameInPauseState;
        b.onTimeElapsed += OnTimeElapsed;
        // Runs before the BaseGameBackgroundOverride call below, so the override is applied last
        // when both sprites are set.
        if (backgroundImage != null) b.setBaseSceneBackground(backgroundImage);
        if (isTimedGame)
        {
            foreach (var btn in new[] { CorrectBtn, WrongBtn })
                if (btn?.GetComponent<CanvasGroup>() is { } g) g.Alpha = 0;
        }
        if (contentPanel?.GetComponent<CanvasGroup>() is { } cg) cg.BlocksRaycasts = false;
        if (BaseGameBackgroundOverride != null) b.setBaseSceneBackground(BaseGameBackgroundOverride);
        _DEBUGGAMEWORDS = new List<string>();
        _DEBUGFILLINWORDS = new List<string>();
        // Both stay off until WordObjectGenerated switches them on, once there are blocks to read.
        b.HelpLineEnabled(false);
        b.RecapWordEnabled(false);
        FontChooser();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // A base game that is gone needs no unsubscribing. A living one would otherwise keep
        // calling this destroyed game through its events.
        if (_baseGame == null || _baseGame.IsDestroyed) return;
        _baseGame.onTimedGamePlayState -= OnTimedGameInPlayState;
        _baseGame.onTimedGameInPauseState -= OnTimedGameInPauseState;
        _baseGame.onTimeElapsed -= OnTimeElapsed;
    }

    public IEnumerator preStartGame()
    {
        var b = _baseGame;
        if (b == null || NoWords) yield break;
        b.pauseGame(true);
        PlayInstructions();
        // A timed game without batch mode builds nothing here, so no word is on show before its
        // clock runs.
        if (UseBatchMaker) GenerateBatchWordBlocks(wordcount, templateToLoad);
        else if (!isTimedGame) GenerateWordBlocks(wordsPerTurn, templateToLoad);
        // The blocks are already in place during this wait. Instructions of 4 s put PreStart at
        // 4.5 s.
        yield return Wait.Seconds(b.InstructionSpeechLength + 0.5f);
        PreStart();
    }

    // ----------------------------------------------------------------- building turns

    public void GenerateWordBlocks(int maxBlockCount, Func<SceneObject?, SceneObject>? template)
    {
        if (ENDGAME || NoWords || template == null) return;
        // Clearing comes before the choice, so when no active word is left the old blocks are gone
        // and the panel stays empty.
        clearBlocks();
        chooseWordToUse();
        if (activeWord == null) return;
        // A turn of one block shows just the target. Larger turns take the target's group in its
        // own order, cut off at maxBlockCount.
        if (maxBlockCount == 1)
        {
            AddBlock(makeGameBlock(activeWord, template), _DEBUGGAMEWORDS);
        }
        else
        {
            foreach (var w in (CurrentGroup?._words ?? []).Take(maxBlockCount))
                AddBlock(makeGameBlock(w, template), _DEBUGGAMEWORDS);
        }
        // Fill-in words make up the shortfall: with maxBlockCount 3, a group of two words asks for
        // one more, and a group of five, already cut to three, asks for none.
        var n = blockList.Count;
        if (maxBlockCount - n > 0)
            foreach (var w in GenerateFillInWordObjects(maxBlockCount - n))
                AddBlock(makeGameBlock(w, template), _DEBUGFILLINWORDS);
        // Shuffled only after the fill-ins are added, so that group words and fill-ins mix. The
        // new order is also the order of placing and logging.
        blockList.Shuffle(App.Random);
        foreach (var block in blockList)
        {
            PlaceInPanel(block);
            // An enabled button takes precedence, so a block that has both a button and a
            // QorWordObj is wired once and a tap is not judged twice.
            if (block.GetComponent<Button>() is { Enabled: true } button) AddListener(button, block);
            else if (block.GetComponent<QorWordObj>() is { } obj) obj.onClick += clickedWord;
        }
        if (TurnShownOnBlocks) LogTurn(blockList.Select(ExtractWordFromObject));
        WordObjectGenerated();
    }

    /// <summary>False for games that show a turn elsewhere than on its word blocks, and log it there.</summary>
    protected virtual bool TurnShownOnBlocks => true;

    /// <summary>
    /// The debug lists are null until initBaseClass has run; the block is kept either way. The
    /// logged word is read back from the block's link, with an empty text when there is none.
    /// </summary>
    private void AddBlock(SceneObject block, List<string>? words)
    {
        blockList.Add(block);
        words?.Add(block.GetComponent<QorButtonExtension>()?.linkedWordOfPacket?.disc_word ?? "");
    }

    private void PlaceInPanel(SceneObject block)
    {
        if (contentPanel == null) return;
        // The parent is set first because the position after it is local to that parent. Without a
        // contentPanel the block keeps the place its template gave it.
        block.SetParent(contentPanel);
        block.Transform.LocalPosition = System.Numerics.Vector2.Zero;
    }

    public void GenerateBatchWordBlocks(int maxBlockCount, Func<SceneObject?, SceneObject>? template)
    {
        if (ENDGAME || NoWords || template == null) return;
        clearBlocks();
        var groups = (wordObjects ?? []).ToList();
        // Whole groups are shuffled, not single words, so a group's words stay together in
        // AllWords. With groups of three and maxBlockCount 4, the batch is one full group and the
        // first word of the next.
        groups.Shuffle(App.Random);
        wordObjects = groups;
        AllWords = groups.SelectMany(g => g._words).Take(maxBlockCount)
            .Select(w => (Qor_DB_View_WordsOfPackets)w.Clone()).ToList();
        foreach (var w in AllWords) blockList.Add(makeGameBlock(w, template));
        // The target comes from the same clones the blocks are linked to, not from the records
        // inside the groups.
        chooseWordToUse(AllWords);
        blockList.Shuffle(App.Random);
        foreach (var block in blockList)
        {
            PlaceInPanel(block);
            // Batch mode wires only QorWordObj blocks, so its template must carry that component
            // for taps to reach clickedWord.
            if (block.GetComponent<QorWordObj>() is { } obj) obj.onClick += clickedWord;
        }
        if (TurnShownOnBlocks) LogTurn(blockList.Select(ExtractWordFromObject));
        WordObjectGenerated();
    }

    /// <summary>
    /// The block is made without a parent; the builders attach it later through PlaceInPanel. The
    /// tag set here is what ChangeAllFonts looks for, and linkedWord is filled at once instead of
    /// waiting for the link component's own Start.
    /// </summary>
    public SceneObject makeGameBlock(Qor_DB_View_WordsOfPackets word, Func<SceneObject?, SceneObject> template)
    {
        var block = template(null);
        block.Tag = Manager?.tag_Gamecontent ?? "GameContent";
        var label = block.GetComponentInChildren<Label>(includeInactive: true);
        if (label != null) label.Text = word.disc_word ?? "";
        var link = block.GetComponent<QorButtonExtension>() ?? block.AddComponent<QorButtonExtension>();
        link.linkedWordOfPacket = word;
        link.linkedWord = word.disc_word ?? "";
        return block;
    }

    public void clearBlocks()
    {
        foreach (var block in blockList)
        {
            // Must come before Destroy, so that the listeners dictionary does not hold on to
            // destroyed blocks.
            RemoveListener(block);
            block.Destroy();
        }
        blockList.Clear();
        _DEBUGGAMEWORDS?.Clear();
        _DEBUGFILLINWORDS?.Clear();
    }

    /// <summary>
    /// Compares the written word, not the record, so a clone also matches. With the same word on
    /// two blocks, the first in shuffled order is returned.
    /// </summary>
    public SceneObject? getActiveWordAsObject() =>
        blockList.FirstOrDefault(b => !b.IsDestroyed && b.GetComponent<QorButtonExtension>()?.linkedWordOfPacket?.disc_word == activeWord?.disc_word);

    public void AddListener(Button button, SceneObject block)
    {
        // Drops an earlier handler first, so wiring the same block twice still gives one
        // clickedWord per press.
        RemoveListener(block);
        Action handler = () => clickedWord(block);
        button.OnClick += handler;
        listeners[block] = (button, handler);
    }

    public void RemoveListener(SceneObject block)
    {
        if (listeners.Remove(block, out var l)) l.Button.OnClick -= l.Handler;
        block.GetComponent<QorWordObj>()?.ClearListeners();
    }

    /// <summary>
    /// Sets both the button and the collider, because QorWordObj ignores presses while its collider
    /// is disabled. Destroyed blocks can stay in the list until the next clearBlocks, hence the
    /// skip.
    /// </summary>
    public override void startInputOnBlocks()
    {
        foreach (var block in blockList)
        {
            if (block.IsDestroyed) continue;
            if (block.GetComponent<Button>() is { } b) b.Interactable = true;
            if (block.GetComponent<Collider>() is { } c) c.Enabled = true;
        }
    }

    public override void stopInputOnBlocks()
    {
        foreach (var block in blockList)
        {
            if (block.IsDestroyed) continue;
            if (block.GetComponent<Button>() is { } b) b.Interactable = false;
            if (block.GetComponent<Collider>() is { } c) c.Enabled = false;
        }
    }

    /// <summary>
    /// Clears Enabled, not Interactable, so startInputOnBlocks does not bring these buttons back.
    /// </summary>
    public void disableBlockListButtons()
    {
        foreach (var block in blockList)
            if (!block.IsDestroyed && block.GetComponent<Button>() is { } b) b.Enabled = false;
    }

    public void fadeOutBlock(SceneObject block) => fadeOutBlock(block, 0, 0.5f);

    public void fadeOutBlock(SceneObject block, float alpha, float time) => QorFade.Block(this, block, alpha, time);

    /// <summary>
    /// The alpha passed on is the end value of the fade, so the same call with 1 instead of 0 fades
    /// in.
    /// </summary>
    public void fadeInBlock(SceneObject block) => fadeOutBlock(block, 1, 0.5f);

    public void ChangeSpriteColor(SceneObject o, Color color)
    {
        if (o.GetComponent<Image>() is { } image) image.Color = color;
    }

    // ----------------------------------------------------------------- against the clock

    /// <summary>
    /// The common start of a game with a start button: base game, progress steps, instructions,
    /// and the start button pressable once they end. With <paramref name="drawWords"/> the words
    /// are drawn at once, so an empty pool is told at once. False when the game cannot start.
    /// </summary>
    protected bool StartWithStartButton(bool pause = true, bool drawWords = false)
    {
        initBaseClass();
        var b = _baseGame;
        if (b == null) return false;
        b.SetProgressBarIncrement(wordcount);
        if (drawWords)
        {
            // Drawing here sets wordsHaveBeenGenerated, which keeps StartAgainstTheClock from
            // drawing a second list.
            if (!GenerateWordObjectsWithCount(wordcount)) return false;
            wordsHaveBeenGenerated = true;
        }
        StartRoutine(preStartGame());
        // Off first: without instructions the routine makes the button pressable at once.
        if (startBtn != null) startBtn.Interactable = false;
        StartRoutine(EnableStartBtnWithDelay(b.InstructionSpeechLength));
        if (pause) b.pauseGame(true);
        disableTimedButtons();
        return true;
    }

    /// <summary>
    /// The start button of a game against the clock: builds the word list on the first press,
    /// then the first timed turn. False (nothing started) at the end or without words.
    /// </summary>
    protected bool StartAgainstTheClock()
    {
        if (_baseGame == null || _baseGame.ActiveStateName == QorBaseGame.EndState) return false;
        // Words are drawn on the first successful press only; a later call goes straight on to the
        // next timed turn.
        if (!wordsHaveBeenGenerated)
        {
            if (!GenerateWordObjectsWithCount(wordcount)) return false;
            wordsHaveBeenGenerated = true;
        }
        BeginTimedTurn();
        return true;
    }

    /// <summary>Seconds of the game's own animation in each timed turn, taken off the turn's time.</summary>
    protected virtual float TurnAnimationSeconds => 0;

    /// <summary>A timed turn: the start button out of the way, the clock on, the turn's blocks.</summary>
    protected void BeginTimedTurn()
    {
        HideStartButton();
        // Set before the clock starts, so that the start already finds this turn's value. Callers
        // must have checked _baseGame for null, as StartAgainstTheClock does.
        _baseGame!.TimedGameAnimationClipLength = TurnAnimationSeconds;
        _baseGame.startTimedGame();
        GenerateWordBlocks(wordsPerTurn, templateToLoad);
    }

    public void HideStartButton()
    {
        if (startBtn == null) return;
        startBtn.Interactable = false;
        // The button's object stays active and is hidden through its canvas group, which is added
        // if missing.
        var group = startBtn.GetComponent<CanvasGroup>() ?? startBtn.Owner.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        group.BlocksRaycasts = false;
        group.Interactable = false;
    }

    // ----------------------------------------------------------------- help line

    public override float HelpLine(SceneObject? caller)
    {
        // skipQuestionOptions works for one call: options set beforehand survive this reading, and
        // the next one takes the blocks again.
        if (!skipQuestionOptions) questionOptions = blockList.Cast<SceneObject?>().ToList();
        skipQuestionOptions = false;
        var b = _baseGame;
        if (b == null) return 0;
        float d;
        // An active game reads only its target, falling back to the word's audio file when no
        // living block shows it. Other games read all living blocks.
        if (isActiveGame) d = getActiveWordAsObject() is { } target ? b.HelpLineReadWord(target) : b.Speech.WordToSpeech(activeWord?.filePatch_audio);
        else d = b.HelpLineReadWord(blockList.Where(o => !o.IsDestroyed).ToList());
        // One second of rest follows the speech: 2.5 s of audio gives 3.5 s, which is stored,
        // returned and used as the delay of the state change.
        d += 1;
        b.HelpLineSpeechLength = d;
        // An override that returns true takes over the state change, which is then not started
        // here.
        if (!OnHelpLineExetended()) StartRoutine(ChangeStateWithDelay(null, d));
        return d;
    }

    public override void GameWillPrepareNewWord()
    {
        startInputOnBlocks();
        foreach (var btn in new[] { CorrectBtn, WrongBtn })
            if (btn?.GetComponent<CanvasGroup>() is { } g) g.Alpha = 0;
        disableTimedButtons();
    }

    public virtual void UpdateFromSuper() { }

    public virtual bool OnHelpLineExetended() => false;

    /// <summary>
    /// Unlike HelpLine, this reads all living blocks even in an active game, and leaves
    /// questionOptions and HelpLineSpeechLength alone.
    /// </summary>
    public virtual float PlayWordInChuncks()
    {
        var b = _baseGame;
        if (b == null) return 0;
        var d = b.HelpLineReadWord(blockList.Where(o => !o.IsDestroyed).ToList()) + 1;
        StartRoutine(ChangeStateWithDelay(null, d));
        return d;
    }

    public virtual void WordObjectGenerated()
    {
        // While instructions play, the help line and recap are left as they are; the font is
        // applied in both cases.
        if (_baseGame is { instructionsBeingPlayed: false } b)
        {
            b.HelpLineEnabled(true);
            b.RecapWordEnabled(true);
        }
        FontChooser();
    }

    /// <summary>
    /// Subclasses override this to react to the clock, while the subscribed handler stays
    /// OnTimeElapsed. The default passes null to clickedWord after the delay, meaning that no block
    /// was tapped.
    /// </summary>
    public virtual void TimeElapsed(bool forceNewWord, float delay)
    {
        if (forceNewWord) StartRoutine(clickedWordWithDelay(delay));
    }

    protected override void Update()
    {
        UpdateGame();
        UpdateFromSuper();
    }

    // ----------------------------------------------------------------- timed games

    public void OnTimeElapsed(bool forceNewWord, float delay) => TimeElapsed(forceNewWord, delay);

    public IEnumerator clickedWordWithDelay(float delay)
    {
        yield return Wait.Seconds(delay);
        clickedWord(null);
    }

    public void OnTimedGameInPlayState()
    {
        foreach (var btn in new[] { CorrectBtn, WrongBtn })
        {
            if (btn == null) continue;
            // Made interactable while still hidden and switched off, so that TimedGameWordGone
            // only has to show and enable them.
            btn.Interactable = true;
            if (btn.GetComponent<CanvasGroup>() is { } g) g.Alpha = 0;
        }
        disableTimedButtons();
    }

    public void OnTimedGameInPauseState() { }

    /// <summary>
    /// Reverses the hiding: EnableTimedButtons alone would activate the buttons but leave their
    /// canvas groups at alpha 0.
    /// </summary>
    public void TimedGameWordGone()
    {
        foreach (var btn in new[] { CorrectBtn, WrongBtn })
            if (btn?.GetComponent<CanvasGroup>() is { } g) { g.Alpha = 1; g.BlocksRaycasts = true; }
        EnableTimedButtons();
    }

    public void EnableTimedButtons()
    {
        foreach (var btn in new[] { CorrectBtn, WrongBtn })
            if (btn != null) { btn.Enabled = true; btn.Owner.SetActive(true); }
    }

    public void disableTimedButtons()
    {
        foreach (var btn in new[] { CorrectBtn, WrongBtn })
            if (btn != null) { btn.Enabled = false; btn.Owner.SetActive(false); }
    }

    public IEnumerator EnableTimedButtonsAfterDelay(float delay)
    {
        yield return Wait.Seconds(delay);
        EnableTimedButtons();
    }

    /// <summary>Every label of the loaded scenes in the chosen word font.</summary>
    public void FontChooser() => QorGameFonts.ChangeAllFonts(App);
}

/// <summary>The chosen word font on the labels of the game content.</summary>
public static class QorGameFonts
{
    public static void ChangeAllFonts(App app)
    {
        var font = QorGameManager.Instance?.font;
        if (font == null) return;
        // Inactive labels are included, so hidden content has the font before it appears. A label
        // qualifies by its own tag or its direct parent's, which covers one placed right under a
        // block tagged by makeGameBlock.
        foreach (var label in app.FindObjectsOfType<Label>(includeInactive: true))
            if (label.Owner.Tag == (QorGameManager.Instance?.tag_Gamecontent ?? "GameContent") || label.Owner.Parent?.Tag == QorGameManager.Instance?.tag_Gamecontent)
                label.Font = font;
    }
}
