using System.Numerics;
using Qor.Engine;
using Qor.Engine.UI;
using Qor.Framework;

namespace Qor.Games.VakjesKleuren;

/// <summary>
/// The Vakjes kleuren scene: the square grid over its picture on the left, the whole height of
/// the canvas so that its 13 by 13 cells are as large as a child's finger needs; the pens on the right.
/// </summary>
public static class VakjesKleurenScene
{
    public const string Name = "VakjesKleuren";

    /// <summary>Right of the help line, from the top of the canvas to its bottom.</summary>
    public static readonly Rect GridRect = new(160, 0, 1080, 1080);

    /// <summary>Where the base scene's white panel and logo go, out of the grid's way.</summary>
    public static readonly Rect PenPanelBack = new(1244, 140, 668, 932);
    public static readonly Rect LogoRect = new(1400, 22, 250, 110);

    public static void Build(Scene scene)
    {
        var canvas = new SceneObject("GameCanvas");
        canvas.Transform.Stretch();

        var gridPanel = new SceneObject("GridPnl", canvas);
        gridPanel.Transform.SetLocalRect(GridRect);
        var grid = gridPanel.AddComponent<QorGrid>();
        grid.cellTemplate = Cell;

        var pens = new SceneObject("PenPanel", canvas);
        pens.Transform.SetLocalRect(new Rect(1254, 160, 656, 900));
        var layout = pens.AddComponent<GridLayout>();
        layout.CellSize = new Vector2(320, 150);
        layout.Spacing = new Vector2(16, 12);
        layout.Constraint = GridConstraint.FixedColumnCount;
        layout.ConstraintCount = 2;

        var game = new SceneObject("VakjesKleuren", canvas).AddComponent<QorVakjesKleuren>();
        game.canvas = canvas;
        game.markerElementTemplate = Pen;
        game.Setup = new VakjesKleurenSetup(pens, grid);
    }

    /// <summary>A cell: a light button with its word.</summary>
    public static SceneObject Cell(SceneObject? parent)
    {
        var o = new SceneObject("Cell", parent);
        o.Transform.Size = new Vector2(60, 60);
        var image = o.AddComponent<Image>();
        image.Color = Color.White.WithAlpha(0.96f);
        image.OutlineThickness = 1.5f;
        image.OutlineColor = QorPalette.Grey;
        var button = o.AddComponent<Button>();
        button.TargetGraphic = image;
        // The largest size a word may take; the grid shrinks each word to fit its cell.
        var label = Widgets.Label(o, "Label", "", new Vector2(58, 58), 44);
        label.Owner.Transform.Stretch();
        label.BestFit = true;
        // Small enough that the longest words (lieveheersbeestje) stay inside their cell
        // instead of running over their neighbours' words.
        label.MinFontSize = 6;
        label.WordWrap = false;
        label.Color = QorPalette.Ink;
        label.RaycastTarget = false;
        return o;
    }

    /// <summary>A pen: the pen button tinted with its colour, the word, and the word's drawing shown while chosen.</summary>
    public static SceneObject Pen(SceneObject? parent)
    {
        var o = new SceneObject("Pen", parent);
        o.Transform.Size = new Vector2(320, 150);
        var back = o.AddComponent<Image>();
        back.Color = Color.White.WithAlpha(0.9f);
        back.CornerRadius = 24;
        back.RaycastTarget = false;

        var marker = new SceneObject("MarkerBtn", o);
        marker.Transform.SetLocalRect(new Rect(6, 6, 138, 138));
        var highlight = marker.AddComponent<Image>();
        highlight.Color = QorPalette.YellowLight;
        highlight.PreserveAspect = true;
        var button = marker.AddComponent<Button>();
        button.TargetGraphic = highlight;
        marker.AddComponent<QorMarkerBtn>();
        var pen = new SceneObject("MarkerBtn_fgImg", marker).AddComponent<Image>();
        pen.Owner.Transform.SetLocalRect(new Rect(14, 14, 110, 110));
        pen.Sprite = o.App.Resources.LoadSprite("Art/Props/Pen");
        pen.PreserveAspect = true;
        pen.RaycastTarget = false;

        var label = Widgets.Label(o, "Word", "", new Vector2(170, 64), 44, TextAnchor.MiddleLeft);
        label.Owner.Transform.SetLocalRect(new Rect(150, 8, 166, 64));
        label.Color = QorPalette.Ink;
        label.BestFit = true;
        label.RaycastTarget = false;

        var steun = new SceneObject("Lettersteun", o);
        steun.Transform.SetLocalRect(new Rect(160, 72, 150, 72));
        var picture = steun.AddComponent<Image>();
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        steun.AddComponent<QorButtonExtension>();
        return o;
    }
}
