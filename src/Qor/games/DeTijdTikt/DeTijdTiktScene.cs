/*
 * Lays out the game against the clock and hands the parts to its controller, QorDeTijdTikt. Build
 * makes the block places, clock and start button, then the controller, and last the time-up
 * dialog, which travels with the places in the Setup record. WordBlock is passed as the template
 * for the blocks of a turn, which the controller then moves onto the places.
 */
using System.Numerics;
using Qor.Engine;
using Qor.Engine.UI;
using Qor.Framework;
using Qor.Framework.Cast;

namespace Qor.Games.DeTijdTikt;

/// <summary>The De tijd tikt scene: four places for word blocks, the clock, the start button and the time-up dialog.</summary>
public static class DeTijdTiktScene
{
    public const string Name = "DeTijdTikt";

    public static void Build(Scene scene)
    {
        var canvas = new SceneObject("GameCanvas");
        canvas.Transform.Stretch();

        var words = new SceneObject("WordPanel", canvas);
        // The panel can be tiny, since WordObjectGenerated gives the blocks a spawn place as their
        // parent.
        words.Transform.SetLocalRect(new Rect(260, 300, 10, 10));

        var spawns = new List<SceneObject>();
        for (var i = 0; i < 4; i++)
        {
            var spawn = new SceneObject("Spawn" + i, canvas) { Tag = QorDeTijdTikt.SpawnTag };
            // Two columns 500 apart and two rows 330 apart: i = 3 gives column 1, row 1, so x =
            // 750 and y = 590.
            spawn.Transform.SetLocalRect(new Rect(250 + i % 2 * 500, 260 + i / 2 * 330, 440, 200));
            spawns.Add(spawn);
        }

        var clock = new SceneObject("Clock", canvas);
        clock.Transform.SetLocalRect(new Rect(1300, 270, 400, 400));
        QorCast.Build(clock, "Clock");
        clock.AddComponent<QorAnimationStateManager>();

        var start = QorBaseGameScene.IconButton(canvas, "StartButton", "Art/Btn_Start", new Rect(660, 420, 420, 240));
        // The controller's startGame turns off BlocksRaycasts on this group, so a pressed start
        // button takes no more taps.
        start.Owner.AddComponent<CanvasGroup>();

        var game = new SceneObject("DeTijdTikt", canvas).AddComponent<QorDeTijdTikt>();
        game.canvas = canvas;
        game.contentPanel = words;
        game.Clock = clock;
        game.startBtn = start;
        game.templateToLoad = WordBlock;
        // Keep this equal to the number of places: blocks beyond the last spawn would not be
        // positioned.
        game.wordsPerTurn = 4;
        game.isTimedGame = true;

        // Start requires this record; it hides the dialog, which stays hidden until the time is
        // up.
        game.Setup = new DeTijdTiktSetup(BuildTimeUpDialog(canvas), spawns);
    }

    private static SceneObject BuildTimeUpDialog(SceneObject canvas)
    {
        var dialog = new SceneObject("Timeupdialog", canvas);
        dialog.Transform.SetLocalRect(new Rect(510, 260, 900, 560));
        var picture = dialog.AddComponent<Image>();
        picture.Sprite = canvas.App.Resources.LoadSprite("Art/Props/TimeUpDialog");
        picture.PreserveAspect = true;
        // Without the picture, a white rounded panel keeps the text readable.
        if (picture.Sprite == null) { picture.Color = Color.White; picture.CornerRadius = 40; }
        var text = Widgets.Label(dialog, "Text", "<b>De tijd is om!</b>", new Vector2(800, 120), 72);
        text.Owner.Transform.SetLocalRect(new Rect(50, 330, 800, 120));
        text.Color = QorPalette.Ink;
        text.RaycastTarget = false;
        var back = QorBaseGameScene.IconButton(dialog, "TimeUpBack", "Art/Icons/Icon_Back", new Rect(390, 450, 120, 120));
        // The base game is looked up at the click, so it need not exist while the scene is being
        // built.
        back.OnClick += () => canvas.App.FindObjectOfType<QorBaseGame>()?.backClicked();
        return dialog;
    }

    /// <summary>A word block: the block picture, a button, its word link and a fade.</summary>
    public static SceneObject WordBlock(SceneObject? parent)
    {
        var o = new SceneObject("WordBlock", parent);
        o.Transform.Size = new Vector2(420, 170);
        var image = o.AddComponent<Image>();
        // Blue picture first, then the general one, and a plain light blue block if neither loads.
        image.Sprite = o.App.Resources.LoadSprite("Art/WordBlock_Blue") ?? o.App.Resources.LoadSprite("Art/WordBlock");
        if (image.Sprite == null) { image.Color = QorPalette.BlueLight; image.CornerRadius = 30; }
        var button = o.AddComponent<Button>();
        button.TargetGraphic = image;
        o.AddComponent<QorButtonExtension>();
        // A wrong tap fades the blocks through this component.
        o.AddComponent<FadeMe>();
        var label = Widgets.Label(o, "Label", "", new Vector2(400, 150), 76);
        label.Owner.Transform.Stretch();
        label.Color = QorPalette.Ink;
        label.RaycastTarget = false;
        return o;
    }
}
