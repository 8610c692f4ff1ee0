using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Qor.Engine;

namespace Qor.Progress;

/// <summary>
/// Where the players' synchronisation documents live. Fetching completes later, on the main
/// thread, with at most one call of the callback; storing replaces the player's document and
/// waits for no answer.
/// </summary>
public interface IQorSyncTransport
{
    /// <summary>Fetches the player's document; the callback gets (status, document text, timestamp).</summary>
    void FetchDocument(string userName, Action<bool, string, string> callback);

    void StoreDocument(string userName, JsonObject document);
}

/// <summary>
/// The default transport: one JSON file per player in a folder (a shared or synchronised
/// folder lets a child go on at another computer). A player without a file yet gets an empty
/// document. Status false means the folder itself cannot be read; a player file that cannot be
/// read is logged and left alone, so a passing lock never resets anyone's settings.
/// </summary>
public sealed class QorFolderSyncStore : IQorSyncTransport
{
    private static readonly string[] ReservedNames =
        ["con", "prn", "aux", "nul", "com1", "com2", "com3", "com4", "com5", "com6", "com7", "com8", "com9",
         "lpt1", "lpt2", "lpt3", "lpt4", "lpt5", "lpt6", "lpt7", "lpt8", "lpt9"];

    public QorFolderSyncStore(string folder) => Folder = folder;

    public string Folder { get; }

    /// <summary>
    /// The player's file: the lower-case user name with letters and digits kept and every other
    /// character written as "_" plus its UTF-8 bytes in hex, so different names never share a file.
    /// </summary>
    public static string FileNameFor(string userName)
    {
        var name = userName.Normalize(NormalizationForm.FormC).ToLowerInvariant();
        var sb = new StringBuilder();
        Span<byte> bytes = stackalloc byte[4];
        foreach (var rune in name.EnumerateRunes())
        {
            if (Rune.IsLetterOrDigit(rune) || rune.Value == '-') sb.Append(rune.ToString());
            else
            {
                int n = rune.EncodeToUtf8(bytes);
                foreach (var b in bytes[..n]) sb.Append('_').Append(b.ToString("x2", System.Globalization.CultureInfo.InvariantCulture));
            }
        }
        var safe = sb.ToString();
        if (ReservedNames.Contains(safe)) safe += "_";
        return safe + ".json";
    }

    public string PathFor(string userName) => Path.Combine(Folder, FileNameFor(userName));

    public void FetchDocument(string userName, Action<bool, string, string> callback)
    {
        var app = App.Current;
        var path = PathFor(userName);
        // Read off the main thread (a network folder may be slow); the answer is posted back.
        Task.Run(() =>
        {
            var (report, status, text) = Read(path);
            app.Post(() =>
            {
                if (!report) return;
                callback(status, text, status ? DateTime.Now.ToString("O") : "");
            });
        });
    }

    private (bool Report, bool Status, string Text) Read(string path)
    {
        try
        {
            if (!Directory.Exists(Folder))
            {
                Log.Error($"Sync folder {Folder} does not exist or cannot be reached; nothing is synchronised.");
                return (true, false, "");
            }
            _ = Directory.EnumerateFileSystemEntries(Folder).Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            Log.Error($"Sync folder {Folder} cannot be read ({e.Message}); nothing is synchronised.");
            return (true, false, "");
        }
        try
        {
            if (!File.Exists(path)) return (true, true, "{}");
            var text = File.ReadAllText(path);
            return IsJsonObject(text, out var problem) ? (true, true, text) : (true, true, SetAside(path, text.Length, problem));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Sync file {path} cannot be read ({e.Message}); this synchronisation is skipped.");
            return (false, false, "");
        }
    }

    private static bool IsJsonObject(string text, out string problem)
    {
        problem = "";
        try
        {
            if (System.Text.Json.Nodes.JsonNode.Parse(text) is System.Text.Json.Nodes.JsonObject) return true;
            problem = "not a JSON object";
        }
        catch (JsonException e) { problem = e.Message; }
        return false;
    }

    /// <summary>
    /// A damaged document is logged once, briefly, and moved aside beside itself; the sync goes on
    /// from the local state (an empty document), which writes a sound one in its place.
    /// </summary>
    private static string SetAside(string path, int length, string problem)
    {
        var aside = DamagedFile.AsideName(path, DateTime.Now);
        try { File.Move(path, aside); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Sync file {path} ({length} characters) cannot be read ({problem}) nor moved aside ({e.Message}); this synchronisation is skipped.");
            return "";
        }
        Log.Error($"Sync file {path} ({length} characters) cannot be read ({problem}); moved aside to {aside}, synchronising from this device's progress.");
        return "{}";
    }

    public void StoreDocument(string userName, JsonObject document)
    {
        var path = PathFor(userName);
        try
        {
            if (!Directory.Exists(Folder))
            {
                Log.Error($"Sync folder {Folder} does not exist or cannot be reached; the document of {userName} is not stored.");
                return;
            }
            AtomicFile.WriteAllText(path, document.ToJsonString(SyncJson.Options));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Error($"Sync file {path} cannot be written: {e.Message}");
        }
    }
}
