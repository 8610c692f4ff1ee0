using System.Numerics;
using Qor.Engine;
using Qor.Engine.UI;
using Qor.Framework;
using Qor.Framework.Cast;

namespace Qor.Games.WoordPlakken;

/// <summary>Run, Bit and Zip side by side, each above the word block that is theirs, in a row of three.</summary>
public static class WoordPlakkenScene
{
    public const string Name = "WoordPlakken";

    /// <summary>The width of the characters' row and of the blocks' row: each character stands above its block.</summary>
    public static readonly Rect CharacterRect = new(210, 170, 1500, 440);

    public static void Build(Scene scene)
    {
        var canvas = new SceneObject("GameCanvas");
        canvas.Transform.Stretch();

        var panel = new SceneObject("CharacterContentPnl", canvas);
        panel.Transform.SetLocalRect(CharacterRect);
        QorCast.BuildCharacterPanel(panel);
        panel.AddComponent<QorAnimationStateManager>();
        string[] names = ["Run", "Bit", "Zip"];
        var third = CharacterRect.Width / 3;
        var buttons = new SceneObject[3];
        for (var i = 0; i < 3; i++)
        {
            // The figure is the character's body; a see-through button over it replays its word.
            var button = buttons[i] = new SceneObject(names[i].ToLowerInvariant(), canvas);
            button.Transform.SetLocalRect(new Rect(CharacterRect.X + third * i + 60, CharacterRect.Y + 20, third - 120, CharacterRect.Height - 40));
            var hit = button.AddComponent<Image>();
            hit.Color = Color.White.WithAlpha(0);
            var b = button.AddComponent<Button>();
            b.TargetGraphic = hit;
            b.Colors = ColorBlock.Default with { Disabled = Color.White.WithAlpha(0), Normal = Color.White.WithAlpha(0), Highlighted = Color.White.WithAlpha(0), Pressed = Color.White.WithAlpha(0), Selected = Color.White.WithAlpha(0) };
        }
        var row = QorBlockTemplates.BlockRow(canvas, "WordPanel", new Rect(CharacterRect.X, 640, CharacterRect.Width, 170), third - 400);

        var game = new SceneObject("WoordPlakken", canvas).AddComponent<QorWoordPlakken>();
        game.canvas = canvas;
        game.contentPanel = row;
        game.Setup = new WoordPlakkenSetup(panel, buttons[0], buttons[1], buttons[2], panel.Find("Run")!, panel.Find("Bit")!, panel.Find("Zip")!);
        game.templateToLoad = Block;
        game.wordsPerTurn = 3;
        game.isDynamicSearchGame = true;
    }

    public static SceneObject Block(SceneObject? parent) =>
        QorBlockTemplates.WordBlock(parent, "Art/WordBlock_Green", new Vector2(400, 160), 80, QorPalette.Green);
}
