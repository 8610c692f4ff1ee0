using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Qor.Engine;

/// <summary>
/// The persistent key-value store: one JSON file in the user's data folder. Every change is
/// written at once and atomically (write, flush, rename). A damaged, oversized or undecodable
/// file is moved aside with a log line and never written over; the store keeps the entries of
/// it that read (none of a file that is not JSON).
/// A write that fails keeps every value in memory, is logged, raises <see cref="WriteFailed"/>
/// once until a write works again, and the next change writes them all.
/// </summary>
public sealed class Preferences
{
    public const string FileName = "prefs.json";

    /// <summary>Larger files are not read: no preference set of this program comes near it.</summary>
    public const long MaxFileBytes = 16 * 1024 * 1024;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly Dictionary<string, JsonValue> values = new(StringComparer.Ordinal);
    private readonly string? path;
    // False while a damaged file could not be moved aside: writing would replace it.
    private bool mayWrite = true;

    /// <summary>A store kept only in memory.</summary>
    public Preferences() { }

    public Preferences(string folder)
    {
        path = System.IO.Path.Combine(folder, FileName);
        Load();
    }

    public string? FilePath => path;

    /// <summary>Why the latest write failed, or null when the file holds every value.</summary>
    public string? WriteError { get; private set; }

    /// <summary>Raised (with the reason) when a write fails after one that worked, so the adult is told once.</summary>
    public event Action<string>? WriteFailed;

    public bool HasKey(string key) => values.ContainsKey(key);
    public IEnumerable<string> Keys => values.Keys;

    public string GetString(string key, string defaultValue = "") =>
        TryGetString(key, out var s) ? s : defaultValue;

    /// <summary>False when there is no entry or it is not text.</summary>
    public bool TryGetString(string key, out string value)
    {
        value = "";
        if (!values.TryGetValue(key, out var v) || v.GetValueKind() != JsonValueKind.String) return false;
        value = v.GetValue<string>();
        return true;
    }

    /// <summary>The entry as JSON text, whatever its type; null when there is none.</summary>
    public string? GetRaw(string key) => values.TryGetValue(key, out var v) ? v.ToJsonString() : null;

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<int>(out var i) ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<double>(out var d) ? (float)d : defaultValue;

    public void SetString(string key, string value) => Set(key, JsonValue.Create(value));
    public void SetInt(string key, int value) => Set(key, JsonValue.Create(value));
    public void SetFloat(string key, float value) => Set(key, JsonValue.Create((double)value));

    /// <summary>Sets and deletes several entries in one write, so a crash leaves all or none of the change.</summary>
    public void Change(IEnumerable<KeyValuePair<string, string>> set, IEnumerable<string>? delete = null)
    {
        foreach (var (k, v) in set) values[k] = JsonValue.Create(v);
        foreach (var k in delete ?? []) values.Remove(k);
        Save();
    }

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) Save();
    }

    /// <summary>Writes the values again when the latest write failed; true when the file now holds them.</summary>
    public bool Flush()
    {
        if (WriteError != null) Save();
        return WriteError == null;
    }

    private void Set(string key, JsonValue value)
    {
        values[key] = value;
        Save();
    }

    private void Load()
    {
        if (path == null || !File.Exists(path)) return;
        try
        {
            var size = new FileInfo(path).Length;
            if (size > MaxFileBytes) throw new InvalidDataException($"the file holds {size} bytes, more than {MaxFileBytes}");
            var node = JsonNode.Parse(StrictUtf8.GetString(File.ReadAllBytes(path))) as JsonObject
                ?? throw new JsonException("the file does not hold a JSON object");
            var foreign = new List<string>();
            foreach (var (key, value) in node)
            {
                if (value is JsonValue v && v.GetValueKind() is JsonValueKind.String or JsonValueKind.Number) values[key] = v;
                else foreign.Add(key);
            }
            // An entry this store never writes means the file is not what it wrote: the file is
            // kept whole beside, and what reads goes on in a fresh one.
            if (foreign.Count > 0)
                SetAside($"the entries {string.Join(", ", foreign)} are not text or a number; the others are kept");
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException or InvalidDataException
                                      or DecoderFallbackException or UnauthorizedAccessException or OutOfMemoryException)
        {
            values.Clear();
            SetAside(e.Message + ", starting empty");
        }
    }

    private void SetAside(string reason)
    {
        var aside = DamagedFile.AsideName(path!, DateTime.Now);
        try { File.Move(path!, aside); }
        catch (Exception m) when (m is IOException or UnauthorizedAccessException)
        {
            mayWrite = false;
            aside = $"(could not be moved: {m.Message}; it is left as it is and nothing is written over it)";
        }
        Log.Error($"Preferences file {path} is damaged ({reason}); moved aside to {aside}.");
        // What was kept is on disk again at once, not only after the next change.
        if (values.Count > 0) Save();
    }

    private void Save()
    {
        if (path == null) return;
        if (!mayWrite)
        {
            Fail("the damaged preferences file could not be moved aside");
            return;
        }
        try
        {
            AtomicFile.WriteAllBytes(path, Serialize());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(e.Message);
            return;
        }
        if (WriteError != null) Log.Info($"Preferences file {path} is written again.");
        WriteError = null;
    }

    // Written value by value: the stored results are long texts, not worth a copy per write.
    private byte[] Serialize()
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var (k, v) in values)
            {
                writer.WritePropertyName(k);
                v.WriteTo(writer);
            }
            writer.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    private void Fail(string reason)
    {
        var first = WriteError == null;
        WriteError = reason;
        if (!first) return;
        Log.Error($"Preferences file {path} cannot be written ({reason}); the values are kept in memory until it can.");
        WriteFailed?.Invoke(reason);
    }
}

/// <summary>Writes a file so that a crash leaves either the old or the new content, never half.</summary>
public static class AtomicFile
{
    public static void WriteAllText(string path, string content) => WriteAllBytes(path, Encoding.UTF8.GetBytes(content));

    public static void WriteAllBytes(string path, byte[] content)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, $".{Path.GetFileName(path)}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
            {
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            // A half-written temporary file is of no use to anyone; the old file stays as it was.
            try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }
}
