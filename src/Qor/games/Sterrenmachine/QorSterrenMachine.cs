using System.Collections;
using System.Numerics;
using Qor.Engine;
using Qor.Engine.Animation;
using Qor.Engine.UI;
using Qor.Framework;
using Qor.Speech;

namespace Qor.Games.Sterrenmachine;

/// <summary>
/// The star machine: a slot machine whose middle window shows one of the game's words (or a
/// star once that word has earned one). The child reads the word and pulls the handle: the word
/// earns a star, is spoken, and the machine rolls again; the wrong button rolls again, to a word
/// without a star. Three stars in the windows show the reward star. Every pull is a progress
/// step; the game ends when the bar is full.
/// </summary>
public sealed class QorSterrenMachine : QorWordGame, IQorAutoplayable
{
    protected override float StarDelay => 1.5f;

    public const string PullSound = "Sounds/Effects/SterrenMachine_1";

    public Sprite? Star;
    public Sprite? Zip;
    public Sprite? Run;
    public Sprite? Bit;
    public Image? LeftImage;
    public Image? MiddleImage;
    public Image? RightImage;
    public Label? MiddleText;
    public Button? Handle;
    public Button? Correct;
    public Button? Wrong;
    /// <summary>The handle picture when pulled, shown for a moment.</summary>
    public Sprite? HandleDown;
    public List<KeyValuePair<string, Sprite?>> chars = new();
    public List<KeyValuePair<SceneObject, Sprite?>> LocalWords = new();
    public int enmChars1;
    public int enmChars2;
    public int enmLocalWords;
    /// <summary>The draws of the rolls: the play's source (a test may put its own).</summary>
    public Random r { get => own ?? App.Random; set => own = value; }

    private Random? own;

    /// <summary>Reward stars shown for three stars in a row, for the automatic player's summary and tests.</summary>
    public int RewardStars { get; private set; }

    private Sprite? handleUp;

    protected override void Start()
    {
        initBaseClass();
        var b = _baseGame;
        if (b == null) return;
        b.SetProgressBarIncrement(wordcount);
        chars = [new("Star", Star), new("Zip", Zip), new("Run", Run), new("Bit", Bit)];
        if (Handle?.TargetGraphic is Image handleImage) handleUp = handleImage.Sprite;
        SetPressable(Handle, false);
        ToggleButtons(false);
        if (!GenerateWordObjectsWithCount(wordcount)) return;
        StartRoutine(preStartGame());
    }

    /// <summary>The current word's block, or null when the machine has no words.</summary>
    public SceneObject? CurrentBlock => enmLocalWords >= 0 && enmLocalWords < LocalWords.Count ? LocalWords[enmLocalWords].Key : null;

    /// <summary>The word in the middle window, or null when there is none.</summary>
    public string? CurrentWord => CurrentBlock?.GetComponent<QorButtonExtension>()?.linkedWordOfPacket?.disc_word;

    // A roll shows one word at a time; it is logged when the reels stop on it.
    protected override bool TurnShownOnBlocks => false;

    public bool CurrentHasStar => enmLocalWords >= 0 && enmLocalWords < LocalWords.Count && LocalWords[enmLocalWords].Value == Star && Star != null;

    // The machine shows one word of the turn at a time, rolled by the handle.
    public override void WordObjectGenerated()
    {
        LocalWords = blockList.Select(block => new KeyValuePair<SceneObject, Sprite?>(block, null)).ToList();
        base.WordObjectGenerated();
        StartRoutine(NextWord(false, 0));
    }

    public IEnumerator NextWord(bool dontStopOnStar, float delay)
    {
        yield return Wait.Seconds(delay);
        yield return Spin();
        RollChars(ref enmChars1);
        RollChars(ref enmChars2);
        RollWords(dontStopOnStar);
        ShowChars();
        ShowWords();
        FadeWindows(1);
        if (!CurrentHasStar && CurrentWord is { } shown) LogTurn([shown], shown);
        if (chars.Count > 0 && chars[enmChars1].Key == "Star" && chars[enmChars2].Key == "Star" && CurrentHasStar)
            StartRoutine(AllStars(0.1f));
        yield return Wait.Seconds(0.65f);
        if (ENDGAME) yield break;
        SetPressable(Handle, true);
        // Nothing else brings the buttons back after the wrong button; the next roll does.
        ToggleButtons(true);
        _baseGame?.HelpLineEnabled(true);
        _baseGame?.RecapWordEnabled(true);
    }

    /// <summary>Seconds the reels turn before they stop on the roll.</summary>
    public const float SpinSeconds = 0.65f;
    private const float SpinFrame = 0.08f;

    /// <summary>The reels turn: pictures and words go by, each sliding down through its window, until the roll stops them.</summary>
    private IEnumerator Spin()
    {
        var windows = new Graphic?[] { LeftImage, MiddleImage, MiddleText, RightImage }.OfType<Graphic>().ToList();
        FadeWindows(1);
        var frame = -1;
        void Turn(float t)
        {
            var at = t * SpinSeconds / SpinFrame;
            var shown = (int)at;
            if (shown != frame) ShowSpinFrame(frame = shown);
            foreach (var g in windows) g.Owner.Transform.Nudge = new Vector2(0, 36 * (at - shown - 0.5f));
        }
        Turn(0);
        yield return Tween.Run(Owner, SpinSeconds, Turn, onComplete: () => { foreach (var g in windows) g.Owner.Transform.Nudge = Vector2.Zero; });
    }

    // The reels go round in order (the roll's own random numbers are left for the roll).
    private void ShowSpinFrame(int frame)
    {
        if (chars.Count > 0)
        {
            if (LeftImage != null) LeftImage.Sprite = chars[(enmChars1 + frame) % chars.Count].Value;
            if (RightImage != null) RightImage.Sprite = chars[(enmChars2 + frame + 2) % chars.Count].Value;
        }
        if (MiddleImage != null) MiddleImage.Enabled = false;
        if (MiddleText != null && LocalWords.Count > 0)
            MiddleText.Text = LocalWords[frame % LocalWords.Count].Key.GetComponent<QorButtonExtension>()?.linkedWordOfPacket?.disc_word ?? "";
    }

    private void FadeWindows(float alpha)
    {
        foreach (var g in new Graphic?[] { LeftImage, MiddleImage, MiddleText, RightImage })
            if (g != null) Tween.FadeGraphic(Owner, g, alpha, 0.5f);
    }

    /// <summary>A side window's picture: one of the first three entries ("Star", "Zip", "Run"); the last is never drawn.</summary>
    public void RollChars(ref int position) => position = chars.Count <= 1 ? 0 : r.Next(0, chars.Count - 1);

    /// <summary>
    /// The middle word. Without <paramref name="dontStopOnStar"/> any entry but the last can come up
    /// (starred ones show as a star); with it the words without a star come first and one of
    /// them is drawn, so only a word without a star is shown.
    /// </summary>
    public void RollWords(bool dontStopOnStar)
    {
        if (LocalWords.Count == 0) { enmLocalWords = -1; return; }
        if (!dontStopOnStar)
        {
            enmLocalWords = r.Next(0, Math.Max(1, LocalWords.Count - 1));
            return;
        }
        LocalWords = LocalWords.Where(e => e.Value != Star).Concat(LocalWords.Where(e => e.Value == Star)).ToList();
        var k = LocalWords.Count(e => e.Value != Star);
        // With every word starred there is nothing without a star to draw: a plain roll.
        enmLocalWords = k == 0 ? r.Next(0, Math.Max(1, LocalWords.Count - 1)) : k == 1 ? 0 : r.Next(0, k - 1);
    }

    public void ShowChars()
    {
        if (chars.Count == 0) return;
        if (LeftImage != null) LeftImage.Sprite = chars[enmChars1].Value;
        if (RightImage != null) RightImage.Sprite = chars[enmChars2].Value;
    }

    public void ShowWords()
    {
        if (CurrentHasStar)
        {
            if (MiddleImage != null) { MiddleImage.Enabled = true; MiddleImage.Sprite = Star; }
            if (MiddleText != null) MiddleText.Text = "";
            return;
        }
        if (MiddleText != null) MiddleText.Text = CurrentBlock?.GetComponent<QorButtonExtension>()?.linkedWordOfPacket?.disc_word ?? "";
        if (MiddleImage != null) MiddleImage.Enabled = false;
    }

    /// <summary>The handle (and the correct button): the word earns its star, is spoken when it was new, and the machine rolls again.</summary>
    public void PullHandle()
    {
        var b = _baseGame;
        if (b == null || ENDGAME || Handle is not { Interactable: true } || CurrentBlock is not { } block) return;
        QorAudioManager.Instance.Play(App.Resources.LoadClip(PullSound), Vector3.Zero, 0.5f);
        AnswerTapped(MiddleText?.Owner, true, CurrentWord);
        b.HelpLineEnabled(false);
        b.RecapWordEnabled(false);
        SetPressable(Handle, false);
        ToggleButtons(false);
        StartRoutine(HandleDownAWhile());
        var hadStar = CurrentHasStar;
        LocalWords[enmLocalWords] = new(block, Star);
        b.ProgressBarIncrement();
        var d = 0f;
        if (!hadStar)
        {
            var word = block.GetComponent<QorButtonExtension>()?.linkedWordOfPacket;
            d = b.WordToSpeech(word?.filePatch_audio);
        }
        StartRoutine(NextWord(false, d));
    }

    private IEnumerator HandleDownAWhile()
    {
        if (Handle?.TargetGraphic is not Image image || HandleDown == null) yield break;
        image.Sprite = HandleDown;
        yield return Wait.Seconds(0.4f);
        image.Sprite = handleUp;
    }

    public void wrongWord()
    {
        if (ENDGAME || Wrong is not { Interactable: true }) return;
        AnswerTapped(MiddleText?.Owner, false, CurrentWord);
        ToggleButtons(false);
        SetPressable(Handle, false);
        StartRoutine(NextWord(true, 0));
    }

    public void ToggleButtons(bool value)
    {
        SetPressable(Correct, value);
        SetPressable(Wrong, value);
    }

    public void CorrectWord() { }

    public void HighlightHandle() { }

    /// <summary>
    /// Three stars in the windows: the buttons wait, and the reward star shows for a moment. It is
    /// not the end star: the game goes on with the next roll, and the star is no way out.
    /// </summary>
    public IEnumerator AllStars(float delay)
    {
        ToggleButtons(false);
        SetPressable(Handle, false);
        yield return Wait.Seconds(delay);
        RewardStars++;
        var group = _baseGame?.star?.GetComponent<CanvasGroup>();
        if (group == null) yield break;
        _baseGame!.playEndGameSound();
        group.Alpha = 1;
        group.BlocksRaycasts = false;
        yield return Wait.Seconds(StarDelay);
        if (!_baseGame.StarShown) group.Alpha = 0;
    }

    // The help line reads the word in the machine's window.
    public override float HelpLine(SceneObject? caller)
    {
        var b = _baseGame;
        if (b == null || CurrentBlock is not { } block) return 0;
        var d = b.HelpLineReadWord(block);
        StartRoutine(ChangeStateWithDelay(null, d));
        helpLineJustBeenUsed = true;
        SetPressable(Handle, false);
        ToggleButtons(false);
        StartRoutine(NextWord(true, 2));
        return d;
    }

    private static void SetPressable(Button? button, bool value)
    {
        if (button != null) button.Interactable = value;
    }

    /// <summary>Pulls the handle when it can be pulled; at the wrong rate presses the wrong button instead.</summary>
    public bool AutoplayStep(QorAutoPlayer player)
    {
        if (ENDGAME || _baseGame is not { } b || b.isPaused || b.ActiveStateName == QorBaseGame.HelpLineState) return false;
        if (Handle is not { } handle || !handle.IsInteractable()) return false;
        if (player.WrongRate > 0 && Wrong is { } wrong && wrong.IsInteractable() && player.Random.NextDouble() < player.WrongRate) player.Tap(wrong.Owner);
        else player.Tap(handle.Owner);
        return true;
    }
}
