/*
 * Shows one tappable panel for each game on offer and starts the tapped game through
 * QorGameManager, which holds the shared state: the games, the chosen packet and the word count
 * override. QorAllGamesPanel has the manager load its data and then lets QorChooseGamePnl rebuild
 * the panels. A changed switch travels from QorGameFilterPanel through its event to
 * QorChooseGamePnl, which asks the manager for a new selection and rebuilds again. The state
 * manager must reach the panels through setStateManager, because a tap does nothing without it.
 */
using System.Globalization;
using Qor.Content;
using Qor.Engine;
using Qor.Engine.UI;
using Qor.Menus.Elements;
using Qor.Navigation;
using Qor.Speech;

namespace Qor.Menus;

/// <summary>The games offered for the prepared choice, with the game-kind switches and the word count.</summary>
public sealed class QorChooseGamePnl : Component
{
    public const string GameTemplate = "Templates/AllGamesPanel";
    public const string GameTemplateDark = "Templates/AllGamesPanel_BLACK";

    public SceneObject? contentPnl;
    public PanelControl? panelControl;
    public Button? backButton;
    public float scrollStep = 0.1f;
    public QorStateManager? sceneStateManager;
    public QorGameFilterPanel? gameFilterPanel;
    public List<SceneObject> gamePanelsList = new();
    public TextInput? GameWordCountOverrideObj;
    public Label? wordCountTxt;
    public bool InstructionsBeenPlayed;

    public event Action? onForceFontCheck;
    public event Action? onBackClicked;

    /// <summary>
    /// References already set by the scene are kept; only missing ones are looked up, the filter
    /// panel even when it is inactive.
    /// </summary>
    protected override void Start()
    {
        panelControl ??= Owner.GetComponent<PanelControl>();
        if (backButton != null)
        {
            backButton.Owner.SetActive(true);
            backButton.Interactable = true;
        }
        gameFilterPanel ??= Owner.GetComponentInChildren<QorGameFilterPanel>(includeInactive: true);
        if (gameFilterPanel != null) gameFilterPanel.onGameFiltersChanged += GameFiltersChanged;
    }

    public void loadAvailableGames()
    {
        var pool = QorGameManager.Instance?.wordsAndFiltersInUse;
        if (wordCountTxt != null) wordCountTxt.Text = (pool?.filteredWords.Count ?? 0).ToString(CultureInfo.InvariantCulture);
        // The old panels must go first, since CreateGamePanels only adds to the list and would
        // otherwise show each game twice.
        destroyGamePanels();
        CreateGamePanels();
    }

    public void CreateGamePanels()
    {
        CheckThatGamesMayBeFiltered();
        var gm = QorGameManager.Instance;
        if (gm == null) return;
        // Packets 1 and 2 use the light template, and any other number the dark one.
        var template = gm.chosenPacket is 1 or 2 ? GameTemplate : GameTemplateDark;
        // A copy, so the report entry added below does not end up in the manager's own list. A
        // missing list counts as empty.
        var games = (gm.gamesInPacket ?? []).ToList();
        // For a level the adult can also open the word report, which checks the level's word lists.
        if (!string.IsNullOrEmpty(gm.levelToLoad?.getText()) && gm.isFreeGame)
            games.Add(Games.WOORDINFO.WOORDINFO.ReportGame(gm.chosenPacket));
        foreach (var game in games)
        {
            var obj = App.Templates.Instantiate(template, contentPnl ?? Owner);
            var pnl = obj?.GetComponent<QorAvailableGamePnl>();
            // A game whose panel can't be made is logged and skipped, and the rest of the list
            // still appears.
            if (obj == null || pnl == null) { Log.Warning("No template " + template); continue; }
            pnl.initMe(game);
            pnl.setStateManager(sceneStateManager);
            // Only panels in this list are found by destroyGamePanels and setStateManager.
            gamePanelsList.Add(obj);
        }
        // Raised after the loop, so that listeners find the new panels in place.
        onForceFontCheck?.Invoke();
    }

    public void destroyGamePanels()
    {
        foreach (var o in gamePanelsList)
        {
            // Switched off first, so the old panel is out of the way whenever the destruction
            // takes effect.
            o.SetActive(false);
            o.Destroy();
        }
        gamePanelsList.Clear();
    }

    /// <summary>
    /// Evaluated anew at each enumeration, leaving out destroyed objects and those without the
    /// component.
    /// </summary>
    public IEnumerable<QorAvailableGamePnl> GamePanels =>
        gamePanelsList.Where(o => !o.IsDestroyed).Select(o => o.GetComponent<QorAvailableGamePnl>()).OfType<QorAvailableGamePnl>();

    /// <summary>
    /// The order matters: reset makes the switches active again, and the check then turns them off
    /// for a category with AllGameKinds. The other way round they would stay usable there.
    /// </summary>
    public void resetGameChooser()
    {
        gameFilterPanel?.reset();
        CheckThatGamesMayBeFiltered();
    }

    /// <summary>
    /// This only turns switches off. Turning them on again is left to the filter panel's reset or
    /// its pair rule.
    /// </summary>
    public void CheckThatGamesMayBeFiltered()
    {
        var category = QorGameManager.Instance?.wordsAndFiltersInUse?.category?._linkedCategory;
        if (category is { AllGameKinds: true }) gameFilterPanel?.active(false);
    }

    public void GameFiltersChanged(IReadOnlyDictionary<string, bool> filters)
    {
        var gm = QorGameManager.Instance;
        if (gm == null) return;
        // Free play filters over its list of categories, otherwise the last category counts.
        // CreateGamePanels reads gamesInPacket from the manager afterwards, so this call has to
        // come before the rebuild.
        if (gm.isFreeGame) gm.GetGamesFromLinkedCategoryWithFilters(gm.catIds_ForFreeGame ?? [], filters);
        else gm.GetGamesFromLinkedCategoryWithFilters(gm.myUsedGameData.lastCategory, filters);
        destroyGamePanels();
        CreateGamePanels();
    }

    public void BackClicked()
    {
        // In instruction mode the first press only leaves that mode: the state change below is
        // skipped and onBackClicked is not raised.
        if (QorGameChooser.InInstructionMode(sceneStateManager))
        {
            QorGameChooser.BackFromInstructionMode(sceneStateManager);
            return;
        }
        var free = QorGameManager.Instance?.isFreeGame ?? false;
        sceneStateManager?.changeState(free ? QorGameChooser.LevelsGameState : QorGameChooser.OrderedGamesState);
        onBackClicked?.Invoke();
    }

    /// <summary>The adult's word count: a whole number replaces each game's own count (0 or less: the game's own).</summary>
    public void GameWordCountOverride()
    {
        var text = GameWordCountOverrideObj?.Text ?? "";
        var gm = QorGameManager.Instance;
        if (gm == null) return;
        // "12" gives 12 and "0" gives 0, while an empty text or "2.5" can't be parsed and gives
        // -1, which also means the game's own count.
        gm.GameWordCountOverrideInt = int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : -1;
    }

    /// <summary>
    /// Updates the panels that exist now; later ones get the stored manager when CreateGamePanels
    /// makes them.
    /// </summary>
    public void setStateManager(QorStateManager? manager)
    {
        sceneStateManager = manager;
        foreach (var p in GamePanels) p.setStateManager(manager);
    }

    public void scrollUp() => QorScroll.By(Owner, scrollStep);
    public void scrollDown() => QorScroll.By(Owner, -scrollStep);
}

/// <summary>One game of the list: name, description and thumbnail; a tap starts it.</summary>
public sealed class QorAvailableGamePnl : Component, IPointerDownHandler, IPointerUpHandler
{
    public const string ThumbnailFolder = "GameThumbnails/";
    public const float InstructionDelay = 0.5f;

    public Label? _gameTitle;
    public Label? _gameDesc;
    public Image? _gameThumb;
    public Qor_DB_Game? _linkedGame;
    public QorStateManager? sceneStateManager;

    // The title as the game's instruction writes it (all alike); the games table's name is what results carry.
    private string Title(Qor_DB_Game game) =>
        App.Resources.LoadText("Instructions/Games/" + game.SceneName) is { } text
        && QorInstructionHelp.TryRead(text, out var parts, out _) && parts.Item1.Length > 0
            ? parts.Item1
            : game.Name ?? "";

    public void initMe(Qor_DB_Game? game)
    {
        _linkedGame = game;
        // The link is stored before this check, so a panel given null also forgets its earlier
        // game and ClickedPlay ignores taps on it.
        if (game == null) { Log.Warning("LINKED GAME IS NULL!"); return; }
        if (_gameTitle != null) _gameTitle.Text = Title(game);
        if (_gameDesc != null) _gameDesc.Text = game.Disc ?? "";
        if (_gameThumb != null) _gameThumb.Sprite = App.Resources.LoadSprite(ThumbnailFolder + game.SceneName);
        // The help text is looked up and loaded half a second later, outside the building of the
        // list. A panel without a help component simply skips it.
        Invoke(() =>
        {
            var help = Owner.GetComponentInChildren<QorInstructionHelp>(includeInactive: true);
            if (help == null) return;
            help.setInstructionInitPath("Games/" + game.SceneName);
            help.LoadFromPaths();
        }, InstructionDelay);
    }

    // Taking the press makes the panel the one its release goes to.
    public void OnPointerDown(System.Numerics.Vector2 position) { }

    public void OnPointerUp(System.Numerics.Vector2 position)
    {
        // Only a release on the panel is a tap: a press let go because the list is dragged is not.
        if (App.Input.PointerUp && Transform.WorldRect.Contains(position)) ClickedPlay();
    }

    public void ClickedPlay()
    {
        // A tap in instruction mode must not start the game, nor may one that comes before the
        // panel has its state manager and game.
        if (sceneStateManager == null || QorGameChooser.InInstructionMode(sceneStateManager) || _linkedGame == null) return;
        var gm = QorGameManager.Instance;
        if (gm == null) return;
        // The music is switched off and stopped before the scene loads, so it does not run on into
        // the game.
        gm.playMusic = false;
        QorAudioManager.Existing?.StopMusic();
        gm.LoadGameScene(_linkedGame);
    }

    public void setStateManager(QorStateManager? manager) => sceneStateManager = manager;
}

/// <summary>Free play: the whole packet's words and games.</summary>
public sealed class QorAllGamesPanel : Component
{
    public PanelControl? panelControl;
    public QorChooseGamePnl? gameChooserPanel;

    public void LoadGames()
    {
        // The data must be loaded first, because the panels are built from what the manager holds
        // at that moment.
        QorGameManager.Instance?.LoadGameData();
        gameChooserPanel?.loadAvailableGames();
    }
}

/// <summary>The four game-kind switches; the last selected switch of a pair cannot be unselected.</summary>
public sealed class QorGameFilterPanel : Component
{
    public QorOrderedGames_FilterElement? SearchingGame, ReadingGame, NotTimedGame, TimedGame;
    public Dictionary<string, bool> gameFilters = new();

    public event Action<IReadOnlyDictionary<string, bool>>? onGameFiltersChanged;

    /// <summary>
    /// Switches that are not set are left out, so the loops below need no null checks.
    /// </summary>
    private IEnumerable<QorOrderedGames_FilterElement> All =>
        new[] { SearchingGame, ReadingGame, NotTimedGame, TimedGame }.OfType<QorOrderedGames_FilterElement>();

    protected override void Start()
    {
        gameFilters = new Dictionary<string, bool>();
        foreach (var s in All)
        {
            s.Prepare();
            s.onFilterClicked += GameFiltersChanged;
            s.setSelected(true);
        }
    }

    public void reset()
    {
        // Selecting alone is not enough: a switch may have been made inactive by the pair rule or
        // by active(false).
        foreach (var s in All)
        {
            s.setSelected(true);
            s.active(true);
        }
    }

    public void active(bool value)
    {
        foreach (var s in All) s.active(value);
    }

    public void GameFiltersChanged()
    {
        // A missing switch counts as unselected, which makes its partner inactive.
        bool Selected(QorOrderedGames_FilterElement? e) => e?.isSelected ?? false;
        bool notTimed = Selected(NotTimedGame), timed = Selected(TimedGame), searching = Selected(SearchingGame), reading = Selected(ReadingGame);
        // Each switch is active only while its partner is selected. With NotTimedGame unselected,
        // TimedGame becomes inactive and so stays selected; selecting NotTimedGame again frees it.
        TimedGame?.active(notTimed);
        NotTimedGame?.active(timed);
        ReadingGame?.active(searching);
        SearchingGame?.active(reading);
        gatherGameFilters();
        onGameFiltersChanged?.Invoke(gameFilters);
    }

    public Dictionary<string, bool> gatherGameFilters()
    {
        // The same dictionary is emptied and refilled each time and also goes out with the event,
        // so a listener that needs the old values must copy them.
        gameFilters.Clear();
        gameFilters["SearchingGame"] = SearchingGame?.isSelected ?? false;
        gameFilters["ReadingGame"] = ReadingGame?.isSelected ?? false;
        gameFilters["NotTimedGame"] = NotTimedGame?.isSelected ?? false;
        gameFilters["TimedGame"] = TimedGame?.isSelected ?? false;
        return gameFilters;
    }
}
