/*
 * Places Zip's two pictures, the word panel, the start button and the mark panel, and connects
 * them to a QorZipVerdwijnt component, which passes its settings on to the fade.
 */
using System.Numerics;
using Qor.Engine;
using Qor.Framework;
using Qor.Framework.Cast;

namespace Qor.Games.ZipVerdwijnt;

/// <summary>The vanishing scene: Zip on the left, the word beside him, the marks at the edge.</summary>
public static class ZipVerdwijntScene
{
    public const string Name = "ZipVerdwijnt";

    public static void Build(Scene scene)
    {
        var canvas = new SceneObject("GameCanvas");
        canvas.Transform.Stretch();

        var zip = new SceneObject("ZipAnim", canvas);
        zip.Transform.Size = new Vector2(400, 400);
        zip.Transform.LocalPosition = new Vector2(470, 560);
        var (present, gone) = QorCast.BuildVanishingZip(zip);
        var fade = zip.AddComponent<QorZipVerdwijnt_Anim>();
        // The fade shows zip1 at full strength first and moves towards zip2, so swapping them
        // would make Zip appear instead of vanish.
        fade.zip1 = present.Owner;
        fade.zip2 = gone.Owner;

        var words = QorTimedScene.WordPanel(canvas, new Rect(780, 400, 700, 320));

        var game = new SceneObject("ZipVerdwijnt", canvas).AddComponent<QorZipVerdwijnt>();
        game.canvas = canvas;
        game.contentPanel = words;
        game.templateToLoad = QorTimedScene.WordBlock;
        game.wordsPerTurn = 1;
        game.ZipAnim = zip;
        // The button calls the game's startGame, so the game must exist before it.
        game.startBtn = QorTimedScene.StartButton(canvas, new Vector2(1130, 560), game.startGame);
        QorTimedScene.MarkPanel(canvas, game);
    }
}
