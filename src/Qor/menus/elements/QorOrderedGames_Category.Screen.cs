/*
 * Turns clicks on a category button into a selection that listeners follow through two events.
 * Start hooks the click and looks up once whether the user completed the linked category, so
 * setCategory must run before it for the star to show. After that, a click flips isChecked,
 * updates the check mark and raises the matching event.
 */
using Qor.Engine;
using Qor.Engine.UI;
using Qor.Navigation;

namespace Qor.Menus.Elements;

/// <summary>The category button of the course: its letter, check mark and completion star.</summary>
public partial class QorOrderedGames_Category : Component
{
    public Button? button;
    public Image? star;
    public QorStateManager? sceneStateManager;
    public QorCheckMarkBtn? checkMark;
    public Label? txt;

    public event Action<QorOrderedGames_Category>? onSelect;
    public event Action<QorOrderedGames_Category>? onDeselect;

    protected override void Awake()
    {
        checkMark = Owner.GetComponentInChildren<QorCheckMarkBtn>(includeInactive: true);
    }

    protected override void Start()
    {
        isChecked = false;
        button ??= Owner.GetComponent<Button>();
        if (button != null) button.OnClick += CategoryClicked;
        var gm = QorGameManager.Instance;
        // Stays false, hiding the star, without a linked category, game manager or database.
        var completed = false;
        if (_linkedCategory is { } category && gm?.Database is { } db)
            gm.SurviveDamage(() => completed = db.IsCategoryCompletedForUser(category, gm.UserID));
        setStar(completed);
        if (!selectedAtStart) forceUnselect();
    }

    public void CategoryClicked()
    {
        if (QorGameChooser.InInstructionMode(sceneStateManager)) return;
        // Flipped before the events, so handlers read the new state.
        isChecked = !isChecked;
        checkMark?.show(isChecked);
        if (isChecked) onSelect?.Invoke(this); else onDeselect?.Invoke(this);
    }

    /// <summary>
    /// Raises no onDeselect, unlike a click.
    /// </summary>
    public void forceUnselect()
    {
        isChecked = false;
        checkMark?.show(false);
    }

    public void setStar(bool value)
    {
        if (star != null) star.Owner.SetActive(value);
    }

    /// <summary>
    /// Has no effect while button is null, as it can be before Start.
    /// </summary>
    public void enableBtn(bool value)
    {
        if (button != null) button.Interactable = value;
    }

    public void setText(string? text)
    {
        if (txt != null) txt.Text = text ?? "";
    }

    public void setStateManager(QorStateManager? manager) => sceneStateManager = manager;
}
