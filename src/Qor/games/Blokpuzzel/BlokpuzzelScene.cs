using System.Numerics;
using Qor.Engine;
using Qor.Engine.UI;
using Qor.Framework;

namespace Qor.Games.Blokpuzzel;

/// <summary>The block puzzle scene: a grid of word blocks laid over the base game's content panel, which shows the reward picture.</summary>
public static class BlokpuzzelScene
{
    public const string Name = "Blokpuzzel";

    /// <summary>The block's own colour; the highlight is blue.</summary>
    public static readonly Color BlockColor = QorPalette.Cream;

    public static void Build(Scene scene)
    {
        var canvas = new SceneObject("GameCanvas");
        canvas.Transform.Stretch();

        var grid = new SceneObject("GridPanel", canvas);
        grid.Transform.SetLocalRect(QorBaseGameScene.ContentRect);
        grid.AddComponent<QorGamePanel>();

        var game = new SceneObject("Blokpuzzel", canvas).AddComponent<QorGameBlokpuzzel>();
        game.canvas = canvas;
        game.contentPanel = grid;
        game.templateToLoad = Block;
        game.UseBatchMaker = true;
        game.isActiveGame = true;
        game.rowCount = 4;
        game.columnCount = 5;
    }

    /// <summary>A cell of the grid: an opaque block with its word, tapped through its click area.</summary>
    public static SceneObject Block(SceneObject? parent)
    {
        var o = new SceneObject("PuzzleBlock", parent);
        o.Transform.Size = new Vector2(320, 205);
        var image = o.AddComponent<Image>();
        image.Color = BlockColor;
        image.CornerRadius = 14;
        image.OutlineThickness = 4;
        image.OutlineColor = QorPalette.Ink;
        o.AddComponent<Collider>();
        o.AddComponent<QorWordObj>();
        o.AddComponent<QorButtonExtension>();
        var label = Widgets.Label(o, "Label", "", new Vector2(300, 190), 70);
        label.Owner.Transform.Stretch();
        label.Color = QorPalette.Ink;
        label.RaycastTarget = false;
        label.BestFit = true;
        label.MinFontSize = 30;
        label.WordWrap = false;
        return o;
    }
}
