using System.Numerics;
using Qor.Engine;
using Qor.Engine.UI;
using Qor.Words;

namespace Qor.Games.VakjesKleuren;

/// <summary>
/// The colouring grid: a pixel-art picture behind rows by columns of word cells; every colour
/// of the picture (at the cell centres) has its word. A cell tapped with the pen of its word
/// disappears with its same-coloured neighbours; when every cell is gone the game ends.
/// </summary>
public sealed class QorGrid : Component
{
    public const string PictureFolder = "PixelArt/";

    /// <summary>Makes one cell: a button with a background image and a label child.</summary>
    public Func<SceneObject?, SceneObject>? cellTemplate;
    public float buttonWidth;
    public float buttonHeight;
    public int imageIndex;
    public Sprite[] bgImages = [];
    public Color[] bgImageColorArr = [];
    public int nrGridBtnsClicked;
    public int rows;
    public int columns;
    public List<QorFilteredWord> randomLetters = new();
    public OrderedDictionary<string, QorFilteredWord> linkedLetters = new(StringComparer.Ordinal);
    public List<string> colors = new();
    public List<Button> buttonsOnGrid = new();
    public int selectedColorIndex = -1;

    public delegate void GameEndHandler();
    public delegate void OnBtnClickedEvent(bool value, Button btn);
    public event GameEndHandler? onGameEnded;
    public event OnBtnClickedEvent? onBtnClicked;

    private Sprite? picture;
    private readonly List<string> cellColours = new();

    /// <summary>The word of an entry: the text of its first record.</summary>
    public static string WordOf(QorFilteredWord entry) => entry._words.FirstOrDefault()?.disc_word ?? "";

    public void InitializeGrid(int rows, int columns, List<QorFilteredWord> words)
    {
        this.rows = rows;
        this.columns = columns;
        linkedLetters = new OrderedDictionary<string, QorFilteredWord>(StringComparer.Ordinal);
        buttonHeight = Transform.Height / rows;
        buttonWidth = Transform.Width / columns;
        var layout = GetComponent<GridLayout>() ?? Owner.AddComponent<GridLayout>();
        layout.CellSize = new Vector2(buttonWidth, buttonHeight);
        layout.Constraint = GridConstraint.FixedColumnCount;
        layout.ConstraintCount = columns;

        bgImages = App.Resources.LoadAllSprites(PictureFolder).ToArray();
        if (bgImages.Length == 0)
        {
            Log.Error("No pictures under " + PictureFolder + "; the colouring grid cannot be made.");
            return;
        }
        // The last picture of the list is never drawn (an exclusive bound of count - 1), except when it is the only one.
        imageIndex = bgImages.Length == 1 ? 0 : App.Random.Next(0, bgImages.Length - 1);
        picture = bgImages[imageIndex];
        bgImageColorArr = Enumerable.Range(0, picture.Width * picture.Height)
            .Select(i => picture.GetPixel(i % picture.Width, i / picture.Width)).ToArray();

        var colourList = new List<string>();
        cellColours.Clear();
        for (var i = 0; i < rows * columns; i++)
        {
            var key = GetColor(i);
            cellColours.Add(key);
            if (!colourList.Contains(key)) colourList.Add(key);
        }
        Log.Debug("Vakjes kleuren: " + colourList.Count + " colours");
        DrawWords(colourList.Count, words);
        for (var k = 0; k < colourList.Count && k < randomLetters.Count; k++) linkedLetters[colourList[k]] = randomLetters[k];

        for (var i = 0; i < rows * columns; i++)
        {
            if (cellTemplate == null) break;
            var cell = cellTemplate(null);
            cell.SetParent(Owner);
            var button = cell.GetComponent<Button>()!;
            buttonsOnGrid.Add(button);
            if (cell.GetComponentInChildren<Label>(includeInactive: true) is { } label)
            {
                label.Text = linkedLetters.TryGetValue(cellColours[i], out var entry) ? WordOf(entry) : "";
                // Fitted once, to the cell it will have (the word of a cell does not change until
                // the cell goes): as large as the cell allows, less a narrow edge.
                if (label.BestFit && buttonWidth > 0 && buttonHeight > 0)
                {
                    var size = new Vector2(buttonWidth, buttonHeight);
                    cell.Transform.Size = size;
                    label.Owner.Transform.Size = size - new Vector2(MathF.Min(8, size.X / 6), MathF.Min(6, size.Y / 8));
                    label.Owner.Transform.LocalPosition = size / 2;
                    label.FontSize = label.Layout.FontSize;
                    label.BestFit = false;
                }
            }
            button.OnClick += () => GridBtn_Click(button);
        }
        layout.Rebuild();
        // The cells never move: one layout pass is enough.
        layout.Enabled = false;
        SetPanelImage(imageIndex);
    }

    /// <summary>
    /// One entry per colour, each a different entry while the list has enough. With fewer entries
    /// than colours the entries are used again, so every colour still gets a word.
    /// </summary>
    private void DrawWords(int count, List<QorFilteredWord> words)
    {
        randomLetters = new List<QorFilteredWord>();
        if (count == 0 || words.Count == 0) return;
        if (words.Count < count) Log.Warning($"Vakjes kleuren: {count} colours and only {words.Count} words; words are used for more than one colour.");
        while (randomLetters.Count < count)
        {
            var index = App.Random.Next(words.Count);
            var entry = words[index];
            var allUsed = words.All(w => randomLetters.Contains(w));
            if (allUsed || !randomLetters.Contains(entry)) randomLetters.Add(entry);
        }
    }

    public string GetColor(int buttonIdx)
    {
        if (picture == null) return "00000000";
        float W = picture.Width, H = picture.Height;
        int c = buttonIdx % columns, r = buttonIdx / columns;
        var x = (int)(W / columns * 0.5f + W / columns * c);
        var yFromBottom = (int)(H / rows * 0.5f + H / rows * (rows - 1 - r));
        var (R, G, B, A) = picture.GetPixel(x, picture.Height - 1 - yFromBottom).ToBytes();
        return $"{R:X2}{G:X2}{B:X2}{A:X2}";
    }

    /// <summary>The colour key of a cell as it was sampled when the grid was made.</summary>
    public string ColourOfCell(int i) => i >= 0 && i < cellColours.Count ? cellColours[i] : GetColor(i);

    public void SetPanelImage(int index)
    {
        if (picture == null) return;
        var image = GetComponent<Image>() ?? Owner.AddComponent<Image>();
        image.Sprite = Crisp(picture);
        image.Color = Color.White;
        image.RaycastTarget = false;
    }

    // The pictures are a few pixels wide; drawn at panel size they would blur, so each pixel becomes a block.
    private static Sprite Crisp(Sprite s, int scale = 32)
    {
        var src = s.GetRgba();
        int w = s.Width * scale, h = s.Height * scale;
        var dst = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                Array.Copy(src, ((y / scale) * s.Width + x / scale) * 4, dst, (y * w + x) * 4, 4);
        return Sprite.FromPixels(s.Name + "_crisp", w, h, dst);
    }

    public void SetSelectedMarkerIndex(int index) => selectedColorIndex = index;

    public void GridBtn_Click(Button btn)
    {
        if (selectedColorIndex == -1) return;
        var entries = linkedLetters.Values.ToList();
        if (selectedColorIndex >= entries.Count) return;
        var expected = WordOf(entries[selectedColorIndex]);
        var text = btn.Owner.GetComponentInChildren<Label>(includeInactive: true)?.Text ?? "";
        if (string.Equals(text, expected, StringComparison.Ordinal))
        {
            onBtnClicked?.Invoke(true, btn);
            HideButton(btn);
            ClearSurroundingButtons(btn);
        }
        else onBtnClicked?.Invoke(false, btn);
    }

    public void HideButton(Button btn)
    {
        if (btn.GetComponent<Image>() is { } image) { image.Sprite = null; image.Color = new Color(0, 0, 0, 0); }
        if (btn.Owner.GetComponentInChildren<Label>(includeInactive: true) is { } label) label.Text = "";
        btn.Interactable = false;
        // Nothing of a hidden cell is drawn any more, not even its outline over the picture.
        btn.Owner.SetActive(false);
        nrGridBtnsClicked++;
        if (nrGridBtnsClicked == rows * columns) onGameEnded?.Invoke();
    }

    public void ClearSurroundingButtons(Button btn)
    {
        var i = buttonsOnGrid.IndexOf(btn);
        if (i < 0) return;
        int C = columns, N = rows * columns;
        bool left = i % C != 0, right = (i + 1) % C != 0;
        if (left) HideIfSameColor(i, i - 1);
        if (right) HideIfSameColor(i, i + 1);
        if (i >= C)
        {
            HideIfSameColor(i, i - C);
            if (left) HideIfSameColor(i, i - C - 1);
            if (right) HideIfSameColor(i, i - C + 1);
        }
        if (i < N - C)
        {
            HideIfSameColor(i, i + C);
            if (left) HideIfSameColor(i, i + C - 1);
            if (right) HideIfSameColor(i, i + C + 1);
        }
    }

    public void HideIfSameColor(int clickedBtnIndex, int btnIndex)
    {
        if (CheckIfSameColor(clickedBtnIndex, btnIndex) && buttonsOnGrid[btnIndex].Interactable) HideButton(buttonsOnGrid[btnIndex]);
    }

    public bool CheckIfSameColor(int btnIndex1, int btnIndex2) => GetColor(btnIndex1) == GetColor(btnIndex2);

    public int GetNrButtonsClicked() => nrGridBtnsClicked;

    public int GetNrDifferentColorsInColorArr()
    {
        foreach (var c in bgImageColorArr)
        {
            var (R, G, B, A) = c.ToBytes();
            var key = $"{R:X2}{G:X2}{B:X2}{A:X2}";
            if (!colors.Contains(key)) colors.Add(key);
        }
        return colors.Count;
    }

    public OrderedDictionary<string, QorFilteredWord> GetMarkerDict() => linkedLetters;
}

/// <summary>A pen's button: its index and its word label.</summary>
public sealed class QorMarkerBtn : Component
{
    public int buttonIndex;
    public Label? text;

    public int GetBtnIndex() => buttonIndex;
    public void SetBtnIndex(int index) => buttonIndex = index;
}
