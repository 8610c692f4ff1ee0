/*
 * Builds the object tree of the word report and connects it to one WOORDINFO component, which gets
 * the canvas, the parent for blocks, the three column panels and the message label through its
 * fields. The local function Column makes a whole list panel, so the three differ only in place,
 * heading and the optional number input. WordLine and SimulationBlock are handed over as functions
 * rather than called here, so rows and blocks come into being only when the holder of the function
 * asks for one.
 */
using System.Numerics;
using Qor.Engine;
using Qor.Engine.UI;
using Qor.Framework;

namespace Qor.Games.WOORDINFO;

/// <summary>The word report scene: three lists side by side (pool, targets, fill-ins), a repeat button and the file message.</summary>
public static class WOORDINFOScene
{
    public const string Name = WOORDINFO.SceneName;
    /// <summary>
    /// The two defaults are the starting texts of the number inputs in the second and third column.
    /// </summary>
    public const int DefaultTurns = 5;
    public const int DefaultFillIns = 3;

    public static void Build(Scene scene)
    {
        var canvas = new SceneObject("GameCanvas");
        canvas.Transform.Stretch();
        var area = QorBaseGameScene.ContentRect;

        // The blocks of the simulated turns are made and removed at once; they are never seen.
        var blocks = new SceneObject("SimulationBlocks", canvas);
        // The size only has to exist. The group below hides whatever is put under this object and
        // keeps it from taking pointer input meant for the lists.
        blocks.Transform.SetLocalRect(new Rect(0, 0, 10, 10));
        var hidden = blocks.AddComponent<CanvasGroup>();
        hidden.Alpha = 0;
        hidden.BlocksRaycasts = false;

        const float gap = 30, top = 20, listTop = 150, bottom = 150;
        // Four gaps: one at each edge and two between the columns. An area 1920 wide would give
        // (1920 - 120) / 3 = 600 for each column.
        var width = (area.Width - 4 * gap) / 3;
        // Makes column i, counted from 0 at the left, using the canvas, area and width worked out
        // above. A null inputLabel leaves out the caption and the input, and value is then
        // ignored.
        SceneObject Column(int i, string name, string title, string? inputLabel, int value)
        {
            var x = area.X + gap + i * (width + gap);
            var o = new SceneObject(name, canvas);
            // The column stops 150 above the bottom of the area, which keeps it clear of the
            // message (from 135 above) and the repeat button (from 120 above).
            o.Transform.SetLocalRect(new Rect(x, area.Y + top, width, area.Height - top - bottom));
            var panel = o.AddComponent<QorWOORDINFOPNL>();
            // One line each: the heading beside its count, which never needs more than three digits.
            var heading = Widgets.Label(o, "Title", title, new Vector2(width - 100, 60), 36, TextAnchor.MiddleLeft);
            // The heading ends at width - 100 and the count starts at width - 90, so 10 units stay
            // free between them.
            heading.Owner.Transform.SetLocalRect(new Rect(0, 0, width - 100, 60));
            heading.Color = QorPalette.Ink;
            heading.WordWrap = false;
            heading.BestFit = true;
            var count = Widgets.Label(o, "NrOfWords", "0", new Vector2(90, 60), 40, TextAnchor.MiddleRight);
            count.Owner.Transform.SetLocalRect(new Rect(width - 90, 0, 90, 60));
            count.Color = QorPalette.Blue;
            panel.NrOfWords = count;
            // Without a label the panel's WordNeededIO stays unset, so code that reads it has to
            // allow for null.
            if (inputLabel != null)
            {
                var caption = Widgets.Label(o, "InputCaption", inputLabel, new Vector2(width - 140, 64), 30, TextAnchor.MiddleLeft);
                caption.Owner.Transform.SetLocalRect(new Rect(0, 70, width - 140, 64));
                caption.Color = QorPalette.Ink;
                var input = Widgets.TextInput(o, "WordNeededIO", "0", new Vector2(120, 64));
                input.Owner.Transform.SetLocalRect(new Rect(width - 120, 70, 120, 64));
                input.ContentType = ContentType.IntegerNumber;
                // Three characters cap the number at 999, which bounds how much a simulation can
                // be asked to do through this input.
                input.CharacterLimit = 3;
                input.Text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
                panel.WordNeededIO = input;
            }
            // Reads the height set on the column above, so that rectangle must come first. The
            // list starts at 150 in each column, with or without an input, so the three lists line
            // up.
            var list = Widgets.ScrollView(o, "List", new Vector2(width, o.Transform.Height - listTop));
            list.Owner.Transform.SetLocalRect(new Rect(0, listTop, width, o.Transform.Height - listTop));
            // Rows get the width of the list, and the content grows in height with the number of
            // rows, which gives the scroll view something to scroll.
            var column = list.Content!.AddComponent<VerticalLayout>();
            column.ControlChildWidth = true;
            column.FitHeight = true;
            column.Spacing = 4;
            column.Padding = new Padding(10, 10, 10, 10);
            panel.ListContentPanel = list.Content;
            panel.TemplateToUse = WordLine;
            return o;
        }

        // The component is added first and its fields are filled afterwards, so they can be relied
        // on from its Start but not from its Awake.
        var game = new SceneObject("WOORDINFO", canvas).AddComponent<WOORDINFO>();
        game.canvas = canvas;
        game.contentPanel = blocks;
        game.templateToLoad = SimulationBlock;
        game.CatWordPanel = Column(0, "CatWordPanel", "Woorden van de keuze", null, 0);
        game.GameWordPanel = Column(1, "GameWordPanel", "Doelwoorden", "Aantal beurten", DefaultTurns);
        game.FillInWordPanel = Column(2, "FillInWordPanel", "Opvulwoorden", "Opvulwoorden per beurt", DefaultFillIns);

        var repeat = Widgets.Button(canvas, "RepeatButton", "Opnieuw", new Vector2(300, 90));
        repeat.Owner.Transform.SetLocalRect(new Rect(area.Right - gap - 300, area.Bottom - 120, 300, 90));
        repeat.OnClick += game.StartSimulation;

        var message = Widgets.Label(canvas, "ReportMessage", "", new Vector2(area.Width - 400, 120), 28, TextAnchor.MiddleLeft);
        // The message ends at area.Right - 360, one gap before the button's left edge at
        // area.Right - 330. This rectangle replaces the size given when the label was made.
        message.Owner.Transform.SetLocalRect(new Rect(area.X + gap, area.Bottom - 135, area.Width - 3 * gap - 300, 120));
        message.Color = QorPalette.Ink;
        game.messageLabel = message;
    }

    /// <summary>One listed word: a background (coloured when a fill-in word was also a target) and its label.</summary>
    public static SceneObject WordLine(SceneObject? parent)
    {
        var o = new SceneObject("Word", parent);
        o.Transform.Size = new Vector2(300, 52);
        var background = o.AddComponent<Image>();
        // Transparent until a colour is set, so an unmarked word shows just its text.
        background.Color = Color.Clear;
        background.CornerRadius = 10;
        background.RaycastTarget = false;
        var label = Widgets.Label(o, "Text", "", new Vector2(300, 52), 38, TextAnchor.MiddleLeft);
        // The label follows the row, whose width the list's layout sets; the 300 above is only a
        // starting size.
        label.Owner.Transform.Stretch();
        label.Color = QorPalette.Ink;
        label.RaycastTarget = false;
        return o;
    }

    /// <summary>A word block of a simulated turn; only its word link matters.</summary>
    public static SceneObject SimulationBlock(SceneObject? parent)
    {
        var o = new SceneObject("SimulationBlock", parent);
        o.Transform.Size = new Vector2(10, 10);
        // This component carries the linked word of a block (linkedWordOfPacket), so a block
        // without it would have no word to report.
        o.AddComponent<QorButtonExtension>();
        Widgets.Label(o, "Label", "", new Vector2(10, 10), 10);
        return o;
    }
}
