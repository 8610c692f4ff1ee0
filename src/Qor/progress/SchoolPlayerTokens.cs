using System.Text.Json;
using System.Text.Json.Serialization;
using Qor.Engine;

namespace Qor.Progress;

/// <summary>
/// The players' own tokens that a school server handed this computer when it was paired
/// (<see cref="SchoolPairing"/>), in "school-players.json" beside config.json, readable by
/// this computer's user only. A player named there sends as that child; any other player
/// sends with the configured token ("results of this computer"), except a child the teacher
/// took out of the class since an earlier pairing: that child stays a player here, and what it
/// plays stays on this computer. A child whose token the server refused is remembered here too,
/// until the next pairing.
/// </summary>
public sealed class SchoolPlayerTokens
{
    public const string FileName = "school-players.json";

    private readonly Dictionary<string, string> tokens;
    private readonly HashSet<string> leftClass;
    private readonly HashSet<string> withdrawn;
    // Where the file was read, so a refusal found while playing is kept there; null for none.
    private readonly string? folder;
    private PairedClass file;

    private SchoolPlayerTokens(PairedClass file, Dictionary<string, string> tokens, HashSet<string> leftClass, HashSet<string> withdrawn, string? folder)
    {
        this.file = file;
        ClassName = file.className;
        this.tokens = tokens;
        this.leftClass = leftClass;
        this.withdrawn = withdrawn;
        this.folder = folder;
    }

    public static readonly SchoolPlayerTokens None = From(new PairedClass(null, []));

    public string? ClassName { get; }
    public IReadOnlyCollection<string> Players => tokens.Keys;

    /// <summary>The tokens themselves, which a new pairing gives back to the server.</summary>
    public IReadOnlyCollection<string> Tokens => tokens.Values;

    /// <summary>Children paired here before who were no longer in the class at the latest pairing.</summary>
    public IReadOnlyCollection<string> LeftClass => leftClass;

    /// <summary>Whether the player is a child taken out of the class: nothing of it goes to the school server.</summary>
    public bool HasLeftClass(string? userName) => userName != null && leftClass.Contains(userName.Trim());

    /// <summary>Children whose token the school server refused (the teacher withdrew it), sorted; a new pairing clears them.</summary>
    public IReadOnlyList<string> Withdrawn
    {
        get { lock (withdrawn) return [.. withdrawn.Order(StringComparer.Ordinal)]; }
    }

    /// <summary>
    /// Remembers, in the file, that the server refused this child's own token, so the adult is
    /// told on the player screen; false when it was known already or the player has no own token.
    /// </summary>
    public bool MarkWithdrawn(string? userName)
    {
        if (TokenFor(userName) == null) return false;
        var name = tokens.Keys.First(k => string.Equals(k, userName!.Trim(), StringComparison.OrdinalIgnoreCase));
        lock (withdrawn)
        {
            if (!withdrawn.Add(name)) return false;
            file = file with { withdrawn = [.. withdrawn.Order(StringComparer.Ordinal)] };
            if (folder != null)
            {
                try { Save(folder, file); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Warning($"School players file in {folder} cannot be written ({e.Message}); the refusal is known for this session only.");
                }
            }
            return true;
        }
    }

    /// <summary>The player's own token, or null; names are matched as the player screen does, without case.</summary>
    public string? TokenFor(string? userName) =>
        userName != null && tokens.TryGetValue(userName.Trim(), out var token) ? token : null;

    /// <summary>Reads the file of the folder; a missing file gives none, a damaged one is logged and gives none.</summary>
    public static SchoolPlayerTokens Load(string folder)
    {
        var path = Path.Combine(folder, FileName);
        if (!File.Exists(path)) return None;
        try
        {
            var file = JsonSerializer.Deserialize(File.ReadAllText(path), SchoolJson.Default.PairedClass);
            if (file?.players == null) return None;
            return From(file, folder);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // The message names a position in the file, never a token.
            Log.Error($"School players file {path} cannot be read ({e.GetType().Name}); players send with this computer's token.");
            return None;
        }
    }

    public static SchoolPlayerTokens From(PairedClass paired, string? folder = null)
    {
        var map = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var p in paired.players ?? [])
            if (!string.IsNullOrWhiteSpace(p.name) && !string.IsNullOrWhiteSpace(p.token)) map[p.name.Trim()] = p.token;
        var left = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var name in paired.leftClass ?? [])
            if (!string.IsNullOrWhiteSpace(name) && !map.ContainsKey(name.Trim())) left.Add(name.Trim());
        var withdrawn = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var name in paired.withdrawn ?? [])
            if (!string.IsNullOrWhiteSpace(name) && map.ContainsKey(name.Trim())) withdrawn.Add(name.Trim());
        return new SchoolPlayerTokens(paired, map, left, withdrawn, folder);
    }

    /// <summary>
    /// The server's answer to a new pairing as this computer keeps it: every child paired here
    /// before and missing from the answer is remembered as taken out of the class, until a
    /// later pairing brings it back.
    /// </summary>
    public PairedClass Repaired(PairedClass answer)
    {
        var now = From(answer);
        var left = Players.Concat(LeftClass).Where(n => now.TokenFor(n) == null).Distinct(StringComparer.OrdinalIgnoreCase).Order(StringComparer.Ordinal).ToList();
        return answer with { leftClass = left };
    }

    /// <summary>Writes the file whole, for this computer's user only.</summary>
    public static void Save(string folder, PairedClass paired)
    {
        var path = Path.Combine(folder, FileName);
        var temp = path + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(temp, options))
            JsonSerializer.Serialize(stream, paired, SchoolJson.Default.PairedClass);
        File.Move(temp, path, overwrite: true);
    }
}

/// <summary>A class's players with their tokens, as the school server answers a pairing code.</summary>
public sealed record PairedClass(string? className, List<PairedPlayer>? players, List<string>? leftClass = null, List<string>? withdrawn = null);

public sealed record PairedPlayer(string name, string token);

public sealed record PairingCodeRequest(string code, List<string>? replaces = null, string? computer = null);

[JsonSerializable(typeof(PairedClass))]
[JsonSerializable(typeof(PairingCodeRequest))]
internal sealed partial class SchoolJson : JsonSerializerContext;
