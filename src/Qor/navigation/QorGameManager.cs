using System.Globalization;
using Qor.Content;
using Qor.Engine;
using Qor.Progress;
using Qor.Speech;

namespace Qor.Navigation;

/// <summary>
/// The long-lived hub between the menus and the games: the chosen packet, the choice in
/// force (word pool, games), the game to load, the player, the global word font and the
/// music flag. Every scene change of the program goes through <see cref="LoadScene"/>.
/// </summary>
public sealed partial class QorGameManager : SingletonPersistent<QorGameManager>, IQorPlayerContext
{
    public const string GameChooserScene = "GameChooser_Scene_modified";
    public const string PacketChooserScene = "PacketChooser_Scene";
    public const string BaseGameScene = "QorBaseGame";
    public const string WarningDialogName = "WarningDialog-GameManager";
    public const string FirstViewKey = "QOR_HeenEnWeerBladFirstView";
    public const string FirstViewMessage = "Tik op het vraagteken en dan op een vakje om de letters of woorden te zien.";
    public const string FirstViewImage = "Art/Zeduvaviv_vraagteke_Smaller";

    /// <summary>Names compare as the "en-US" culture does: case only breaks ties of otherwise equal names.</summary>
    public static readonly StringComparer GameNameComparer = StringComparer.Create(CultureInfo.GetCultureInfo("en-US"), ignoreCase: false);

    public bool playMusic;
    public int chosenPacket;
    public QorState? lastState;
    public FontAsset? font { get; private set; }
    public string? fontName { get; private set; }
    public string tag_Gamecontent = "GameContent";
    public string tag_InstructionHelp = "InstructionHelp";
    private Dictionary<Qor_DB_Packet, DataBasePacketData>? _packetDataDictionary;
    private Qor_DB_Packet? _packetToLoad;
    private List<Qor_DB_Game>? _gamesInPacket;
    public bool isFreeGame;
    public Qor_DB_Game? gameToLoad;
    public int GameWordCountOverrideInt = -1;
    public QorSettings? Settings;
    public QorMessageDialog? warningDialog;
    public int UserID { get; set; }

    /// <summary>Lower-case name of the current player; null until one is chosen.</summary>
    public string? UserName { get; set; }

    public Action<bool, string, string>? DownloadFileCallback;

    public Dictionary<Qor_DB_Packet, DataBasePacketData>? packetDataDictionary => _packetDataDictionary;
    public Qor_DB_Packet? packetToLoad => _packetToLoad;
    public List<Qor_DB_Game>? gamesInPacket => _gamesInPacket;

    /// <summary>The database the manager reads; the program's service unless a test hands one over.</summary>
    public Qor_DataBaseService? Database { get => database ?? Qor_DataBaseService.Instance; set => database = value; }
    private Qor_DataBaseService? database;

    /// <summary>The installation's settings file (connectivity host and the rest); read on first use.</summary>
    public QorConfiguration Configuration
    {
        get => configuration ??= SaveManager.Instance?.Configuration ?? QorConfiguration.Load(App.DataFolder);
        set => configuration = value;
    }
    private QorConfiguration? configuration;

    /// <summary>The music volume of the settings row, or its default when there is no row.</summary>
    public float MusicVolume => GetSettings().settings?.MusicVolume ?? Qor_DB_Settings.DefaultMusicVolume;

    /// <summary>Seconds after start before the music flag is taken from the settings.</summary>
    public const float MusicStartDelay = 5f;

    protected override void Awake()
    {
        base.Awake();
        if (!IsTheInstance) return;
        DownloadFileCallback = OnSyncDocument;
        App.Prefs.WriteFailed += TellPrefsCannotBeWritten;
        App.Scenes.SceneLoaded += ShowWaitingMessage;
    }

    /// <summary>What the adult is told, once, when the preferences file cannot be written.</summary>
    public const string PrefsWriteFailedMessage =
        "De resultaten en instellingen kunnen nu niet bewaard worden op deze computer (is de schijf vol of afgeschermd?). " +
        "Er gaat niets verloren zolang het programma open blijft: ze worden bewaard zodra het weer kan.";

    // Told once; by the time a screen can show it, writing may work again and then there is nothing to tell.
    private void TellPrefsCannotBeWritten(string reason) =>
        ShowMessage("Opslaan lukt niet", PrefsWriteFailedMessage, stillTrue: () => App.Prefs.WriteError != null);

    /// <summary>What the adult is told, once, when the database refuses a write (a full disk).</summary>
    public const string DatabaseWriteFailedMessage =
        "De sterren en de voortgang kunnen nu niet bewaard worden op deze computer (is de schijf vol of afgeschermd?). " +
        "Het spel gaat gewoon door. Maak ruimte vrij, of vraag het aan wie de computers beheert.";

    private bool toldDatabaseCannotBeWritten;

    private void TellDatabaseCannotBeWritten(Exception e)
    {
        Log.Error($"The database refused a write ({e.Message}); the game goes on without it.");
        if (toldDatabaseCannotBeWritten) return;
        toldDatabaseCannotBeWritten = true;
        ShowMessage("Opslaan lukt niet", DatabaseWriteFailedMessage);
    }

    protected override void Start()
    {
        _packetDataDictionary = new Dictionary<Qor_DB_Packet, DataBasePacketData>();
        Invoke(() =>
        {
            // Only ever switches music on: the player's own choice later is not overruled.
            if (GetSettings().settings?.Music == true) playMusic = true;
        }, MusicStartDelay);
        App.TargetFrameRate = 30;
        ConnectProgress();
    }

    // ----------------------------------------------------------------- packet

    public void LoadDataBasePacket(int packetRank)
    {
        var db = Database;
        if (db == null) { Log.Error("No database service: packet " + packetRank + " cannot be loaded."); return; }
        if (!SurviveDamage(() => LoadDataBasePacket(db, packetRank))) _packetToLoad = null;
    }

    /// <summary>
    /// Runs database work; when SQLite finds the file's pages damaged, the copy is replaced by a
    /// fresh one with what could be read, the adult is told, and the work runs once more. False
    /// when it could not be done: the program goes on without it rather than stop.
    /// </summary>
    public bool SurviveDamage(Action work)
    {
        var db = Database;
        try
        {
            work();
            return true;
        }
        catch (Exception e) when (Qor_DataBaseService.IsRefusedWrite(e))
        {
            TellDatabaseCannotBeWritten(e);
            return false;
        }
        catch (Exception e) when (db != null && Qor_DataBaseService.IsDamage(e))
        {
            if (!db.RecoverFromDamage(e))
            {
                ShowMessage("Woordendatabank", db.LastError ?? "");
                return false;
            }
        }
        // Packet data read from the damaged copy is read again from the fresh one.
        _packetDataDictionary = null;
        try
        {
            work();
        }
        catch (Exception again) when (Qor_DataBaseService.IsRefusedWrite(again))
        {
            TellDatabaseCannotBeWritten(again);
            return false;
        }
        catch (Exception again) when (Qor_DataBaseService.IsDamage(again))
        {
            Log.Error("The fresh database copy reports damage too: " + again.Message);
            return false;
        }
        if (db.Notice != null) ShowMessage("Woordendatabank", db.Notice);
        return true;
    }

    private void LoadDataBasePacket(Qor_DataBaseService db, int packetRank)
    {
        Log.Info("--> 1 Loading packet");
        var packet = db.GetPacket(db.getPacketIdByRank(packetRank)).FirstOrDefault();
        _packetToLoad = packet;
        if (packet == null)
        {
            Log.Warning($"No packet of rank {packetRank}; there is no packet to offer.");
            return;
        }
        var data = new DataBasePacketData(packet, db);
        _packetDataDictionary ??= new Dictionary<Qor_DB_Packet, DataBasePacketData>();
        Log.Info("--> 4 Adding packet data");
        // One entry a packet: every choice reads the packet afresh, and an entry per read would
        // keep each earlier one (its words and games) for as long as the program runs.
        foreach (var earlier in _packetDataDictionary.Keys.Where(p => p.Rank == packet.Rank).ToList()) _packetDataDictionary.Remove(earlier);
        _packetDataDictionary[packet] = data;
        Log.Info("--> Packet data loaded");
    }

    public void LoadNewPacket(Qor_DB_Packet packet)
    {
        _packetToLoad = packet;
        LoadScene(GameChooserScene, false, false);
    }

    public void setGameWordCountOverride(int i) => GameWordCountOverrideInt = i;

    // ----------------------------------------------------------------- games of the choice

    public void GetGamesFromPacket() =>
        SetGames(_packetToLoad == null ? [] : Database?.GetGamesLinkedToPacketRank(_packetToLoad.Rank) ?? []);

    public void GetGamesLinkedToCategory(int IdCat)
    {
        var db = Database;
        SetGames(db == null ? [] : db.GetGamesLinkedToCategory(IdCat).Select(l => db.GetGame(l.id_Game).FirstOrDefault()).OfType<Qor_DB_Game>().ToList());
    }

    public void GetGamesLinkedToCategory(IEnumerable<int> IdCats)
    {
        var db = Database;
        if (db == null) { SetGames([]); return; }
        var ids = new List<int>();
        foreach (var cat in IdCats)
            foreach (var link in db.GetGamesLinkedToCategory(cat))
                if (!ids.Contains(link.id_Game)) ids.Add(link.id_Game);
        SetGames(ids.Select(id => db.GetGame(id).FirstOrDefault()).OfType<Qor_DB_Game>().ToList());
    }

    public void GetGamesFromLinkedCategoryWithFilters(int CatId, IReadOnlyDictionary<string, bool> gameFilter) =>
        SetGames(Database?.GetGamesLinkedCategoryWithFilters(CatId, gameFilter) ?? []);

    public void GetGamesFromLinkedCategoryWithFilters(IEnumerable<int> CatIds, IReadOnlyDictionary<string, bool> gameFilter) =>
        SetGames(Database?.GetGamesLinkedCategoryWithFilters(CatIds, gameFilter) ?? []);

    public void GetGamesFromPacketWithFilters(IReadOnlyDictionary<string, bool> gameFilter) =>
        SetGames(_packetToLoad == null ? [] : Database?.GetGamesLinkedToPacketRankWithFilters(_packetToLoad.Rank, gameFilter) ?? []);

    /// <summary>Replaces the games and sorts them by name; OrderBy is stable, so equal names keep the query's order.</summary>
    private void SetGames(List<Qor_DB_Game> games) =>
        _gamesInPacket = games.OrderBy(g => g.Name ?? "", GameNameComparer).ToList();

    // ----------------------------------------------------------------- scenes and games

    /// <summary>Loads a scene: through the loading screen, or directly (alone, or on top when additive).</summary>
    public void LoadScene(string scene, bool loadWithLoadingScreen, bool additive)
    {
        var mode = additive ? LoadSceneMode.Additive : LoadSceneMode.Single;
        if (loadWithLoadingScreen) App.Scenes.LoadThroughLoadingScreen(scene, mode);
        else App.Scenes.LoadScene(scene, mode);
    }

    public void LoadGameScene(Qor_DB_Game game)
    {
        gameToLoad = game;
        LoadScene(BaseGameScene, true, false);
    }

    public void GameHasBeenPlayed()
    {
        if (gameToLoad == null) return;
        gameToLoad.TimesPlayed++;
        var game = gameToLoad;
        SurviveDamage(() => Database?.updateGame(game));
    }

    public void setGameSpeedTimer(float value)
    {
        if (gameToLoad == null) return;
        gameToLoad.SpeedTimerValue = value;
        Database?.updateGame(gameToLoad);
    }

    // ----------------------------------------------------------------- fonts, settings, messages

    /// <summary>Sets the global word font on every given label.</summary>
    public void changeAllFonts(IEnumerable<Engine.UI.Label> labels)
    {
        foreach (var label in labels) label.Font = font;
    }

    public void setGlobalFont(KeyValuePair<string, FontAsset> pair)
    {
        fontName = pair.Key;
        font = pair.Value;
    }

    /// <summary>The settings wrapper, made (and read) on the first call.</summary>
    public QorSettings GetSettings() => Settings ??= new QorSettings(this, () => Database);

    public void ShowWarningMessageWithTextAndImage(string? str, string? imgStr, bool interactiveBtn) =>
        ShowOrKeep(new WaitingMessage(str, imgStr, interactiveBtn, null));

    /// <summary>A message for the adult; when <paramref name="stillTrue"/> is given, it is dropped if no longer true by the time it can be shown.</summary>
    public void ShowMessage(string title, string errorMessage, Func<bool>? stillTrue = null) =>
        ShowOrKeep(new WaitingMessage(title + "\n \n " + errorMessage, "", false, stillTrue));

    private sealed record WaitingMessage(string? Text, string? Image, bool InteractiveButton, Func<bool>? StillTrue);

    // A game has no message panel: what comes up during one waits for the next screen that has one.
    private WaitingMessage? waitingMessage;

    private void ShowOrKeep(WaitingMessage message)
    {
        warningDialog = DialogIn(App.Scenes.ActiveScene);
        if (warningDialog == null)
        {
            waitingMessage = message;
            Log.Warning($"No message dialog '{WarningDialogName}' in this scene; the message waits for the next screen: {message.Text}");
            return;
        }
        waitingMessage = null;
        if (!string.IsNullOrEmpty(message.Text)) warningDialog.SetText(message.Text);
        if (!string.IsNullOrEmpty(message.Image)) warningDialog.SetButtonImage(App.Resources.LoadSprite(message.Image));
        warningDialog.SetButtonInteractable(message.InteractiveButton);
        warningDialog.Show();
    }

    private void ShowWaitingMessage(Scene scene)
    {
        if (waitingMessage is not { } message || scene != App.Scenes.ActiveScene) return;
        if (message.StillTrue?.Invoke() == false) waitingMessage = null;
        else if (DialogIn(scene) != null) ShowOrKeep(message);
    }

    private static QorMessageDialog? DialogIn(Scene? scene) =>
        scene?.AllObjects().FirstOrDefault(o => o.Name == WarningDialogName && !o.IsDestroyed)?.GetComponent<QorMessageDialog>();

    /// <summary>Shows the course hint on the first entry into the ordered course of this installation.</summary>
    public void HeenEnWeerBladFirstView()
    {
        var prefs = App.Prefs;
        var first = !prefs.HasKey(FirstViewKey) || prefs.GetInt(FirstViewKey) != 0;
        if (!first) return;
        ShowWarningMessageWithTextAndImage(FirstViewMessage, FirstViewImage, false);
        prefs.SetInt(FirstViewKey, 0);
    }

    // ----------------------------------------------------------------- connectivity

    public bool CheckForInternetConnection()
    {
        try { return DnsTest(Configuration.ConnectivityHost); }
        catch (Exception) { return false; }
    }

    public Func<bool> ConnectivityCheck()
    {
        // The configuration is reached through the app, which only the main thread has.
        var host = Configuration.ConnectivityHost;
        return () => DnsTest(host);
    }

    public bool DnsTest(string uri) => QorConnectivity.DnsTest(uri);
}
