/*
 * Builds the object tree of the rolling-ball game and fills in the fields of its controller,
 * QorBitWordtEenBal, which does the playing. Build makes the canvas first as the parent for the
 * rest, then the word panel, the two ends of the path and Bit. The controller's Start takes Bit
 * from the Setup record.
 */
using System.Numerics;
using Qor.Engine;
using Qor.Framework;
using Qor.Framework.Cast;

namespace Qor.Games.BitWordtEenBal;

/// <summary>The rolling-ball scene: the word in the middle, Bit at one end of the path that crosses it, the marks at the edge.</summary>
public static class BitWordtEenBalScene
{
    public const string Name = "BitWordtEenBal";

    public static void Build(Scene scene)
    {
        var canvas = new SceneObject("GameCanvas");
        canvas.Transform.Stretch();

        var words = QorTimedScene.WordPanel(canvas, new Rect(520, 330, 720, 300));

        // The ends lie evenly about the word panel: its middle is 520 + 720 / 2 = 880, and so is
        // (340 + 1420) / 2.
        var left = End(canvas, "Pos1", new Vector2(340, 600));
        var right = End(canvas, "Pos2", new Vector2(1420, 600));

        var bit = new SceneObject("BitWordtEenBal", canvas);
        bit.Transform.Size = new Vector2(260, 260);
        // Bit must start on the left end, because the controller begins with bitIsLeft true and
        // rolls to pos2 first.
        bit.Transform.LocalPosition = left.Transform.LocalPosition;
        QorCast.Build(bit, "BitWordtEenBal");
        bit.AddComponent<QorAnimationStateManager>();

        var game = new SceneObject("BitWordtEenBalGame", canvas).AddComponent<QorBitWordtEenBal>();
        game.canvas = canvas;
        game.contentPanel = words;
        game.templateToLoad = QorTimedScene.WordBlock;
        game.wordsPerTurn = 1;
        game.pos1 = game.Left = left;
        game.pos2 = game.Right = right;
        game.startBtn = QorTimedScene.StartButton(canvas, new Vector2(880, 480), game.startGame);
        QorTimedScene.MarkPanel(canvas, game);
        game.Setup = new BitWordtEenBalSetup(bit);
    }

    private static SceneObject End(SceneObject canvas, string name, Vector2 at)
    {
        var o = new SceneObject(name, canvas);
        o.Transform.Size = new Vector2(10, 10);
        o.Transform.LocalPosition = at;
        return o;
    }
}
