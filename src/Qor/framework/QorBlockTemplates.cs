using System.Numerics;
using Qor.Engine;
using Qor.Engine.UI;

namespace Qor.Framework;

/// <summary>Word block templates the block games share: a picture, a button, a collider, a word link and a label.</summary>
public static class QorBlockTemplates
{
    /// <summary>
    /// A word block of <paramref name="size"/> on the picture <paramref name="sprite"/> (a rounded
    /// panel in <paramref name="fallback"/> when it is missing), with its word in the label.
    /// </summary>
    public static SceneObject WordBlock(SceneObject? parent, string sprite, Vector2 size, float fontSize, Color fallback, string name = "WordBlock")
    {
        var o = new SceneObject(name, parent);
        o.Transform.Size = size;
        var image = o.AddComponent<Image>();
        image.Sprite = o.App.Resources.LoadSprite(sprite);
        if (image.Sprite == null) { image.Color = fallback; image.CornerRadius = 30; }
        var button = o.AddComponent<Button>();
        button.TargetGraphic = image;
        // Input goes off for a moment around every answer; the block must not look greyed out then.
        button.Colors = ColorBlock.Default with { Disabled = Color.White };
        o.AddComponent<Collider>();
        o.AddComponent<QorButtonExtension>();
        AddWordLabel(o, fontSize);
        return o;
    }

    /// <summary>
    /// The block's word label, filling it but for a narrow edge, on one line at
    /// <paramref name="fontSize"/>, smaller for a word too long for the block; it takes no taps itself.
    /// </summary>
    public static Label AddWordLabel(SceneObject block, float fontSize)
    {
        var size = block.Transform.Size;
        var label = Widgets.Label(block, "Label", "", size, fontSize);
        label.Owner.Transform.Stretch();
        label.Owner.Transform.Size = size - new Vector2(size.X * 0.16f, size.Y * 0.08f);
        label.BestFit = true;
        label.MinFontSize = MathF.Min(fontSize, 18);
        label.WordWrap = false;
        label.Color = QorPalette.Ink;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A picture filling <paramref name="rect"/> of the parent; missing pictures draw nothing.</summary>
    public static Image Picture(SceneObject parent, string name, string sprite, Rect rect)
    {
        var image = new SceneObject(name, parent).AddComponent<Image>();
        image.Owner.Transform.SetLocalRect(rect);
        image.Sprite = parent.App.Resources.LoadSprite(sprite);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        if (image.Sprite == null) image.Color = Color.White.WithAlpha(0);
        return image;
    }

    /// <summary>A row that lays out the turn's blocks, centred, in <paramref name="rect"/>.</summary>
    public static SceneObject BlockRow(SceneObject parent, string name, Rect rect, float spacing)
    {
        var row = new SceneObject(name, parent);
        row.Transform.SetLocalRect(rect);
        var layout = row.AddComponent<HorizontalLayout>();
        layout.Spacing = spacing;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        return row;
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
