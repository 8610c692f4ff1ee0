/*
 * Runs the game chooser screen as a state machine. The first Update calls StartUp, which creates
 * the QorStateManager, wires the panels' events, hands the machine to the panels and lets
 * resetScene enter the first or the remembered state. After that, buttons only ask for a state,
 * and OnStateChanged shows the matching panel, schedules the spoken instruction and sets the
 * cursor and the tap catcher. Update handles the taps that stop a voice or ask for an explanation.
 * The previous state is kept in the game manager's lastState, which OnStateChanged compares with
 * the new one.
 */
using System.Collections;
using System.Numerics;
using Qor.Engine;
using Qor.Engine.Audio;
using Qor.Engine.UI;
using Qor.Menus.Elements;
using Qor.Navigation;
using Qor.Speech;

namespace Qor.Menus;

/// <summary>
/// The game chooser: six menu states decide which panel shows; a screen speaks its instruction
/// once when left untouched for a second; the instruction mode explains tapped elements; the
/// last choice is restored after a game.
/// </summary>
public sealed class QorGameChooser : Component
{
    public const string TypeChoosingState = "TypeChoosingState";
    public const string OrderedGamesState = "OrderedGamesState";
    public const string AllGamesState = "AllGamesState";
    public const string AvailableGamesState = "AvailableGamesState";
    public const string InstructionGameState = "InstructionGameState";
    public const string LevelsGameState = "LevelsGameState";
    public const string InstructionsFolder = "Sounds/Instructions/";
    public const string ModeChooserInstruction = "vrij_spel_oefenspel";
    public const string CourseInstruction = "wat_wil_je_oefenen";
    public const float VoiceDelay = 1f;
    public const float RestoreCategoryDelay = 0.25f;
    public const float RestoreFiltersDelay = 1f;

    public QorGameModeChooserPnl? gameModeChooserPnl;
    public QorOrderedGamesPanel? orderedGamesPnl;
    public QorChooseGamePnl? chooseGamePnl;
    public QorInstructionPanel? instructionPanel;
    public QorOrderedGames_FilterPnl? filterPanel;
    public PanelControl? settingsPanel;
    public QorChooseLevelPnl? levelsPanel;
    /// <summary>
    /// True from the start of a spoken instruction until the next key or pointer press, which stops
    /// the voice.
    /// </summary>
    public bool cancelInstructions;
    public AudioSource? InstructionAudioSource;
    public QorStateManager? sceneStateManager;
    public QorDialogBox_Confirmation? confirmationDialog;
    public Sprite? cursorInstructionTexture;
    public Vector2 hotSpotInstructionCursor;
    public Sprite? cursorDefaultTexture;
    public Vector2 hotSpotDefaultCursor;
    /// <summary>
    /// Set by a pointer press and cleared at each state change, so it tells whether the current
    /// screen has been touched. A touch keeps the pending voice from speaking.
    /// </summary>
    public bool UserDidFirstClick;
    public SceneObject? instructionBtn;
    public SceneObject? helpBtn;
    public Image? zeduvAvivLogo;
    /// <summary>
    /// Keeps a second waiting voice routine silent after one has run; cleared when a state with
    /// another name is entered.
    /// </summary>
    public bool autoScreenInstructionsHasBeenPlayed;
    public QorFontChooser? fontChooser;
    public Label? AppVersion;
    public Button? exitBtn;
    public bool shouldExitApplication;

    /// <summary>The pane that takes every tap in the instruction mode.</summary>
    public QorInstructionCatcher? instructionCatcher;

    /// <summary>The picture that follows the pointer in the instruction mode (the engine has no system cursor).</summary>
    public Image? cursorImage;

    /// <summary>
    /// Set before StartUp runs, so start-up is tried once, even if it returns early for lack of a
    /// game manager.
    /// </summary>
    private bool started;

    /// <summary>Whether a machine is in the instruction mode, where choosing and starting do nothing.</summary>
    public static bool InInstructionMode(QorStateManager? machine) => machine?.getActiveState()?.name == InstructionGameState;

    /// <summary>Back to the state before the instruction mode.</summary>
    public static void BackFromInstructionMode(QorStateManager? machine)
    {
        // Only the name of the earlier state is used: going back is an ordinary state change, so
        // OnStateChanged runs for it too. With no machine or no earlier state nothing happens.
        var before = machine?.getLastActiveState();
        if (before != null) machine!.changeState(before.name);
    }

    /// <summary>The version line as the adult reads it: "Zeduvaviv 2.0 (223)" for the stored "v2.0 (223)".</summary>
    public static string VersionLine(string? version) => ("Zeduvaviv " + (version ?? "").Trim().TrimStart('v', 'V')).Trim();

    /// <summary>
    /// Null until StartUp has created the machine, so comparisons with a state name simply fail
    /// before then.
    /// </summary>
    public string? ActiveStateName => sceneStateManager?.getActiveState()?.name;

    // The panels build themselves in their own start; the chooser's start-up waits for the
    // first update so that every category button already exists when the machine is handed out.
    protected override void Update()
    {
        if (!started) { started = true; StartUp(); }
        if (shouldExitApplication) { App.Quit(); return; }
        var input = App.Input;
        if (!UserDidFirstClick && input.PointerDown) UserDidFirstClick = true;
        // Taps explain nothing while the settings panel is visible; a chooser without a settings
        // panel counts as having it closed.
        if (ActiveStateName == InstructionGameState && input.PointerDown && (settingsPanel == null || !settingsPanel.visible))
            LookUpInstruction(input.PointerPosition);
        if (cancelInstructions && (input.AnyKeyDown || input.PointerDown))
        {
            cancelInstructions = false;
            StopInstructions();
        }
        // Adding half the size treats WorldPosition as the middle of the picture, so that the hot
        // spot lands on the pointer: with the pointer at x 100, a hot spot of 10 and a width of
        // 40, the middle goes to 110 and the left edge to 90.
        if (cursorImage != null && cursorImage.Owner.ActiveSelf)
            cursorImage.Transform.WorldPosition = input.PointerPosition - hotSpotInstructionCursor + cursorImage.Transform.Size / 2;
    }

    /// <summary>
    /// The order matters: the packet database is loaded before the version is read from it, the
    /// state handler is attached before any state is entered, and the panels have the machine
    /// before resetScene opens one of them.
    /// </summary>
    private void StartUp()
    {
        var gm = QorGameManager.Instance;
        if (gm == null) { Log.Error("The game chooser needs the game manager."); return; }
        gm.LoadDataBasePacket(gm.chosenPacket);
        // Categories read their filter files through the word store's reader.
        _ = gm.WordStore;
        sceneStateManager = new QorStateManager(TypeChoosingState, OrderedGamesState, AllGamesState, AvailableGamesState, InstructionGameState, LevelsGameState);
        // Attached before resetScene, since this handler is what turns the first state into a
        // visible panel.
        sceneStateManager.onStateChanged += OnStateChanged;
        string? version = null;
        // The version stays null when the database or its settings are missing; VersionLine then
        // trims the trailing space and shows the name alone.
        gm.SurviveDamage(() => version = gm.Database?.GetSettings()?.AppVersion);
        if (AppVersion != null) AppVersion.Text = VersionLine(version);
        if (orderedGamesPnl != null)
        {
            orderedGamesPnl.Build();
            orderedGamesPnl.onNextClicked += OnShowAvailableGames;
            orderedGamesPnl.onForceFontCheck += FontChooser;
        }
        if (levelsPanel != null) levelsPanel.onShowAvailableGames += OnShowAvailableGames;
        if (chooseGamePnl != null) chooseGamePnl.onForceFontCheck += FontChooser;
        if (instructionPanel != null) instructionPanel.onForceClose += OnForceCloseInstructionPanel;
        if (confirmationDialog != null)
        {
            // Only raises the flag; Update does the quitting when it next reads it.
            confirmationDialog.onYesBtnClicked += () => shouldExitApplication = true;
            confirmationDialog.onNoBtnClicked += () => confirmationDialog.HideOrShow(false);
        }
        if (fontChooser != null)
        {
            fontChooser.onFontChanged += FontChanged;
            fontChooser.OnFontChangedEventHookedUp = true;
        }
        orderedGamesPnl?.setStateManager(sceneStateManager);
        chooseGamePnl?.setStateManager(sceneStateManager);
        gameModeChooserPnl?.setStateManager(sceneStateManager);
        levelsPanel?.setStateManager(sceneStateManager);
        resetScene();
        if (zeduvAvivLogo != null) zeduvAvivLogo.Sprite = App.Resources.LoadSprite("Art/ZeduvAvivLogo_" + gm.chosenPacket);
        // Called after the panels are built and the first state is entered, because it reaches
        // only the labels that exist at that moment.
        FontChooser();
        if (exitBtn != null)
        {
            exitBtn.Owner.SetActive(false);
            exitBtn.Interactable = false;
        }
    }

    /// <summary>
    /// Opens the screen from the state remembered in myUsedGameData. No state leads to the first
    /// screen, the course leads on to its list of games, and any other state is entered again by
    /// name. Does nothing before StartUp has created the machine.
    /// </summary>
    public void resetScene()
    {
        var gm = QorGameManager.Instance;
        var machine = sceneStateManager;
        if (gm == null || machine == null) return;
        var last = gm.myUsedGameData.lastState;
        if (last == null)
        {
            instructionBtn?.SetActive(true);
            machine.changeState(TypeChoosingState);
        }
        else if (last.name == OrderedGamesState)
        {
            instructionBtn?.SetActive(false);
            chooseGamePnl?.setStateManager(machine);
            // The course state is entered first and the list follows through OnShowAvailableGames,
            // so OnStateChanged handles both: the course panel is opened and then replaced by the
            // games of the choice loaded in between.
            machine.changeState(OrderedGamesState);
            gm.LoadPrevGameData();
            OnShowAvailableGames();
        }
        else
        {
            if (last.name == LevelsGameState) chooseGamePnl?.setStateManager(machine);
            machine.changeState(last.name);
        }
        StartRoutine(RestoreChoice());
    }

    /// <summary>
    /// The waits add up: the category is selected 0.25 seconds after resetScene and the filters 1
    /// second later, at 1.25. The category has to come first, as the filters belong to it.
    /// </summary>
    private IEnumerator RestoreChoice()
    {
        yield return RestoreCategoryDelay;
        var data = QorGameManager.Instance?.myUsedGameData;
        if (data == null) yield break;
        orderedGamesPnl?.chapterPanel?.forceCategorySelect(data.lastCategory);
        yield return RestoreFiltersDelay;
        // Only a remembered course choice has filters to restore; a fresh start keeps the template's selection.
        if (data.lastCategoryGameObj != null && data.lastFilters is { } filters) filterPanel?.forceSelectFilter(filters);
    }

    /// <summary>
    /// The state changes before the list is loaded, because entering AvailableGamesState can reset
    /// the game panel; in the other order that reset would follow the loading.
    /// </summary>
    public void OnShowAvailableGames()
    {
        sceneStateManager?.changeState(AvailableGamesState);
        chooseGamePnl?.loadAvailableGames();
    }

    private void OnStateChanged()
    {
        var gm = QorGameManager.Instance;
        var state = sceneStateManager?.getActiveState();
        if (gm == null || state == null) return;
        var s = state.name;
        // Has to be read before gm.lastState is overwritten below, as does the comparison that
        // clears the played flag.
        var back = gm.lastState?.name == InstructionGameState;
        // Each screen starts untouched, so the press that led here does not silence its
        // instruction.
        UserDidFirstClick = false;
        if (gm.lastState != null && gm.lastState.name != s) autoScreenInstructionsHasBeenPlayed = false;
        gm.lastState = state;
        var instructionSlider = instructionPanel;
        switch (s)
        {
            case TypeChoosingState:
                Show(mode: true);
                filterPanel?.hidePanel(true);
                instructionSlider?.hidePanel(true);
                // Entering the first screen also resets the game data, so changing to this state
                // is more than a switch of panels.
                gm.ResetGameData();
                // The lambda hands over a reference to the panel's own field, so ScreenInstruction
                // can both test and set it. Without the panel there is no flag and no voice.
                ScreenInstruction(gameModeChooserPnl is { } m ? () => ref m.InstructionsBeenPlayed : null);
                ShowUserHelpButtons(true);
                // Must follow the call above, which switches both buttons on; this one takes
                // helpBtn away again and leaves instructionBtn.
                ShowUserQuestionmark(false);
                break;
            case OrderedGamesState:
                Show(course: true);
                filterPanel?.hidePanel(false);
                instructionSlider?.hidePanel(false);
                // Selects the current category again on every entry to the course, including the
                // return from the instruction mode.
                if (orderedGamesPnl?.selectedCategory is { } selected) orderedGamesPnl.OnCategorySelect(selected);
                ScreenInstruction(orderedGamesPnl is { } c ? () => ref c.InstructionsBeenPlayed : null);
                ShowUserHelpButtons(true);
                break;
            case AllGamesState:
            case AvailableGamesState:
                Show(games: true);
                instructionSlider?.hidePanel(false);
                // AllGamesState leaves the filter panel as it was; only the list of available
                // games hides it.
                if (s == AvailableGamesState) filterPanel?.hidePanel(true);
                // Back from the explanations the list is as the adult left it: switches and games agree.
                if (!back) chooseGamePnl?.resetGameChooser();
                ScreenInstruction(chooseGamePnl is { } g ? () => ref g.InstructionsBeenPlayed : null);
                ShowUserQuestionmark(true);
                instructionBtn?.SetActive(false);
                break;
            // Show is deliberately absent from this case: the panels of the previous screen must
            // stay in view, since they are what the child taps to have explained.
            case InstructionGameState:
                filterPanel?.closePanel();
                break;
            case LevelsGameState:
                Show(levels: true);
                instructionSlider?.hidePanel(true);
                chooseGamePnl?.resetGameChooser();
                // Shares the flag of the game list, so whichever of these screens comes first uses
                // it up for the others.
                ScreenInstruction(chooseGamePnl is { } l ? () => ref l.InstructionsBeenPlayed : null);
                ShowUserHelpButtons(false);
                break;
            default:
                Show(mode: true);
                break;
        }
        // Cursor and catcher are set on every change, so leaving the instruction mode by any route
        // removes the picture and lets taps reach the controls again.
        if (s == InstructionGameState) setInstructionCursor(); else setDefaultCursor();
        instructionCatcher?.Owner.SetActive(s == InstructionGameState);
    }

    /// <summary>
    /// Parameters left out are false, so naming one panel hides the other three; a call without
    /// arguments would hide all four.
    /// </summary>
    private void Show(bool mode = false, bool course = false, bool games = false, bool levels = false)
    {
        gameModeChooserPnl?.panelControl?.show(mode);
        orderedGamesPnl?.panelControl?.show(course);
        chooseGamePnl?.panelControl?.show(games);
        levelsPanel?.panelControl?.show(levels);
    }

    /// <summary>
    /// A delegate of its own because Func cannot return by reference, which is needed to set a flag
    /// that lives in a different class for each screen.
    /// </summary>
    private delegate ref bool FlagRef();

    private void ScreenInstruction(FlagRef? flag)
    {
        if (flag == null || flag() || UserDidFirstClick) return;
        // Marked when the voice is scheduled, not when it is heard: a screen touched during the
        // wait does not get another automatic voice from the same panel.
        flag() = true;
        StartRoutine(VoiceAfterSilence());
    }

    private IEnumerator VoiceAfterSilence()
    {
        yield return VoiceDelay;
        // Two routines can be waiting at once. If the first screen opens at 0 and the course at
        // 0.5 seconds, without a touch afterwards, the first routine wakes at 1, speaks for the
        // course as the now active state and sets the flag; the second wakes at 1.5 and leaves.
        if (UserDidFirstClick || autoScreenInstructionsHasBeenPlayed) yield break;
        RecapVoiceInstructions();
        autoScreenInstructionsHasBeenPlayed = true;
    }

    /// <summary>
    /// Goes by the state that is active at the call, not the one that scheduled it. States other
    /// than these two have no spoken instruction.
    /// </summary>
    public void RecapVoiceInstructions()
    {
        switch (ActiveStateName)
        {
            case TypeChoosingState: speekInstructions(ModeChooserInstruction); break;
            case OrderedGamesState: speekInstructions(CourseInstruction); break;
        }
    }

    /// <summary>
    /// Returns the length of the clip, or 0 when none was found. Setting cancelInstructions makes
    /// the next press in Update stop the voice.
    /// </summary>
    public float speekInstructions(string instructionSet)
    {
        var clip = App.Resources.LoadClip(InstructionsFolder + instructionSet);
        cancelInstructions = true;
        InstructionAudioSource = QorAudioManager.Existing?.Play(clip, Vector3.Zero, 1);
        return clip?.Length ?? 0;
    }

    /// <summary>Stops the spoken instruction while it still plays; one that has ended needs no stopping.</summary>
    public void StopInstructions()
    {
        if (InstructionAudioSource is { IsDestroyed: false }) QorAudioManager.Existing?.stopSound(InstructionAudioSource);
    }

    /// <summary>
    /// The element the child tapped explains itself: the front-most thing under the pointer, or
    /// the tagged element it belongs to. What lies behind it (a card behind a dialog) says nothing.
    /// </summary>
    private void LookUpInstruction(Vector2 point)
    {
        // A tap on a control that stays in reach is left to that control and is not looked up.
        if (instructionCatcher != null && instructionCatcher.PassesThrough(point)) return;
        var tag = QorGameManager.Instance?.tag_InstructionHelp ?? "InstructionHelp";
        // With a catcher the test has to go through Under, which takes the pane out of the hit
        // test; otherwise the pane itself would be the front-most hit.
        var hit = instructionCatcher != null ? instructionCatcher.Under(point) : App.Pointer.HitTest(point);
        // Climbs from the hit object to its parents, so a tap on a label inside a tagged button
        // finds the button. The nearest tagged object ends the search, even when it holds no help.
        for (var o = hit; o != null; o = o.Parent)
        {
            if (o.Tag != tag) continue;
            if (o.GetComponentInChildren<QorInstructionHelp>(includeInactive: true) is { } help) instructionPanel?.setInstructions(help);
            return;
        }
    }

    public void QuitAppBtnClicked() => confirmationDialog?.Toggle();

    /// <summary>
    /// Works as a switch: it enters the instruction mode, or leaves it when already there.
    /// </summary>
    public void InstructionClicked()
    {
        if (ActiveStateName != InstructionGameState) sceneStateManager?.changeState(InstructionGameState);
        else OnForceCloseInstructionPanel();
    }

    /// <summary>
    /// Reached from InstructionClicked and from the panel's onForceClose, so both ways out restore
    /// the earlier state and then slide the panel shut.
    /// </summary>
    public void OnForceCloseInstructionPanel()
    {
        BackFromInstructionMode(sceneStateManager);
        instructionPanel?.closePanel();
    }

    public void ShowSettings() => settingsPanel?.show(true);

    public void hideSettings() => settingsPanel?.show(false);

    /// <summary>Stores the chosen word font and puts it on every label of the scene.</summary>
    public void FontChooser()
    {
        var gm = QorGameManager.Instance;
        // Without a font name neither the stored setting nor the labels are touched.
        if (gm?.fontName == null) return;
        gm.Database?.updateSettings_UsedFont(gm.fontName);
        gm.changeAllFonts(App.FindObjectsOfType<Label>());
    }

    public void FontChanged() => FontChooser();

    public void ShowUserHelpButtons(bool value)
    {
        instructionBtn?.SetActive(value);
        helpBtn?.SetActive(value);
    }

    public void ShowUserQuestionmark(bool value) => helpBtn?.SetActive(value);

    public void setDefaultCursor() => cursorImage?.Owner.SetActive(false);

    public void setInstructionCursor()
    {
        if (cursorImage == null) return;
        // Without a texture of its own the picture keeps the sprite it already has.
        if (cursorInstructionTexture != null) cursorImage.Sprite = cursorInstructionTexture;
        cursorImage.Owner.SetActive(true);
    }
}

/// <summary>The first screen: practise by the course, or play freely by levels.</summary>
public sealed class QorGameModeChooserPnl : Component
{
    public PanelControl? panelControl;
    public QorAllGamesPanel? allGamesPanel;
    /// <summary>
    /// Has to stay a field: QorGameChooser takes a reference to it, which a plain property would
    /// not allow.
    /// </summary>
    public bool InstructionsBeenPlayed;
    public Image? oefenspelObj;
    public Image? vrijSpelObj;
    public QorStateManager? sceneStateManager;

    protected override void Start()
    {
        panelControl ??= Owner.GetComponent<PanelControl>();
        var packet = QorGameManager.Instance?.chosenPacket ?? 0;
        // The packet number selects the picture: packet 2 loads "Art/oefenSpelImg_2". Without a
        // game manager the number is 0.
        if (oefenspelObj != null) oefenspelObj.Sprite = App.Resources.LoadSprite("Art/oefenSpelImg_" + packet);
        if (vrijSpelObj != null) vrijSpelObj.Sprite = App.Resources.LoadSprite("Art/vrijSpelImg_" + packet);
    }

    public void OrderedGamesClicked()
    {
        // In the instruction mode a tap should only explain the button, so the choice is ignored.
        if (QorGameChooser.InInstructionMode(sceneStateManager)) return;
        sceneStateManager?.changeState(QorGameChooser.OrderedGamesState);
        var gm = QorGameManager.Instance;
        if (gm == null) return;
        gm.isFreeGame = false;
        gm.HeenEnWeerBladFirstView();
    }

    public void AllGamesClicked()
    {
        if (QorGameChooser.InInstructionMode(sceneStateManager)) return;
        var gm = QorGameManager.Instance;
        // Cleared before the levels screen opens, so that no category chosen in the course remains
        // in the pool for free play.
        if (gm?.wordsAndFiltersInUse is { } pool) pool.category = null;
        sceneStateManager?.changeState(QorGameChooser.LevelsGameState);
        if (gm != null) gm.isFreeGame = true;
        allGamesPanel?.LoadGames();
    }

    public void BackClicked()
    {
        // The machine goes back to the first state before the scene is left, so it does not stay
        // in the instruction mode.
        sceneStateManager?.changeState(QorGameChooser.TypeChoosingState);
        QorGameManager.Instance?.LoadScene(QorGameManager.PacketChooserScene, false, false);
    }

    public void setStateManager(QorStateManager? manager) => sceneStateManager = manager;
}
