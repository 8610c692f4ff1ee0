using System.Numerics;
using Qor.Engine;
using Qor.Engine.UI;
using Qor.Framework;

namespace Qor.Games.Letterrooster;

/// <summary>The Letterrooster scene: a grid of 4 by 5 letter cells filling the game panel.</summary>
public static class LetterroosterScene
{
    public const string Name = "Letterrooster";

    public static void Build(Scene scene)
    {
        var canvas = new SceneObject("GameCanvas");
        canvas.Transform.Stretch();

        // The answer is given on the cells.
        var wordPanel = QorBlockTemplates.OutOfSightPanel(canvas);

        var content = QorBaseGameScene.ContentRect;
        var answers = new SceneObject("AnswerPanel", canvas);
        answers.Transform.SetLocalRect(new Rect(content.X + 120, content.Y + 40, content.Width - 240, content.Height - 80));
        answers.AddComponent<QorGamePanel>();

        var game = new SceneObject("Letterrooster", canvas).AddComponent<QorLetterrooster>();
        game.canvas = canvas;
        game.contentPanel = wordPanel;
        game.anwserPanel = answers;
        game.templateToLoad = WordBlock;
        game.letterTemplate = Cell;
        game.wordsPerTurn = 1;
        game.wordcount = 4;
    }

    private static SceneObject WordBlock(SceneObject? parent) => QorBlockTemplates.WordBlock(parent, "Art/WordBlock_Yellow", new Vector2(200, 120), 60, QorPalette.Yellow);

    /// <summary>A letter cell: white, so that the blue of a found letter is the true blue.</summary>
    public static SceneObject Cell(SceneObject? parent) =>
        QorBlockTemplates.WordBlock(parent, "Art/Props/Cell", new Vector2(240, 170), 110, Color.White, "LetterCell");
}
