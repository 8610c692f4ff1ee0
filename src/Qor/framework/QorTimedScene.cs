using System.Numerics;
using Qor.Engine;
using Qor.Engine.UI;

namespace Qor.Framework;

/// <summary>
/// The parts every timed reading scene has: the word panel with its one big word block, the
/// start button, and the adult's marking panel (correct and wrong) at the right edge, away from
/// the word the child reads.
/// </summary>
public static class QorTimedScene
{
    /// <summary>Where the adult's marking panel stands: the right edge of the content area.</summary>
    public static readonly Rect MarkPanelRect = new(1545, 250, 210, 640);

    /// <summary>The panel the word block is laid out in, centred in <paramref name="rect"/>.</summary>
    public static SceneObject WordPanel(SceneObject canvas, Rect rect)
    {
        var panel = new SceneObject("WordPanel", canvas);
        panel.Transform.SetLocalRect(rect);
        var row = panel.AddComponent<HorizontalLayout>();
        row.ChildAlignment = TextAnchor.MiddleCenter;
        return panel;
    }

    /// <summary>The big block a timed game shows its word on: a picture, a button, the word link and the label.</summary>
    public static SceneObject WordBlock(SceneObject? parent) => WordBlock(parent, new Vector2(560, 250), 130);

    public static SceneObject WordBlock(SceneObject? parent, Vector2 size, float fontSize)
    {
        var o = new SceneObject("WordBlock", parent);
        o.Transform.Size = size;
        var image = o.AddComponent<Image>();
        image.Sprite = o.App.Resources.LoadSprite("Art/WordBlock_Yellow") ?? o.App.Resources.LoadSprite("Art/WordBlock");
        if (image.Sprite == null) { image.Color = QorPalette.Yellow; image.CornerRadius = 30; }
        var button = o.AddComponent<Button>();
        button.TargetGraphic = image;
        o.AddComponent<QorButtonExtension>();
        var label = Widgets.Label(o, "Label", "", size - new Vector2(30, 20), fontSize);
        label.Owner.Transform.Stretch();
        label.Color = QorPalette.Ink;
        label.RaycastTarget = false;
        label.Owner.Tag = "GameContent";
        return o;
    }

    /// <summary>The round start button at <paramref name="center"/>; it calls <paramref name="onStart"/>.</summary>
    public static Button StartButton(SceneObject canvas, Vector2 center, Action onStart)
    {
        var button = QorBaseGameScene.IconButton(canvas, "StartButton", "Art/Btn_Start", new Rect(center.X - 150, center.Y - 150, 300, 300));
        button.Owner.AddComponent<CanvasGroup>();
        button.OnClick += onStart;
        return button;
    }

    /// <summary>
    /// The adult's marking panel: a question, the green correct button and the red wrong button,
    /// each with its word under it; keys J (juist) and F (fout) do the same. The panel shows only
    /// while the buttons are up.
    /// </summary>
    public static (Button Correct, Button Wrong) MarkPanel(SceneObject canvas, QorTimedWordGame game)
    {
        var (panel, correct, wrong) = BuildMarkPanel(canvas, MarkPanelRect);
        correct.OnClick += game.MarkCorrect;
        wrong.OnClick += game.MarkWrong;
        var marks = panel.AddComponent<QorMarkPanel>();
        marks.game = game;
        marks.correct = correct;
        marks.wrong = wrong;
        game.CorrectBtn = correct;
        game.WrongBtn = wrong;
        return (correct, wrong);
    }

    /// <summary>The marking panel's look: the question over the green correct and the red wrong button, each named under it.</summary>
    public static (SceneObject Panel, Button Correct, Button Wrong) BuildMarkPanel(SceneObject canvas, Rect r)
    {
        var panel = Widgets.Panel(canvas, "MarkPanel", Color.White.WithAlpha(0.95f), null, 28);
        panel.Owner.Transform.SetLocalRect(r);
        panel.OutlineThickness = 5;
        panel.OutlineColor = QorPalette.Ink;
        panel.RaycastTarget = false;
        var question = Widgets.Label(panel.Owner, "Question", "Goed gelezen?", new Vector2(r.Width - 20, 90), 34);
        question.Owner.Transform.SetLocalRect(new Rect(10, 10, r.Width - 20, 90));
        question.Color = QorPalette.Ink;
        question.RaycastTarget = false;
        var x = (r.Width - 170) / 2;
        var correct = MarkButton(panel.Owner, "CorrectButton", "Art/Btn_Correct", "juist", new Rect(x, 110, 170, 170));
        var wrong = MarkButton(panel.Owner, "WrongButton", "Art/Btn_Wrong", "fout", new Rect(x, 380, 170, 170));
        return (panel.Owner, correct, wrong);
    }

    private static Button MarkButton(SceneObject panel, string name, string sprite, string caption, Rect r)
    {
        var button = QorBaseGameScene.IconButton(panel, name, sprite, r);
        button.Owner.AddComponent<CanvasGroup>();
        var label = Widgets.Label(button.Owner, "Caption", caption, new Vector2(r.Width, 60), 40);
        label.Owner.Transform.SetLocalRect(new Rect(0, r.Height + 8, r.Width, 60));
        // The adult reads it: dark on the light panel; the button's own colour says which is which.
        label.Color = QorPalette.Ink;
        label.RaycastTarget = false;
        return button;
    }
}

/// <summary>
/// Shows the marking panel only while its buttons are up, so the child sees nothing of it while
/// reading, and lets the adult mark with the keyboard as well.
/// </summary>
public sealed class QorMarkPanel : Component
{
    public QorTimedWordGame? game;
    public Button? correct;
    public Button? wrong;
    private CanvasGroup? group;

    protected override void Awake()
    {
        group = GetComponent<CanvasGroup>() ?? Owner.AddComponent<CanvasGroup>();
        group.Alpha = 0;
    }

    protected override void LateUpdate()
    {
        var open = game is { MarksOpen: true } && correct?.GetComponent<CanvasGroup>() is { Alpha: > 0 };
        group!.Alpha = open ? 1 : 0;
        group.BlocksRaycasts = open;
        if (!open || game == null) return;
        if (App.Input.GetKeyDown(Key.J)) game.MarkCorrect();
        else if (App.Input.GetKeyDown(Key.F)) game.MarkWrong();
    }
}
