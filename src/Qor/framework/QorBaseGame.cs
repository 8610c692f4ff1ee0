using System.Collections;
using System.Numerics;
using Qor.Content;
using Qor.Engine;
using Qor.Engine.Animation;
using Qor.Engine.Audio;
using Qor.Engine.UI;
using Qor.Navigation;
using Qor.Progress;
using Qor.Speech;

namespace Qor.Framework;

/// <summary>
/// The controller of the scene every game is played in: the game's state machine and its
/// events, the clock of timed games, the sliders, the progress bar, the star, instructions,
/// the help line, music and the back button, and the speech of words. Games change it only
/// through these fields and operations.
/// </summary>
/// <summary>What the base game scene's builder hands the base game: the controls and pictures it drives.</summary>
public sealed record QorBaseGameSetup(SceneObject Logo, SceneObject Background, QorProgressBar ProgressBar, Image ProgressStar,
    QorGamePanel GamePanel, QorHelpLine HelpLine, QorTimeSlider TimeSlider, QorWordSpeedSlider WordSpeedSlider);

public sealed class QorBaseGame : Component
{
    public QorBaseGameSetup? Setup;
    public const string PlayingState = "PlayingState";
    public const string EndState = "EndState";
    public const string PauseState = "PauseState";
    public const string HelpLineState = "HelpLineState";
    public const string TimedGameInPlayState = "TimedGameInPlayState";
    public const string TimedGameInPauseState = "TimedGameInPauseState";
    public const string NoWordsMessage = "Er zijn geen woorden voor dit spel.";
    public const string LogoPrefix = "Art/ZeduvAvivLogo_Smaller_";
    public const string InstructionsFolder = "Sounds/Instructions/";
    public const string EndGameSound = "Sounds/Effects/YOUWON";

    public bool overrideRecapWord;
    public Button? star;
    /// <summary>The green play button under the end star, shown with it: the obvious way on.</summary>
    public Button? playOn;
    public SceneObject? canvas;
    public SceneObject? GameContentPanel;
    public SceneObject? SceneBackground;
    public float timer;
    public float minTimerValue;
    public float pauseTimeStart;
    public float pauseTimeStop;
    public float endTime;
    public float timeLeft;
    public bool timerHasBeenSet;
    public float TimedGameAnimationClipLength;
    public float HelpLineSpeechLength;
    public float InstructionSpeechLength;
    public float showStarDelay = 1;
    public bool instructionsBeingPlayed;
    private SceneObject? _logo;
    public bool isActiveGame;
    public bool isTimedGame;
    public bool setTimer;
    public bool leavingGame;
    public Button? musicToggle;
    public string musicBtn_OnName = "Music_On_Normal";
    public string musicBtn_OffName = "Music_Off_Normal";
    private QorProgressBar? _progressBar;
    private QorGamePanel? _gamePanel;
    private SceneObject? _background;
    private float _progressBarIncrement;
    private QorHelpLine? _helpLine;
    private bool _isPaused;
    private QorTimeSlider? _timeSlider;
    private QorWordSpeedSlider? _wordSpeedSlider;
    public AudioSource? InstructionAudioSource;
    public bool specialTimedGame;
    private QorStateManager? _sceneStateManager;
    private Qor_DB_View_WordsOfPackets? _activeWord;

    /// <summary>The panel that shows a message to the adult (no words); hidden otherwise.</summary>
    public Label? messageLabel;

    /// <summary>Help-line and recap presses of this game, for the automatic player's summary.</summary>
    public int HintsUsed { get; private set; }

    /// <summary>True once the game found no words and is on its way back to the chooser.</summary>
    public bool HasNoWords { get; private set; }

    /// <summary>True once the star has been shown.</summary>
    public bool StarShown { get; private set; }

    public SceneObject? logo => _logo;
    public QorProgressBar? progressBar => _progressBar;
    public QorGamePanel? gamePanel => _gamePanel;
    public SceneObject? background => _background;
    public float progressBarIncrement => _progressBarIncrement;
    public QorHelpLine? helpLine => _helpLine;
    public bool isPaused => _isPaused;
    public QorTimeSlider? timeSlider => _timeSlider;
    public QorWordSpeedSlider? wordSpeedSlider => _wordSpeedSlider;
    public QorStateManager sceneStateManager => _sceneStateManager ??= BuildStateMachine();
    public QorSpeech Speech { get; private set; } = null!;

    public event Action? onPlayState;
    public event Action? onEndState;
    public event Action? onPauseState;
    public event Action? onTimedGamePlayState;
    public event Action? onTimedGameInPauseState;
    public event Action? onHelpLineState;
    public event Action<bool, float>? onTimeElapsed;
    public event Action? onRecapWordAgain;

    /// <summary>The target word; the speech reads the same record.</summary>
    public Qor_DB_View_WordsOfPackets? activeWord
    {
        get => _activeWord;
        set { _activeWord = value; Speech.activeWord = value; }
    }

    public string ActiveStateName => sceneStateManager.getActiveState()?.name ?? "";

    /// <summary>Game time in seconds, as the timed clock reads it.</summary>
    private float Now => (float)App.Clock.Time;

    private static QorGameManager? Manager => QorGameManager.Instance;

    protected override void Awake()
    {
        Speech = GetComponent<QorSpeech>() ?? Owner.AddComponent<QorSpeech>();
        Speech.WordRecordOf = o => o.GetComponent<QorButtonExtension>()?.linkedWordOfPacket;
        Speech.WordSpeed = () => (_wordSpeedSlider == null || _wordSpeedSlider.IsDestroyed ? 2 : (int)_wordSpeedSlider.getSliderValue()) switch
        {
            1 => QorWordSpeed.Slow,
            3 => QorWordSpeed.Fast,
            _ => QorWordSpeed.Medium,
        };
        Speech.HighlightWords = (list, fadeCount) => HighlightHelpLineWords(list, fadeCount);
    }

    protected override void Start()
    {
        var setup = Setup ?? throw new InvalidOperationException($"QorBaseGame on '{Owner.Name}': its scene builder handed over no {nameof(QorBaseGameSetup)}.");
        _progressBar = setup.ProgressBar;
        _progressBar.onProgressBarFull += OnProgressBarFull;
        _gamePanel = setup.GamePanel;
        _logo = setup.Logo;
        _background = setup.Background;
        _helpLine = setup.HelpLine;
        _timeSlider = setup.TimeSlider;
        _wordSpeedSlider = setup.WordSpeedSlider;
        _helpLine.onHelpLine += OnHelpLine;
        _helpLine.onSupervisorSettings += OnSupervisorSettings;
        _helpLine.onInstruction += OnInstructions;
        _helpLine.onRecapWord += OnRecapWord;
        pauseTimeStart = pauseTimeStop = 0;
        _ = sceneStateManager;
        var sceneName = Manager?.gameToLoad?.SceneName;
        if (string.IsNullOrEmpty(sceneName)) Log.Error("No game chosen: the base game scene has no game to load.");
        else
        {
            // Logged, so a play that went wrong can be played again with --seed.
            App.SeedPlay();
            Log.Info($"play of {sceneName}: seed {App.Seed}");
            Manager!.LoadScene(sceneName, false, true);
        }
        setLogoToPacket();
        StartRoutine(CheckMusicButtonStatus(0.025f));
    }

    private QorStateManager BuildStateMachine()
    {
        var machine = new QorStateManager(PlayingState, EndState, PauseState, HelpLineState, TimedGameInPlayState, TimedGameInPauseState);
        machine.onStateChanged += OnStateChanged;
        return machine;
    }

    // ----------------------------------------------------------------- kind and layout

    public void GameType(bool isActiveGame, bool isTimedGame, bool isDynamicSearchGame)
    {
        this.isActiveGame = isActiveGame;
        this.isTimedGame = isTimedGame;
        if (isActiveGame) _helpLine?.hideRecapWordIcon();
        if (!isTimedGame) { _timeSlider?.hideSlider(); _timeSlider = null; }
        if (!isDynamicSearchGame) { _wordSpeedSlider?.hideSlider(); _wordSpeedSlider = null; }
    }

    /// <summary>The engine draws every canvas in screen space; there is no camera to set.</summary>
    public void SetCanvasCamera(object? camera) { }

    public void ChangeStar(SceneObject? trans)
    {
        if (star == null || trans == null) return;
        star.Owner.SetParent(trans, keepWorldPosition: true);
        star.Owner.SetAsLastSibling();
        star.Owner.Transform.LocalPosition = trans.Transform.Size / 2;
        star.Owner.Transform.LocalScale = Vector2.One;
    }

    public void setBackGround(Sprite? sprite) => SetSprite(GameContentPanel, sprite);
    public void setBaseSceneBackground(Sprite? sprite) => SetSprite(SceneBackground, sprite);

    private static void SetSprite(SceneObject? o, Sprite? sprite)
    {
        if (o?.GetComponent<Image>() is { } image && sprite != null)
        {
            image.Sprite = sprite;
            image.Color = Color.White;
        }
    }

    public void setLogoToPacket()
    {
        var rank = Manager?.packetToLoad?.Rank ?? Manager?.chosenPacket ?? 0;
        if (_logo?.GetComponent<Image>() is { } image && App.Resources.LoadSprite(LogoPrefix + rank) is { } sprite)
            image.Sprite = sprite;
    }

    public void HideProgressBar() => _progressBar?.Owner.SetActive(false);

    // ----------------------------------------------------------------- state and pause

    public void pauseGame(bool value)
    {
        if (value) { sceneStateManager.changeState(PauseState); return; }
        var last = sceneStateManager.getLastActiveState()?.name;
        sceneStateManager.changeState(last == null || last == PauseState ? PlayingState : last);
    }

    public void OnStateChanged()
    {
        switch (ActiveStateName)
        {
            case PlayingState:
                _isPaused = false;
                SetHelpButtons(true, true, true);
                onPlayState?.Invoke();
                break;
            case EndState:
                // The end is final: a routine still running (a help-line reading, a timed turn)
                // must not take the game back into play after the result was sent.
                foreach (var state in sceneStateManager.States)
                    if (state.name != EndState) state.setDisabled(true);
                _isPaused = true;
                SetHelpButtons(false, false, false);
                onEndState?.Invoke();
                break;
            case PauseState:
                _isPaused = true;
                SetHelpButtons(false, false, true);
                onPauseState?.Invoke();
                break;
            case HelpLineState:
                onHelpLineState?.Invoke();
                SetHelpButtons(false, false, false);
                break;
            case TimedGameInPlayState:
                _isPaused = false;
                SetHelpButtons(true, true, true);
                onTimedGamePlayState?.Invoke();
                break;
            case TimedGameInPauseState:
                HelpLineEnabled(false);
                onTimedGameInPauseState?.Invoke();
                break;
        }
    }

    private void SetHelpButtons(bool assist, bool recap, bool instruction)
    {
        HelpLineEnabled(assist);
        RecapWordEnabled(recap);
        InstructionRecapActive(instruction);
    }

    public void OnProgressBarFull() => EndGame();
    public void OnSupervisorSettings() => sceneStateManager.changeState(PauseState);
    public void SpecialTimedStateFix() => sceneStateManager.changeState(TimedGameInPlayState);

    /// <summary>
    /// Back to the timed play; with <paramref name="hold"/> the clock stands still whenever the
    /// game leaves timed play (a game of one turn against the clock that pauses for its words).
    /// </summary>
    public void ResumeTimedPlay(bool hold)
    {
        specialTimedGame = hold;
        SpecialTimedStateFix();
    }

    /// <summary>The clock's time: this many seconds plus what the time slider gives.</summary>
    public void SetClockMinimum(float seconds) => minTimerValue = seconds;

    /// <summary>The game is over: the end state (its star follows unless the game overrides the end).</summary>
    public void EndGame() => sceneStateManager.changeState(EndState);

    /// <summary>Back to play, from the help line or any other state.</summary>
    public void ResumePlaying() => sceneStateManager.changeState(PlayingState);

    /// <summary>Back to the state before the current one (the end of a help-line reading).</summary>
    public void ReturnToLastState()
    {
        if (sceneStateManager.getLastActiveState()?.name is { } last) sceneStateManager.changeState(last);
    }

    // ----------------------------------------------------------------- timed games and sliders

    public void startTimedGame()
    {
        sceneStateManager.changeState(TimedGameInPlayState);
        ProcessTimeSliderValue();
        setTimer = true;
    }

    public void stopTimedGame(bool forceNewWord, float delay)
    {
        sceneStateManager.changeState(TimedGameInPauseState);
        ProcessTimeSliderValue();
        onTimeElapsed?.Invoke(forceNewWord, delay);
    }

    public void ProcessTimeSliderValue()
    {
        if (_timeSlider == null || _timeSlider.IsDestroyed) return;
        var v = _timeSlider.getSliderValue();
        Manager?.setGameSpeedTimer(v);
        var s = _timeSlider.MAX - v;
        if (s == 0) s = 0.5f;
        timer = minTimerValue + s;
        _timeSlider.SetTextValue(s);
    }

    public void ProcessWordSliderValue()
    {
        if (_wordSpeedSlider == null || _wordSpeedSlider.IsDestroyed) return;
        Manager?.setGameSpeedTimer((int)_wordSpeedSlider.getSliderValue());
    }

    public void TimeSliderChanged(Slider? slider) => ProcessTimeSliderValue();
    public void WordSliderChanged(Slider? slider) => ProcessWordSliderValue();

    protected override void Update()
    {
        if (!isTimedGame) return;
        if (ActiveStateName == TimedGameInPlayState)
        {
            if (setTimer)
            {
                endTime = Now + timer - TimedGameAnimationClipLength;
                setTimer = false;
                timerHasBeenSet = true;
            }
            if (pauseTimeStart > 0)
            {
                endTime += Now - pauseTimeStart;
                pauseTimeStart = pauseTimeStop = 0;
            }
            timeLeft = endTime - Now;
            if (timeLeft <= 0) stopTimedGame(false, 1.5f);
        }
        else if (pauseTimeStart == 0 && timerHasBeenSet && specialTimedGame)
        {
            pauseTimeStart = Now;
        }
    }

    // ----------------------------------------------------------------- progress, star, sounds

    public void SetProgressBarIncrement(float steps) => _progressBarIncrement = 100 / steps;

    public void ProgressBarIncrement() => _progressBar?.Increment(_progressBarIncrement);

    public void showStar() => StartRoutine(showStarWithDelay(showStarDelay));

    public IEnumerator showStarWithDelay(float delay)
    {
        yield return Wait.Seconds(delay);
        if (star?.GetComponent<CanvasGroup>() is { } group)
        {
            group.Alpha = 1;
            group.BlocksRaycasts = true;
            group.Interactable = true;
        }
        playOn?.Owner.SetActive(true);
        StarShown = true;
        // The star at the end of the progress bar lights up with it.
        if (Setup?.ProgressStar is { IsDestroyed: false } small && App.Resources.LoadSprite("Art/Star_Lit") is { } lit) small.Sprite = lit;
        playEndGameSound();
    }

    public void playEndGameSound() => playSound(EndGameSound + App.Random.Next(1, 6));

    public float playSound(string path)
    {
        var clip = App.Resources.LoadClip(path);
        if (clip == null) return 0;
        InstructionAudioSource = QorAudioManager.Instance.Play(clip, Vector3.Zero, 1);
        return clip.Length;
    }

    public AudioSource? playSoundReturnSoundObj(string path)
    {
        playSound(path);
        return InstructionAudioSource;
    }

    // ----------------------------------------------------------------- instructions

    public float PlayInstructions() => PlayInstructions(Manager?.gameToLoad?.SceneName ?? "");

    public float PlayInstructions(string sceneName)
    {
        var clip = App.Resources.LoadClip(InstructionsFolder + sceneName);
        if (clip == null) return 0;
        InstructionAudioSource = QorAudioManager.Instance.Play(clip, Vector3.Zero, 1);
        InstructionSpeechLength = clip.Length;
        StartRoutine(DonePlayingInstruction(clip.Length));
        return clip.Length;
    }

    public IEnumerator DonePlayingInstruction(float delay)
    {
        instructionsBeingPlayed = true;
        HelpLineEnabled(false);
        RecapWordEnabled(false);
        yield return Wait.Seconds(delay + 0.5f);
        instructionsBeingPlayed = false;
        HelpLineEnabled(true);
        RecapWordEnabled(true);
        InstructionSpeechLength = 0;
        InstructionRecapActive(true);
        startMusic();
    }

    public void StopInstructions()
    {
        // An instruction that has played out has removed its source already: nothing to stop.
        if (InstructionAudioSource is { IsDestroyed: false }) QorAudioManager.Existing?.stopSound(InstructionAudioSource);
    }

    public void OnInstructions()
    {
        if (instructionsBeingPlayed) return;
        instructionsBeingPlayed = true;
        StartRoutine(InstructionsAgain());
    }

    private IEnumerator InstructionsAgain()
    {
        pauseGame(true);
        yield return Wait.Seconds(0.5f);
        var d = PlayInstructions();
        yield return Wait.Seconds(d + 0.5f);
        pauseGame(false);
    }

    public void InstructionRecapActive(bool value) => _helpLine?.InstructionRecapActive(value);

    // ----------------------------------------------------------------- help line and recap

    public void OnHelpLine()
    {
        HintsUsed++;
        SaveManager.Instance?.UseHint(HintType.machine);
        if (ActiveStateName == HelpLineState) sceneStateManager.changeState(PlayingState);
        else
        {
            sceneStateManager.changeState(HelpLineState);
            HelpLineEnabled(false);
        }
    }

    public void HelpLineEnabled(bool value) => _helpLine?.HelpLineEnabled(value);
    public void ToggleHelpLinePlayerAssist(bool value) => HelpLineEnabled(value);
    public void RecapWordEnabled(bool value) => _helpLine?.RecapWordEnabled(value);
    public void ToggleHelpLineRecapWord(bool value) => _helpLine?.ShowRecapWordIcon(value);

    public void OnRecapWord()
    {
        if (activeWord != null) StartRoutine(OnRecapWordRoutine());
    }

    public IEnumerator OnRecapWordRoutine()
    {
        HintsUsed++;
        SaveManager.Instance?.UseHint(HintType.ear);
        if (overrideRecapWord)
        {
            onRecapWordAgain?.Invoke();
            yield break;
        }
        pauseGame(true);
        var tellInParts = Speech.speakInChunks || Speech.CurrentCategory() is { AuditieveSynthese: true };
        var d = Speech.SpeakWordAndCheckCategory(tellInParts);
        yield return Wait.Seconds(d);
        pauseGame(false);
    }

    public void SetHelpLineSpeechLength(float value) => HelpLineSpeechLength = value;

    public void HighlightHelpLineWords(List<KeyValuePair<SceneObject, float>> words, int fadeCount) =>
        StartRoutine(HighlightHelpLineWordsRoutine(words, fadeCount));

    public IEnumerator HighlightHelpLineWordsRoutine(List<KeyValuePair<SceneObject, float>> words, int fadeCount)
    {
        foreach (var (obj, time) in words)
        {
            HighlightHelpLineWord(obj, time, fadeCount);
            yield return Wait.Seconds(time);
        }
    }

    public void HighlightHelpLineWord(SceneObject obj, float time, int fadeCount)
    {
        if (!isActiveGame) StartRoutine(flicker(obj, time / fadeCount, fadeCount));
    }

    public IEnumerator flicker(SceneObject obj, float partialFadeTime, int flickerCount)
    {
        var t = partialFadeTime / flickerCount;
        for (var i = 0; i <= flickerCount; i++)
        {
            StartRoutine(flickering(obj, t));
            yield return Wait.Seconds(t);
        }
    }

    public IEnumerator flickering(SceneObject obj, float t)
    {
        if (obj.IsDestroyed || obj.GetComponentInChildren<Image>(includeInactive: true) is not { } image) yield break;
        Tween.FadeGraphic(Owner, image, 0, t / 2);
        yield return Wait.Seconds(t / 2);
        Tween.FadeGraphic(Owner, image, 1, t / 2);
        yield return Wait.Seconds(t / 2);
    }

    // ----------------------------------------------------------------- speech

    public float WordToSpeech(string? filePatch_audio) => Speech.WordToSpeech(filePatch_audio);
    public float WordToSpeech(string? filePatch_audio, bool forceFullWord) => Speech.WordToSpeech(filePatch_audio, forceFullWord);
    public float WordToSpeech(SceneObject word) => Speech.WordToSpeech(word);
    public float SpeakWordAndCheckCategory(bool tellInParts) => Speech.SpeakWordAndCheckCategory(tellInParts);
    public float HelpLineReadWord(List<SceneObject> words) => Speech.HelpLineReadWord(words);
    public float HelpLineReadWord(SceneObject word) => Speech.HelpLineReadWord(word);
    public void EnableSpeakInChuncks(bool value) => Speech.EnableSpeakInChuncks(value);

    // ----------------------------------------------------------------- music, leaving, messages

    public void startMusic()
    {
        var manager = Manager;
        if (manager != null && manager.GetSettings().settings?.Music == true) manager.playMusic = true;
    }

    public IEnumerator CheckMusicButtonStatus(float delay)
    {
        yield return Wait.Seconds(delay);
        ShowMusicSprite(Manager?.playMusic == true);
    }

    private void ShowMusicSprite(bool on)
    {
        if (musicToggle?.TargetGraphic is Image image && App.Resources.LoadSprite(on ? musicBtn_OnName : musicBtn_OffName) is { } sprite)
            image.Sprite = sprite;
    }

    public void OnMusicBtnClicked()
    {
        var manager = Manager;
        if (manager == null) return;
        manager.playMusic = !manager.playMusic;
        ShowMusicSprite(manager.playMusic);
        if (!manager.playMusic) QorAudioManager.Existing?.StopMusic();
        manager.Database?.updateSettings_Music(manager.playMusic);
    }

    public void backClicked()
    {
        if (leavingGame) return;
        leavingGame = true;
        SaveManager.Instance?.FinishGame(0);
        LeaveToChooser();
    }

    private void LeaveToChooser()
    {
        if (Manager is { } manager) manager.LoadScene(QorGameManager.GameChooserScene, true, false);
        else App.Scenes.LoadThroughLoadingScreen(QorGameManager.GameChooserScene);
    }

    /// <summary>Tells the adult the game has no words, then goes back to the chooser.</summary>
    public void ShowNoWordsMessage()
    {
        if (HasNoWords) return;
        HasNoWords = true;
        Log.Warning(NoWordsMessage + " (" + Manager?.gameToLoad?.SceneName + ")");
        if (messageLabel != null)
        {
            messageLabel.Text = NoWordsMessage;
            messageLabel.Owner.Parent?.SetActive(true);
            messageLabel.Owner.SetActive(true);
        }
        pauseGame(true);
        Invoke(() => { leavingGame = true; LeaveToChooser(); }, 4);
    }
}
