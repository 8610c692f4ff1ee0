using System.Text.Json;
using System.Text.Json.Serialization;
using Qor.Engine;

namespace Qor.Progress;

/// <summary>
/// The players' own tokens that a school server handed this computer when it was paired
/// (<see cref="SchoolPairing"/>), in "school-players.json" beside config.json, readable by
/// this computer's user only. A computer can be paired with several classes (a reading corner
/// shared by two); each keeps its own tokens, and a name is one class's only. A player named
/// there sends as that child; any other player sends with the configured token ("results of
/// this computer"), except a child the teacher took out of the class since an earlier pairing:
/// that child stays a player here, and what it plays stays on this computer. A child whose
/// token the server refused is remembered here too, until the next pairing of its class.
/// </summary>
public sealed class SchoolPlayerTokens
{
    public const string FileName = "school-players.json";

    private readonly Dictionary<string, string> tokens = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> leftClass = new(StringComparer.OrdinalIgnoreCase);
    // Where the file was read, so a refusal found while playing is kept there; null for none.
    private readonly string? folder;
    private readonly List<PairedClass> classes;

    // When the file was written as it was read, so a pairing since (by another process) is seen.
    private readonly DateTime written;

    private SchoolPlayerTokens(List<PairedClass> classes, string? folder, DateTime written = default, bool unreadable = false)
    {
        this.classes = classes;
        this.folder = folder;
        this.written = written;
        IsUnreadable = unreadable;
        foreach (var c in classes)
            foreach (var p in c.players ?? [])
                if (!string.IsNullOrWhiteSpace(p.name) && !string.IsNullOrWhiteSpace(p.token)) tokens[p.name.Trim()] = p.token;
        foreach (var c in classes)
            foreach (var name in c.leftClass ?? [])
                if (!string.IsNullOrWhiteSpace(name) && !tokens.ContainsKey(name.Trim())) leftClass.Add(name.Trim());
    }

    public static readonly SchoolPlayerTokens None = new([], null);

    /// <summary>Whether the file is there and does not read: a new pairing sets it aside first.</summary>
    public bool IsUnreadable { get; }

    /// <summary>The classes this computer is paired with, as the file keeps them.</summary>
    public IReadOnlyList<PairedClass> Classes => classes;

    /// <summary>The tokens themselves, of every class, which a new pairing gives back to the server.</summary>
    public IReadOnlyList<string> Tokens => [.. classes.SelectMany(c => c.players ?? []).Select(p => p.token).Where(t => !string.IsNullOrWhiteSpace(t))];

    /// <summary>Whether the player is a child taken out of the class: nothing of it goes to the school server.</summary>
    public bool HasLeftClass(string? userName) => userName != null && leftClass.Contains(userName.Trim());

    /// <summary>Children whose token the school server refused (the teacher withdrew it), sorted; a new pairing of their class clears them.</summary>
    public IReadOnlyList<string> Withdrawn
    {
        get
        {
            lock (classes)
                return [.. classes.SelectMany(c => c.withdrawn ?? []).Where(n => tokens.ContainsKey(n.Trim())).Select(n => n.Trim()).Distinct(StringComparer.OrdinalIgnoreCase).Order(StringComparer.Ordinal)];
        }
    }

    /// <summary>
    /// Remembers, in the file, that the server refused this child's own token, so the adult is
    /// told on the player screen; false when it was known already or the player has no own token.
    /// </summary>
    public bool MarkWithdrawn(string? userName)
    {
        if (TokenFor(userName) == null) return false;
        lock (classes)
        {
            if (!Mark(classes, userName!.Trim())) return false;
            if (folder != null)
            {
                try
                {
                    // Marked in the file as it is now: a pairing since this one was read (another
                    // class, say) must not be written over with what this process knew.
                    var onDisk = Load(folder);
                    if (Mark(onDisk.classes, userName.Trim())) Save(folder, new SchoolPlayersFile(onDisk.classes));
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Warning($"School players file in {folder} cannot be written ({e.Message}); the refusal is known for this session only.");
                }
            }
            return true;
        }
    }

    /// <summary>Marks the player withdrawn in the class that has it; false when it was marked already or no class has it.</summary>
    private static bool Mark(List<PairedClass> classes, string name)
    {
        int i = classes.FindIndex(c => (c.players ?? []).Any(p => string.Equals(p.name?.Trim(), name, StringComparison.OrdinalIgnoreCase)));
        if (i < 0) return false;
        var paired = classes[i];
        var spelt = paired.players!.First(p => string.Equals(p.name?.Trim(), name, StringComparison.OrdinalIgnoreCase)).name.Trim();
        if ((paired.withdrawn ?? []).Contains(spelt, StringComparer.OrdinalIgnoreCase)) return false;
        classes[i] = paired with { withdrawn = [.. (paired.withdrawn ?? []).Append(spelt).Order(StringComparer.Ordinal)] };
        return true;
    }

    /// <summary>The player's own token, or null; names are matched as the player screen does, without case.</summary>
    public string? TokenFor(string? userName) =>
        userName != null && tokens.TryGetValue(userName.Trim(), out var token) ? token : null;

    /// <summary>Reads the file of the folder; a missing file gives none, a damaged one is logged and gives none.</summary>
    public static SchoolPlayerTokens Load(string folder)
    {
        var path = Path.Combine(folder, FileName);
        var written = File.GetLastWriteTimeUtc(path);
        if (!File.Exists(path)) return new SchoolPlayerTokens([], folder, written);
        try
        {
            var file = JsonSerializer.Deserialize(File.ReadAllText(path), SchoolJson.Default.SchoolPlayersFile);
            return new SchoolPlayerTokens(file?.Read() ?? [], folder, written);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // The message names a position in the file, never a token.
            Log.Error($"School players file {path} cannot be read ({e.GetType().Name}); players send with this computer's token.");
            return new SchoolPlayerTokens([], folder, written, unreadable: true);
        }
    }

    /// <summary>
    /// These tokens, or the file read again when it changed since: a computer paired (or a child
    /// renamed) while the program runs sends as the child from its next game on.
    /// </summary>
    public SchoolPlayerTokens Fresh()
    {
        if (folder == null) return this;
        try { return File.GetLastWriteTimeUtc(Path.Combine(folder, FileName)) == written ? this : Load(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return this; }
    }

    /// <summary>
    /// What a new pairing tells the server of this computer's classes: their children's names
    /// (the class's next pairing makes each a player again), with the children who left them
    /// and are still players here (<paramref name="isPlayer"/>), whose stars a namesake would get.
    /// </summary>
    public List<HeldClass> Held(Func<string, bool> isPlayer) =>
        [.. classes.Select(c => new HeldClass(c.classId, c.className,
            [.. (c.players ?? []).Select(p => p.name).Concat((c.leftClass ?? []).Where(isPlayer))]))];

    /// <summary>
    /// The file as it is after the server answered a new pairing: the answer replaces its own
    /// class (the one with its id, or, in a file from before classes were told apart, its name),
    /// every child paired here before in that class and missing from the answer is remembered
    /// as taken out of it, until a later pairing brings it back; the other classes stay. A child
    /// the teacher renamed (the same id) is renamed here when <paramref name="isFree"/> says no
    /// other player has the new name, and otherwise plays on under its name here.
    /// </summary>
    public Repairing Repaired(PairedClass answer, Func<string, bool> isFree)
    {
        var earlier = classes.Where(c => IsSameClass(c, answer)).ToList();
        var before = earlier.SelectMany(c => c.players ?? []).Where(p => p.childId != null).ToList();
        var renames = new List<Rename>();
        var players = (answer.players ?? []).Select(p =>
        {
            var was = before.FirstOrDefault(b => b.childId == p.childId)?.name.Trim();
            if (was == null || string.Equals(was, p.name.Trim(), StringComparison.OrdinalIgnoreCase)) return p;
            var rename = new Rename(was, p.name.Trim(), isFree(p.name.Trim()));
            renames.Add(rename);
            return rename.Done ? p : p with { name = was };
        }).ToList();
        var now = new SchoolPlayerTokens([answer with { players = players }], null);
        var left = earlier.SelectMany(c => (c.players ?? []).Select(p => p.name).Concat(c.leftClass ?? []))
            .Where(n => !string.IsNullOrWhiteSpace(n) && now.TokenFor(n) == null && !renames.Any(r => r.Done && string.Equals(r.From, n.Trim(), StringComparison.OrdinalIgnoreCase)))
            .Select(n => n.Trim()).Distinct(StringComparer.OrdinalIgnoreCase).Order(StringComparer.Ordinal).ToList();
        var paired = answer with { players = players, leftClass = left, withdrawn = null, goneClasses = null };
        // A class the teacher deleted: its children stay players here, as children who left it.
        var gone = answer.goneClasses ?? [];
        var closed = classes.Except(earlier).Where(c => c.classId is int id && gone.Contains(id) && c.players is { Count: > 0 })
            .ToDictionary(c => c, c => c with
            {
                players = [],
                leftClass = [.. (c.players ?? []).Select(p => p.name.Trim()).Concat(c.leftClass ?? []).Distinct(StringComparer.OrdinalIgnoreCase).Order(StringComparer.Ordinal)],
                withdrawn = null,
            });
        var kept = classes.Except(earlier).Select(c => closed.TryGetValue(c, out var now) ? now : c);
        return new Repairing(new SchoolPlayersFile([.. kept, paired]), paired, renames, [.. closed.Values]);
    }

    /// <summary>
    /// Whether a server's answer can be kept beside this computer's other classes: it needs the
    /// class's id and each child's; a computer holding only that class (or none) does without.
    /// </summary>
    public bool CanTellApart(PairedClass answer) =>
        (answer.classId != null && (answer.players ?? []).All(p => p.childId != null))
        || classes.All(c => IsSameClass(c, answer) || c.players is not { Count: > 0 });

    /// <summary>A child the teacher renamed; <see cref="Done"/> when the player here takes the new name.</summary>
    public sealed record Rename(string From, string To, bool Done);

    /// <summary>The file after a pairing, the class paired, the children renamed, and the classes found deleted on the server.</summary>
    public sealed record Repairing(SchoolPlayersFile File, PairedClass Paired, List<Rename> Renames, List<PairedClass> Closed);

    // Without ids on both sides (a file or a server from before), the class's name tells.
    private static bool IsSameClass(PairedClass held, PairedClass answer) =>
        held.classId != null && answer.classId != null ? held.classId == answer.classId : held.className == answer.className;

    /// <summary>Writes the file whole, for this computer's user only.</summary>
    public static void Save(string folder, SchoolPlayersFile file)
    {
        var path = Path.Combine(folder, FileName);
        var temp = path + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(temp, options))
            JsonSerializer.Serialize(stream, file, SchoolJson.Default.SchoolPlayersFile);
        File.Move(temp, path, overwrite: true);
    }
}

/// <summary>
/// "school-players.json": the classes this computer is paired with. A file from before a
/// computer could hold several is one class at the top level, and reads as that class.
/// </summary>
public sealed record SchoolPlayersFile(List<PairedClass>? classes = null,
    string? className = null, List<PairedPlayer>? players = null, List<string>? leftClass = null, List<string>? withdrawn = null)
{
    public List<PairedClass> Read() =>
        classes != null ? [.. classes.Where(c => c.players != null)]
        : players != null ? [new PairedClass(className, players, leftClass, withdrawn)]
        : [];
}

/// <summary>A class's players with their tokens, as the school server answers a pairing code (with the held classes it no longer has).</summary>
public sealed record PairedClass(string? className, List<PairedPlayer>? players, List<string>? leftClass = null, List<string>? withdrawn = null, int? classId = null,
    List<int>? goneClasses = null);

/// <summary>A child with its token; its id on the server follows it when the teacher renames it.</summary>
public sealed record PairedPlayer(string name, string token, int? childId = null);

public sealed record PairingCodeRequest(string code, List<string>? replaces = null, string? computer = null, List<HeldClass>? held = null);

public sealed record HeldClass(int? classId, string? className, List<string> names);

[JsonSerializable(typeof(SchoolPlayersFile))]
[JsonSerializable(typeof(PairedClass))]
[JsonSerializable(typeof(PairingCodeRequest))]
internal sealed partial class SchoolJson : JsonSerializerContext;
