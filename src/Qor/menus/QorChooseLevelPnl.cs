/*
 * Builds the list of level buttons and passes a tapped level on to the game manager.
 * CreateLevelPanels makes a QorLevelPnl for each QorLevel, subscribes to its onClicked, and then
 * unlocks buttons according to the progress stored in the levels. A tap runs through clicked,
 * which stops at a lock, to LevelSelected, which loads the level's data and raises
 * onShowAvailableGames for the game chooser. BackClicked changes the screen only once
 * setStateManager has supplied a machine.
 */
using System.Globalization;
using Qor.Engine;
using Qor.Engine.UI;
using Qor.Navigation;
using Qor.Words;

namespace Qor.Menus;

/// <summary>The level list of the chosen packet: numbered buttons, locked until the level before is played.</summary>
public sealed class QorChooseLevelPnl : Component
{
    public const string LevelTemplate = "Templates/LevelPnl";

    public PanelControl? panelControl;
    public SceneObject? contentPnl;
    public float scrollStep = 0.1f;
    public List<SceneObject> gameLevels = new();
    public QorStateManager? sceneStateManager;

    public event Action? onShowAvailableGames;

    protected override void Start()
    {
        panelControl ??= Owner.GetComponent<PanelControl>();
        var gm = QorGameManager.Instance;
        if (gm == null) return;
        gm.CreateLevelManager();
        CreateLevelPanels(gm.levelsManager?.getLevels() ?? []);
    }

    /// <summary>
    /// Can be called again: the old buttons are destroyed and the list emptied first, so a rebuild
    /// does not add to the previous one.
    /// </summary>
    public void CreateLevelPanels(List<QorLevel> levels)
    {
        foreach (var o in gameLevels) o.Destroy();
        gameLevels.Clear();
        var parent = contentPnl ?? Owner;
        foreach (var level in levels)
        {
            var obj = App.Templates.Instantiate(LevelTemplate, parent);
            var pnl = obj?.GetComponent<QorLevelPnl>();
            // Only objects that carry a QorLevelPnl reach gameLevels, which is what allows the
            // null-forgiving lookup of the panels further down.
            if (obj == null || pnl == null) { Log.Warning("No template " + LevelTemplate); continue; }
            pnl.initMe(level);
            pnl.onClicked += LevelSelected;
            gameLevels.Add(obj);
        }
        // The last level with a progress row of this player, and the one after it, are open.
        var last = levels.LastOrDefault(l => l._completed >= 0);
        var panels = gameLevels.Select(o => o.GetComponent<QorLevelPnl>()!).ToList();
        if (last == null)
        {
            // Without any progress the first button opens by its position in the list, not by its
            // number.
            panels.FirstOrDefault()?.setUnLocked();
            return;
        }
        // With levels 1 to 5 and _completed values 3, 0, -1, -1, -1 the last played level is 2 and
        // the limit 3, so buttons 1, 2 and 3 open. An unplayed level below the limit opens as
        // well.
        var limit = Number(last) + 1;
        foreach (var p in panels)
            if (p._level != null && Number(p._level) <= limit) p.setUnLocked();
    }

    /// <summary>
    /// A label that is not a whole number counts as int.MaxValue, so against a limit taken from an
    /// ordinary level number its button stays locked.
    /// </summary>
    private static int Number(QorLevel level) =>
        int.TryParse(level.getText(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : int.MaxValue;

    public void LevelSelected(QorLevel level)
    {
        // The level's data is loaded before the event, because the chooser's handler goes straight
        // on to fill the game list.
        QorGameManager.Instance?.LoadGameData(level);
        onShowAvailableGames?.Invoke();
    }

    public void BackClicked() => sceneStateManager?.changeState(QorGameChooser.TypeChoosingState);

    public void setStateManager(QorStateManager? manager) => sceneStateManager = manager;

    public void scrollUp() => QorScroll.By(Owner, scrollStep);
    public void scrollDown() => QorScroll.By(Owner, -scrollStep);
}

/// <summary>One level button: its number, up to three stars, and a lock.</summary>
public sealed class QorLevelPnl : Component
{
    public const string LockedMessage = "unlock previous level!";
    /// <summary>What the child and the adult read: the message in their language, beside the lock.</summary>
    public const string LockedText = "Dit level is nog op slot.\nSpeel eerst het level ervoor.";
    public const string LockImage = "lock";

    public Label? _title;
    /// <summary>The number again, on the lock's veil.</summary>
    public Label? _lockedTitle;
    public QorLevel? _level;
    public List<Image> starImages = new();
    public bool locked = true;
    public SceneObject? lockedObj;
    public Button? button;

    public event Action<QorLevel>? onClicked;

    protected override void Start()
    {
        button ??= Owner.GetComponent<Button>();
        if (button != null) button.OnClick += clicked;
        checkStars();
    }

    public void initMe(QorLevel level)
    {
        _level = level;
        if (_title != null) _title.Text = level.getText() ?? "";
        if (_lockedTitle != null) _lockedTitle.Text = level.getText() ?? "";
        checkStars();
    }

    /// <summary>
    /// With _completed at 2 and three images the first two turn white and the third transparent; 0
    /// and -1 both leave all of them transparent. Start and initMe both call this, so the stars are
    /// right whichever runs last.
    /// </summary>
    public void checkStars()
    {
        var c = _level?._completed ?? -1;
        for (int i = 0; i < starImages.Count; i++)
            starImages[i].Color = i < c ? Color.White : starImages[i].Color.WithAlpha(0);
    }

    public int LitStars => starImages.Count(s => s.Color.A > 0.5f);

    public void setUnLocked()
    {
        locked = false;
        lockedObj?.SetActive(false);
    }

    public void clicked()
    {
        if (_level == null) return;
        if (locked)
        {
            Log.Info($"Level {_level.getText()}: {LockedMessage}");
            QorGameManager.Instance?.ShowWarningMessageWithTextAndImage(LockedText, LockImage, false);
            return;
        }
        onClicked?.Invoke(_level);
    }
}
