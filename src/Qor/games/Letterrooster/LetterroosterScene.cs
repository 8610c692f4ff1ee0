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
        var wordPanel = QorBlocks.OutOfSightPanel(canvas);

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

    private static SceneObject WordBlock(SceneObject? parent) => QorBlocks.WordBlock(parent, "WordBlock", new Vector2(200, 120), 60);

    /// <summary>
    /// A letter cell: white, so that the blue of a found letter is the true blue; a cell that
    /// takes no tap keeps its look (no grey), so a found one stays clearly blue.
    /// </summary>
    public static SceneObject Cell(SceneObject? parent)
    {
        var cell = QorBlocks.WordBlock(parent, "LetterCell", new Vector2(240, 170), 110, "Art/Props/Cell");
        var button = cell.GetComponent<Button>()!;
        button.Colors = button.Colors with { Disabled = Color.White };
        return cell;
    }
}
