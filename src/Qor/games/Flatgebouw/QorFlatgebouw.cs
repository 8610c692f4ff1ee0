using System.Collections;
using Qor.Content;
using Qor.Engine;
using Qor.Engine.UI;
using Qor.Framework;

namespace Qor.Games.Flatgebouw;

/// <summary>What the building game's scene builder hands its controller.</summary>
public sealed record FlatgebouwSetup(Flatgebouw Flat, BgParallaxer Background);

/// <summary>
/// The block of flats: a letter drawing of the target and three word buttons; the right word
/// makes the figure jump one floor up while the building scrolls down under it. A wrong word
/// fades the wrong ones; the right word after that is read on the help line and not counted.
/// </summary>
public sealed class QorFlatgebouw : QorGame
{
    protected override float StarDelay => 1.5f;

    protected override IEnumerable<SceneObject?> TurnOptions() => imgBtns;

    public const string PicturePrefix = "Lettersteunen/Lettertekening_";
    public const string JumpSound = "Sounds/Effects/hopNaarDeTop_Jump";

    public Player? player;
    public Flatgebouw? flat;
    public Image? wordImage;
    public bool handlersAdded;
    public List<SceneObject> imgBtns = new();
    public bool wrongWordWasClicked;

    // Set once the turn's answer is final: no tap counts until the next turn is built.
    private bool turnOver = true;
    private readonly HashSet<SceneObject> faded = new();

    public FlatgebouwSetup? Setup;

    protected override void Start()
    {
        var setup = Require(Setup);
        flat = setup.Flat;
        flat.bg = setup.Background;
        InitBaseClass();
        if (_baseGame == null) return;
        if (flat != null) flat.nrFloorsTotal = wordcount;
        _baseGame.GameType(true, false, false);
        _baseGame.SetProgressBarIncrement(wordcount);
        if (!GenerateWordObjectsWithCount(wordcount)) return;
        StartRoutine(preStartGame());
        if (flat != null) flat.Landed += () => FigureState(2);
    }

    private void FigureState(int state) => player?.GetComponent<QorAnimationStateManager>()?.setState(state);

    public IEnumerator preStartGame()
    {
        var b = _baseGame;
        if (b == null) yield break;
        b.pauseGame(true);
        // The picture and its word buttons come with the first word: empty buttons say nothing.
        ShowTurn(false);
        PlayInstructions();
        yield return Wait.Seconds(b.InstructionSpeechLength + 0.5f);
        ShowTurn(true);
        imgBtns.Clear();
        if (contentPanel != null) imgBtns.AddRange(contentPanel.Children);
        GenerateWordsAndImages();
        PreStart();
    }

    private void ShowTurn(bool shown)
    {
        wordImage?.Owner.SetActive(shown);
        contentPanel?.SetActive(shown);
    }

    // ----------------------------------------------------------------- one turn

    public void GenerateWordsAndImages()
    {
        if (ENDGAME) return;
        if (imgBtns.Count > 0)
        {
            chooseWordToUse();
            // The drawing is the question: a word without one is not asked (while others have one).
            for (var tries = 0; activeWord != null && GetImage(PicturePrefix + activeWord.disc_word) == null && tries < 10; tries++)
            {
                Log.Warning($"Flatgebouw: no drawing for '{activeWord.disc_word}'; another word is asked.");
                activeWord.hasBeenUsedInGame = true;
                moveToNextWord();
                chooseWordToUse();
            }
            if (activeWord == null) return;
            // The target on one button at a random place, fill-in words on the others. (With a
            // group of several words only the chosen target gets a button: every button must
            // belong to the picture or be plainly another word.)
            var r = App.Random.Next(imgBtns.Count);
            Link(imgBtns[r], activeWord);
            if (wordImage?.GetComponent<QorButtonExtension>() is { } pictureLink) pictureLink.linkedWordOfPacket = activeWord;
            _DEBUGGAMEWORDS?.Add(activeWord.disc_word ?? "");
            var others = imgBtns.Where((_, i) => i != r && imgBtns[i].GetComponent<QorButtonExtension>() != null).ToList();
            var fillIns = GenerateFillInWordObjects(others.Count);
            for (var i = 0; i < others.Count && i < fillIns.Count; i++) Link(others[i], fillIns[i]);
            if (!handlersAdded)
            {
                foreach (var btn in imgBtns)
                    if (btn.GetComponent<Button>() is { } button) { var b = btn; button.OnClick += () => OnButton(b); }
                handlersAdded = true;
            }
            if (wordImage != null) wordImage.Sprite = GetImage(PicturePrefix + activeWord.disc_word);
            foreach (var btn in imgBtns)
                if (btn.GetComponentInChildren<Label>(includeInactive: true) is { } label)
                    label.Text = btn.GetComponent<QorButtonExtension>()?.linkedWordOfPacket?.disc_word ?? "";
            LogTurn(imgBtns.Where(b => b.GetComponent<QorButtonExtension>() != null).Select(ExtractWordFromObject));
            faded.Clear();
            turnOver = false;
            wrongWordWasClicked = false;
            helpLineJustBeenUsed = false;
            SetInput(true);
        }
        QorGameFonts.ChangeAllFonts(App);
    }

    private static void Link(SceneObject button, Qor_DB_View_WordsOfPackets word)
    {
        if (button.GetComponent<QorButtonExtension>() is not { } link) return;
        link.linkedWordOfPacket = word;
        link.linkedWord = word.disc_word ?? "";
    }

    private void OnButton(SceneObject button)
    {
        if (turnOver || faded.Contains(button)) return;
        clickedWord(button);
    }

    private bool IsTarget(SceneObject button) =>
        ReferenceEquals(button.GetComponent<QorButtonExtension>()?.linkedWordOfPacket, activeWord);

    private SceneObject? TargetButton => imgBtns.FirstOrDefault(IsTarget);

    private void SetInput(bool on)
    {
        foreach (var btn in imgBtns)
            if (btn.GetComponent<Button>() is { } button) button.Interactable = on && !turnOver && !faded.Contains(btn);
    }

    public override void stopInputOnBlocks() => SetInput(false);
    public override void startInputOnBlocks() => SetInput(true);

    // The next turn opens input itself once it is built.
    public override void GameWillPrepareNewWord() { }

    private void FadeOutOthers()
    {
        foreach (var btn in imgBtns)
            if (!IsTarget(btn)) { faded.Add(btn); fadeOutBlock(btn, 0, 0.5f); }
    }

    // ----------------------------------------------------------------- judging

    // A counted word climbs a floor; after a wrong tap or the help line the target only moves on.
    public override void CorrectWordClicked(SceneObject? caller)
    {
        if (!helpLineJustBeenUsed && !wrongWordWasClicked)
        {
            turnOver = true;
            PlayRightSound();
            StartRoutine(DoAnimation(1));
            base.CorrectWordClicked(caller);
            FadeOutOthers();
            SetInput(false);
            return;
        }
        turnOver = true;
        SetInput(false);
        var wait = 0.5f;
        if (wrongWordWasClicked && !helpLineJustBeenUsed)
        {
            // The help line reads the word the child found only after a wrong tap.
            _baseGame?.OnHelpLine();
            wait += _baseGame?.HelpLineSpeechLength ?? 0;
        }
        helpLineJustBeenUsed = false;
        wrongWordWasClicked = false;
        if (caller != null) fadeOutBlock(caller, 1, 0);
        moveToNextWord();
        StartRoutine(generateWordObjectsAfterXSeconds(wait));
    }

    // A wrong tap leaves the target to be found: the others fade and the input stays on.
    public override void WrongWordClicked(SceneObject? caller)
    {
        base.WrongWordClicked(caller);
        wrongWordWasClicked = true;
        FadeOutOthers();
        SetInput(true);
    }

    // The next word's buttons come half a second later.
    public override void forceNewWord()
    {
        moveToNextWord();
        StartRoutine(generateWordObjectsAfterXSeconds(0.5f));
    }

    public override IEnumerator generateWordObjectsAfterXSeconds(float seconds)
    {
        yield return Wait.Seconds(seconds);
        if (ENDGAME)
        {
            // The figure stays on the top floor under the roof; the words and the picture go.
            wordImage?.Owner.Parent?.SetActive(false);
            contentPanel?.SetActive(false);
            yield break;
        }
        GenerateWordsAndImages();
        foreach (var btn in imgBtns) fadeOutBlock(btn, 1, 0.5f);
        if (_baseGame is { instructionsBeingPlayed: false } b)
        {
            b.HelpLineEnabled(true);
            b.RecapWordEnabled(true);
        }
    }

    // The help line reads only the target's button.
    public override float HelpLine(SceneObject? caller)
    {
        FadeOutOthers();
        var b = _baseGame;
        var target = TargetButton;
        var d = b == null || target == null ? 0 : b.HelpLineReadWord(target);
        if (b != null) b.HelpLineSpeechLength = d;
        StartRoutine(ChangeStateWithDelay(null, d));
        helpLineJustBeenUsed = true;
        return d;
    }

    // ----------------------------------------------------------------- the jump

    public bool CanJump() => player is { currentState: Player.ActionState.IDLE } && flat is { } f && !f.IsMoving();

    public void JumpCenter()
    {
        if (flat == null || player == null || !CanJump()) return;
        flat.NextFloor();
        player.MoveCenter();
        FigureState(1);
    }

    public void JumpLeft()
    {
        if (flat == null || player == null || !CanJump()) return;
        flat.NextFloor();
        player.MoveLeft();
        FigureState(1);
    }

    public void JumpRight()
    {
        if (flat == null || player == null || !CanJump()) return;
        flat.NextFloor();
        player.MoveRight();
        FigureState(1);
    }

    public IEnumerator DoAnimation(float delay)
    {
        yield return Wait.Seconds(delay);
        JumpCenter();
        if (_baseGame?.playSoundReturnSoundObj(JumpSound) is { } source) source.Volume = 0.5f;
        StartRoutine(generateWordObjectsAfterXSeconds(0.5f));
    }

    public void fadeOutBlock(SceneObject block) => fadeOutBlock(block, 0, 0.5f);

    public void fadeOutBlock(SceneObject block, float alpha, float time) => QorFade.Block(this, block, alpha, time);
}
