/*
 * Builds a self-contained screen that tries out the engine's widgets, sound and animator. Build
 * makes the canvas and title, then a card whose two rows are filled by BuildButtonRow and
 * BuildSliderRow, and last the sliding panel with its toggle button. There is no component class
 * behind it: the behaviour lives in event handlers that capture the local widgets, so the click
 * count exists as long as its handler does. Card and Caption are the shared pieces for placing a
 * box or a line of text.
 */
using System.Numerics;
using Qor.Engine;
using Qor.Engine.Animation;
using Qor.Engine.Audio;
using Qor.Engine.UI;

namespace Qor.Scenes;

/// <summary>
/// The screen the program opens with until the real scenes exist: a rich-text title, a button
/// that counts clicks with a sound, a slider that drives a progress bar, and a panel that the
/// animator slides in and out (states "Base.PanelShown" and "Base.PanelHidden" on "State").
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";
    public const string ClickSound = "Sounds/Effects/click";
    /// <summary>
    /// The transitions in BuildPanel compare the animator's "State" integer with these two values.
    /// Both differ from 0, so a 0 in "State" matches neither transition.
    /// </summary>
    public const int StateShown = 1;
    public const int StateHidden = 2;
    public const float SlideSeconds = 0.3f;

    private static readonly Color Background = Color.FromBytes(255, 246, 229);
    private static readonly Color Ink = Color.FromBytes(43, 58, 103);
    private static readonly Color Muted = Color.FromBytes(110, 116, 135);
    private static readonly Color Red = Color.FromBytes(229, 72, 77);
    private static readonly Color Blue = Color.FromBytes(61, 125, 216);
    private static readonly Color Yellow = Color.FromBytes(245, 183, 0);
    private static readonly Color Shadow = Color.FromBytes(43, 58, 103, 28);

    /// <summary>
    /// Both are centre positions. The panel is 660 wide, so shown it spans x 1140 to 1800, and
    /// hidden its left edge lies at 1970, past the 1920 px screen width.
    /// </summary>
    private static readonly Vector2 PanelShownAt = new(1470, 560);
    private static readonly Vector2 PanelHiddenAt = new(2300, 560);

    public static void Build(Scene scene)
    {
        var canvas = new SceneObject("Canvas");
        canvas.Transform.Stretch();
        canvas.AddComponent<Image>().Color = Background;

        // Three dots in the packet colours, as a small mark beside the title.
        for (int i = 0; i < 3; i++)
        {
            // A corner radius of 18 on a 36 px square makes a circle. The centres fall at x 138,
            // 188 and 238.
            var dot = Widgets.Panel(canvas, $"Dot{i}", new[] { Red, Blue, Yellow }[i], new Vector2(36, 36), 18);
            dot.Owner.Transform.LocalPosition = new Vector2(138 + i * 50, 110);
            dot.RaycastTarget = false;
        }
        var title = Widgets.Label(canvas, "Title",
            "<size=96><b>Zeduvaviv</b></size>\nLezen is <color=#E5484D><b>leuk</b></color>! Probeer de knop, het schuifje en het paneel.",
            new Vector2(1000, 200), 44, TextAnchor.UpperLeft);
        title.Owner.Transform.SetLocalRect(new Rect(120, 150, 1000, 200));
        title.Color = Ink;
        title.RaycastTarget = false;

        var card = Card(canvas, "Card", new Rect(120, 390, 920, 600));
        BuildButtonRow(card);
        BuildSliderRow(card);
        BuildPanel(canvas, card);
    }

    private static SceneObject Card(SceneObject parent, string name, Rect r)
    {
        // The shadow is created before the card so that the card is drawn over it; swapped, the
        // shadow would tint the card. A card at (120, 390) gets its shadow at (128, 402), so a
        // strip shows at the right and the bottom.
        var shadow = Widgets.Panel(parent, name + "Shadow", Shadow, new Vector2(r.Width, r.Height), 40);
        shadow.Owner.Transform.SetLocalRect(r with { X = r.X + 8, Y = r.Y + 12 });
        shadow.RaycastTarget = false;
        var card = Widgets.Panel(parent, name, Color.White, new Vector2(r.Width, r.Height), 40);
        card.Owner.Transform.SetLocalRect(r);
        // Callers add their content to this object, so their rects are relative to the card's top
        // left corner and not to the canvas.
        return card.Owner;
    }

    /// <summary>
    /// The colour is nullable because a default parameter has to be a compile-time constant, which
    /// Muted is not; null stands for Muted.
    /// </summary>
    private static Label Caption(SceneObject parent, string name, string text, Rect r, float size = 34, Color? color = null)
    {
        var label = Widgets.Label(parent, name, text, new Vector2(r.Width, r.Height), size, TextAnchor.MiddleLeft);
        label.Owner.Transform.SetLocalRect(r);
        label.Color = color ?? Muted;
        label.RaycastTarget = false;
        return label;
    }

    private static void BuildButtonRow(SceneObject card)
    {
        Caption(card, "ButtonCaption", "Een knop", new Rect(60, 40, 600, 50));
        var button = Widgets.Button(card, "ClickButton", "Klik mij", new Vector2(360, 120));
        button.Owner.Transform.SetLocalRect(new Rect(60, 100, 360, 120));
        button.Label!.FontSize = 52;
        var counter = Caption(card, "ClickCount", "Nog niet geklikt", new Rect(460, 100, 420, 120), 44, Ink);
        var sound = button.Owner.AddComponent<AudioSource>();
        sound.Clip = card.App.Resources.LoadClip(ClickSound);
        // The handler captures this local, so the count keeps its value between clicks and starts
        // at 0 again when the scene is rebuilt.
        int clicks = 0;
        button.OnClick += () =>
        {
            clicks++;
            counter.Text = clicks == 1 ? "1 keer geklikt" : $"{clicks} keer geklikt";
            sound.Play();
        };
    }

    private static void BuildSliderRow(SceneObject card)
    {
        Caption(card, "SliderCaption", "Hoe ver ben je?", new Rect(60, 270, 600, 50));
        var slider = Widgets.Slider(card, "Slider", 0, 100, new Vector2(640, 56));
        slider.Owner.Transform.SetLocalRect(new Rect(60, 330, 640, 56));
        slider.WholeNumbers = true;
        var percent = Caption(card, "Percent", "", new Rect(730, 330, 150, 56), 44, Ink);

        var bar = Widgets.ProgressBar(card, "Progress", new Vector2(860, 44));
        bar.Owner.Transform.SetLocalRect(new Rect(60, 500, 800, 44));
        bar.Fill!.Color = Yellow;
        Caption(card, "ProgressCaption", "De balk volgt het schuifje", new Rect(60, 440, 600, 50));

        // One function updates both the bar and the text, so they cannot drift apart. The slider
        // runs from 0 to 100 and the bar takes a fraction: 40 gives 0.4 and "40 %".
        void Show(float v)
        {
            bar.Value = v / 100f;
            percent.Text = $"<b>{v:0}</b> %";
        }
        slider.OnValueChanged += Show;
        // Setting the start value this way does not raise OnValueChanged, so Show is called by
        // hand below; without that call the percentage would stay empty until the first drag.
        slider.SetValueWithoutNotify(40);
        Show(slider.Value);
    }

    private static void BuildPanel(SceneObject canvas, SceneObject card)
    {
        var panel = Widgets.Panel(canvas, "SlidingPanel", Color.White, new Vector2(660, 700), 40);
        panel.OutlineThickness = 6;
        panel.OutlineColor = Blue;
        panel.Owner.Transform.LocalPosition = PanelShownAt;
        var p = panel.Owner;

        Caption(p, "PanelTitle", "<b>Hallo!</b>", new Rect(50, 36, 560, 80), 64, Ink);
        Caption(p, "PanelText", "Ik schuif in en uit.\nLetters met tekens: één, ruïne, café, zeeën.", new Rect(50, 120, 560, 110), 34, Muted)
            .Alignment = TextAnchor.UpperLeft;
        // The picture is optional: when the sprite cannot be loaded the panel is built without it
        // and still slides.
        var picture = p.App.Resources.LoadSprite("Art/Cast/Run_Idle");
        if (picture != null)
        {
            var image = new SceneObject("Picture", p).AddComponent<Image>();
            image.Sprite = picture;
            image.PreserveAspect = true;
            image.RaycastTarget = false;
            image.Owner.Transform.SetLocalRect(new Rect(130, 250, 400, 410));
        }

        var animator = p.AddComponent<Animator>();
        // Each clip has fixed start and end points, so a slide begins at the far position and not
        // at wherever the panel happens to be.
        var shown = animator.AddState("PanelShown", Slide("PanelShown", PanelHiddenAt, PanelShownAt));
        var hidden = animator.AddState("PanelHidden", Slide("PanelHidden", PanelShownAt, PanelHiddenAt));
        animator.AddAnyStateTransition(shown).WhenEquals("State", StateShown);
        animator.AddAnyStateTransition(hidden).WhenEquals("State", StateHidden);

        var toggle = Widgets.Button(canvas, "PanelButton", "Verberg het paneel", new Vector2(500, 90));
        // The button hangs on the canvas and not on the panel, so it stays in view when the panel
        // leaves. Its x is 1470 - 250 = 1220, which centres the 500 px button under the shown
        // panel.
        toggle.Owner.Transform.SetLocalRect(new Rect(PanelShownAt.X - 250, 940, 500, 90));
        ((Image)toggle.TargetGraphic!).Color = Red;
        toggle.Label!.FontSize = 40;
        toggle.OnClick += () =>
        {
            // The direction is read from the animator and not from a flag of its own. On a click
            // while the panel is shown, show is false, "State" becomes 2 and the text changes to
            // the offer to bring the panel back.
            bool show = animator.IsName("Base.PanelHidden");
            animator.SetInteger("State", show ? StateShown : StateHidden);
            toggle.Text = show ? "Verberg het paneel" : "Toon het paneel";
        };
    }

    private static AnimationClip Slide(string name, Vector2 from, Vector2 to) =>
        new AnimationClip(name).Add(new PositionTween { From = from, To = to, Seconds = SlideSeconds, Ease = Easing.OutCubic });
}
