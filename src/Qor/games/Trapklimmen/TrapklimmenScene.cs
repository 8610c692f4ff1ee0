/*
 * Builds the ladder, the climbing figure and the word column, then passes figure and steps to
 * QorGameTrapklimmen through Setup. The controller moves the figure by copying a step's world
 * position, so the two may have different parents. The order of the step list is the order of the
 * climb.
 */
using System.Numerics;
using Qor.Engine;
using Qor.Engine.UI;
using Qor.Framework;
using Qor.Framework.Cast;

namespace Qor.Games.Trapklimmen;

/// <summary>The Trapklimmen scene: a ladder of twenty steps with the prize on top and Run at its foot; the three words beside it.</summary>
public static class TrapklimmenScene
{
    public const string Name = "Trapklimmen";
    public const int StepCount = 20;

    public static void Build(Scene scene)
    {
        var app = App.Current;
        var canvas = new SceneObject("GameCanvas");
        canvas.Transform.Stretch();
        var content = QorBaseGameScene.ContentRect;

        var ladder = new SceneObject("Ladder", canvas);
        var ladderRect = new Rect(content.X + 260, content.Y + 190, 230, content.Height - 210);
        ladder.Transform.SetLocalRect(ladderRect);
        var rails = QorBlockTemplates.Picture(ladder, "Rails", "Art/Props/Ladder_Rails", new Rect(0, 0, ladderRect.Width, ladderRect.Height));
        rails.PreserveAspect = false;
        if (rails.Sprite == null) rails.Color = QorPalette.Ink;
        // Steps from the bottom up, evenly spread over the rails.
        var gap = (ladderRect.Height - 30) / StepCount;
        var steps = new List<SceneObject>();
        for (var i = 1; i <= StepCount; i++)
        {
            var step = QorBlockTemplates.Picture(ladder, $"Step ({i})", "Art/Props/Ladder_Step", new Rect(10, ladderRect.Height - 14 - i * gap, ladderRect.Width - 20, 22));
            step.PreserveAspect = false;
            if (step.Sprite == null) step.Color = QorPalette.Yellow;
            steps.Add(step.Owner);
        }
        QorBlockTemplates.Picture(canvas, "LadderTop", "Art/Props/Ladder_Top", new Rect(ladderRect.X - 95, content.Y + 10, 420, 200));

        var player = new SceneObject("Player", canvas);
        player.Transform.Size = new Vector2(170, 170);
        // The figure's place is its feet: it stands on the step it is put on.
        player.Transform.Pivot = new Vector2(0.5f, 1);
        // The start is centred on the ladder with the feet 14 below its lower end, as the ladder
        // stops 20 above the content's bottom and the figure 6 above it.
        player.Transform.LocalPosition = new Vector2(ladderRect.X + ladderRect.Width / 2, content.Y + content.Height - 6);
        QorCast.Build(player, "Run");
        player.AddComponent<QorAnimationStateManager>();

        var words = new SceneObject("WordPanel", canvas);
        words.Transform.SetLocalRect(new Rect(content.X + 760, content.Y + 120, 620, 600));
        var column = words.AddComponent<VerticalLayout>();
        // Three blocks of 160 with two gaps of 40 take 560 of the panel's 600.
        column.Spacing = 40;
        column.ChildAlignment = TextAnchor.MiddleCenter;

        var game = new SceneObject("Trapklimmen", canvas).AddComponent<QorGameTrapklimmen>();
        game.canvas = canvas;
        game.localCanvas = canvas;
        game.contentPanel = words;
        game.ladderPanel = ladder;
        game.Setup = new TrapklimmenSetup(player, steps);
        game.templateToLoad = WordBlock;
        // Later turns take their number of blocks from the controller's shownWordCount, also 3, so
        // change both together.
        game.wordsPerTurn = 3;
        // Matches StepCount, one step for each counted word. The progress bar uses the
        // controller's separate wordCount field, also 20. Once the steps run out,
        // increasePlayerStep leaves the figure where it is.
        game.wordcount = 20;
    }

    public static SceneObject WordBlock(SceneObject? parent) =>
        QorBlockTemplates.WordBlock(parent, "Art/WordBlock_Blue", new Vector2(460, 160), 84, QorPalette.Blue);
}
