using Qor.Engine;
using Qor.Engine.Animation;
using Qor.Engine.UI;

namespace Qor.Menus;

/// <summary>A check mark: the picture "checkmarkImg" among its children, shown by opacity so its colour stays.</summary>
public sealed class QorCheckMarkBtn : Component
{
    public Image? checkMarkImg;

    protected override void Awake() => Find();

    private Image? Find() => checkMarkImg ??= Owner.FindDeep("checkmarkImg")?.GetComponent<Image>();

    public void show(bool value)
    {
        var img = Find();
        if (img == null) return;
        var c = img.Color;
        img.Color = new Color(c.R, c.G, c.B, value ? 1 : 0);
    }

    public bool IsShown => Find() is { } img && img.Color.A > 0.5f;
}

/// <summary>
/// A panel that slides in and out on its animator's "State": 1 slides in, 2 slides out, -1 hides (out of sight), 0 shows it closed.
/// </summary>
public sealed class QorPanelSlider : Component
{
    public const string Shown = "Base.PanelShown";
    public const string SlideIn = "Base.filterPanelSlideIn";
    public const string Hidden = "Base.PanelHidden";
    public const string StateParameter = "State";

    public bool panelShouldOpen;
    public Animator? panelAnim;

    private Animator? Anim => panelAnim ??= Owner.GetComponent<Animator>();

    protected override void Awake() => panelAnim = Owner.GetComponent<Animator>();

    private bool Is(string state) => Anim is { } a && a.IsName(state);

    private void Set(int value) => Anim?.SetInteger(StateParameter, value);

    public void openPanel()
    {
        panelShouldOpen = true;
        if (Is(Shown)) Set(1);
    }

    public void closePanel()
    {
        panelShouldOpen = false;
        if (Is(SlideIn)) Set(2);
    }

    public void togglePanel()
    {
        if (panelShouldOpen) closePanel(); else openPanel();
    }

    public void hidePanel(bool value)
    {
        if (value) Set(-1);
        else if (Is(Hidden)) Set(0);
    }

    public bool IsOpen => Is(SlideIn);

    /// <summary>
    /// The animator of a sliding panel: the panel's object moves between the closed and open
    /// positions of its pivot; hidden, it sits out of sight. The slide out is a state of its
    /// own that ends in "Base.PanelShown", so a closing panel is never taken for an open one.
    /// </summary>
    public static Animator Build(SceneObject panel, System.Numerics.Vector2 closed, System.Numerics.Vector2 open, System.Numerics.Vector2 hidden, float seconds = 0.3f)
    {
        var anim = panel.AddComponent<Animator>();
        anim.KeepStateOnDisable = true;
        AnimationClip Move(string name, System.Numerics.Vector2 from, System.Numerics.Vector2 to) =>
            new AnimationClip(name).Add(new PositionTween { From = from, To = to, Seconds = from == to ? 0 : seconds, Ease = Easing.OutQuad });
        var shown = anim.AddState("PanelShown", Move("PanelShown", closed, closed));
        var slideIn = anim.AddState("filterPanelSlideIn", Move("filterPanelSlideIn", closed, open));
        var slideOut = anim.AddState("filterPanelSlideOut", Move("filterPanelSlideOut", open, closed));
        var hiddenState = anim.AddState("PanelHidden", Move("PanelHidden", hidden, hidden));
        shown.AddTransition(slideIn).WhenEquals(StateParameter, 1);
        slideIn.AddTransition(slideOut).WhenEquals(StateParameter, 2);
        slideOut.AddTransition(shown).AfterExitTime();
        hiddenState.AddTransition(shown).WhenEquals(StateParameter, 0);
        foreach (var s in new[] { shown, slideIn, slideOut })
            s.AddTransition(hiddenState).WhenEquals(StateParameter, -1);
        panel.AddComponent<QorPanelSlider>();
        return anim;
    }
}

/// <summary>Scrolling of a list: every scroll bar below the panel moves by one step, kept between 0 and 1.</summary>
public static class QorScroll
{
    public static void By(SceneObject panel, float step)
    {
        foreach (var bar in panel.GetComponentsInChildren<ScrollBar>(includeInactive: true))
            bar.Value = Math.Clamp(bar.Value + step, 0, 1);
    }
}
