/*
 * Lays out the lamp scene in fixed coordinates and hands the lamp, the ghost and the block row to
 * a QorWonderlamp component, which runs the game. That component changes the lamp's alpha as words
 * are counted and sets the ghost's state at the end; the glow and the cushion are left alone.
 */
using System.Numerics;
using Qor.Engine;
using Qor.Engine.UI;
using Qor.Framework;
using Qor.Framework.Cast;

namespace Qor.Games.Wonderlamp;

/// <summary>The lamp on its little cushion in the middle, the ghost above it, and a row of word blocks below.</summary>
public static class WonderlampScene
{
    public const string Name = "Wonderlamp";

    public static void Build(Scene scene)
    {
        var canvas = new SceneObject("GameCanvas");
        canvas.Transform.Stretch();

        var glow = QorBlockTemplates.Picture(canvas, "Glow", "Art/Star_Glow", new Rect(660, 150, 600, 560));
        glow.Color = Color.White.WithAlpha(0.35f);
        var cushion = Widgets.Panel(canvas, "Cushion", QorPalette.Purple.WithAlpha(0.85f), null, 40);
        cushion.Owner.Transform.SetLocalRect(new Rect(790, 600, 340, 70));
        cushion.RaycastTarget = false;

        var ghost = new SceneObject("Ghost", canvas);
        ghost.Transform.SetLocalRect(new Rect(800, 170, 320, 320));
        QorCast.Build(ghost, "Ghost");
        // DoAnimation looks for this component on the ghost itself and sets its state to 1;
        // without it the ghost would not react.
        ghost.AddComponent<QorAnimationStateManager>();

        var lamp = new SceneObject("Lamp", canvas);
        lamp.Transform.SetLocalRect(new Rect(780, 340, 360, 300));
        // The picture hangs under the lamp because setSpriteAlpha recolours the images found from
        // there.
        QorBlockTemplates.Picture(lamp, "Picture", "Art/Props/Lamp", new Rect(0, 0, 360, 300));
        // Fully visible while the ghost comes out; then the lamp is gone.
        lamp.AddComponent<QorWonderlamp_Lamp>().fadeAlpha = 1;

        // Three blocks of 340 with two gaps of 50 take 1120 of the 1460 available.
        var row = QorBlockTemplates.BlockRow(canvas, "WordPanel", new Rect(230, 760, 1460, 170), 50);

        var game = new SceneObject("Wonderlamp", canvas).AddComponent<QorWonderlamp>();
        game.canvas = canvas;
        game.contentPanel = row;
        game.lamp = lamp;
        game.ghost = ghost;
        game.templateToLoad = Block;
        game.wordsPerTurn = 3;
    }

    public static SceneObject Block(SceneObject? parent) =>
        QorBlockTemplates.WordBlock(parent, "Art/WordBlock_Yellow", new Vector2(340, 145), 76, QorPalette.Yellow);
}
