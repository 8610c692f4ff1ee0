/*
 * Builds the shared pieces that scenes are put together from, placed by pixel rectangles measured
 * from the parent's top left corner. The button helpers stand on one another: Picture makes the
 * image, PictureButton makes it clickable, TextButton adds a label and IconTextButton an icon, so
 * a change in a lower one reaches those above it. The two dialogs use the same pieces under a
 * shaded root. Both are built once and start hidden, and showing them is left to the components
 * returned here.
 */
using System.Numerics;
using Qor.Engine;
using Qor.Engine.UI;
using Qor.Menus;
using Qor.Navigation;

namespace Qor.Scenes;

/// <summary>The pieces the play scenes share: backgrounds, picture buttons, cards, the message and quit dialogs.</summary>
public static class SceneKit
{
    public static readonly Color Ink = Color.FromBytes(43, 58, 103);
    public static readonly Color Muted = Color.FromBytes(96, 104, 128);
    /// <summary>
    /// The fourth byte is the opacity: 150 of 255 is about 59 percent, so the scene stays visible
    /// behind an open dialog.
    /// </summary>
    public static readonly Color Shade = Color.FromBytes(20, 24, 40, 150);
    public static readonly Color Green = Color.FromBytes(56, 176, 96);
    public static readonly Color Problem = Color.FromBytes(200, 40, 50);

    /// <summary>
    /// Made without a parent, so it is a root object. The background ignores the pointer and leaves
    /// clicks to what lies on it.
    /// </summary>
    public static SceneObject Canvas(string background)
    {
        var canvas = new SceneObject("Canvas");
        canvas.Transform.Stretch();
        var image = canvas.AddComponent<Image>();
        image.Sprite = App.Current.Resources.LoadSprite(background);
        image.Color = Color.White;
        image.RaycastTarget = false;
        return canvas;
    }

    /// <summary>
    /// The sprite keeps its proportions, so it may fill only part of the rectangle. Raycasts are
    /// off by default, so that a decoration such as a button's icon does not take the click meant
    /// for what is under it.
    /// </summary>
    public static Image Picture(SceneObject parent, string name, string sprite, Rect r, bool raycast = false)
    {
        var o = new SceneObject(name, parent);
        o.Transform.SetLocalRect(r);
        var image = o.AddComponent<Image>();
        image.Sprite = App.Current.Resources.LoadSprite(sprite);
        image.PreserveAspect = true;
        image.RaycastTarget = raycast;
        return image;
    }

    /// <summary>A button that is only a picture (an icon or a drawn button), with a soft tint when pressed.</summary>
    public static Button PictureButton(SceneObject parent, string name, string sprite, Rect r, Action onClick)
    {
        // A button is hit through its picture, so raycasts must be on here.
        var image = Picture(parent, name, sprite, r, raycast: true);
        var button = image.Owner.AddComponent<Button>();
        button.Colors = ColorBlock.Default with { Pressed = Color.FromBytes(210, 210, 210), Highlighted = Color.FromBytes(245, 245, 245) };
        button.OnClick += onClick;
        return button;
    }

    /// <summary>A drawn button picture with a big label on it.</summary>
    public static Button TextButton(SceneObject parent, string name, string sprite, string text, Rect r, Action onClick, float fontSize = 54)
    {
        // The cast below needs the button's target graphic to be the Image made by PictureButton.
        // Giving up the proportions stretches the drawing over the whole rectangle.
        var button = PictureButton(parent, name, sprite, r, onClick);
        ((Image)button.TargetGraphic!).PreserveAspect = false;
        var label = Widgets.Label(button.Owner, "Label", text, new Vector2(r.Width - 40, r.Height - 30), fontSize);
        // Leaves 20 at either side, 10 above and 20 below: a button of 300 by 140 gets a label of
        // 260 by 110.
        label.Owner.Transform.SetLocalRect(new Rect(20, 10, r.Width - 40, r.Height - 30));
        label.Color = Color.White;
        label.BestFit = true;
        label.RaycastTarget = false;
        return button;
    }

    /// <summary>A drawn button with an icon on its left and a label beside it.</summary>
    public static Button IconTextButton(SceneObject parent, string name, string sprite, string icon, string text, Rect r, Action onClick, float fontSize = 64)
    {
        var button = TextButton(parent, name, sprite, text, r, onClick, fontSize);
        // For a button of 300 by 140 the icon is 90 square and ends at x 112; the label then runs
        // from 120 to 280, clear of the icon and 20 from the right edge.
        var iconSize = r.Height - 50;
        Picture(button.Owner, "Icon", icon, new Rect(22, 25, iconSize, iconSize));
        button.Label!.Owner.Transform.SetLocalRect(new Rect(iconSize + 30, 10, r.Width - iconSize - 50, r.Height - 30));
        return button;
    }

    public static Label Text(SceneObject parent, string name, string text, Rect r, float size, Color color, TextAnchor anchor = TextAnchor.MiddleCenter)
    {
        var label = Widgets.Label(parent, name, text, new Vector2(r.Width, r.Height), size, anchor);
        label.Owner.Transform.SetLocalRect(r);
        label.Color = color;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A white rounded card with a soft shadow.</summary>
    public static SceneObject Card(SceneObject parent, string name, Rect r, float radius = 40)
    {
        // The shadow is a sibling made before the card, so it lies underneath. Only the card is
        // returned: moving or hiding that object does not take the shadow along.
        var shadow = Widgets.Panel(parent, name + "Shadow", Color.FromBytes(43, 58, 103, 40), new Vector2(r.Width, r.Height), radius);
        shadow.Owner.Transform.SetLocalRect(r with { X = r.X + 6, Y = r.Y + 10 });
        shadow.RaycastTarget = false;
        var card = Widgets.Panel(parent, name, Color.White, new Vector2(r.Width, r.Height), radius);
        card.Owner.Transform.SetLocalRect(r);
        return card.Owner;
    }

    /// <summary>The game manager's message panel "WarningDialog-GameManager", hidden until a message comes.</summary>
    public static QorMessageDialog MessageDialog(SceneObject canvas)
    {
        var root = new SceneObject(QorGameManager.WarningDialogName, canvas);
        root.Transform.Stretch();
        root.AddComponent<Image>().Color = Shade;
        // Centred on a screen of 1920 by 1080: 460 + 1000 + 460 and 240 + 600 + 240.
        var card = Card(root, "Card", new Rect(460, 240, 1000, 600));
        var text = Text(card, "Text", "", new Rect(60, 40, 880, 300), 44, Ink);
        text.WordWrap = true;
        var picture = Picture(card, "Picture", "Art/Icons/Icon_Question", new Rect(400, 350, 200, 200), raycast: true);
        var pictureButton = picture.Owner.AddComponent<Button>();
        PictureButton(card, "Close", "Art/Icons/Icon_Close", new Rect(880, 20, 100, 100), () => root.SetActive(false));
        var dialog = root.AddComponent<QorMessageDialog>();
        // Copies the dialog's state into the widgets whenever it reports a change. A null
        // ButtonImage keeps the picture shown before. The handler does not make the panel visible.
        dialog.Changed += () =>
        {
            text.Text = dialog.Text;
            if (dialog.ButtonImage != null) picture.Sprite = dialog.ButtonImage;
            pictureButton.Interactable = dialog.ButtonInteractable;
        };
        root.SetActive(false);
        return dialog;
    }

    /// <summary>The quit question with a green yes and a red no.</summary>
    public static QorDialogBox_Confirmation QuitDialog(SceneObject canvas)
    {
        var root = new SceneObject("ConfirmationDialog", canvas);
        root.Transform.Stretch();
        // Lies above the voice packs panel, which has sorting order 50.
        root.SortingOrder = 100;
        root.AddComponent<Image>().Color = Shade;
        var card = Card(root, "Card", new Rect(560, 300, 800, 480));
        // Must exist before the buttons, because their click handlers are its methods.
        var dialog = root.AddComponent<QorDialogBox_Confirmation>();
        dialog.Text = Text(card, "Text", "Wil je stoppen met spelen?", new Rect(40, 40, 720, 180), 56, Ink);
        // A child who cannot read goes by colour and picture: green with the play sign keeps playing,
        // red with the door stops.
        IconTextButton(card, "Yes", "Art/Button_Red", "Art/Icons/Icon_Quit", "Ja", new Rect(80, 270, 300, 140), dialog.yesBtnClicked);
        IconTextButton(card, "No", "Art/Button_Green", "Art/Icons/Icon_Play", "Nee", new Rect(420, 270, 300, 140), dialog.noBtnClicked);
        dialog.panelControl = root.AddComponent<PanelControl>();
        // Hidden through the PanelControl that the dialog also holds, not by switching the root
        // off as the message dialog does.
        dialog.panelControl.show(false);
        return dialog;
    }
}
