using System.Globalization;
using Qor.Engine;
using Qor.Engine.UI;
using Qor.Navigation;

namespace Qor.Framework;

/// <summary>
/// The letter cells a letter game answers on (instead of the framework's word blocks): made
/// from a template with the letter in the word link, laid out in a panel, cleared per turn,
/// and "&amp;" and "&amp;&amp;" drawn as a and aa in the second typeface.
/// </summary>
public sealed class QorLetterCells
{
    private readonly Dictionary<SceneObject, (Button Button, Action Handler)> clicks = new();

    /// <summary>The cells in play, in the order they were made.</summary>
    public List<SceneObject> Cells { get; } = new();

    public void Make(App app, IEnumerable<string> letters, Func<SceneObject?, SceneObject> template, SceneObject? panel, Action<SceneObject> onClick)
    {
        foreach (var letter in letters)
        {
            var cell = template(null);
            cell.Tag = QorGameManager.Instance?.tag_Gamecontent ?? "GameContent";
            var link = cell.GetComponent<QorButtonExtension>() ?? cell.AddComponent<QorButtonExtension>();
            link.word = letter;
            if (cell.GetComponent<Button>() is { } button)
            {
                Action handler = () => onClick(cell);
                button.OnClick += handler;
                clicks[cell] = (button, handler);
            }
            if (panel != null) cell.SetParent(panel);
            if (cell.GetComponentInChildren<Label>(includeInactive: true) is { } label) label.Text = letter;
            Cells.Add(cell);
        }
        panel?.GetComponent<LayoutGroup>()?.Rebuild();
        QorGameFonts.ChangeAllFonts(app);
    }

    public void Clear()
    {
        foreach (var cell in Cells)
        {
            if (clicks.Remove(cell, out var c)) c.Button.OnClick -= c.Handler;
            cell.Destroy();
            // Out of the layout at once; the object itself goes at the end of the frame.
            cell.SetActive(false);
        }
        Cells.Clear();
    }

    /// <summary>"&amp;" reads a and "&amp;&amp;" reads aa, each in the typeface that draws the a the other way from the chosen font.</summary>
    public static void CorrectFonts(App app, IEnumerable<SceneObject> cells, string? chosenFontName)
    {
        foreach (var cell in cells)
        {
            var letter = cell.GetComponent<QorButtonExtension>()?.word;
            if (letter is not (QorLookAlikes.OtherA or QorLookAlikes.OtherAa) || cell.GetComponentInChildren<Label>(includeInactive: true) is not { } label) continue;
            var font = app.Resources.LoadFont(QorFontChooser.FontFolder + QorLookAlikes.SecondFontFor(chosenFontName));
            label.Text = $"<size={label.FontSize.ToString(CultureInfo.InvariantCulture)}>{QorLookAlikes.Shown(letter)}</size>";
            if (font != null) label.Font = font;
        }
    }
}
