using Qor.Engine;
using Qor.Engine.UI;
using Qor.Navigation;

namespace Qor.Menus.Elements;

/// <summary>A check button: a word filter of the course, a game-kind switch or the music switch.</summary>
public partial class QorOrderedGames_FilterElement : Component
{
    public static readonly Color InertColor = new(0.5f, 0.5f, 0.5f, 1);

    public QorCheckMarkBtn? checkMark;
    public Label? txt;
    public Color originalColor;
    public QorStateManager? sceneStateManager;

    public event Action? onFilterClicked;

    private Button? button;
    private Image? picture;
    private bool prepared;

    protected override void Awake()
    {
        checkMark = Owner.GetComponentInChildren<QorCheckMarkBtn>(includeInactive: true);
    }

    protected override void Start() => Prepare();

    /// <summary>
    /// Click link, start selection and colour. Runs at the latest when the button starts; the
    /// filter panel runs it as soon as it makes a button, so what it does next is not undone.
    /// </summary>
    public void Prepare()
    {
        if (prepared) return;
        prepared = true;
        txt ??= Owner.GetComponentInChildren<Label>(includeInactive: true);
        button = Owner.GetComponent<Button>();
        picture = Owner.GetComponent<Image>();
        if (button != null) button.OnClick += filterClicked;
        setSelected(selectedAtStart);
        originalColor = picture?.Color ?? Color.White;
    }

    partial void ShowFilterText(string? text) => setText(text);

    public void filterClicked()
    {
        isSelected = !isSelected;
        checkMark?.show(isSelected);
        onFilterClicked?.Invoke();
    }

    public void setSelected(bool value)
    {
        isSelected = value;
        checkMark?.show(value);
    }

    public void forceSelected() => setSelected(true);

    public void forceUnselect() => setSelected(false);

    public void active(bool value)
    {
        button ??= Owner.GetComponent<Button>();
        picture ??= Owner.GetComponent<Image>();
        if (button != null) button.Interactable = value;
        if (picture != null) picture.Color = value ? originalColor : InertColor;
    }

    public void setBtnEnabled(bool value) => active(value);

    public bool IsActive => button?.Interactable ?? true;

    public void setText(string? text)
    {
        if (txt != null) txt.Text = text ?? "";
    }

    public void setStateManager(QorStateManager? manager) => sceneStateManager = manager;
}
