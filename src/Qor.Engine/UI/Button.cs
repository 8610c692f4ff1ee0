using System.Numerics;

namespace Qor.Engine.UI;

/// <summary>
/// A control that raises <see cref="OnClick"/> when clicked while interactable. Listeners run in
/// the order they subscribed.
/// </summary>
public class Button : Selectable, IPointerClickHandler
{
    /// <summary>Raised on a click while interactable; listeners run in subscription order.</summary>
    public event Action? OnClick;

    /// <summary>The first label inside the button, if any.</summary>
    public Label? Label => Owner.GetComponentInChildren<Label>(includeInactive: true);

    /// <summary>The text of <see cref="Label"/>; setting it without a label does nothing.</summary>
    public string Text
    {
        get => Label?.Text ?? "";
        set { if (Label is { } label) label.Text = value; }
    }

    public virtual void OnPointerClick(Vector2 position)
    {
        if (IsInteractable()) OnClick?.Invoke();
    }

    /// <summary>Clicks from code: raises <see cref="OnClick"/> when the button is interactable, as a pointer click would.</summary>
    public void Press() => OnPointerClick(Transform.WorldRect.Center);
}

/// <summary>
/// A check button: <see cref="IsOn"/> flips on a click, the <see cref="Checkmark"/> graphic is
/// drawn only while on, and in a <see cref="ToggleGroup"/> turning one on turns the others off.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool isOn;
    private ToggleGroup? group;

    /// <summary>Raised with the new state when <see cref="IsOn"/> changes, not when it is set to what it was.</summary>
    public event Action<bool>? OnValueChanged;

    /// <summary>Drawn only while the toggle is on.</summary>
    public Graphic? Checkmark { get; set; }

    public Label? Label => Owner.GetComponentInChildren<Label>(includeInactive: true);

    /// <summary>Whether it is on; setting it raises <see cref="OnValueChanged"/> on a change.</summary>
    public bool IsOn { get => isOn; set => Set(value, notify: true); }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    /// <summary>The radio group it belongs to; joining while on turns the group's others off.</summary>
    public ToggleGroup? Group
    {
        get => group;
        set
        {
            group?.Remove(this);
            group = value;
            group?.Add(this);
            if (isOn) group?.TurnOthersOff(this);
        }
    }

    protected override void Start() => ShowCheckmark();

    public virtual void OnPointerClick(Vector2 position)
    {
        if (!IsInteractable()) return;
        // In a group that must keep one on, clicking the one that is on changes nothing.
        if (isOn && group is { AllowSwitchOff: false }) return;
        IsOn = !isOn;
    }

    protected override void OnDestroy() => group?.Remove(this);

    private void Set(bool value, bool notify)
    {
        if (isOn == value) { ShowCheckmark(); return; }
        isOn = value;
        ShowCheckmark();
        if (value) group?.TurnOthersOff(this);
        if (notify) OnValueChanged?.Invoke(value);
    }

    private void ShowCheckmark()
    {
        if (Checkmark != null) Checkmark.Enabled = isOn;
    }
}

/// <summary>Radio behaviour for toggles: at most one on at a time.</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> toggles = new();

    /// <summary>Whether clicking the toggle that is on may turn it off, leaving none on.</summary>
    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => toggles;
    public IEnumerable<Toggle> ActiveToggles => toggles.Where(t => t.IsOn);

    public void SetAllTogglesOff()
    {
        foreach (var t in toggles.ToArray()) t.IsOn = false;
    }

    internal void Add(Toggle t) { if (!toggles.Contains(t)) toggles.Add(t); }
    internal void Remove(Toggle t) => toggles.Remove(t);

    internal void TurnOthersOff(Toggle on)
    {
        foreach (var t in toggles.ToArray()) if (t != on) t.IsOn = false;
    }
}
