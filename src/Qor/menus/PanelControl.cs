using Qor.Engine;

namespace Qor.Menus;

/// <summary>Shows or hides a panel by the opacity and pointer input of its transparency group.</summary>
public sealed class PanelControl : Component
{
    private CanvasGroup? _canvasGroup;
    public bool StartInVisible;
    public bool visible = true;

    private CanvasGroup Group => _canvasGroup ??= GetComponent<CanvasGroup>() ?? Owner.AddComponent<CanvasGroup>();

    // Start, not Awake: the scene sets the flag after adding the component.
    protected override void Start()
    {
        if (StartInVisible) show(false);
    }

    public void show(bool value)
    {
        Group.Alpha = value ? 1 : 0;
        Group.Interactable = value;
        Group.BlocksRaycasts = value;
        visible = value;
    }

    /// <summary>Shows the panel when it is (nearly) transparent, hides it otherwise.</summary>
    public void show() => show(MathF.Round(Group.Alpha) == 0);
}

/// <summary>A yes/no dialog: a text and two buttons that raise their events.</summary>
public sealed class QorDialogBox_Confirmation : Component
{
    public PanelControl? panelControl;
    public Engine.UI.Label? Text;

    public event Action? onYesBtnClicked;
    public event Action? onNoBtnClicked;

    public bool IsShown => panelControl?.visible ?? false;

    public void yesBtnClicked() => onYesBtnClicked?.Invoke();
    public void noBtnClicked() => onNoBtnClicked?.Invoke();
    public void SetText(string text) { if (Text != null) Text.Text = text; }
    public void Toggle() => panelControl?.show();
    public void HideOrShow(bool value) => panelControl?.show(value);
}
