using System.Globalization;
using Qor.Engine;
using Qor.Engine.UI;
using Qor.Menus.Elements;
using Qor.Navigation;
using Qor.Progress;

namespace Qor.Menus;

/// <summary>The adult's settings: music on or off, its volume, and behind the access code unlocking levels, the report, the own voice and pairing with the class.</summary>
public sealed class QorSettingsPnl : Component
{
    public const string WrongCode = "ERROR";
    public const float SetSettingsDelay = 0.025f;
    /// <summary>What the line under the fields tells the adult after a wrong code.</summary>
    public const string WrongCodeMessage = "Verkeerde toegangscode: typ ze opnieuw. Wie het programma installeerde, vindt ze in config.json (levelUnlockCode).";
    public const string NoPairingCodeMessage = "Tik eerst de koppelcode van de klas.";
    public const string PairingMessage = "Bezig met koppelen met de schoolserver";

    /// <summary>Names the file's real place, so whoever installs the program can put the code there.</summary>
    public static string NoCodeMessage(string files) =>
        $"Geen toegangscode ingesteld in {files}: ontgrendelen, eigen stem, rapport en koppelen staan uit.";

    private static string ConfigPath(string? dataFolder) =>
        dataFolder == null ? QorConfiguration.FileName : System.IO.Path.Combine(dataFolder, QorConfiguration.FileName);

    // A file that could not be read sets no code either, but the adult must mend the file, not add a code.
    private string NoCodeText => QorGameManager.Instance?.Configuration is { } config
        ? config.ReadProblem ?? NoCodeMessage(SettingsFiles(config))
        : NoCodeMessage(ConfigPath(App.DataFolder));

    // Where a missing setting may go: the computer's file for every account, or this account's own.
    private string SettingsFiles(QorConfiguration config) =>
        config.MachinePath is { } machine ? $"{machine} of {ConfigPath(App.DataFolder)}" : ConfigPath(App.DataFolder);

    /// <summary>
    /// Where the access code and the school server come from, once the computer has its own settings
    /// (an adult must know which file to change, and that a change there holds for every pupil); else empty.
    /// </summary>
    public static string SettingsOrigin(QorConfiguration config, string userConfigPath)
    {
        if (config.MachinePath is not { } machinePath) return "";
        var server = config.SyncServer ?? config.ResultsServiceAddress;
        var serverKey = config.SyncServer != null ? nameof(QorConfiguration.SyncServer) : nameof(QorConfiguration.ResultsServiceAddress);
        var settings = new List<(string Name, bool FromMachine)>();
        if (config.LevelUnlockCode != null) settings.Add(("de toegangscode", config.IsFromMachine(nameof(QorConfiguration.LevelUnlockCode))));
        if (server != null) settings.Add(($"de schoolserver {server}", config.IsFromMachine(serverKey)));
        static string Names(IEnumerable<string> names) => string.Join(" en ", names);
        var lines = new List<string>();
        if (settings.Where(s => s.FromMachine).Select(s => s.Name).ToList() is { Count: > 0 } shared)
            lines.Add($"{Capitalised(Names(shared))}: voor elk account van deze computer, in {machinePath}.");
        if (settings.Where(s => !s.FromMachine).Select(s => s.Name).ToList() is { Count: > 0 } own)
            lines.Add($"{Capitalised(Names(own))}: alleen voor dit account, in {userConfigPath}.");
        return string.Join(" ", lines);
    }

    private static string Capitalised(string text) => char.ToUpperInvariant(text[0]) + text[1..];

    public QorOrderedGames_FilterElement? Music_CheckBox;
    public Slider? MusicVolumeSlider;
    public QorSettings? Settings;
    public bool ignoreFirstSet = true;
    public TextInput? LvlUnlock_Packet;
    public TextInput? LvlUnlock_Level;
    public TextInput? LvlUnlock_Code;
    public Label? UnlockStatus;
    public TextInput? Pair_Code;
    public Label? PairStatus;

    /// <summary>Set while a pairing goes over the network; a second tap waits for it.</summary>
    public bool Pairing { get; private set; }

    protected override void Start()
    {
        Settings = QorGameManager.Instance?.GetSettings();
        if (Music_CheckBox != null)
        {
            Music_CheckBox.Prepare();
            Music_CheckBox.onFilterClicked += Music_CheckBox_onFilterClicked;
        }
        if (MusicVolumeSlider != null) MusicVolumeSlider.OnValueChanged += _ => Music_Volume_Changed(MusicVolumeSlider);
        if (UnlockStatus != null && !IsValidCode(QorGameManager.Instance?.Configuration.LevelUnlockCode)) UnlockStatus.Text = NoCodeText;
        if (PairStatus != null && QorGameManager.Instance?.Configuration is { ReadProblem: null } config)
            PairStatus.Text = SettingsOrigin(config, ConfigPath(App.DataFolder));
        if (LvlUnlock_Code != null)
        {
            // The code is typed in front of the children: it shows as stars.
            LvlUnlock_Code.ContentType = ContentType.Password;
            LvlUnlock_Code.OnValueChanged += CodeEdited;
        }
        // Enter after the code pairs, as the button does.
        if (Pair_Code != null) Pair_Code.OnEndEdit += _ => { if (App.Input.GetKeyDown(Key.Enter)) PairClicked(); };
        StartRoutine(setSettings(SetSettingsDelay));
    }

    public System.Collections.IEnumerator setSettings(float delay)
    {
        yield return delay;
        var row = Settings?.settings;
        if (row == null) yield break;
        Music_CheckBox?.setSelected(row.Music);
        ShowMusic(row.Music);
        if (MusicVolumeSlider != null) MusicVolumeSlider.Value = row.MusicVolume;
        // A stored volume equal to the slider's start raises no notification; the adult's
        // first real change must not be swallowed in its place.
        ignoreFirstSet = false;
    }

    public void Music_CheckBox_onFilterClicked()
    {
        var on = Music_CheckBox?.isSelected ?? false;
        ShowMusic(on);
        Settings?.setMusic(on);
    }

    /// <summary>The toggle says what the music is: "aan" or "uit".</summary>
    private void ShowMusic(bool on)
    {
        if (Music_CheckBox?.txt != null) Music_CheckBox.txt.Text = on ? "aan" : "uit";
    }

    public void Music_Volume_Changed(Slider slider)
    {
        if (ignoreFirstSet) { ignoreFirstSet = false; return; }
        Settings?.setMusicVolume(slider.Value);
    }

    /// <summary>Four digits, as the installer sets them in the configuration file.</summary>
    public static bool IsValidCode(string? code) => code is { Length: 4 } && code.All(char.IsAsciiDigit);

    public void UnlockLvlClicked()
    {
        var gm = QorGameManager.Instance;
        if (gm == null || !CodeAccepted(gm)) return;
        int packet = Number(LvlUnlock_Packet), level = Number(LvlUnlock_Level);
        if (packet is >= 1 and <= 3 && level > 0)
        {
            if (gm.levelsManager == null) gm.CreateLevelManager();
            gm.UnlockLevel(packet, level - 1);
        }
        gm.LoadScene(QorGameManager.PacketChooserScene, false, false);
    }

    /// <summary>The adult's own voice: the recording screen opens with the same access code.</summary>
    public void VoiceRecordingClicked()
    {
        var gm = QorGameManager.Instance;
        if (gm == null || !CodeAccepted(gm)) return;
        gm.LoadScene(VoiceRecordingSceneName, false, false);
    }

    public const string VoiceRecordingSceneName = "VoiceRecording_Scene";

    /// <summary>The teacher's report, behind the same access code as the unlock.</summary>
    public void ReportClicked()
    {
        var gm = QorGameManager.Instance;
        if (gm == null || !CodeAccepted(gm)) return;
        gm.LoadScene(Reports.ReportScene.Name, false, false);
    }

    /// <summary>Pairs this computer with the class of the typed code, as --pair does; the line under it tells how it went.</summary>
    public void PairClicked()
    {
        var gm = QorGameManager.Instance;
        if (Pairing || gm?.Database is not { } db) return;
        if (!CodeAccepted(gm))
        {
            // The adult looks at the pairing's own line: why nothing happened is said there too.
            ShowPairing(UnlockStatus?.Text ?? WrongCodeMessage);
            return;
        }
        if (App.DataFolder is not { } folder) return;
        var code = Pair_Code?.Text.Trim() ?? "";
        if (code.Length == 0)
        {
            ShowPairing(NoPairingCodeMessage);
            return;
        }
        // Read as --pair reads it: what the installer just put there counts.
        var config = QorConfiguration.Load(folder);
        var giveUp = new CancellationTokenSource(ComputerPairing.Timeout);
        var pairing = ComputerPairing.PairAsync(config, code, folder, db, giveUp.Token);
        Pairing = true;
        // The game manager outlives this scene: leaving it mid-pairing still makes the children players.
        gm.StartRoutine(WhilePairing(pairing, db, giveUp));
    }

    private System.Collections.IEnumerator WhilePairing(Task<SchoolPairing.Outcome> pairing, Content.Qor_DataBaseService db, CancellationTokenSource giveUp)
    {
        // Dots that grow show the adult that the program still waits for the server.
        for (int dots = 0; !pairing.IsCompleted; dots = (dots + 1) % 4)
        {
            ShowPairing(PairingMessage + new string('.', dots + 1));
            yield return 0.4f;
        }
        giveUp.Dispose();
        // Whatever went wrong is said; a pairing never ends in silence.
        var outcome = pairing.IsCompletedSuccessfully ? pairing.Result
            : new SchoolPairing.Outcome(null, pairing.Exception?.GetBaseException().Message.TrimEnd('.') ?? "stopped");
        var applied = outcome.Paired == null ? null : ComputerPairing.Apply(outcome, db, App.Prefs);
        var said = ComputerPairing.Said(outcome, applied, QorGameManager.Instance?.Configuration is { } config ? SettingsFiles(config) : ConfigPath(App.DataFolder));
        Log.Info($"Pairing from the settings: {outcome.Message}");
        ShowPairing(said);
        // A used code leaves the field: the next class's code is typed into an empty one, and the code is not left on screen.
        if (applied != null) Pair_Code?.SetTextWithoutNotify("");
        Pairing = false;
    }

    private void ShowPairing(string text)
    {
        if (PairStatus != null) PairStatus.Text = text;
    }

    /// <summary>Whether the code typed is the configured one; shows why not in the panel (the code field shows the error).</summary>
    private bool CodeAccepted(QorGameManager gm)
    {
        var configured = gm.Configuration.LevelUnlockCode;
        if (!IsValidCode(configured))
        {
            // Without a configured code there is nothing to compare with: what it guards is off.
            Log.Warning("No four-digit access code is configured; what it guards is switched off.");
            if (UnlockStatus != null) UnlockStatus.Text = NoCodeText;
            return false;
        }
        if (Number(LvlUnlock_Code) == int.Parse(configured!, CultureInfo.InvariantCulture)) return true;
        if (LvlUnlock_Code != null)
        {
            // The error itself is meant to be read.
            LvlUnlock_Code.ContentType = ContentType.Standard;
            LvlUnlock_Code.Text = WrongCode;
        }
        if (UnlockStatus != null) UnlockStatus.Text = WrongCodeMessage;
        return false;
    }

    /// <summary>An edit of the shown error starts a new code: what was typed after it, hidden again.</summary>
    private void CodeEdited(string value)
    {
        if (LvlUnlock_Code is not { ContentType: ContentType.Standard } input || value == WrongCode) return;
        if (UnlockStatus?.Text == WrongCodeMessage) UnlockStatus.Text = "";
        input.ContentType = ContentType.Password;
        input.Text = value.StartsWith(WrongCode, StringComparison.Ordinal) ? value[WrongCode.Length..] : "";
    }

    private static int Number(TextInput? input) =>
        int.TryParse(input?.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
}
