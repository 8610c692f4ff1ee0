using System.Numerics;

namespace Qor.Engine.UI;

/// <summary>The look a control shows.</summary>
public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

/// <summary>The tints of a control per state, their multiplier, and how long a change fades.</summary>
public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Selected, Color Disabled, float ColorMultiplier = 1, float FadeDuration = 0.1f)
{
    public static ColorBlock Default { get; } = new(
        Color.White,
        Color.FromBytes(245, 245, 245),
        Color.FromBytes(200, 200, 200),
        Color.FromBytes(245, 245, 245),
        Color.FromBytes(200, 200, 200, 128));

    public Color For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => Highlighted,
        SelectionState.Pressed => Pressed,
        SelectionState.Selected => Selected,
        SelectionState.Disabled => Disabled,
        _ => Normal,
    };
}

/// <summary>
/// Base of the controls: an interactable flag, pointer-inside and pointer-down tracking, and
/// a colour tint of the target graphic (by default the object's first graphic) per state,
/// fading over <see cref="ColorBlock.FadeDuration"/>. A control is interactable only when its
/// own flag is set and no canvas group above it switches interaction off.
/// </summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    private Color tintFrom = Color.White, tintTo = Color.White;
    private float fadeElapsed;
    private bool tintShown;

    /// <summary>The graphic that shows the state colours; null shows none.</summary>
    public Graphic? TargetGraphic { get; set; }

    public ColorBlock Colors { get; set; } = ColorBlock.Default;
    public bool Interactable { get; set; } = true;
    public bool IsPointerInside { get; private set; }
    public bool IsPointerDown { get; private set; }

    /// <summary>True when the control can be used now: its flag, its object active, every canvas group above allowing it.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(Owner);

    /// <summary>The keyboard focus is on this control or something inside it.</summary>
    public bool HasFocus
    {
        get
        {
            for (var o = App.Focused; o != null; o = o.Parent)
                if (o == Owner) return true;
            return false;
        }
    }

    /// <summary>The state the colours show: disabled, pressed, selected (focused), highlighted (pointer over) or normal.</summary>
    public SelectionState State
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (IsPointerDown && IsPointerInside) return SelectionState.Pressed;
            if (HasFocus) return SelectionState.Selected;
            return IsPointerInside ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    protected override void Awake() => TargetGraphic ??= GetComponent<Graphic>();

    protected override void OnEnable() => tintShown = false;

    protected override void OnDisable()
    {
        IsPointerInside = false;
        IsPointerDown = false;
    }

    protected internal override void Update()
    {
        var target = Colors.For(State);
        target *= new Color(Colors.ColorMultiplier, Colors.ColorMultiplier, Colors.ColorMultiplier, Colors.ColorMultiplier);
        if (!tintShown || Colors.FadeDuration <= 0)
        {
            tintFrom = tintTo = target;
            fadeElapsed = Colors.FadeDuration;
            tintShown = true;
        }
        else if (target != tintTo)
        {
            tintFrom = CurrentTint;
            tintTo = target;
            fadeElapsed = 0;
        }
        fadeElapsed += App.Clock.DeltaTime;
        if (TargetGraphic != null) TargetGraphic.Tint = CurrentTint;
    }

    private Color CurrentTint => Colors.FadeDuration <= 0 ? tintTo : Color.Lerp(tintFrom, tintTo, fadeElapsed / Colors.FadeDuration);

    public virtual void OnPointerEnter() => IsPointerInside = true;
    public virtual void OnPointerExit() => IsPointerInside = false;
    public virtual void OnPointerDown(Vector2 position) => IsPointerDown = IsInteractable();
    public virtual void OnPointerUp(Vector2 position) => IsPointerDown = false;
}
