using System.Collections;
using System.Globalization;
using Qor.Content;
using Qor.Engine;
using Qor.Engine.UI;
using Qor.Navigation;
using Qor.Progress;
using Qor.Words;

namespace Qor.Framework;

/// <summary>
/// The controller of a game scene: connects the game to the base game, takes its words from the
/// word pool and runs the word turn (choose a target, judge a click, record the answer, count,
/// end). Games replace the virtual operations.
/// </summary>
public class QorGame : Component
{
    public Button? startBtn;
    public SceneObject? canvas;
    protected QorBaseGame? _baseGame;
    public bool cancelInstructions = true;
    public bool helpLineJustBeenUsed;
    public int wordsPerTurn = 1;
    public int wordcount = 20;
    public long reactionTimeStart;
    public bool GAMEHADENDED;
    public bool ENDGAME;
    public int correctWordCount;
    public bool helplineIsOn;
    public List<QorFilteredWord>? wordObjects;
    private List<QorFilteredWord>? enmList;
    private int enmIndex;
    public List<Qor_DB_View_WordsOfPackets> AllWords = new();
    public Qor_DB_View_WordsOfPackets? activeWord;
    public List<string>? _DEBUGGAMEWORDS;
    public List<string>? _DEBUGFILLINWORDS;
    public List<SceneObject?>? questionOptions;
    public SceneObject? gamePanel;
    public SceneObject? contentPanel;
    public bool overrideEndState;

    /// <summary>Answers recorded and judged in this game, for the automatic player's summary.</summary>
    public int AnswersAsked { get; protected set; }
    public int AnswersCorrect { get; protected set; }
    public int AnswersWrong { get; protected set; }

    /// <summary>True once the game found no words and told the adult so; nothing more happens.</summary>
    public bool NoWords { get; private set; }

    public QorBaseGame? BaseGame => _baseGame;

    protected static QorGameManager? Manager => QorGameManager.Instance;

    /// <summary>The current word group, or null when there is none.</summary>
    public QorFilteredWord? CurrentGroup => enmList != null && enmIndex < enmList.Count ? enmList[enmIndex] : null;

    /// <summary>True while the current word group is the last of the round (the next one starts the groups again).</summary>
    public bool IsLastGroup => enmList != null && enmIndex >= enmList.Count - 1;

    /// <summary>The set-up its scene builder handed over; a scene built without it fails here, loudly, naming the game.</summary>
    protected T Require<T>(T? setup) where T : class =>
        setup ?? throw new InvalidOperationException($"{GetType().Name} on '{Owner.Name}': its scene builder handed over no {typeof(T).Name}.");

    /// <summary>A component the scene builder put on a part; without it the game fails loudly, naming the part.</summary>
    protected static T Require<T>(SceneObject part) where T : Component =>
        part.GetComponent<T>() ?? throw new InvalidOperationException($"'{part.Name}' has no {typeof(T).Name}.");

    /// <summary>Seconds between the end of the game and its star.</summary>
    protected virtual float StarDelay => 1;

    /// <summary>What the turn showed to choose from, recorded with each answer; null keeps <see cref="questionOptions"/>.</summary>
    protected virtual IEnumerable<SceneObject?>? TurnOptions() => null;

    /// <summary>The sounds of a right and a wrong answer, the same in every game.</summary>
    public const string RightSound = "Sounds/Effects/juist";
    public const string WrongSound = "Sounds/Effects/fout";

    protected float PlayRightSound() => _baseGame?.playSound(RightSound) ?? 0;
    protected float PlayWrongSound() => _baseGame?.playSound(WrongSound) ?? 0;

    // ----------------------------------------------------------------- overridable operations, in slot order

    public virtual void OnHelpLineState()
    {
        stopInputOnBlocks();
        helplineIsOn = true;
        HelpLine(null);
    }

    public virtual float HelpLine(SceneObject? caller) => 0;

    public virtual void GameHasEnded()
    {
        SaveManager.Instance?.FinishGame(1);
        if (_baseGame?.helpLine != null) _baseGame.helpLine.onHelpLine -= OnHelpLine;
        ENDGAME = true;
    }

    public virtual void forceNewWord() => moveToNextWord();

    public virtual IEnumerator generateWordObjectsAfterXSeconds(float seconds)
    {
        yield return Wait.Seconds(seconds);
    }

    public virtual void CorrectWordClicked(SceneObject? caller)
    {
        _baseGame?.HelpLineEnabled(false);
        // The answer is recorded before the step that may fill the bar: a full bar ends the
        // game at once and sends the result, which must hold this last answer.
        correctWordCount++;
        SaveAnswer(caller, true);
        _baseGame?.ProgressBarIncrement();
        if (correctWordCount < wordcount)
        {
            StartRoutine(GameWillPrepareNewWordWithDelay(1));
            if (activeWord != null) activeWord.hasBeenUsedInGame = true;
            moveToNextWord();
        }
    }

    public virtual void WrongWordClicked(SceneObject? caller)
    {
        _baseGame?.HelpLineEnabled(false);
        PlayWrongSound();
        SaveAnswer(caller, false);
        StartRoutine(GameWillPrepareNewWordWithDelay(1));
    }

    public virtual void GameWillPrepareNewWord() => startInputOnBlocks();

    public virtual void startInputOnBlocks() { }

    public virtual void stopInputOnBlocks() { }

    public virtual void OnEndState()
    {
        if (overrideEndState || GAMEHADENDED) return;
        GAMEHADENDED = true;
        GameHasEnded();
        _baseGame?.showStar();
        Manager?.CategoryHasBeenCompleted();
        Manager?.GameHasBeenCompleted();
    }

    // ----------------------------------------------------------------- start

    public void InitBaseClass()
    {
        if (Manager is { GameWordCountOverrideInt: > 0 } m) wordcount = m.GameWordCountOverrideInt;
        _baseGame = App.FindObjectOfType<QorBaseGame>(includeInactive: true);
        if (_baseGame == null)
        {
            Log.Error($"{GetType().Name}: no base game scene; the game cannot run.");
            return;
        }
        _baseGame.ChangeStar(canvas);
        _baseGame.showStarDelay = StarDelay;
        _baseGame.onPlayState += OnPlayState;
        _baseGame.onEndState += OnEndState;
        _baseGame.onPauseState += OnPauseState;
        _baseGame.onHelpLineState += OnHelpLineState;
        if (_baseGame.helpLine != null) _baseGame.helpLine.onHelpLine += OnHelpLine;
        if (OwnsRecapWord)
        {
            _baseGame.overrideRecapWord = true;
            _baseGame.onRecapWordAgain += OnRecapWordAgain;
        }
    }

    /// <summary>When set, the recap-word button is the game's own: it calls <see cref="OnRecapWordAgain"/> instead of speaking the word.</summary>
    protected virtual bool OwnsRecapWord => false;

    /// <summary>The recap-word button of a game that owns it.</summary>
    public virtual void OnRecapWordAgain() { }

    protected override void OnDestroy()
    {
        if (_baseGame == null || _baseGame.IsDestroyed) return;
        _baseGame.onRecapWordAgain -= OnRecapWordAgain;
        _baseGame.onPlayState -= OnPlayState;
        _baseGame.onEndState -= OnEndState;
        _baseGame.onPauseState -= OnPauseState;
        _baseGame.onHelpLineState -= OnHelpLineState;
        if (_baseGame.helpLine != null) _baseGame.helpLine.onHelpLine -= OnHelpLine;
    }

    /// <summary>The instructions on the first play only; the base game then knows how long they speak (0 when not).</summary>
    public float PlayInstructions()
    {
        if (_baseGame == null) return 0;
        cancelInstructions = false;
        if (Manager?.gameToLoad is { TimesPlayed: not 0 })
        {
            _baseGame.InstructionRecapActive(true);
            _baseGame.startMusic();
            return _baseGame.InstructionSpeechLength = 0;
        }
        _baseGame.InstructionRecapActive(false);
        return _baseGame.InstructionSpeechLength = _baseGame.PlayInstructions();
    }

    public void PreStart()
    {
        var manager = Manager;
        SaveManager.Instance?.StartGame(manager?.gameToLoad?.Name ?? "", manager?.getLevel() ?? "", manager?.chosenPacket ?? 0,
            manager?.wordsAndFiltersInUse?.category == null);
        if (!helplineIsOn && _baseGame is { isTimedGame: false }) _baseGame.pauseGame(false);
        manager?.GameHasBeenPlayed();
        helpLineJustBeenUsed = false;
    }

    /// <summary>
    /// Takes the game's words from the pool. With no words at all the adult is told so and the
    /// game goes back to the chooser; false then, and nothing more must be built.
    /// </summary>
    public bool GenerateWordObjectsWithCount(int count)
    {
        wordObjects = Manager?.GenerateWordObjectsWithCount(count) ?? [];
        enmList = wordObjects.ToList();
        enmIndex = 0;
        if (wordObjects.Sum(g => g._words.Count) > 0) return true;
        NoWords = true;
        ENDGAME = true;
        _baseGame?.ShowNoWordsMessage();
        return false;
    }

    // ----------------------------------------------------------------- target choice

    public void chooseWordToUse()
    {
        if (wordObjects == null || enmList == null || wordObjects.Sum(g => g._words.Count) == 0) return;
        var passes = 0;
        List<Qor_DB_View_WordsOfPackets> collected;
        while (true)
        {
            collected = CurrentGroup?._words.Where(w => !w.hasBeenUsedInGame).ToList() ?? [];
            if (collected.Count == 0) moveToNextWord();
            passes++;
            if (passes == 5)
            {
                foreach (var w in CurrentGroup?._words ?? []) w.hasBeenUsedInGame = false;
                passes = 0;
            }
            if (collected.Count > 0) break;
        }
        SetActiveWord(collected[App.Random.Next(collected.Count)]);
    }

    public void chooseWordToUse(List<Qor_DB_View_WordsOfPackets> wordList)
    {
        if (wordList.Count == 0) return;
        var collected = wordList.Where(w => !w.hasBeenUsedInGame).ToList();
        if (collected.Count == 0)
        {
            foreach (var w in wordList) w.hasBeenUsedInGame = false;
            collected = wordList.ToList();
        }
        SetActiveWord(collected[App.Random.Next(collected.Count)]);
    }

    private void SetActiveWord(Qor_DB_View_WordsOfPackets word)
    {
        activeWord = word;
        if (_baseGame != null) _baseGame.activeWord = word;
        StartReactionTimer();
    }

    public void moveToNextWord()
    {
        if (enmList == null) return;
        enmIndex++;
        if (enmIndex >= enmList.Count)
        {
            enmList = (wordObjects ?? []).ToList();
            enmIndex = 0;
        }
    }

    public void StartReactionTimer() => reactionTimeStart = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    public List<Qor_DB_View_WordsOfPackets> GenerateFillInWordObjects(int count) =>
        activeWord == null ? [] : Manager?.wordsAndFiltersInUse?.GiveFillInWords(count, activeWord, App.Random) ?? [];

    public Sprite? GetImage(string path) => App.Resources.LoadSprite(path);

    // ----------------------------------------------------------------- answers and judging

    public static string ExtractWordFromObject(SceneObject? obj)
    {
        var link = obj?.GetComponent<QorButtonExtension>();
        if (link == null) return "";
        if (!string.IsNullOrEmpty(link.linkedWordOfPacket?.disc_word)) return link.linkedWordOfPacket.disc_word;
        return string.IsNullOrEmpty(link.word) ? "" : link.word;
    }

    public void SaveAnswer(SceneObject? caller, bool correct)
    {
        if (activeWord == null) return;
        var question = activeWord.disc_word ?? "";
        var answer = correct ? question : "";
        var fromCaller = ExtractWordFromObject(caller);
        if (caller != null && fromCaller != "") answer = fromCaller;
        var options = new List<string>();
        foreach (var o in TurnOptions() ?? questionOptions ?? [])
        {
            if (o == null || o.IsDestroyed) continue;
            var text = ExtractWordFromObject(o).Replace("&", "a", StringComparison.Ordinal);
            if (!options.Contains(text)) options.Add(text);
        }
        options.Sort(StringComparer.Create(CultureInfo.GetCultureInfo("en-US"), false));
        var flashTime = (int)(Manager?.gameToLoad?.SpeedTimerValue ?? 0);
        var reactionTime = (int)(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() - reactionTimeStart);
        AnswersAsked++;
        if (correct) AnswersCorrect++; else AnswersWrong++;
        SaveManager.Instance?.AddQuestion(new QuestionInput
        {
            question = question, answer = answer, flashTime = flashTime, reactionTime = reactionTime, options = options,
        });
    }

    public void clickedWord(SceneObject? caller)
    {
        if (_baseGame == null || _baseGame.isPaused) return;
        stopInputOnBlocks();
        if (caller == null)
        {
            StartRoutine(WrongWordClickedWithDelay(null, _baseGame.HelpLineSpeechLength));
            return;
        }
        var clicked = caller.GetComponent<QorButtonExtension>()?.linkedWordOfPacket?.disc_word;
        var right = string.Equals(clicked, activeWord?.disc_word, StringComparison.Ordinal);
        AnswerTapped(caller, right);
        if (right) CorrectWordClicked(caller);
        else WrongWordClicked(caller);
    }

    // ----------------------------------------------------------------- what the teacher reads and the child sees

    private int turnsLogged;
    private SceneObject? figure;

    /// <summary>
    /// The figure that answers the child's taps with the game: the scene's first cast figure that
    /// is not itself an answer (Monsterspel's monsters are its blocks: none of them answers for the others).
    /// </summary>
    public SceneObject? FeedbackFigure => figure is { IsDestroyed: false } ? figure
        : figure = App.FindObjectsOfType<Cast.QorFigure>().FirstOrDefault(f => f.GetComponentInParent<QorButtonExtension>() == null)?.Owner;

    /// <summary>
    /// The start of a turn in the log, so that a teacher can follow the play: the target and
    /// what its blocks show, in the order they stand on screen.
    /// </summary>
    protected void LogTurn(IEnumerable<string> shown, string? target = null) =>
        Log.Info($"turn {++turnsLogged}: target {QorLookAlikes.Shown(target ?? activeWord?.disc_word ?? "")}; shown {string.Join(", ", shown.Select(QorLookAlikes.Shown))}");

    /// <summary>
    /// A judged tap: a line in the log, and the answer on screen at once (the block and the
    /// figure). Every game's taps come here, counted or not; <paramref name="word"/> is what the
    /// tapped thing shows when it carries no word of its own.
    /// </summary>
    protected void AnswerTapped(SceneObject? tapped, bool right, string? word = null)
    {
        word ??= ExtractWordFromObject(tapped);
        Log.Info($"tap: {QorLookAlikes.Shown(word)} {(right ? "right" : "wrong")}");
        QorAnswerFeedback.Show(tapped, FeedbackFigure, right);
    }

    public IEnumerator WrongWordClickedWithDelay(SceneObject? caller, float delay)
    {
        yield return Wait.Seconds(delay);
        WrongWordClicked(caller);
    }

    public IEnumerator GameWillPrepareNewWordWithDelay(float delay)
    {
        yield return Wait.Seconds(delay);
        GameWillPrepareNewWord();
    }

    /// <summary>After the delay, back to the state before the current one (the argument is not used).</summary>
    public IEnumerator ChangeStateWithDelay(string? state, float delay)
    {
        yield return Wait.Seconds(delay);
        _baseGame?.ReturnToLastState();
    }

    public IEnumerator EnableStartBtnWithDelay(float delay)
    {
        yield return Wait.Seconds(delay);
        if (startBtn != null) startBtn.Interactable = true;
    }

    public void OnPlayState()
    {
        startInputOnBlocks();
        helplineIsOn = false;
    }

    public void OnPauseState() => stopInputOnBlocks();

    public void OnHelpLine() => SaveAnswer(null, false);

    // ----------------------------------------------------------------- every frame

    protected override void Update() => UpdateGame();

    /// <summary>The per-frame work of the word turn: the end check and the instruction skip.</summary>
    protected void UpdateGame()
    {
        if (_baseGame == null) return;
        var inEnd = _baseGame.ActiveStateName == QorBaseGame.EndState;
        if (correctWordCount >= wordcount)
        {
            ENDGAME = true;
            if (!inEnd) _baseGame.EndGame();
        }
        else if (ENDGAME && !inEnd && !NoWords)
        {
            _baseGame.EndGame();
        }
        if (cancelInstructions && (App.Input.AnyKeyDown || App.Input.PointerDown))
        {
            _baseGame.StopInstructions();
            cancelInstructions = false;
            _baseGame.pauseGame(false);
        }
    }
}
