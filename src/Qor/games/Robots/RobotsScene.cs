/*
 * Builds the robot game's objects under one stretched canvas: the two figures first, then the word
 * panel, then the QorRobots component with its button and marks. The controller's Start requires
 * Setup, an animation state manager on both figures and the magnet component on Zip, so leaving
 * one out here breaks its start.
 */
using System.Numerics;
using Qor.Engine;
using Qor.Engine.UI;
using Qor.Framework;
using Qor.Framework.Cast;

namespace Qor.Games.Robots;

/// <summary>The robot scene: the robot with Zip and his magnet above it on the left, the word in the middle, the marks on the right.</summary>
public static class RobotsScene
{
    public const string Name = "Robots";

    public static void Build(Scene scene)
    {
        var canvas = new SceneObject("GameCanvas");
        canvas.Transform.Stretch();

        var robot = new SceneObject("Robot", canvas);
        robot.Transform.Size = new Vector2(360, 360);
        robot.Transform.LocalPosition = new Vector2(470, 690);
        QorCast.Build(robot, "Robot");
        robot.AddComponent<QorAnimationStateManager>();

        var zip = new SceneObject("ZipMetMagneet", canvas);
        zip.Transform.Size = new Vector2(290, 290);
        zip.Transform.LocalPosition = new Vector2(470, 330);
        QorCast.BuildZipWithMagnet(zip);
        zip.AddComponent<QorAnimationStateManager>();
        var magnet = zip.AddComponent<QorRobotsZipMagneet>();
        // The pictures are looked up by child name, so BuildZipWithMagnet must have run. A name
        // not found leaves null, which the component skips. The magnet goes in elek1 because
        // UnHide shows only zip and elek1.
        magnet.zip = zip.Find("Zip")?.GetComponent<Image>();
        magnet.elek1 = zip.Find("Magnet")?.GetComponent<Image>();
        magnet.elek2 = zip.Find("Spark1")?.GetComponent<Image>();
        magnet.elek3 = zip.Find("Spark2")?.GetComponent<Image>();
        magnet.elek4 = zip.Find("Spark3")?.GetComponent<Image>();

        var words = QorTimedScene.WordPanel(canvas, new Rect(720, 380, 760, 320));

        var game = new SceneObject("Robots", canvas).AddComponent<QorRobots>();
        game.canvas = canvas;
        game.contentPanel = words;
        game.templateToLoad = QorTimedScene.WordBlock;
        game.wordsPerTurn = 1;
        // Takes game.startGame as its action, so the component is made before the button.
        game.startBtn = QorTimedScene.StartButton(canvas, new Vector2(1100, 540), game.startGame);
        QorTimedScene.MarkPanel(canvas, game);
        game.Setup = new RobotsSetup(robot, zip);
    }
}
