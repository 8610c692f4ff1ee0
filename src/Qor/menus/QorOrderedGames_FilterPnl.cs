/*
 * Shows the word filters of the chosen category as buttons in a sliding panel and tells which are
 * ticked. The outer panel decides whether there is anything to open and drives the slider, while
 * the content panel makes, holds and destroys the buttons. GetFilters is the way in: it reads the
 * category's filters, has the buttons rebuilt and opens the panel when the choice is left to the
 * adult. The ticks live only in the buttons, so they must be gathered before the list is cleared
 * or set again.
 */
using Qor.Engine;
using Qor.Engine.UI;
using Qor.Menus.Elements;
using Qor.Navigation;
using Qor.Words;

namespace Qor.Menus;

/// <summary>The sliding panel with the word filters of the selected category.</summary>
public sealed class QorOrderedGames_FilterPnl : Component
{
    public PanelControl? panelControl;
    public QorPanelSlider? panelSlider;
    public float scrollStep = 0.1f;
    public Button? openPanelBtn;
    public SceneObject? filterPnl;
    public QorOrderedGames_FilterContentPnl? filterContentPanel;

    protected override void Awake()
    {
        panelSlider ??= Owner.GetComponent<QorPanelSlider>();
    }

    // Nothing to open until a category with filters is chosen.
    protected override void Start()
    {
        // Filters loaded before Start keep their open button.
        if (filterContentPanel == null || !filterContentPanel.elementList.Any()) showOpenBtn(false);
    }

    public void GetFilters(QorOrderedGames_Category caller)
    {
        var category = caller._linkedCategory;
        // The reader of category files comes with the word store; make sure it exists.
        _ = QorGameManager.Instance?.WordStore;
        if (category?.getFilters() is not QorCategoryFilterManager definition || definition.getVisualFilters().Count == 0)
        {
            // Only the open button goes here. Buttons of an earlier category stay in the list
            // unless the caller clears them first, as the course screen does.
            showOpenBtn(false);
            return;
        }
        // A fresh reading, so the buttons get filter objects of their own.
        filterContentPanel?.setFilterList(category.getFilters() as QorCategoryFilterManager ?? definition);
        showOpenBtn(true);
        // A category whose filters start unselected opens the panel, so the adult chooses them.
        if (category.FiltersOff)
        {
            // Must follow setFilterList, since it works on the buttons just made. With none
            // ticked, Next stays off until the adult picks one.
            filterContentPanel?.UnselectAllFilters();
            openPanel();
        }
    }

    public void showOpenBtn(bool value)
    {
        if (openPanelBtn == null) return;
        openPanelBtn.Interactable = value;
        openPanelBtn.Owner.SetActive(value);
    }

    public List<SceneObject> GatherFilters() => filterContentPanel?.GatherFilters() ?? [];

    /// <summary>Selects exactly the buttons whose filter has the display text of one in the list.</summary>
    public void forceSelectFilter(List<QorOrderedGames_FilterElement> filters)
    {
        if (filterContentPanel == null) return;
        // Compared by text and not by object, because each reading of a category makes new filter
        // objects. Buttons sharing a text are selected together, and an empty list leaves the
        // whole panel unselected.
        var texts = filters.Select(f => f.linkedFilter?._text).ToHashSet();
        foreach (var element in filterContentPanel.Elements)
        {
            element.forceUnselect();
            if (element.linkedFilter != null && texts.Contains(element.linkedFilter._text)) element.forceSelected();
        }
    }

    public void FilterPanel_SelectUnselectAll() => filterContentPanel?.SelectUnselectAll();

    public void togglePanel()
    {
        // The check marks are drawn anew on opening as well as on closing, so they match the
        // buttons' state.
        panelSlider?.togglePanel();
        filterContentPanel?.CheckFilterValue();
    }

    public void openPanel() => panelSlider?.openPanel();
    public void closePanel() => panelSlider?.closePanel();
    /// <summary>
    /// Taking the hiding back brings the panel into its closed position, not the open one.
    /// </summary>
    public void hidePanel(bool value) => panelSlider?.hidePanel(value);
    public void clearSelectedFilter() => filterContentPanel?.UnselectAllFilters();
    public void scrollUp() => QorScroll.By(Owner, scrollStep);
    public void scrollDown() => QorScroll.By(Owner, -scrollStep);
}

/// <summary>The filter buttons of the panel, in definition order.</summary>
public sealed class QorOrderedGames_FilterContentPnl : Component
{
    public const string FilterTemplate = "Templates/OrderedGamesFilterBlock";

    public static readonly Color Packet1Color = new(0.75686276f, 0.33333334f, 0.35686275f, 0);
    public static readonly Color Packet2Color = new(0.48235294f, 0.6666667f, 0.8156863f, 1);
    public static readonly Color Packet3Color = new(0.88235295f, 0.8862745f, 0.42745098f, 1);

    public List<SceneObject> elementList = new();
    /// <summary>
    /// The state last given to all buttons at once; ticking a single button does not change it.
    /// </summary>
    public bool selectDeselectAll = true;

    /// <summary>
    /// Leaves out destroyed objects and those without a filter component, and looks at the list
    /// anew at each use.
    /// </summary>
    public IEnumerable<QorOrderedGames_FilterElement> Elements =>
        elementList.Where(o => !o.IsDestroyed).Select(o => o.GetComponent<QorOrderedGames_FilterElement>()).OfType<QorOrderedGames_FilterElement>();

    public SceneObject? CreateFilterElement(QorCategoryFilter filter, SceneObject parent)
    {
        var obj = App.Templates.Instantiate(FilterTemplate, parent);
        if (obj == null) { Log.Warning("No template " + FilterTemplate); return null; }
        var picture = obj.GetComponent<Image>();
        if (picture != null)
            picture.Color = (QorGameManager.Instance?.chosenPacket ?? 0) switch
            {
                1 => Packet1Color,
                2 => Packet2Color,
                3 => Packet3Color,
                _ => picture.Color,
            };
        var element = obj.GetComponent<QorOrderedGames_FilterElement>();
        element?.Prepare();
        element?.setFilterData(filter);
        return obj;
    }

    public void setFilterList(QorCategoryFilterManager definition)
    {
        clearFilters();
        // A filter whose button could not be made is left out, so the list holds no nulls.
        foreach (var filter in definition.getVisualFilters())
            if (CreateFilterElement(filter, Owner) is { } obj) elementList.Add(obj);
        selectDeselectAll = true;
    }

    public void clearFilters()
    {
        foreach (var o in elementList)
        {
            // Detached and switched off first, so the old button is out of the panel even if
            // Destroy takes effect later.
            o.SetParent(null);
            o.SetActive(false);
            o.Destroy();
        }
        elementList.Clear();
    }

    /// <summary>
    /// Gives the scene objects in list order, not their components; a caller that needs the filter
    /// fetches the component itself.
    /// </summary>
    public List<SceneObject> GatherFilters() =>
        elementList.Where(o => !o.IsDestroyed && o.GetComponent<QorOrderedGames_FilterElement>() is { isSelected: true }).ToList();

    public void SelectUnselectAll()
    {
        // Flipped before use: a new list starts at true, so the first call unselects everything
        // and the second selects it again.
        selectDeselectAll = !selectDeselectAll;
        foreach (var e in Elements) e.setSelected(selectDeselectAll);
    }

    public void UnselectAllFilters()
    {
        foreach (var e in Elements) e.forceUnselect();
    }

    public void CheckFilterValue()
    {
        // Changes only the picture, from what isSelected already says; a button without a check
        // mark is passed over.
        foreach (var e in Elements) e.checkMark?.show(e.isSelected);
    }
}
