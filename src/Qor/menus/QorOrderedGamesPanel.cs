/*
 * Runs the course screen: builds the chapters of the chosen packet, keeps track of the chosen
 * category and starts its game. Building runs downward, from the games panel through the chapter
 * panel and its chapters to the sub-chapters, which make the category buttons from the database.
 * Clicks travel back up as events, from button to chapter to chapter panel to games panel, which
 * then loads the filters and switches Next. The state manager is handed down the same chain and
 * tells whether instruction mode is on, in which a click selects nothing here.
 */
using System.Globalization;
using Qor.Engine;
using Qor.Engine.UI;
using Qor.Menus.Elements;
using Qor.Navigation;

namespace Qor.Menus;

/// <summary>The course screen: the packet's chapters with their category buttons, the filter panel and Next.</summary>
public sealed class QorOrderedGamesPanel : Component
{
    public const string ChapterPanelPrefix = "contentChaptersPacket";
    public const string NoFilterHint = "Vink eerst een woordfilter aan: zonder filter zijn er geen woorden.";

    public PanelControl? panelControl;
    public QorOrderedGames_FilterPnl? filterPanel;
    public QorOrderedGames_ChapterPnl? chapterPanel;
    public QorOrderedGames_Category? selectedCategory;
    public SceneObject? contentPanel1, contentPanel2, contentPanel3;
    public Button? nextBtn;
    /// <summary>Says why the play button is off while the chosen category has no filter ticked.</summary>
    public SceneObject? nextHint;
    public float scrollStep = 0.1f;
    public QorStateManager? sceneStateManager;
    public bool InstructionsBeenPlayed;

    public event Action? onNextClicked;
    public event Action? onForceFontCheck;

    private bool built;

    protected override void Start() => Build();

    /// <summary>Builds the course of the chosen packet once; the game chooser's start-up relies on it having run.</summary>
    public void Build()
    {
        // Start and outside callers may both come here. A second pass would subscribe the handlers
        // again, and each selection would then be handled twice.
        if (built) return;
        built = true;
        panelControl ??= Owner.GetComponent<PanelControl>();
        panelControl?.show(true);
        SetNextButtonStatus(false);
        var packet = QorGameManager.Instance?.chosenPacket ?? 0;
        var found = Owner.FindDeep(ChapterPanelPrefix + packet.ToString(CultureInfo.InvariantCulture));
        chapterPanel = found?.GetComponent<QorOrderedGames_ChapterPnl>();
        var panels = new[] { contentPanel1, contentPanel2, contentPanel3 };
        // Packet 2 switches contentPanel2 on (i is 1) and the other two off. Any other packet
        // number, such as the 0 used without a game manager, leaves the three as they are.
        if (packet is >= 1 and <= 3)
            for (int i = 0; i < 3; i++) panels[i]?.SetActive(i == packet - 1);
        if (chapterPanel == null) { Log.Warning($"No chapter layout '{ChapterPanelPrefix}{packet}' in the course."); return; }
        chapterPanel.Build();
        chapterPanel.onCategorySelect += OnCategorySelect;
        chapterPanel.onCategoryDeselect += OnCategoryDeselect;
    }

    /// <summary>
    /// Needs Build to have run: the manager reaches only a chapter panel that has been found, and
    /// Build does not pass on one set earlier.
    /// </summary>
    public void setStateManager(QorStateManager? manager)
    {
        sceneStateManager = manager;
        chapterPanel?.setStateManager(manager);
    }

    public void OnCategorySelect(QorOrderedGames_Category caller)
    {
        filterPanel?.filterContentPanel?.clearFilters();
        if (QorGameChooser.InInstructionMode(sceneStateManager)) return;
        // Closing comes before GetFilters, because GetFilters opens the panel again for a category
        // whose filters start unselected.
        filterPanel?.closePanel();
        selectedCategory = caller;
        filterPanel?.GetFilters(caller);
        // Comes after the category is set and its filters are loaded, since NoFilterTicked reads
        // both to decide whether Next can be clicked.
        SetNextButtonStatus(true);
        onForceFontCheck?.Invoke();
    }

    public void OnCategoryDeselect(QorOrderedGames_Category caller)
    {
        selectedCategory = null;
        SetNextButtonStatus(false);
        filterPanel?.showOpenBtn(false);
        filterPanel?.closePanel();
    }

    public void SetNextButtonStatus(bool value)
    {
        if (nextBtn == null) return;
        nextBtn.Owner.SetActive(value);
        // With a category chosen but no filter ticked the button is visible yet cannot be clicked;
        // nextHint then says why.
        nextBtn.Interactable = value && !NoFilterTicked;
    }

    /// <summary>True while the chosen category has filters and the adult ticked none of them: there are no words to play.</summary>
    public bool NoFilterTicked =>
        selectedCategory != null && filterPanel?.filterContentPanel is { } filters && filters.Elements.Any() && !filters.Elements.Any(e => e.isSelected);

    // Filters are ticked in many ways (one by one, all at once, restored after a game): the
    // button follows whatever the panel shows.
    protected override void Update()
    {
        // The hint can show only while the button itself is visible, so without a chosen category
        // both stay away. Interactable equal to off means the two disagree: with off true and the
        // button still clickable, it is switched off. Nothing is written while they already agree.
        var off = nextBtn is { Owner.ActiveSelf: true } && NoFilterTicked;
        if (nextBtn is { Owner.ActiveSelf: true } && nextBtn.Interactable == off) nextBtn.Interactable = !off;
        if (nextHint != null && nextHint.ActiveSelf != off) nextHint.SetActive(off);
    }

    public void NextClicked()
    {
        // In instruction mode Next only leaves that mode; no game data is loaded and onNextClicked
        // is not raised.
        if (QorGameChooser.InInstructionMode(sceneStateManager))
        {
            QorGameChooser.BackFromInstructionMode(sceneStateManager);
            return;
        }
        // Checked again because the button follows the ticks only at the next Update, and this
        // method can be called without the button.
        if (selectedCategory == null || NoFilterTicked) return;
        var filters = filterPanel?.GatherFilters()
            .Select(o => o.GetComponent<QorOrderedGames_FilterElement>()).OfType<QorOrderedGames_FilterElement>().ToList() ?? [];
        // Loaded before onNextClicked, so its subscribers find the game data in place. The list is
        // empty for a category that has no filters.
        QorGameManager.Instance?.LoadGameData(selectedCategory, filters);
        onNextClicked?.Invoke();
        filterPanel?.showOpenBtn(false);
        filterPanel?.closePanel();
    }

    public void BackClicked() => sceneStateManager?.changeState(QorGameChooser.TypeChoosingState);

    /// <summary>
    /// Takes the same path as a click on the button, so filters and Next follow along; an id that
    /// no category has does nothing.
    /// </summary>
    public void forceSelectCategory(int id) => chapterPanel?.forceCategorySelect(id);

    /// <summary>
    /// Moves the scroll bars below this object and stops at the end: 0.95 plus a step of 0.1
    /// becomes 1.
    /// </summary>
    public void scrollUp() => QorScroll.By(Owner, scrollStep);

    public void scrollDown() => QorScroll.By(Owner, -scrollStep);
}

/// <summary>The chapters of one packet; keeps one category selected at a time across them.</summary>
public sealed class QorOrderedGames_ChapterPnl : Component
{
    public List<QorOrderedGames_Chapter> orderedGamesChapters = new();
    public QorStateManager? sceneStateManager;

    public event Action<QorOrderedGames_Category>? onCategorySelect;
    public event Action<QorOrderedGames_Category>? onCategoryDeselect;

    private bool built;

    public void Build()
    {
        if (built) return;
        built = true;
        // Inactive chapters count too, so a chapter hidden at this moment still gets its buttons
        // and handlers.
        orderedGamesChapters = Owner.GetComponentsInChildren<QorOrderedGames_Chapter>(includeInactive: true).ToList();
        foreach (var chapter in orderedGamesChapters)
        {
            chapter.Build();
            chapter.onChapterSelect += OnChapterSelect;
            chapter.onChapterDeselect += OnChapterDeselect;
        }
    }

    public void setStateManager(QorStateManager? manager)
    {
        sceneStateManager = manager;
        foreach (var chapter in orderedGamesChapters) chapter.setStateManager(manager);
    }

    /// <summary>
    /// Evaluated at each use from the chapters' own lists, and empty until Build has filled them.
    /// </summary>
    public IEnumerable<QorOrderedGames_Category> AllCategories => orderedGamesChapters.SelectMany(c => c.categories);

    public void OnChapterSelect(SceneObject caller, QorOrderedGames_Category category)
    {
        if (QorGameChooser.InInstructionMode(sceneStateManager)) return;
        // The others are unselected before the choice is announced. Should that raise a deselect,
        // it is handled first and cannot wipe the new selection.
        foreach (var other in AllCategories)
            if (other != category) other.forceUnselect();
        onCategorySelect?.Invoke(category);
    }

    public void OnChapterDeselect(SceneObject caller, QorOrderedGames_Category category) => onCategoryDeselect?.Invoke(category);

    public void forceCategorySelect(int id)
    {
        // The copy keeps the loop valid if a click changes the lists it walks through.
        foreach (var category in AllCategories.ToList())
            if (category._linkedCategory?.id == id) category.CategoryClicked();
    }
}

/// <summary>One chapter: its sub-chapters' category buttons.</summary>
public sealed class QorOrderedGames_Chapter : Component
{
    public PanelControl? panelControl;
    public List<QorOrderedGames_Category> categories = new();
    public System.Numerics.Vector3 initialPosition;
    public QorStateManager? sceneStateManager;

    public event Action<SceneObject, QorOrderedGames_Category>? onChapterSelect;
    public event Action<SceneObject, QorOrderedGames_Category>? onChapterDeselect;

    private bool built;

    public void Build()
    {
        if (built) return;
        built = true;
        panelControl ??= Owner.GetComponent<PanelControl>();
        categories.Clear();
        // The sub-chapters must make their buttons first: the search below finds only buttons that
        // exist by then, and one made later would get no handlers and no state manager.
        foreach (var sub in Owner.GetComponentsInChildren<QorOrderedGames_SubChapter>(includeInactive: true)) sub.initCategories();
        foreach (var category in Owner.GetComponentsInChildren<QorOrderedGames_Category>(includeInactive: true))
        {
            categories.Add(category);
            category.onSelect += OnCategorySelect;
            category.onDeselect += OnCategoryDeselect;
        }
        // The place at build time, with 0 as the third coordinate; moving the chapter later does
        // not change it.
        initialPosition = new System.Numerics.Vector3(Transform.LocalPosition, 0);
    }

    public void setStateManager(QorStateManager? manager)
    {
        sceneStateManager = manager;
        foreach (var category in categories) category.setStateManager(manager);
    }

    /// <summary>
    /// Adds the chapter's own object to the event, so a listener knows which chapter the category
    /// belongs to.
    /// </summary>
    public void OnCategorySelect(QorOrderedGames_Category caller) => onChapterSelect?.Invoke(Owner, caller);

    public void OnCategoryDeselect(QorOrderedGames_Category caller) => onChapterDeselect?.Invoke(Owner, caller);
}

/// <summary>One sub-chapter: makes a button per category of its chapter and sub-chapter.</summary>
public sealed class QorOrderedGames_SubChapter : Component
{
    /// <summary>
    /// The packet number is appended to both names, so packet 2 gives
    /// "Templates/OrderedGamesCategory_2".
    /// </summary>
    public const string CategoryTemplate = "Templates/OrderedGamesCategory_";
    public const string CategoryTemplateDark = "Templates/OrderedGamesCategoryDark_";

    public SceneObject? categoryPanel;

    /// <summary>
    /// Adds a fresh set of buttons at each call; the built flag of the chapter keeps that to one
    /// set.
    /// </summary>
    public void initCategories()
    {
        categoryPanel ??= Owner.Find("categoryPanel");
        var gm = QorGameManager.Instance;
        var db = gm?.Database;
        if (gm == null || db == null || categoryPanel == null || Owner.Parent == null) return;
        // The scene tree carries the numbers: an object named "3" under a parent named "2" is
        // sub-chapter 3 of chapter 2. Renaming either one changes which categories appear, or
        // stops them with the warning below.
        if (!int.TryParse(Owner.Parent.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var chapter)
            || !int.TryParse(Owner.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var subChapter))
        {
            Log.Warning($"Sub-chapter '{Owner.Path}': chapter and sub-chapter names must be numbers.");
            return;
        }
        var packet = gm.chosenPacket;
        foreach (var cat in db.getSubChapterCategories(packet, chapter, subChapter))
        {
            // Odd chapters use the plain template and even ones the dark, except in packet 3,
            // which uses the plain one throughout. Packet 1, chapter 2 gives
            // "OrderedGamesCategoryDark_1"; packet 3, chapter 2 gives "OrderedGamesCategory_3".
            var template = (chapter % 2 == 1 || packet == 3 ? CategoryTemplate : CategoryTemplateDark) + packet.ToString(CultureInfo.InvariantCulture);
            var obj = App.Templates.Instantiate(template, categoryPanel);
            // A missing template costs only this button; the remaining categories are still tried.
            if (obj == null) { Log.Warning("No template " + template); continue; }
            obj.Tag = gm.tag_InstructionHelp;
            var help = obj.GetComponentInChildren<QorInstructionHelp>(includeInactive: true);
            help?.setInstructionHelp(cat.getInstructionsPath(), cat.getPath());
            var element = obj.GetComponent<QorOrderedGames_Category>();
            if (element == null) continue;
            element.setText(cat.ABC);
            element.setCategory(cat);
        }
    }
}
