/*
 * Builds the cookie game's screen in code and connects it to its controller. Build makes the fixed
 * parts, then gives the controller the canvas, the row, the Cookie template and Bit. Cookie is not
 * called by Build but handed over, and runs once for each word block of a turn.
 */
using System.Numerics;
using Qor.Engine;
using Qor.Engine.Audio;
using Qor.Engine.UI;
using Qor.Framework;
using Qor.Framework.Cast;

namespace Qor.Games.BitEetKoekjes;

/// <summary>Bit on the left, hungry; a row of word cookies on the right.</summary>
public static class BitEetKoekjesScene
{
    public const string Name = "BitEetKoekjes";

    public static void Build(Scene scene)
    {
        var app = App.Current;
        var canvas = new SceneObject("GameCanvas");
        canvas.Transform.Stretch();

        var plate = Widgets.Panel(canvas, "Table", QorPalette.YellowLight, null, 60);
        plate.Owner.Transform.SetLocalRect(new Rect(690, 690, 1020, 90));
        plate.RaycastTarget = false;

        var bit = new SceneObject("BitEetAnim", canvas);
        bit.Transform.SetLocalRect(new Rect(230, 360, 420, 420));
        QorCast.Build(bit, "BitEet");
        bit.AddComponent<QorAnimationStateManager>();
        // The controller's FadeOutWithDelay looks for this component to fade Bit out at the end.
        bit.AddComponent<FadeMe>().Duration = 1;
        var munch = bit.AddComponent<AudioSource>();
        munch.Clip = app.Resources.LoadClip("Sounds/Effects/bitEetKoekjes_Eten");

        var row = QorBlockTemplates.BlockRow(canvas, "WordPanel", new Rect(690, 400, 1020, 300), 40);

        var game = new SceneObject("BitEetKoekjes", canvas).AddComponent<QorGameBitEetKoekjes>();
        game.canvas = canvas;
        game.contentPanel = row;
        game.templateToLoad = Cookie;
        game.wordsPerTurn = 3;
        // Must be set before the controller's Start, which takes Bit's state manager and sound
        // from it.
        game.Setup = new BitEetKoekjesSetup(bit);
    }

    /// <summary>A cookie with its word on it; the word goes with the cookie when it is eaten.</summary>
    public static SceneObject Cookie(SceneObject? parent)
    {
        var o = new SceneObject("Cookie", parent);
        o.Transform.Size = new Vector2(300, 300);
        o.AddComponent<Collider>();
        o.AddComponent<Button>();
        o.AddComponent<QorButtonExtension>();
        QorCast.Build(o, "Cookie");
        o.AddComponent<QorAnimationStateManager>();
        // The controller moves this part to Bit's mouth, so the label is hung on it and not on the
        // cookie's root. The cast must supply a part named Body.
        var body = o.Find("Body")!;
        body.AddComponent<CanvasGroup>();
        var label = QorBlockTemplates.AddWordLabel(body, 72);
        label.Owner.Transform.SetLocalRect(new Rect(30, 95, 240, 110));
        return o;
    }
}
