using System.Numerics;
using Qor.Engine;
using Qor.Engine.UI;

namespace Qor.Framework;

/// <summary>The word and letter blocks the games tap: a block picture, a button, a collider, its word link and a label.</summary>
public static class QorBlocks
{
    public const string DefaultSprite = "Art/WordBlock_Yellow";

    public static SceneObject WordBlock(SceneObject? parent, string name, Vector2 size, float fontSize, string sprite = DefaultSprite)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Size = size;
        var image = o.AddComponent<Image>();
        image.Sprite = o.App.Resources.LoadSprite(sprite) ?? o.App.Resources.LoadSprite("Art/WordBlock");
        if (image.Sprite == null) { image.Color = QorPalette.Yellow; image.CornerRadius = 30; }
        var button = o.AddComponent<Button>();
        button.TargetGraphic = image;
        o.AddComponent<Collider>();
        o.AddComponent<QorButtonExtension>();
        var label = Widgets.Label(o, "Label", "", size - new Vector2(20, 20), fontSize);
        label.Owner.Transform.Stretch();
        label.Color = QorPalette.Ink;
        label.RaycastTarget = false;
        return o;
    }

    /// <summary>
    /// A panel for the framework's own word block of each turn, kept out of sight and out of
    /// reach: for games answered on cells of their own.
    /// </summary>
    public static SceneObject OutOfSightPanel(SceneObject canvas, string name = "WordPanel")
    {
        var panel = new SceneObject(name, canvas);
        panel.Transform.SetLocalRect(new Rect(0, 0, 10, 10));
        var hidden = panel.AddComponent<CanvasGroup>();
        hidden.Alpha = 0;
        hidden.BlocksRaycasts = false;
        return panel;
    }
}
