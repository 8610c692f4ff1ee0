using System.Numerics;
using Qor.Engine;
using Qor.Engine.UI;
using Qor.Framework;
using Qor.Framework.Cast;

namespace Qor.Games.Letterverslinder;

/// <summary>The Letterverslinder scene: a row of five letter blocks and the letter eater walking below them.</summary>
public static class LetterverslinderScene
{
    public const string Name = "Letterverslinder";

    public static void Build(Scene scene)
    {
        var canvas = new SceneObject("GameCanvas");
        canvas.Transform.Stretch();

        // The answer is given on the letters.
        var wordPanel = QorBlockTemplates.OutOfSightPanel(canvas);

        var ground = Widgets.Panel(canvas, "Ground", QorPalette.GreenLight, null, 30);
        ground.Owner.Transform.SetLocalRect(new Rect(190, 820, 1560, 130));
        ground.RaycastTarget = false;

        var answers = new SceneObject("AnswerPanel", canvas);
        answers.Transform.SetLocalRect(new Rect(250, 230, 1440, 240));
        var row = answers.AddComponent<HorizontalLayout>();
        row.Spacing = 40;
        row.ChildAlignment = TextAnchor.MiddleCenter;

        var monster = new SceneObject("Monster", canvas);
        monster.Transform.Size = new Vector2(300, 300);
        monster.Transform.LocalPosition = new Vector2(960, 700);
        QorCast.Build(monster, "LetterEater");
        monster.AddComponent<QorAnimationStateManager>();

        // The eaten letter as it was on its block, so the child sees that very letter go in.
        var drop = Widgets.Label(canvas, "TextDrop", "", new Vector2(200, 200), 120);
        drop.Color = QorPalette.Ink;
        drop.RaycastTarget = false;
        drop.Owner.Transform.LocalPosition = new Vector2(-500, -500);

        var game = new SceneObject("Letterverslinder", canvas).AddComponent<QorLetterverslinder>();
        game.canvas = canvas;
        game.contentPanel = wordPanel;
        game.anwserPanel = answers;
        game.AnimMonster = monster;
        game.textDropObj = drop;
        game.templateToLoad = LetterBlock;
        game.wordsPerTurn = 1;
    }

    /// <summary>A letter (or word) block: the block picture, a button, a collider and its word link.</summary>
    public static SceneObject LetterBlock(SceneObject? parent) => QorBlockTemplates.WordBlock(parent, "Art/WordBlock_Yellow", new Vector2(250, 220), 120, QorPalette.Yellow, "LetterBlock");
}
