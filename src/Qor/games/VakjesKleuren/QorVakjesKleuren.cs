/*
 * Sets up a colour-by-word game and passes taps between the pens and the grid. Start takes the
 * panel and grid from Setup, hands the generated word objects to the grid and listens to its two
 * events; preStartGame then plays the instructions and builds a pen for each entry of
 * grid.linkedLetters. Position ties these together: pens, linkedLetters and selectedMarkerIndex
 * count in the same order, so the grid is initialised before the pens are made. MarkerBtn_Click
 * tells the grid which pen is chosen, and the grid's verdict on a cell returns through
 * onBtnClicked.
 */
using System.Collections;
using System.Globalization;
using Qor.Engine;
using Qor.Engine.Animation;
using Qor.Engine.UI;
using Qor.Framework;

namespace Qor.Games.VakjesKleuren;

/// <summary>What the colouring game's scene builder hands its controller.</summary>
public sealed record VakjesKleurenSetup(SceneObject PenPanel, QorGrid Grid);

/// <summary>
/// The colouring game: choose a pen, tap the cells with that pen's word; the picture appears
/// as the cells go. No word turns: the grid judges the taps and ends the game.
/// </summary>
public sealed class QorVakjesKleuren : QorGame, IQorAutoplayable
{
    protected override float StarDelay => 1.5f;

    public int rows = 13;
    public int columns = 13;

    /// <summary>Makes one pen element: "Lettersteun", "MarkerBtn" (with "MarkerBtn_fgImg") and the word label.</summary>
    public Func<SceneObject?, SceneObject>? markerElementTemplate;
    public SceneObject? penPnl;
    public QorGrid? grid;
    /// <summary>
    /// Index k here belongs to entry k of grid.linkedLetters; reordering or removing a pen would
    /// break that pairing.
    /// </summary>
    public List<SceneObject> pens = new();
    /// <summary>
    /// -1 until a pen is chosen; SelectedPen then gives null.
    /// </summary>
    public int selectedMarkerIndex = -1;

    /// <summary>
    /// Must be assigned before Start runs, because Start requires it.
    /// </summary>
    public VakjesKleurenSetup? Setup;

    protected override void Start()
    {
        var setup = Require(Setup);
        penPnl = setup.PenPanel;
        grid = setup.Grid;
        InitBaseClass();
        var b = _baseGame;
        if (b == null || grid == null) return;
        b.GameType(true, false, false);
        b.HideProgressBar();
        b.ChangeStar(canvas);
        // The usual veil covers the usual game panel, which here would cut across the pens' words:
        // it lies over the grid the star stands on, and leaves the pens and the controls as they are.
        if (b.star?.Owner is { } star && star.Find("Veil") is { } veil)
        {
            // LocalPosition is taken as the star's centre, so half the size is subtracted to get
            // its corner. The veil's rectangle is relative to that corner: with the corner at
            // (100, 50), the grid's (160, 0) becomes (60, -50), still 1080 by 1080.
            var topLeft = star.Transform.LocalPosition - star.Transform.Size / 2;
            var area = VakjesKleurenScene.GridRect;
            veil.Transform.SetLocalRect(new Rect(area.X - topLeft.X, area.Y - topLeft.Y, area.Width, area.Height));
        }
        b.GameContentPanel?.Transform.SetLocalRect(VakjesKleurenScene.PenPanelBack);
        b.logo?.Transform.SetLocalRect(VakjesKleurenScene.LogoRect);
        // Without words the set-up stops here: the grid stays uninitialised, no events are
        // connected and no pens are made.
        if (!GenerateWordObjectsWithCount(wordcount)) return;
        grid.InitializeGrid(rows, columns, wordObjects!);
        grid.onGameEnded += OnGameEnded;
        grid.onBtnClicked += onBtnClicked;
        b.HelpLineEnabled(false);
        b.RecapWordEnabled(false);
        StartRoutine(disableHelpLineBtnsWithDelay(1));
        StartRoutine(preStartGame());
    }

    /// <summary>
    /// Keeps the game paused while the instructions are spoken, plus half a second, and only then
    /// makes the pens.
    /// </summary>
    public IEnumerator preStartGame()
    {
        var b = _baseGame!;
        b.pauseGame(true);
        PlayInstructions();
        yield return Wait.Seconds(b.InstructionSpeechLength + 0.5f);
        PreStart();
        FillMarkerList();
        // Comes after FillMarkerList so that the pens' labels already exist.
        QorGameFonts.ChangeAllFonts(App);
    }

    public void onBtnClicked(bool value, Button btn)
    {
        AnswerTapped(btn.Owner, value, CellWord(btn));
        // The results keep no answers of this game; the counts are for the summary of a played game.
        AnswersAsked++;
        if (value)
        {
            AnswersCorrect++;
            PlayRightSound();
        }
        else
        {
            AnswersWrong++;
            StartRoutine(WrongButtonClicked());
        }
    }

    private static string CellWord(Button cell) => cell.Owner.GetComponentInChildren<Label>(includeInactive: true)?.Text ?? "";

    public void OnGameEnded() => _baseGame?.EndGame();

    /// <summary>
    /// Lets the wrong sound finish before the chosen pen's word is spoken and shown as a reminder.
    /// The pen is looked up after the wait, so a pen chosen meanwhile is the one that counts.
    /// </summary>
    public IEnumerator WrongButtonClicked()
    {
        var d = PlayWrongSound();
        yield return Wait.Seconds(d);
        var pen = SelectedPen;
        if (pen == null) yield break;
        var word = pen.Find("Lettersteun")?.GetComponent<QorButtonExtension>()?.linkedWordOfPacket?.disc_word;
        _baseGame?.playSound(Speech.QorSpeech.WordSoundsFolder + word);
        if (pen.GetComponentInChildren<Label>(includeInactive: true) is { } label) StartRoutine(ShowMarkerTextRoutine(label));
    }

    private SceneObject? SelectedPen => selectedMarkerIndex >= 0 && selectedMarkerIndex < pens.Count ? pens[selectedMarkerIndex] : null;

    public void MarkerBtn_Click(SceneObject btn)
    {
        _baseGame?.HelpLineEnabled(true);
        _baseGame?.RecapWordEnabled(true);
        // The previous pen is cleared before the index changes, since SelectedPen depends on it.
        // Tapping the same pen again hides its drawing and shows it once more.
        if (SelectedPen is { } previous)
        {
            if (previous.Find("MarkerBtn")?.GetComponent<Image>() is { } old) old.Color = old.Color.WithAlpha(0);
            previous.Find("Lettersteun")?.SetActive(false);
        }
        if (btn.GetComponent<Image>() is { } image)
        {
            // A sprite that cannot be loaded leaves the present one in place.
            image.Sprite = App.Resources.LoadSprite("Art/marker_selected") ?? image.Sprite;
            image.Color = image.Color.WithAlpha(1);
        }
        selectedMarkerIndex = btn.GetComponent<QorMarkerBtn>()?.buttonIndex ?? -1;
        SelectedPen?.Find("Lettersteun")?.SetActive(true);
        grid?.SetSelectedMarkerIndex(selectedMarkerIndex);
        // A chosen pen is this game's turn: its word is sought among the cells still open.
        if (grid != null && selectedMarkerIndex >= 0 && selectedMarkerIndex < grid.linkedLetters.Count)
            LogTurn(grid.buttonsOnGrid.Where(b => b.Interactable).Select(CellWord).Distinct(), QorGrid.WordOf(grid.linkedLetters.GetAt(selectedMarkerIndex).Value));
    }

    /// <summary>
    /// Numbers the pens from 0 in the order of linkedLetters. The list is only added to, so the
    /// numbering holds for a single run.
    /// </summary>
    public void FillMarkerList()
    {
        if (grid == null || markerElementTemplate == null) return;
        var k = 0;
        foreach (var (key, entry) in grid.linkedLetters)
        {
            var pen = markerElementTemplate(null);
            pens.Add(pen);
            var word = QorGrid.WordOf(entry);
            if (pen.Find("Lettersteun") is { } steun)
            {
                if (steun.GetComponent<Image>() is { } img) img.Sprite = App.Resources.LoadSprite("Lettersteunen/Lettertekening_" + word);
                steun.SetActive(false);
                (steun.GetComponent<QorButtonExtension>() ?? steun.AddComponent<QorButtonExtension>()).linkedWordOfPacket = entry._words.FirstOrDefault();
            }
            if (pen.Find("MarkerBtn") is { } marker)
            {
                if (marker.GetComponent<Image>() is { } highlight) highlight.Color = highlight.Color.WithAlpha(0);
                if (marker.Find("MarkerBtn_fgImg")?.GetComponent<Image>() is { } fg)
                {
                    // A see-through colour of the picture still needs a pen one can see.
                    var colour = HexToColor(key);
                    // An alpha of 25 out of 255 is about 0.098 and gives white; 26 is about 0.102
                    // and keeps its colour.
                    fg.Color = colour.A < 0.1f ? Color.White : colour;
                }
                // Each pass has its own marker variable, so every handler passes on its own
                // button.
                marker.GetComponent<Button>()!.OnClick += () => MarkerBtn_Click(marker);
                var markerBtn = marker.GetComponent<QorMarkerBtn>() ?? marker.AddComponent<QorMarkerBtn>();
                markerBtn.SetBtnIndex(k);
                markerBtn.text = pen.GetComponentInChildren<Label>(includeInactive: true);
                if (markerBtn.text != null) markerBtn.text.Text = word;
            }
            pen.SetParent(penPnl);
            k++;
        }
    }

    // The help line reads the chosen pen's word.
    public override float HelpLine(SceneObject? caller)
    {
        float delay = 0;
        if (SelectedPen is { } pen && pen.Find("Lettersteun") is { } steun)
        {
            delay = _baseGame?.HelpLineReadWord(steun) ?? 0;
            StartRoutine(FadeOutIn(steun, 0.5f));
            if (pen.GetComponentInChildren<Label>(includeInactive: true) is { } label) StartRoutine(ShowMarkerTextRoutine(label));
        }
        StartRoutine(ChangeStateWithDelay(null, delay));
        return delay;
    }

    /// <summary>
    /// Exactly eight hex digits are needed: a six-digit "FF0000" parses as a number but still gives
    /// white.
    /// </summary>
    public static Color HexToColor(string hex) =>
        uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v) && hex.Length == 8 ? Color.FromRgba32(v) : Color.White;

    public static void ShowImage(bool show, Image image) => image.Color = image.Color.WithAlpha(show ? 1 : 0);

    public IEnumerator disableHelpLineBtnsWithDelay(float delay)
    {
        yield return Wait.Seconds(delay);
        _baseGame?.HelpLineEnabled(false);
    }

    public IEnumerator ShowMarkerTextRoutine(Label text)
    {
        text.Enabled = true;
        yield return Tween.FadeGraphic(Owner, text, 1, 0.35f);
        yield return Wait.Seconds(3);
        yield return Tween.FadeGraphic(Owner, text, 0, 0.35f);
        yield return Wait.Seconds(0.35f);
    }

    /// <summary>
    /// The first fade is not waited for itself; the pause of t keeps the second from starting too
    /// early. With t at 0.5 the whole takes about one second.
    /// </summary>
    public IEnumerator FadeOutIn(SceneObject letterSteun, float t)
    {
        if (letterSteun.GetComponent<Image>() is not { } image) yield break;
        Tween.FadeGraphic(Owner, image, 0, t);
        yield return Wait.Seconds(t);
        Tween.FadeGraphic(Owner, image, 1, t);
    }

    /// <summary>The automatic player: a pen with cells left, then its cells (or now and then a wrong one).</summary>
    public bool AutoplayStep(QorAutoPlayer player)
    {
        if (_baseGame == null || _baseGame.isPaused || grid == null || pens.Count == 0) return false;
        var open = grid.buttonsOnGrid.Where(b => b.Interactable).ToList();
        string Text(Button b) => b.Owner.GetComponentInChildren<Label>(includeInactive: true)?.Text ?? "";
        var words = grid.linkedLetters.Values.Select(QorGrid.WordOf).ToList();
        var mine = selectedMarkerIndex >= 0 ? open.Where(b => Text(b) == words[selectedMarkerIndex]).ToList() : [];
        // Either no pen is chosen yet or its cells are used up, so this step taps a pen and leaves
        // the cells to a later call.
        if (mine.Count == 0)
        {
            // The default must be -1, because 0 is a valid pen.
            var next = Enumerable.Range(0, pens.Count).FirstOrDefault(k => open.Any(b => Text(b) == words[k]), -1);
            if (next < 0) return false;
            if (pens[next].Find("MarkerBtn") is not { } pen) return false;
            player.Tap(pen);
            return true;
        }
        var others = open.Except(mine).ToList();
        // With a WrongRate of 0.1, a draw of 0.05 picks another pen's cell and 0.4 a matching one.
        // When only matching cells remain, the tap is right whatever the rate.
        var pick = others.Count > 0 && player.Random.NextDouble() < player.WrongRate ? others[player.Random.Next(others.Count)] : mine[player.Random.Next(mine.Count)];
        player.Tap(pick.Owner);
        return true;
    }
}
