using Qor.Engine;

namespace Qor.Voice;

/// <summary>
/// The recordings in the data folder: one OGG file per clip, under the clip's resource path
/// ("recordings/Sounds/Words/Flemish/kat.ogg"). The resource loader plays them in place of the
/// shipped clips. A file's time is when its take was recorded.
/// </summary>
public sealed class VoiceRecordings
{
    public VoiceRecordings(string folder) => Folder = Path.GetFullPath(folder);

    /// <summary>The recordings of a data folder.</summary>
    public static VoiceRecordings Of(string dataFolder) => new(Path.Combine(dataFolder, ResourceLoader.RecordingsFolderName));

    public string Folder { get; }

    /// <summary>
    /// True for a resource path that names a file inside the recordings: relative, forward
    /// slashes, plain names only (no "..", no drive, no hidden or empty part).
    /// </summary>
    public static bool IsSafeResourcePath(string path)
    {
        if (string.IsNullOrEmpty(path) || path.Length > 260) return false;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0 || part[0] == '.' || part.Trim() != part) return false;
            foreach (var c in part)
                if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.' or ' ')) return false;
        }
        return true;
    }

    /// <summary>Where the recording of a clip is written; refuses a path that would leave the folder.</summary>
    public string FileFor(string resourcePath)
    {
        if (!IsSafeResourcePath(resourcePath)) throw new ArgumentException($"not a clip path inside the recordings: '{resourcePath}'", nameof(resourcePath));
        return Path.Combine(Folder, resourcePath + ".ogg");
    }

    /// <summary>The recording's file (OGG, or a WAV put there by hand), or null.</summary>
    public string? Existing(string resourcePath)
    {
        if (!IsSafeResourcePath(resourcePath)) return null;
        var basePath = Path.Combine(Folder, resourcePath);
        foreach (var ext in ResourceLoader.ClipExtensions)
            if (File.Exists(basePath + ext)) return basePath + ext;
        return null;
    }

    public bool Has(string resourcePath) => Existing(resourcePath) != null;

    /// <summary>When the clip's take was recorded (UTC), or null when there is none.</summary>
    public DateTime? RecordedAt(string resourcePath) => Existing(resourcePath) is { } f ? File.GetLastWriteTimeUtc(f) : null;

    /// <summary>Every recorded clip's resource path, ordered: what the resource loader plays.</summary>
    public IReadOnlyList<string> All()
    {
        if (!Directory.Exists(Folder)) return [];
        return Directory.EnumerateFiles(Folder, "*", SearchOption.AllDirectories)
            .Where(f => ResourceLoader.ClipExtensions.Contains(Path.GetExtension(f).ToLowerInvariant()))
            .Select(f => Path.ChangeExtension(Path.GetRelativePath(Folder, f), null).Replace('\\', '/'))
            // "kat.WAV" put there by hand is found where names ignore case, and on Linux is not played: nor listed.
            .Where(p => Existing(p) != null)
            .Distinct(StringComparer.Ordinal)
            .Order(StringComparer.Ordinal)
            .ToList();
    }

    /// <summary>Keeps a prepared take as the clip's recording, replacing any earlier one.</summary>
    public string Keep(string resourcePath, ReadOnlySpan<float> samples, int rate)
    {
        var file = FileFor(resourcePath);
        var bytes = new MemoryStream();
        OggWriter.Write(bytes, samples, rate);
        WriteFile(resourcePath, bytes.ToArray(), null);
        return file;
    }

    /// <summary>
    /// Writes a clip file (OGG, or WAV by <paramref name="extension"/>) as the recording, all at
    /// once (written beside it, then moved), so a failed write leaves the earlier take as it was.
    /// </summary>
    public void WriteFile(string resourcePath, byte[] bytes, DateTime? recordedUtc, string extension = ".ogg")
    {
        if (!ResourceLoader.ClipExtensions.Contains(extension)) throw new ArgumentException($"not a clip extension: '{extension}'", nameof(extension));
        var file = Path.ChangeExtension(FileFor(resourcePath), extension);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        var temp = file + ".part";
        File.WriteAllBytes(temp, bytes);
        if (recordedUtc != null) File.SetLastWriteTimeUtc(temp, recordedUtc.Value);
        File.Move(temp, file, overwrite: true);
        // A take in the other format would otherwise stand beside the new one.
        foreach (var other in ResourceLoader.ClipExtensions.Where(e => e != extension))
            if (File.Exists(Path.ChangeExtension(file, other))) File.Delete(Path.ChangeExtension(file, other));
    }

    /// <summary>Removes the recording, so the shipped clip plays again; false when there was none.</summary>
    public bool Remove(string resourcePath)
    {
        bool any = false;
        while (Existing(resourcePath) is { } f) { File.Delete(f); any = true; }
        return any;
    }
}
