/*
 * Builds the crossbow game's screen in code: Bit with his bow, the word panel, the arrow, the
 * start button and the marks. The controller is created after the objects it steers and receives
 * them as fields, with Bit and the arrow's start point in Setup, which its Start requires.
 */
using System.Numerics;
using Qor.Engine;
using Qor.Engine.Audio;
using Qor.Engine.UI;
using Qor.Framework;
using Qor.Framework.Cast;

namespace Qor.Games.BitSchietMetKruisboog;

/// <summary>The crossbow scene: Bit with the bow on the left, the word on the right of him, the marks at the edge.</summary>
public static class BitSchietMetKruisboogScene
{
    public const string Name = "BitSchietMetKruisboog";

    public static void Build(Scene scene)
    {
        var canvas = new SceneObject("GameCanvas");
        canvas.Transform.Stretch();

        var bow = new SceneObject("bitWithBow", canvas);
        bow.Transform.Size = new Vector2(360, 360);
        bow.Transform.LocalPosition = new Vector2(440, 465);
        QorCast.Build(bow, "BitWithBow");
        bow.AddComponent<QorAnimationStateManager>();
        var shotSound = bow.AddComponent<AudioSource>();
        shotSound.Clip = canvas.App.Resources.LoadClip("Sounds/Effects/bitSchiet_Pijl");

        // Has no image and only marks a point; the controller puts the holder back here for each
        // turn.
        var start = new SceneObject("ArrowStartPosition", canvas);
        start.Transform.Size = new Vector2(10, 10);
        start.Transform.LocalPosition = new Vector2(570, 560);

        var words = QorTimedScene.WordPanel(canvas, new Rect(780, 400, 700, 320));

        // The holder is what flies, while the image inside it is shown and hidden through its
        // colour, so position and visibility change separately.
        var holder = new SceneObject("ArrowHolder", canvas);
        holder.Transform.Size = new Vector2(150, 150);
        holder.Transform.LocalPosition = start.Transform.LocalPosition;
        var arrow = new SceneObject("Arrow", holder).AddComponent<Image>();
        arrow.Owner.Transform.Stretch();
        arrow.Sprite = canvas.App.Resources.LoadSprite("Art/Props/Arrow");
        arrow.PreserveAspect = true;
        arrow.RaycastTarget = false;

        var game = new SceneObject("BitSchietMetKruisboog", canvas).AddComponent<QorBietSchietMetKruisboog>();
        game.canvas = canvas;
        game.contentPanel = words;
        game.templateToLoad = QorTimedScene.WordBlock;
        // One block per turn, since the arrow aims at the first block.
        game.wordsPerTurn = 1;
        game.ArrowHolder = holder;
        game.ArrowSprite = arrow.Owner;
        game.startBtn = QorTimedScene.StartButton(canvas, new Vector2(1130, 560), game.startGame);
        QorTimedScene.MarkPanel(canvas, game);
        game.Setup = new BitSchietMetKruisboogSetup(bow, start);
    }
}
