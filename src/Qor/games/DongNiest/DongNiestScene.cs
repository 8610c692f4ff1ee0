/*
 * Sets the stage for the feather game and wires it to its controller, QorDongNiest2. The word row,
 * Dong and Run are placed relative to the shared content rectangle, so they move along with it.
 * The controller drives both figures through their state managers, and Run's state also decides
 * whether QorRunToAndFro moves him.
 */
using System.Numerics;
using Qor.Engine;
using Qor.Engine.UI;
using Qor.Framework;
using Qor.Framework.Cast;

namespace Qor.Games.DongNiest;

/// <summary>The Dong niest scene: the word to read at the top, Dong below it and Run beside him with the feather.</summary>
public static class DongNiestScene
{
    public const string Name = "DongNiest";

    public static void Build(Scene scene)
    {
        var canvas = new SceneObject("GameCanvas");
        canvas.Transform.Stretch();
        var content = QorBaseGameScene.ContentRect;

        var words = QorBlockTemplates.BlockRow(canvas, "WordPanel", new Rect(content.X + 100, content.Y + 60, content.Width - 200, 180), 60);

        var dong = new SceneObject("Dong", canvas);
        dong.Transform.SetLocalRect(new Rect(content.X + content.Width / 2 + 20, content.Y + 300, 480, 480));
        QorCast.Build(dong, "Dong");
        dong.AddComponent<QorAnimationStateManager>();

        var run = new SceneObject("Run", canvas);
        // Run's right edge rests 20 left of the middle and Dong starts 20 right of it, so a swing
        // of 70 carries Run 30 into Dong's rectangle.
        run.Transform.SetLocalRect(new Rect(content.X + content.Width / 2 - 360, content.Y + 430, 340, 340));
        QorCast.Build(run, "RunFeather");
        run.AddComponent<QorAnimationStateManager>();
        run.AddComponent<QorDongNiest_Animations>();
        // This takes Run's position at its Start as the resting point, so he has to be placed
        // before then.
        run.AddComponent<QorRunToAndFro>();

        var game = new SceneObject("DongNiest", canvas).AddComponent<QorDongNiest2>();
        game.canvas = canvas;
        game.contentPanel = words;
        game.dongAnim = dong;
        game.runAnim = run;
        game.templateToLoad = WordBlock;
        game.wordsPerTurn = 1;
        game.wordcount = 10;
    }

    public static SceneObject WordBlock(SceneObject? parent) =>
        QorBlockTemplates.WordBlock(parent, "Art/WordBlock_Green", new Vector2(420, 170), 96, QorPalette.GreenLight);
}
