using System.Text.Json;
using System.Text.Json.Serialization;
using Qor.Engine;

namespace Qor.Progress;

/// <summary>
/// The results on the device that the service has not yet confirmed, one list per player: under
/// the player's key the JSON array the service receives, newest first, and beside it (key plus
/// <see cref="IdentitySuffix"/>) the results' identities in the same order. Both are written in
/// one preferences write, so a kill leaves the old pair or the new one.
/// </summary>
public sealed class ResultsStore(Func<Preferences> prefs)
{
    public const string IdentitySuffix = "-ids";
    public const string UnreadableSuffix = "-unreadable";

    private Preferences Prefs => prefs();

    /// <summary>The stored results of <paramref name="key"/>, each with its identity.</summary>
    public List<GameResult> Read(string key)
    {
        var p = Prefs;
        if (!p.HasKey(key)) return [];
        List<GameResult> results;
        try
        {
            if (!p.TryGetString(key, out var text)) throw new JsonException("the entry is not text");
            results = ResultsJson.DeserializeList(text);
        }
        catch (JsonException e)
        {
            SetAside(key, e.Message);
            return [];
        }
        var ids = ReadIdentities(key);
        for (var i = 0; i < results.Count && i < ids.Count; i++) results[i].Identity = ids[i];
        // Results stored before identities were kept get theirs now, once, so every later send uses the same.
        if (ids.Count != results.Count) Write(key, results);
        return results;
    }

    /// <summary>Puts a result in front of the stored ones of <paramref name="key"/>; returns them all, as stored.</summary>
    public List<GameResult> Add(string key, GameResult result)
    {
        var results = Read(key);
        results.Insert(0, result);
        Write(key, results);
        return results;
    }

    /// <summary>Drops the results the service confirmed; results stored since stay.</summary>
    public void Remove(string key, IReadOnlySet<Guid> delivered)
    {
        var results = Read(key);
        if (results.RemoveAll(r => delivered.Contains(r.Identity)) > 0) Write(key, results);
    }

    /// <summary>Drops every entry of <paramref name="key"/>: the results, their identities and what was kept aside of them.</summary>
    public void Forget(string key)
    {
        var aside = key + UnreadableSuffix;
        var keys = Prefs.Keys.Where(k => k == key || k == key + IdentitySuffix || k == aside || k.StartsWith(aside + "-", StringComparison.Ordinal)).ToList();
        if (keys.Count > 0) Prefs.Change([], keys);
    }

    public void Write(string key, List<GameResult> results)
    {
        if (results.Count == 0)
        {
            Prefs.Change([], [key, key + IdentitySuffix]);
            return;
        }
        var ids = results.Select(r => r.Identity).ToList();
        Prefs.Change([
            new(key, ResultsJson.Serialize(results)),
            new(key + IdentitySuffix, JsonSerializer.Serialize(ids, ResultsStoreJson.Default.ListGuid)),
        ]);
    }

    private List<Guid> ReadIdentities(string key)
    {
        if (!Prefs.TryGetString(key + IdentitySuffix, out var text)) return [];
        try { return JsonSerializer.Deserialize(text, ResultsStoreJson.Default.ListGuid) ?? []; }
        catch (JsonException) { return []; }
    }

    // Kept aside, not lost, and out of the way of every later send.
    private void SetAside(string key, string reason)
    {
        var p = Prefs;
        var raw = p.TryGetString(key, out var text) ? text : p.GetRaw(key) ?? "";
        var aside = key + UnreadableSuffix;
        for (var n = 2; p.HasKey(aside); n++) aside = $"{key}{UnreadableSuffix}-{n}";
        p.Change([new(aside, raw)], [key, key + IdentitySuffix]);
        Log.Error($"Stored results under {key} cannot be read ({reason}); moved aside to {aside}.");
    }
}

[JsonSerializable(typeof(List<Guid>))]
internal sealed partial class ResultsStoreJson : JsonSerializerContext;
