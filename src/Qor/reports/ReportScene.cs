/*
 * Lays out the report screen in one pass: a canvas, a plain background, a QorReportScreen
 * component and the widgets that call it. The component is added before the widgets because the
 * buttons bind directly to its methods. Build then hands it the objects it works on: name label,
 * delete button, figures root, folder input and message label. The two labels and the figures root
 * start empty.
 */
using System.Numerics;
using Qor.Engine;
using Qor.Engine.UI;
using Qor.Framework;
using Qor.Scenes;

namespace Qor.Reports;

/// <summary>
/// The report screen for the adult: a bar with the back arrow, the player chooser and the
/// export and delete buttons, the figures below it, and the export folder with the message at
/// the bottom.
/// </summary>
public static class ReportScene
{
    public const string Name = "TeacherReport";

    public static void Build(Scene scene)
    {
        // A player named on the command line is the one shown first.
        QorPlayFlow.ApplyPlayer(QorServices.Ensure());
        var canvas = new SceneObject("Canvas");
        canvas.Transform.Stretch();
        var background = canvas.AddComponent<Image>();
        background.Color = QorPalette.Cream;
        background.RaycastTarget = false;
        var screen = canvas.AddComponent<QorReportScreen>();

        GameChooserScene.IconButton(canvas, "BackBtn", new Rect(30, 25, 90, 90), "Art/Icons/Icon_Back", QorPalette.Yellow, screen.Back);
        SceneKit.Text(canvas, "Title", "<b>Leesrapport</b>", new Rect(140, 25, 400, 90), 52, QorPalette.Ink, TextAnchor.MiddleLeft);
        GameChooserScene.IconButton(canvas, "PrevPlayer", new Rect(560, 30, 80, 80), "Art/Icons/Icon_Back", Color.White, screen.PreviousPlayer);
        var name = SceneKit.Text(canvas, "PlayerName", "", new Rect(650, 30, 460, 80), 46, QorPalette.Ink);
        name.BestFit = true;
        name.WordWrap = false;
        screen.PlayerName = name;
        GameChooserScene.IconButton(canvas, "NextPlayer", new Rect(1120, 30, 80, 80), "Art/Icons/Icon_Play", Color.White, screen.NextPlayer);
        screen.DeleteButton = GameChooserScene.TextButton(canvas, "DeleteBtn", new Rect(1240, 35, 230, 70), "Wis speler", QorPalette.RedLight, QorPalette.Ink, screen.DeletePlayer, 30);
        GameChooserScene.TextButton(canvas, "PdfBtn", new Rect(1490, 35, 190, 70), "PDF", QorPalette.BlueDeep, Color.White, screen.ExportPdf, 34);
        GameChooserScene.TextButton(canvas, "CsvBtn", new Rect(1700, 35, 190, 70), "CSV", QorPalette.BlueDeep, Color.White, screen.ExportCsv, 34);

        // The root stretches over the whole canvas, bar included, so content placed in it uses
        // canvas coordinates and has to start below the bar, whose lowest widgets end at y 115.
        var figures = new SceneObject("Figures", canvas);
        figures.Transform.Stretch();
        screen.Figures = figures;

        SceneKit.Text(canvas, "FolderCaption", "Map", new Rect(30, 1010, 80, 60), 28, QorPalette.Ink, TextAnchor.MiddleLeft);
        var folder = Widgets.TextInput(canvas, "Folder", "map voor PDF en CSV", new Vector2(820, 60));
        // TextInput takes a size but no position; this rect places the field from x 110 to 930,
        // which leaves 30 px before the message at 960.
        folder.Owner.Transform.SetLocalRect(new Rect(110, 1010, 820, 60));
        screen.Folder = folder;
        var message = SceneKit.Text(canvas, "Message", "", new Rect(960, 1005, 930, 70), 28, QorPalette.Ink, TextAnchor.MiddleLeft);
        message.BestFit = true;
        screen.Message = message;
    }
}
