/*
 * Builds the frame that surrounds a chosen game, entirely in code. Build creates the canvas first,
 * then the background, content panel and QorBaseGame component, because the buttons, sliders and
 * star made after them attach their handlers to that component. Each private builder returns the
 * components its part exposes, and Build stores them on the base game or passes them on in its
 * Setup record. The packet's rank, read once at the start, picks the fallback background and the
 * colours of the panel outline and progress bar.
 */
using Qor.Engine;
using Qor.Engine.UI;
using Qor.Navigation;

namespace Qor.Framework;

/// <summary>
/// The base game scene: background and content panel, the top bar (back, logo, progress, music),
/// the help line down the left side, the sliders of timed and dynamic games, the star, and a
/// message panel for the adult. The chosen game's own scene is loaded on top of it.
/// </summary>
public static class QorBaseGameScene
{
    public const string Name = QorGameManager.BaseGameScene;

    /// <summary>The rectangle games lay their content in, inside the content panel.</summary>
    public static readonly Rect ContentRect = new(170, 150, 1600, 820);

    /// <summary>
    /// Builds the base game with the background the game to load shows over it
    /// (<paramref name="ownBackground"/>, by game scene name), or else the packet's: a picture
    /// the game would replace at its start would still be uploaded and held for its first frame.
    /// </summary>
    public static void Build(Scene scene, Func<string, string?> ownBackground)
    {
        var app = App.Current;
        // The packet about to load decides the rank; without one the chosen packet's number
        // serves, and 1 when there is no manager at all. The value is clamped only for the
        // background name, so QorPalette.Packet receives it as it is.
        var rank = QorGameManager.Instance?.packetToLoad?.Rank ?? QorGameManager.Instance?.chosenPacket ?? 1;
        var gameScene = QorGameManager.Instance?.gameToLoad?.SceneName;
        var canvas = new SceneObject("Canvas");
        canvas.Transform.Stretch();

        var background = new SceneObject("SceneBackground", canvas).AddComponent<Image>();
        background.Owner.Transform.Stretch();
        // The + binds tighter than ??, so a game's own background is used as a complete path and
        // the rank is joined only to the menu name. With no own background, rank 5 is clamped to 3
        // and loads "Art/Background_Menu_3".
        background.Sprite = app.Resources.LoadSprite((gameScene == null ? null : ownBackground(gameScene)) ?? "Art/Background_Menu_" + Math.Clamp(rank, 1, 3));
        // The colour tints the picture, so white leaves it unchanged; without a sprite the image
        // is a plain cream area.
        background.Color = background.Sprite == null ? QorPalette.Cream : Color.White;
        background.RaycastTarget = false;

        var panel = Widgets.Panel(canvas, "GameContentPanel", Color.White.WithAlpha(0.78f), null, 36);
        // The star's veil is computed from this same rectangle, so a change to ContentRect moves
        // both together.
        panel.Owner.Transform.SetLocalRect(ContentRect);
        panel.OutlineThickness = 5;
        panel.OutlineColor = QorPalette.Packet(rank).WithAlpha(0.6f);
        panel.RaycastTarget = false;
        var gamePanel = panel.Owner.AddComponent<QorGamePanel>();

        var game = new SceneObject("BaseGame", canvas);
        var baseGame = game.AddComponent<QorBaseGame>();
        baseGame.canvas = canvas;
        baseGame.SceneBackground = background.Owner;
        baseGame.GameContentPanel = panel.Owner;

        var back = IconButton(canvas, "BackButton", "Art/Icons/Icon_Back", new Rect(30, 24, 104, 104));
        // The handler is bound to this baseGame instance, which is why the component has to exist
        // before the top bar is built.
        back.OnClick += baseGame.backClicked;

        var logo = new SceneObject("Logo", canvas).AddComponent<Image>();
        logo.Owner.Transform.SetLocalRect(new Rect(150, 22, 250, 110));
        logo.PreserveAspect = true;
        logo.RaycastTarget = false;

        var (progressBar, progressStar) = BuildProgressBar(canvas, rank);

        var music = IconButton(canvas, "MusicButton", "Music_Off_Normal", new Rect(1786, 24, 104, 104));
        music.OnClick += baseGame.OnMusicBtnClicked;
        baseGame.musicToggle = music;

        var helpLine = BuildHelpLine(canvas);
        var (timeSlider, speedSlider) = BuildSliders(canvas, baseGame);
        baseGame.star = BuildStar(canvas, baseGame);
        baseGame.messageLabel = BuildMessage(canvas);
        // Setup takes the parts made above, so it stays last: a part built after it could not be
        // handed over.
        baseGame.Setup = new QorBaseGameSetup(logo.Owner, background.Owner, progressBar, progressStar, gamePanel, helpLine, timeSlider, speedSlider);
    }

    /// <summary>A picture button; a coloured disc stands in when the picture is missing.</summary>
    public static Button IconButton(SceneObject parent, string name, string sprite, Rect r)
    {
        var o = new SceneObject(name, parent);
        o.Transform.SetLocalRect(r);
        var image = o.AddComponent<Image>();
        image.Sprite = o.App.Resources.LoadSprite(sprite);
        image.PreserveAspect = true;
        // Half the width as corner radius turns a square rectangle into a disc, for example 52 for
        // a 104 by 104 button. A rectangle that is not square would not come out round.
        if (image.Sprite == null) { image.Color = QorPalette.Blue; image.CornerRadius = r.Width / 2; }
        var button = o.AddComponent<Button>();
        button.TargetGraphic = image;
        o.AddComponent<ButtonBehaviour>();
        return button;
    }

    private static (QorProgressBar Bar, Image Star) BuildProgressBar(SceneObject canvas, int rank)
    {
        var holder = new SceneObject("ProgressBar", canvas);
        holder.Transform.SetLocalRect(new Rect(560, 48, 800, 56));
        var progress = holder.AddComponent<QorProgressBar>();
        var bar = Widgets.ProgressBar(holder, "Bar", new System.Numerics.Vector2(800, 56));
        bar.Owner.Transform.SetLocalRect(new Rect(0, 0, 800, 56));
        ((Image)bar.Owner.GetComponent<Image>()!).Color = Color.White.WithAlpha(0.85f);
        bar.Fill!.Color = QorPalette.Packet(rank);
        var starIcon = new SceneObject("ProgressStar", holder).AddComponent<Image>();
        // The star straddles the right end of the 800 wide bar, from 770 to 870. Its middle is at
        // -22 + 50 = 28, half the bar's height of 56, so it sits level with the bar.
        starIcon.Owner.Transform.SetLocalRect(new Rect(770, -22, 100, 100));
        starIcon.Sprite = canvas.App.Resources.LoadSprite("Art/Star_Unlit");
        starIcon.PreserveAspect = true;
        starIcon.RaycastTarget = false;
        return (progress, starIcon);
    }

    private static QorHelpLine BuildHelpLine(SceneObject canvas)
    {
        var o = new SceneObject("HelpLine", canvas);
        o.Transform.SetLocalRect(new Rect(28, 190, 112, 880));
        var help = o.AddComponent<QorHelpLine>();
        help.playerAssist = IconButton(o, "PlayerAssist", "Art/Icons/Icon_HelpLine", new Rect(4, 0, 104, 104));
        help.recapWord = IconButton(o, "RecapWord", "Art/Icons/Icon_Recap", new Rect(4, 130, 104, 104));
        help.InstructionRecap = IconButton(o, "InstructionRecap", "Art/Icons/Icon_Instruction", new Rect(4, 260, 104, 104));
        help.supervisor = IconButton(o, "Supervisor", "Art/Icons/Icon_Supervisor", new Rect(4, 760, 104, 104));
        // Bind comes after the four buttons are assigned, so that it finds them set.
        help.Bind();
        return help;
    }

    private static (QorTimeSlider Time, QorWordSpeedSlider Speed) BuildSliders(SceneObject canvas, QorBaseGame baseGame)
    {
        var time = SliderRow(canvas, "TimeSlider", new Rect(1330, 990, 440, 60), "Art/Icons/Icon_Play");
        var timeControl = time.Owner.AddComponent<QorTimeSlider>();
        // Value changes made while SettingUp is true are not passed to the base game, so filling
        // in a starting value does not count as a choice by the user.
        time.OnValueChanged += _ => { if (!timeControl.SettingUp) baseGame.TimeSliderChanged(time); };
        var speed = SliderRow(canvas, "WordSpeedSlider", new Rect(820, 990, 440, 60), "Art/Icons/Icon_Speaker");
        var speedControl = speed.Owner.AddComponent<QorWordSpeedSlider>();
        // SliderRow makes a 0 to 1 slider; here it becomes the steps 1, 2 and 3. The range is set
        // before the handler below is attached, so a change event it might raise does not reach
        // the base game.
        speed.Min = 1; speed.Max = 3; speed.WholeNumbers = true;
        speedControl.showSliderValue = false;
        speed.OnValueChanged += _ => { if (!speedControl.SettingUp) baseGame.WordSliderChanged(speed); };
        return (timeControl, speedControl);
    }

    private static Slider SliderRow(SceneObject canvas, string name, Rect r, string icon)
    {
        var slider = Widgets.Slider(canvas, name, 0, 1, new System.Numerics.Vector2(r.Width - 150, 44));
        // The track leaves 70 for the icon on its left and 100 for the value on its right. For a
        // 440 wide row it is 270 wide; the icon's local -70 leads back to the row's left edge, and
        // the label starts at 280, 10 past the track.
        slider.Owner.Transform.SetLocalRect(new Rect(r.X + 70, r.Y + 8, r.Width - 170, 44));
        var picture = new SceneObject("Icon", slider.Owner).AddComponent<Image>();
        picture.Owner.Transform.SetLocalRect(new Rect(-70, -8, 60, 60));
        picture.Sprite = canvas.App.Resources.LoadSprite(icon);
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        var label = Widgets.Label(slider.Owner, "Value", "", new System.Numerics.Vector2(90, 60), 34, TextAnchor.MiddleLeft);
        label.Owner.Transform.SetLocalRect(new Rect(r.Width - 160, -8, 100, 60));
        label.Color = QorPalette.Ink;
        label.RaycastTarget = false;
        return slider;
    }

    private static Button BuildStar(SceneObject canvas, QorBaseGame baseGame)
    {
        var o = new SceneObject("Star", canvas);
        o.Transform.Size = new System.Numerics.Vector2(460, 460);
        o.Transform.LocalPosition = Canvas.Center;
        // The group covers the star and its children, veil, glow and play button alike. They start
        // invisible and take no taps, so showing the star as a working button means changing all
        // three settings.
        var group = o.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        group.BlocksRaycasts = false;
        group.Interactable = false;
        // A light veil over the game's last turn, so that the star stands out from what is left of it.
        var veil = new SceneObject("Veil", o).AddComponent<Image>();
        // LocalPosition is used as the star's centre, so half the size is subtracted to find its
        // corner, and the veil's canvas rectangle is then made relative to that corner. If the
        // centre is (960, 540), the corner is (730, 310) and the veil starts at (-560, -160).
        var topLeft = o.Transform.LocalPosition - o.Transform.Size / 2;
        veil.Owner.Transform.SetLocalRect(new Rect(ContentRect.X - topLeft.X, ContentRect.Y - topLeft.Y, ContentRect.Width, ContentRect.Height));
        veil.Color = Color.White.WithAlpha(0.6f);
        veil.CornerRadius = 36;
        veil.RaycastTarget = false;
        var glow = new SceneObject("Glow", o).AddComponent<Image>();
        // The glow shares the star's centre: -170 + 400 = 230, half of 460. Resizing the star
        // means recomputing this offset.
        glow.Owner.Transform.SetLocalRect(new Rect(-170, -170, 800, 800));
        glow.Sprite = canvas.App.Resources.LoadSprite("Art/Star_Glow");
        glow.PreserveAspect = true;
        glow.RaycastTarget = false;
        var image = new SceneObject("Picture", o).AddComponent<Image>();
        image.Owner.Transform.Stretch();
        image.Sprite = canvas.App.Resources.LoadSprite("Art/Star_Reward");
        image.PreserveAspect = true;
        if (image.Sprite == null) image.Color = QorPalette.Yellow;
        var button = o.AddComponent<Button>();
        button.TargetGraphic = image;
        // The star is the way out once the game is won; the play button under it says so to
        // a child who would not think of tapping a reward. Only the end star has it: a game
        // may flash the star during play.
        button.OnClick += baseGame.backClicked;
        var playOn = IconButton(o, "PlayOn", "Art/Icons/Icon_Play", new Rect(135, 500, 190, 190));
        playOn.OnClick += baseGame.backClicked;
        playOn.Owner.AddComponent<QorPulse>();
        // The play button has its own active switch, apart from the group's alpha, so the star can
        // be shown without it.
        playOn.Owner.SetActive(false);
        baseGame.playOn = playOn;
        return button;
    }

    private static Label BuildMessage(SceneObject canvas)
    {
        var panel = Widgets.Panel(canvas, "MessagePanel", Color.White, null, 36);
        panel.Owner.Transform.SetLocalRect(new Rect(460, 400, 1000, 280));
        panel.OutlineThickness = 6;
        panel.OutlineColor = QorPalette.Red;
        var label = Widgets.Label(panel.Owner, "MessageText", "", new System.Numerics.Vector2(920, 240), 52);
        label.Owner.Transform.SetLocalRect(new Rect(40, 20, 920, 240));
        label.Color = QorPalette.Ink;
        // The panel is switched off, yet the label inside it is what the caller gets. Text set on
        // the label is seen only once its parent panel is made active.
        panel.Owner.SetActive(false);
        return label;
    }
}
