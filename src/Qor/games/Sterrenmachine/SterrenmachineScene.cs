/*
 * Builds the slot machine on one canvas and wires its buttons to QorSterrenMachine. Positions are
 * measured in the machine picture's pixels and scaled to its place on the canvas, so windows and
 * handle follow when machineRect changes. The controller keeps its words on blocks in an invisible
 * panel and copies the current one into the middle window's label.
 */
using System.Numerics;
using Qor.Engine;
using Qor.Engine.UI;
using Qor.Framework;

namespace Qor.Games.Sterrenmachine;

/// <summary>The star machine scene: the slot machine with its three windows and the handle, the adult's marks at the right.</summary>
public static class SterrenmachineScene
{
    public const string Name = "Sterrenmachine";

    /// <summary>The machine picture's size and its three windows, in the picture's own pixels.</summary>
    private static readonly Vector2 PictureSize = new(1200, 760);
    private static readonly Rect[] Windows = [new(130, 220, 260, 360), new(430, 220, 260, 360), new(730, 220, 260, 360)];

    public static void Build(Scene scene)
    {
        var app = App.Current;
        var canvas = new SceneObject("GameCanvas");
        canvas.Transform.Stretch();

        // The blocks only carry the words for the middle window: kept out of sight.
        var wordPanel = new SceneObject("WordPanel", canvas);
        wordPanel.Transform.SetLocalRect(new Rect(0, 0, 10, 10));
        var hidden = wordPanel.AddComponent<CanvasGroup>();
        hidden.Alpha = 0;
        hidden.BlocksRaycasts = false;

        // The height follows from the picture's proportions: 1100 * 760 / 1200 is about 697. The
        // scale is then 1100 / 1200, about 0.917, for both directions.
        var machineRect = new Rect(230, 230, 1100, 1100 * PictureSize.Y / PictureSize.X);
        var scale = machineRect.Width / PictureSize.X;
        var machine = new SceneObject("SlotMachine", canvas).AddComponent<Image>();
        machine.Owner.Transform.SetLocalRect(machineRect);
        machine.Sprite = app.Resources.LoadSprite("Art/Props/SlotMachine");
        machine.RaycastTarget = false;
        if (machine.Sprite == null) { machine.Color = QorPalette.Red; machine.CornerRadius = 40; }

        // Turns a window from picture pixels into canvas units. The left one, at 130, 220 and 260
        // by 360, lands at about 349, 432 and measures about 238 by 330.
        Rect Window(int i) => new(machineRect.X + Windows[i].X * scale, machineRect.Y + Windows[i].Y * scale, Windows[i].Width * scale, Windows[i].Height * scale);
        Image Picture(string name, Rect r)
        {
            var image = new SceneObject(name, canvas).AddComponent<Image>();
            // Inset by 12 at each side and 30 at top and bottom, which keeps the picture off the
            // window's frame.
            image.Owner.Transform.SetLocalRect(new Rect(r.X + 12, r.Y + 30, r.Width - 24, r.Height - 60));
            image.PreserveAspect = true;
            image.RaycastTarget = false;
            return image;
        }

        var game = new SceneObject("Sterrenmachine", canvas).AddComponent<QorSterrenMachine>();
        game.canvas = canvas;
        game.contentPanel = wordPanel;
        game.templateToLoad = WordCarrier;
        game.UseBatchMaker = true;
        // This sprite is also the mark of a starred word: PullHandle stores it with the word and
        // CurrentHasStar compares against it.
        game.Star = app.Resources.LoadSprite("Art/Star_Lit");
        game.Zip = app.Resources.LoadSprite("Art/Cast/Zip_Idle");
        game.Run = app.Resources.LoadSprite("Art/Cast/Run_Idle");
        game.Bit = app.Resources.LoadSprite("Art/Cast/Bit_Idle");
        game.LeftImage = Picture("LeftImage", Window(0));
        game.MiddleImage = Picture("MiddleImage", Window(1));
        game.RightImage = Picture("RightImage", Window(2));
        var middle = Window(1);
        var text = Widgets.Label(canvas, "MiddleText", "", new Vector2(middle.Width, middle.Height), 78);
        // The label shares the middle window with MiddleImage; ShowWords fills one and blanks the
        // other. It reaches 40 past the window on both sides for long words, starting at about x
        // 584, still clear of the left picture, which ends near 576.
        text.Owner.Transform.SetLocalRect(new Rect(middle.X - 40, middle.Y, middle.Width + 80, middle.Height));
        text.Color = QorPalette.Ink;
        text.RaycastTarget = false;
        text.BestFit = true;
        text.MinFontSize = 40;
        text.WordWrap = false;
        text.Owner.Tag = "GameContent";
        game.MiddleText = text;

        // The handle picture turns about its middle: that goes on the knob at the machine's side.
        var knob = new Vector2(machineRect.X + 1112 * scale, machineRect.Y + 390 * scale);
        // Scaled like the machine, to about 110 by 458. Half of it is taken off the knob's
        // position below, so the handle's centre falls on the knob.
        var handleSize = new Vector2(120, 500) * scale;
        var handle = QorBaseGameScene.IconButton(canvas, "Handle", "Art/Props/Slot_Handle_Up",
            new Rect(knob.X - handleSize.X / 2, knob.Y - handleSize.Y / 2, handleSize.X, handleSize.Y));
        handle.OnClick += game.PullHandle;
        game.Handle = handle;
        game.HandleDown = app.Resources.LoadSprite("Art/Props/Slot_Handle_Down");

        var (_, correct, wrong) = QorTimedScene.BuildMarkPanel(canvas, QorTimedScene.MarkPanelRect);
        // Shares PullHandle with the handle itself. That method returns unless the handle is
        // interactable, so one answer locks both ways of giving it.
        correct.OnClick += game.PullHandle;
        wrong.OnClick += game.wrongWord;
        game.Correct = correct;
        game.Wrong = wrong;
    }

    /// <summary>A block that only carries its word: a label and the word link, no input.</summary>
    public static SceneObject WordCarrier(SceneObject? parent)
    {
        var o = new SceneObject("WordCarrier", parent);
        o.Transform.Size = new Vector2(10, 10);
        // CurrentWord reads the word from this component; without it the middle window would stay
        // blank.
        o.AddComponent<QorButtonExtension>();
        var label = Widgets.Label(o, "Label", "", new Vector2(10, 10), 10);
        label.RaycastTarget = false;
        return o;
    }
}
