using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Qor.Engine;

namespace Qor.Navigation;

/// <summary>
/// The settings a person installs the program with, read from "config.json" in the user's
/// data folder. Every member is optional; a missing file gives the defaults (no results
/// service, no synchronisation). Relative paths are taken from the file's own folder.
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

    /// <summary>The file the settings came from, or null when there was none.</summary>
    [JsonIgnore]
    public string? SourcePath { get; private set; }

    /// <summary>Why config.json could not be read, in Dutch for the adult, or null when it was read (or there is none).</summary>
    [JsonIgnore]
    public string? ReadProblem { get; private set; }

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

    private static JsonTypeInfo<QorConfiguration> FileInfo => (JsonTypeInfo<QorConfiguration>)FileOptions.GetTypeInfo(typeof(QorConfiguration));

    /// <summary>Reads "config.json" of the data folder; a missing or unreadable file gives the defaults with a log line.</summary>
    public static QorConfiguration Load(string? dataFolder)
    {
        if (dataFolder == null) return new QorConfiguration();
        return LoadFile(Path.Combine(dataFolder, FileName));
    }

    public static QorConfiguration LoadFile(string path)
    {
        if (!File.Exists(path)) return new QorConfiguration();
        QorConfiguration? read;
        try
        {
            read = JsonSerializer.Deserialize(File.ReadAllText(path), FileInfo);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // The message of a JSON error names a position, never the values, so no secret leaks.
            Log.Error($"Configuration file {path} cannot be read ({e.Message}); using the defaults.");
            // A hand-edited file with one missing comma turns the code and the server off: say so where the adult looks.
            var line = e is JsonException { LineNumber: { } n } ? $" (regel {n + 1})" : "";
            return new QorConfiguration { ReadProblem = $"Fout in config.json{line}: toegangscode en schoolserver staan uit." };
        }
        var config = read ?? new QorConfiguration();
        config.SourcePath = Path.GetFullPath(path);
        if (string.IsNullOrWhiteSpace(config.ConnectivityHostSetting)) config.ConnectivityHostSetting = null;
        if (config.HistoryKeepDays < 1)
        {
            Log.Warning($"historyKeepDays {config.HistoryKeepDays} in {path} is not a number of days; the history is kept 365 days.");
            config.HistoryKeepDays = 365;
        }
        return config;
    }

    /// <summary>Writes the settings to a file (used by tests and by whoever installs the program).</summary>
    public void Save(string path) => AtomicFile.WriteAllText(path, JsonSerializer.Serialize(this, FileInfo));

    /// <summary>A path of the file made absolute against the configuration file's folder.</summary>
    public string? ResolvePath(string? path)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        if (Path.IsPathRooted(path)) return path;
        var baseFolder = SourcePath != null ? Path.GetDirectoryName(SourcePath)! : Directory.GetCurrentDirectory();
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
