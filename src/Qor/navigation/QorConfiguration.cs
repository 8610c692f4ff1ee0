using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Qor.Engine;

namespace Qor.Navigation;

/// <summary>
/// The settings a person installs the program with, read from "config.json" in the user's
/// data folder over the computer's own "config.json" (one for every account). Every member is
/// optional; no file gives the defaults (no results service, no synchronisation). Relative
/// paths are taken from the folder of the file that names them.
/// Secrets (the token and the level-unlock code) never appear in <see cref="ToString"/>.
/// </summary>
public sealed class QorConfiguration
{
    public const string FileName = "config.json";
    public const string DefaultConnectivityHost = "one.one.one.one";

    /// <summary>Base address of the results service; only https is accepted.</summary>
    public string? ResultsServiceAddress { get; set; }

    /// <summary>The results service's access token, written in the file itself.</summary>
    public string? ResultsServiceToken { get; set; }

    /// <summary>A file holding the access token; used in place of <see cref="ResultsServiceToken"/> when set.</summary>
    public string? ResultsServiceTokenFile { get; set; }

    /// <summary>A CA certificate (PEM or DER) the results service's chain must end in, for a school's own server.</summary>
    public string? ResultsServiceCaFile { get; set; }

    /// <summary>
    /// The host name whose look-up tells whether the network is there. Unless one is set, it is
    /// the school server's own host: a school's network may reach its server and nothing outside,
    /// and its results must still go out.
    /// </summary>
    [JsonIgnore]
    public string ConnectivityHost
    {
        get => ConnectivityHostSetting ?? ServerHost(ResultsServiceAddress) ?? ServerHost(SyncServer) ?? DefaultConnectivityHost;
        set => ConnectivityHostSetting = value;
    }

    /// <summary>The host name written in the file as "connectivityHost"; null when none is.</summary>
    [JsonPropertyName("connectivityHost")]
    public string? ConnectivityHostSetting { get; set; }

    private static string? ServerHost(string? address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps ? uri.IdnHost : null;

    /// <summary>The four-digit code that lets an adult unlock levels; null: unlocking is not possible.</summary>
    public string? LevelUnlockCode { get; set; }

    /// <summary>The folder that holds the players' synchronisation documents; null: no synchronisation.</summary>
    public string? SyncFolder { get; set; }

    /// <summary>A school server (https) that keeps each child's progress; used in place of <see cref="SyncFolder"/> when set.</summary>
    public string? SyncServer { get; set; }

    /// <summary>Days a played game stays in the device's history (default one school year); at least 1.</summary>
    public int HistoryKeepDays { get; set; } = 365;

    /// <summary>
    /// The user's data folder when any settings were read (the user's file or the computer's):
    /// the pairing's tokens are kept there, per account, never beside the computer's file.
    /// </summary>
    [JsonIgnore]
    public string? DataFolder { get; private set; }

    /// <summary>The computer's file ("machine file") when one was read, else null.</summary>
    [JsonIgnore]
    public string? MachinePath { get; private set; }

    /// <summary>Why a settings file could not be read, in Dutch for the adult, or null when they were read (or there are none).</summary>
    [JsonIgnore]
    public string? ReadProblem { get; private set; }

    private HashSet<string> machineKeys = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Whether a setting (by its property name) comes from the computer's file, the user's file not setting it.</summary>
    public bool IsFromMachine(string propertyName) => machineKeys.Contains(propertyName);

    private static readonly JsonSerializerOptions FileOptions = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        WriteIndented = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        // Generated code instead of reflection, so a trimmed native build reads the same file.
        TypeInfoResolver = QorConfigurationJson.Default,
    };

    private static readonly JsonDocumentOptions DocumentOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    private static readonly JsonNodeOptions NodeOptions = new() { PropertyNameCaseInsensitive = true };

    // Paths in the computer's file are read beside it, not in each user's folder.
    private static readonly string[] PathKeys = [nameof(ResultsServiceTokenFile), nameof(ResultsServiceCaFile), nameof(SyncFolder)];

    private static JsonTypeInfo<QorConfiguration> FileInfo => (JsonTypeInfo<QorConfiguration>)FileOptions.GetTypeInfo(typeof(QorConfiguration));

    /// <summary>
    /// Reads "config.json" of the data folder over the computer's own (<see cref="DataFolders.MachineSettings"/>):
    /// a key the user's file sets wins, every other key comes from the computer's file.
    /// A missing file is left out; an unreadable one gives the defaults with a log line and <see cref="ReadProblem"/>.
    /// </summary>
    public static QorConfiguration Load(string? dataFolder) => Load(dataFolder, DataFolders.MachineSettings());

    public static QorConfiguration Load(string? dataFolder, string? machineFolder)
    {
        var machinePath = machineFolder != null ? Path.GetFullPath(Path.Combine(machineFolder, FileName)) : null;
        var userPath = dataFolder != null ? Path.Combine(dataFolder, FileName) : null;
        if (ReadObject(machinePath, isMachine: true, out var machine) is { } machineProblem) return machineProblem;
        if (ReadObject(userPath, isMachine: false, out var user) is { } userProblem) return userProblem;
        if (machine == null && user == null) return new QorConfiguration();

        var merged = new JsonObject(NodeOptions);
        var fromMachine = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (key, value) in machine ?? [])
        {
            var keep = value?.DeepClone();
            if (PathKeys.Contains(key, StringComparer.OrdinalIgnoreCase) && value?.GetValueKind() == JsonValueKind.String
                && value.GetValue<string>() is { } path && !string.IsNullOrWhiteSpace(path) && !Path.IsPathRooted(path))
                keep = Path.GetFullPath(Path.Combine(machineFolder!, path));
            merged[key] = keep;
            fromMachine.Add(key);
        }
        // An explicit null in the user's file switches a computer-wide setting off for that account.
        foreach (var (key, value) in user ?? [])
        {
            merged[key] = value?.DeepClone();
            fromMachine.Remove(key);
        }

        // Which file a value came from is the first thing a coordinator looks for in the log.
        if (machine != null) Log.Info($"Settings of this computer from {machinePath}{(user != null ? $", this user's {Path.GetFullPath(userPath!)} over them" : "")}.");
        var config = merged.Deserialize(FileInfo) ?? new QorConfiguration();
        config.DataFolder = dataFolder != null ? Path.GetFullPath(dataFolder) : null;
        config.MachinePath = machine != null ? machinePath : null;
        config.machineKeys = fromMachine;
        if (string.IsNullOrWhiteSpace(config.ConnectivityHostSetting)) config.ConnectivityHostSetting = null;
        if (config.HistoryKeepDays < 1)
        {
            Log.Warning($"historyKeepDays {config.HistoryKeepDays} in the settings is not a number of days; the history is kept 365 days.");
            config.HistoryKeepDays = 365;
        }
        return config;
    }

    /// <summary>
    /// The file's object, or null when there is no file; a file that cannot be read gives the
    /// defaults that say so, naming the file and the line.
    /// </summary>
    private static QorConfiguration? ReadObject(string? path, bool isMachine, out JsonObject? read)
    {
        read = null;
        if (path == null || !File.Exists(path)) return null;
        if (isMachine && MachineFileTrust.Problem(path) is { } untrusted)
            return Unreadable(path, isMachine, $"not used: {untrusted}", null, "een leerling kan ze wijzigen; zet map en bestand alleen-lezen");
        try
        {
            var text = File.ReadAllText(path);
            // Read once as the settings, so a wrong type is told with its line as a syntax fault is.
            JsonSerializer.Deserialize(text, FileInfo);
            read = JsonNode.Parse(text, NodeOptions, DocumentOptions) as JsonObject;
            return read != null ? null : Unreadable(path, isMachine, "not an object", null);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            return Unreadable(path, isMachine, e.Message, e is JsonException { LineNumber: { } n } ? n + 1 : null);
        }
    }

    private static QorConfiguration Unreadable(string path, bool isMachine, string why, long? line, string? advice = null)
    {
        // The message of a JSON error names a position, never the values, so no secret leaks.
        Log.Error($"Configuration file {path} cannot be read ({why}); using the defaults.");
        // A hand-edited file with one missing comma turns the code and the server off: say so where the adult looks.
        var at = line is { } n ? $"regel {n}" : null;
        var file = isMachine ? $"config.json van deze computer ({path}{(at != null ? ", " + at : "")})"
            : $"config.json{(at != null ? $" ({at})" : "")}";
        return new QorConfiguration { ReadProblem = $"Fout in {file}: {(advice != null ? advice + "; " : "")}toegangscode en schoolserver staan uit." };
    }

    /// <summary>Writes the settings to a file (used by tests and by whoever installs the program).</summary>
    public void Save(string path) => AtomicFile.WriteAllText(path, JsonSerializer.Serialize(this, FileInfo));

    /// <summary>A path of the file made absolute against the configuration file's folder.</summary>
    public string? ResolvePath(string? path)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        if (Path.IsPathRooted(path)) return path;
        var baseFolder = DataFolder ?? Directory.GetCurrentDirectory();
        return Path.GetFullPath(Path.Combine(baseFolder, path));
    }

    /// <summary>
    /// The access token: the token file's first line when a token file is set, else the token
    /// written in the file; null when there is none. Failures name the file, never its content.
    /// </summary>
    public string? ReadResultsServiceToken()
    {
        var file = ResolvePath(ResultsServiceTokenFile);
        if (file == null) return string.IsNullOrWhiteSpace(ResultsServiceToken) ? null : ResultsServiceToken.Trim();
        try
        {
            var token = File.ReadLines(file).FirstOrDefault()?.Trim();
            if (string.IsNullOrEmpty(token)) Log.Warning($"Results service token file {file} is empty.");
            return string.IsNullOrEmpty(token) ? null : token;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Results service token file {file} cannot be read: {e.GetType().Name}.");
            return null;
        }
    }

    public override string ToString()
    {
        static string Shown(string? v) => v ?? "(none)";
        var token = ResultsServiceTokenFile != null ? $"from file {ResultsServiceTokenFile}"
            : ResultsServiceToken != null ? "(set)" : "(none)";
        return $"results service {Shown(ResultsServiceAddress)}, token {token}, CA file {Shown(ResultsServiceCaFile)}, " +
               $"connectivity host {ConnectivityHost}, level-unlock code {(LevelUnlockCode != null ? "(set)" : "(none)")}, " +
               $"sync folder {Shown(SyncFolder)}, sync server {Shown(SyncServer)}";
    }
}

[JsonSerializable(typeof(QorConfiguration))]
internal sealed partial class QorConfigurationJson : JsonSerializerContext;
