using System.IO.Compression;
using System.Security.Cryptography;
using System.Text.Json;
using Qor.Content;

namespace Qor.Voice;

/// <summary>What an import did: clips written, clips left alone because the one here is newer, and why it was refused.</summary>
public sealed record VoicePackImport(IReadOnlyList<string> WrittenPaths, int KeptNewer, int Unchanged, string? Refusal, VoicePackManifest? Manifest)
{
    public bool Refused => Refusal != null;
    public int Written => WrittenPaths.Count;
}

/// <summary>A local take newer than the pack's, offered to the one importing before it is replaced.</summary>
public sealed record VoicePackConflict(string ResourcePath, DateTime HereRecorded, DateTime PackRecorded);

/// <summary>
/// Moves recordings between computers as one zip: "manifest.json" and one OGG per clip under
/// its resource path. An import checks the whole pack before it writes anything: a damaged
/// zip, a foreign file, another reading method, an entry whose name leaves the recordings
/// folder or whose bytes do not match the manifest, and the whole pack is refused.
/// </summary>
public static class VoicePack
{
    public const string ManifestEntry = "manifest.json";
    public const string MethodName = "Zeduvaviv";

    /// <summary>Larger than any spoken clip; guards against a pack that inflates without end.</summary>
    public const long MaxClipBytes = 8L << 20;

    public static string MethodVersion => ContentSchema.CurrentVersion;

    /// <summary>Writes every recording into a new pack file; returns its manifest.</summary>
    public static VoicePackManifest Export(VoiceRecordings recordings, string packFile, string speaker)
    {
        var clips = new List<VoicePackClip>();
        var temp = packFile + ".part";
        using (var zip = ZipFile.Open(temp, ZipArchiveMode.Create))
        {
            foreach (var path in recordings.All())
            {
                var file = recordings.Existing(path)!;
                var entry = path + Path.GetExtension(file).ToLowerInvariant();
                var bytes = File.ReadAllBytes(file);
                using (var s = zip.CreateEntry(entry, CompressionLevel.NoCompression).Open()) s.Write(bytes);
                clips.Add(new VoicePackClip { Path = path, Entry = entry, Recorded = File.GetLastWriteTimeUtc(file), Sha256 = Hash(bytes) });
            }
            var manifest = new VoicePackManifest { Method = MethodName, MethodVersion = MethodVersion, Speaker = speaker, Created = DateTime.UtcNow, Clips = clips };
            using var m = zip.CreateEntry(ManifestEntry).Open();
            JsonSerializer.Serialize(m, manifest, VoicePackJson.Default.VoicePackManifest);
        }
        File.Move(temp, packFile, overwrite: true);
        return Read(packFile).Manifest!;
    }

    /// <summary>
    /// Brings a pack's clips into the recordings. A clip recorded here later than the pack's is
    /// replaced only when <paramref name="replaceNewer"/> says so (without it, it stays).
    /// </summary>
    public static VoicePackImport Import(string packFile, VoiceRecordings recordings, Func<VoicePackConflict, bool>? replaceNewer = null)
    {
        var (manifest, clips, refusal) = Read(packFile);
        if (refusal != null) return new VoicePackImport([], 0, 0, refusal, manifest);
        var written = new List<string>();
        int kept = 0, same = 0;
        var now = DateTime.UtcNow;
        ZipArchive zip;
        try { zip = ZipFile.OpenRead(packFile); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return new VoicePackImport([], 0, 0, $"Het stempakket kan niet meer gelezen worden: {e.Message}", manifest);
        }
        using var _ = zip;
        foreach (var clip in clips)
        {
            var recorded = Believable(clip.Recorded, now);
            var here = recordings.Existing(clip.Path);
            if (here != null)
            {
                if (Hash(File.ReadAllBytes(here)) == clip.Sha256) { same++; continue; }
                var hereTime = File.GetLastWriteTimeUtc(here);
                if (hereTime > recorded && !(replaceNewer?.Invoke(new VoicePackConflict(clip.Path, hereTime, recorded)) ?? false))
                {
                    kept++;
                    continue;
                }
            }
            try
            {
                // Read again, one clip at a time: the checked pack is never held in memory whole.
                var bytes = ReadAll(zip.GetEntry(clip.Entry)!);
                if (Hash(bytes) != clip.Sha256) throw new InvalidDataException($"'{clip.Entry}' changed while it was read in");
                recordings.WriteFile(clip.Path, bytes, recorded, Path.GetExtension(clip.Entry).ToLowerInvariant());
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                // What was written stays; the earlier take of this clip is untouched.
                return new VoicePackImport(written, kept, same, $"Het stempakket kon niet helemaal ingelezen worden ({Recordings(written.Count)} wel): {e.Message}", manifest);
            }
            written.Add(clip.Path);
        }
        return new VoicePackImport(written, kept, same, null, manifest);
    }

    // A hand-made or lying manifest may give no time or one far off; a file keeps a time the
    // system can store, and a take from "the future" counts as made now.
    private static readonly DateTime Earliest = new(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    private static DateTime Believable(DateTime recorded, DateTime now)
    {
        var utc = recorded.Kind == DateTimeKind.Local ? recorded.ToUniversalTime() : DateTime.SpecifyKind(recorded, DateTimeKind.Utc);
        return utc < Earliest ? Earliest : utc > now ? now : utc;
    }

    /// <summary>Reads and checks a whole pack; the clips come back only when nothing is wrong with it.</summary>
    public static (VoicePackManifest? Manifest, List<VoicePackClip> Clips, string? Refusal) Read(string packFile)
    {
        var clips = new List<VoicePackClip>();
        var paths = new HashSet<string>(StringComparer.Ordinal);
        (VoicePackManifest?, List<VoicePackClip>, string?) Fail(string why, VoicePackManifest? m = null) => (m, [], why);
        try
        {
            using var zip = ZipFile.OpenRead(packFile);
            foreach (var e in zip.Entries)
                if (e.FullName != ManifestEntry && !IsClipEntry(e.FullName) && !IsFolderEntry(e))
                    return Fail($"Het stempakket is geweigerd: het bevat een onveilige naam ('{e.FullName}').");
            var manifestEntry = zip.GetEntry(ManifestEntry);
            if (manifestEntry == null) return Fail("Dit is geen stempakket: er zit geen manifest in.");
            VoicePackManifest? manifest;
            try
            {
                using var ms = manifestEntry.Open();
                manifest = JsonSerializer.Deserialize(ms, VoicePackJson.Default.VoicePackManifest);
            }
            catch (JsonException) { return Fail("Dit is geen stempakket: het manifest is onleesbaar."); }
            if (manifest == null || manifest.Format != VoicePackManifest.FormatName) return Fail("Dit is geen stempakket van Zeduvaviv.");
            if (manifest.Method != MethodName) return Fail($"Dit stempakket hoort bij een andere leesmethode ('{manifest.Method}').", manifest);
            foreach (var clip in manifest.Clips)
            {
                if (!VoiceRecordings.IsSafeResourcePath(clip.Path) || !IsClipEntry(clip.Entry) || !clip.Entry.StartsWith(clip.Path + ".", StringComparison.Ordinal))
                    return Fail($"Het stempakket is geweigerd: het bevat een onveilige naam ('{clip.Path}').", manifest);
                // One clip per path: a manifest naming an entry again and again would be read without end.
                if (!paths.Add(clip.Path)) return Fail($"Het stempakket is beschadigd: '{clip.Path}' staat twee keer in het manifest.", manifest);
                var entry = zip.GetEntry(clip.Entry);
                if (entry == null) return Fail($"Het stempakket is beschadigd: '{clip.Entry}' ontbreekt.", manifest);
                if (entry.Length > MaxClipBytes) return Fail($"Het stempakket is geweigerd: '{clip.Entry}' is te groot.", manifest);
                if (Hash(ReadAll(entry)) != clip.Sha256) return Fail($"Het stempakket is beschadigd: '{clip.Entry}' klopt niet met het manifest.", manifest);
                clips.Add(clip);
            }
            return (manifest, clips, null);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            if (!File.Exists(packFile)) return Fail($"Het stempakket '{packFile}' bestaat niet.");
            if (!StartsLikeZip(packFile)) return Fail("Dit is geen stempakket: het is geen zip-bestand.");
            return Fail($"Het stempakket is beschadigd ({e.Message}).");
        }
    }

    // Entry names are checked as text, never joined to a folder first: "..", roots and backslashes never pass.
    private static bool IsClipEntry(string name)
    {
        var ext = Path.GetExtension(name).ToLowerInvariant();
        return ext is ".ogg" or ".wav" && VoiceRecordings.IsSafeResourcePath(name[..^ext.Length]);
    }

    // A pack unpacked and zipped again by hand lists its folders too: empty, and harmless when their names are.
    private static bool IsFolderEntry(ZipArchiveEntry e) =>
        e.FullName.EndsWith('/') && e.Length == 0 && VoiceRecordings.IsSafeResourcePath(e.FullName[..^1]);

    private static bool StartsLikeZip(string file)
    {
        Span<byte> head = stackalloc byte[2];
        using var f = File.OpenRead(file);
        return f.Read(head) == 2 && head[0] == 'P' && head[1] == 'K';
    }

    private static byte[] ReadAll(ZipArchiveEntry entry)
    {
        using var s = entry.Open();
        var ms = new MemoryStream();
        var buffer = new byte[81920];
        int n;
        while ((n = s.Read(buffer)) > 0)
        {
            ms.Write(buffer, 0, n);
            // The stated length can lie; what inflates is what counts.
            if (ms.Length > MaxClipBytes) throw new InvalidDataException($"'{entry.FullName}' is too large");
        }
        return ms.ToArray();
    }

    /// <summary>"1 opname", "3 opnames": a count of recordings as the adult reads it.</summary>
    public static string Recordings(int n) => n == 1 ? "1 opname" : $"{n} opnames";

    private static string Hash(byte[] bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));
}
