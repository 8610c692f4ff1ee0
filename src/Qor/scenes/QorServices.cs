using System.Globalization;
using Qor.Content;
using Qor.Engine;
using Qor.Navigation;
using Qor.Progress;
using Qor.Speech;

namespace Qor.Scenes;

/// <summary>
/// Makes the long-lived services once: game manager, database service (set up with
/// "Qor_DB.db"), audio manager and results recorder. Every scene of the play flow calls it, so
/// any scene can also be opened on its own.
/// </summary>
public static class QorServices
{
    public static readonly CultureInfo ProgramCulture = CultureInfo.GetCultureInfo("en-US");

    public static QorGameManager Ensure()
    {
        // The database goes first: the game manager and the recorder read it when they start.
        var db = Qor_DataBaseService.Instance ?? new SceneObject(nameof(Qor_DataBaseService)).AddComponent<Qor_DataBaseService>();
        if (!db.IsOpen && App.Current.DataFolder != null) db.SetupDataBaseService(Qor_DataBaseService.DefaultDatabaseName);
        _ = QorAudioManager.Instance;
        if (SaveManager.Instance == null)
        {
            var recorder = new SceneObject(nameof(SaveManager)).AddComponent<SaveManager>();
            // Once a run: what is older than the installer's setting no longer serves the teacher.
            if (db.IsOpen) db.PruneHistory(DateTime.Now.AddDays(-recorder.Configuration.HistoryKeepDays));
        }
        return QorGameManager.Instance ?? new SceneObject(nameof(QorGameManager)).AddComponent<QorGameManager>();
    }

    /// <summary>Dates, numbers and culture-aware sorting of the main thread follow "en-US", whatever the machine's language.</summary>
    public static void SetCulture()
    {
        CultureInfo.CurrentCulture = ProgramCulture;
        CultureInfo.CurrentUICulture = ProgramCulture;
        CultureInfo.DefaultThreadCurrentCulture = ProgramCulture;
        CultureInfo.DefaultThreadCurrentUICulture = ProgramCulture;
    }
}

/// <summary>What the command line asks of the play flow: skip the splash, a player, a packet.</summary>
public sealed record QorStartOptions
{
    public bool SkipSplash { get; init; }
    public string? PlayerName { get; init; }
    public int? Packet { get; init; }
}

/// <summary>The order of the scenes from the start to the game chooser, and the start options on the way.</summary>
public static class QorPlayFlow
{
    /// <summary>What one app's command line asked, and what of it is handed out already.</summary>
    private sealed class FlowState
    {
        public QorStartOptions Options = new();
        /// <summary>A packet asked for on the command line, handed out once.</summary>
        public int? PendingPacket;
        public bool PlayerApplied;
    }

    private static FlowState State => App.Current.State<FlowState>();

    public static QorStartOptions Options => State.Options;

    public static void Start(QorStartOptions options)
    {
        var state = State;
        state.Options = options;
        state.PendingPacket = options.Packet;
        state.PlayerApplied = false;
    }

    /// <summary>The scene the program opens with.</summary>
    public static string FirstScene => Options.SkipSplash ? AfterSplash : SplashScene.Name;

    /// <summary>After the splash: the player screen, unless a player is already known.</summary>
    public static string AfterSplash => Options.PlayerName != null ? PacketChooserScene.Name : PlayerScene.Name;

    /// <summary>Chooses (or makes) the player named on the command line, once.</summary>
    public static void ApplyPlayer(QorGameManager manager)
    {
        var state = State;
        if (state.PlayerApplied || Options.PlayerName == null) return;
        state.PlayerApplied = true;
        if (manager.ChooseOrAddPlayer(Options.PlayerName) == null) Log.Warning($"--player '{Options.PlayerName}' could not be used.");
    }

    public static int? TakePendingPacket()
    {
        var state = State;
        var p = state.PendingPacket;
        state.PendingPacket = null;
        return p;
    }
}
