/*
 * Shows one card with the name of the manager's gameToLoad, or "Spel" when there is none, and a
 * back button that loads the game chooser through the same manager.
 */
using Qor.Engine;
using Qor.Engine.UI;
using Qor.Navigation;

namespace Qor.Scenes;

/// <summary>"QorBaseGame" until the game framework builds it: names the game to play and goes back.</summary>
public static class BaseGameScene
{
    public const string Name = QorGameManager.BaseGameScene;

    public static void Build(Scene scene)
    {
        var manager = QorServices.Ensure();
        // Clamping keeps the picture number within 1 to 3, so a chosenPacket of 0 gives
        // Art/Background_Menu_1.
        var canvas = SceneKit.Canvas("Art/Background_Menu_" + Math.Clamp(manager.chosenPacket, 1, 3));
        var card = SceneKit.Card(canvas, "Card", new Rect(460, 300, 1000, 420));
        SceneKit.Text(card, "GameName", "<b>" + (manager.gameToLoad?.Name ?? "Spel") + "</b>", new Rect(40, 60, 920, 160), 80, SceneKit.Ink);
        SceneKit.Picture(card, "Friend", "Art/Cast/Run_Happy", new Rect(400, 220, 200, 180));
        SceneKit.PictureButton(canvas, "BackBtn", "Art/Icons/Icon_Back", new Rect(40, 40, 140, 140),
            () => manager.LoadScene(GameChooserScene.Name, true, false));
    }
}
