namespace Qor.Engine;

/// <summary>
/// Loads resources by a path relative to the resource root, without extension
/// ("Sounds/Effects/juist"). Paths that leave the root are refused with a log line. Missing
/// resources give null; pictures and clips are cached until the next single scene load.
/// Clips are looked for first under the clip override folder (recordings), then under the root.
/// </summary>
public sealed class ResourceLoader
{
    public static readonly string[] TextExtensions = [".txt", ".xml", ".json", ".csv", ".bytes"];
    public static readonly string[] SpriteExtensions = [".png", ".jpg", ".jpeg"];
    public static readonly string[] ClipExtensions = [".ogg", ".wav"];
    public static readonly string[] FontExtensions = [".ttf", ".otf"];

    private readonly Dictionary<string, Sprite?> sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip?> clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, FontAsset?> fonts = new(StringComparer.Ordinal);
    private readonly HashSet<string> pinned = new(StringComparer.Ordinal);

    /// <summary>The data folder's folder of recorded clips.</summary>
    public const string RecordingsFolderName = "recordings";

    public ResourceLoader(string root, TemplateRegistry? templates = null, string? clipOverrides = null)
    {
        Root = Path.GetFullPath(root);
        Templates = templates ?? new TemplateRegistry();
        ClipOverrides = clipOverrides == null ? null : Path.GetFullPath(clipOverrides);
    }

    public string Root { get; }

    /// <summary>A folder laid out like the root whose clips win over the root's; null when there is none.</summary>
    public string? ClipOverrides { get; }
    public TemplateRegistry Templates { get; }

    /// <summary>The full file path of a resource with one of the extensions, or null.</summary>
    public string? Resolve(string resourcePath, IReadOnlyList<string> extensions)
    {
        var basePath = ToFullPath(resourcePath);
        if (basePath == null) return null;
        foreach (var ext in extensions)
        {
            var candidate = basePath + ext;
            if (File.Exists(candidate)) return candidate;
        }
        return File.Exists(basePath) && extensions.Contains(Path.GetExtension(basePath).ToLowerInvariant()) ? basePath : null;
    }

    /// <summary>The full path inside the root, or null (logged) when the path would leave it.</summary>
    public string? ToFullPath(string resourcePath)
    {
        if (string.IsNullOrEmpty(resourcePath) || Path.IsPathRooted(resourcePath) || resourcePath.Contains('\0'))
        {
            Log.Error($"Resource path refused (not relative to the resource root): '{resourcePath}'");
            return null;
        }
        var full = Path.GetFullPath(Path.Combine(Root, resourcePath.Replace('\\', '/')));
        var rootWithSep = Root.EndsWith(Path.DirectorySeparatorChar) ? Root : Root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSep, StringComparison.Ordinal) && full != Root)
        {
            Log.Error($"Resource path refused (leaves the resource root): '{resourcePath}'");
            return null;
        }
        return full;
    }

    public bool Exists(string resourcePath, IReadOnlyList<string> extensions) => Resolve(resourcePath, extensions) != null;

    public string? LoadText(string resourcePath)
    {
        var file = Resolve(resourcePath, TextExtensions);
        if (file == null) return null;
        try { return File.ReadAllText(file); }
        catch (IOException e) { Log.Error($"Cannot read {file}: {e.Message}"); return null; }
    }

    public Sprite? LoadSprite(string resourcePath)
    {
        if (sprites.TryGetValue(resourcePath, out var cached)) return cached;
        var file = Resolve(resourcePath, SpriteExtensions);
        var sprite = file == null ? null : Sprite.FromFile(resourcePath, file);
        sprites[resourcePath] = sprite;
        return sprite;
    }

    /// <summary>The shipped clip's file, whatever was recorded in its place.</summary>
    public string? ResolveShippedClip(string resourcePath) => Resolve(resourcePath, ClipExtensions);

    private string? ResolveOverride(string resourcePath)
    {
        if (ClipOverrides == null || ToFullPath(resourcePath) is not { } inRoot) return null;
        // The same relative path under the override folder; ToFullPath has refused anything leaving the root.
        var basePath = Path.Combine(ClipOverrides, Path.GetRelativePath(Root, inRoot));
        foreach (var ext in ClipExtensions)
            if (File.Exists(basePath + ext)) return basePath + ext;
        return null;
    }

    /// <summary>
    /// A recording that cannot be read is renamed, never deleted, so the shipped clip plays and
    /// whoever looks can still find it; a later damaged take of the same clip gets a name of its own.
    /// </summary>
    private static void SetAside(string file)
    {
        var aside = DamagedFile.AsideName(file, DateTime.Now);
        try
        {
            File.Move(file, aside, overwrite: false);
            Log.Error($"The recording {file} cannot be read; it is set aside as {aside} and the shipped clip plays.");
        }
        catch (IOException e) { Log.Error($"The recording {file} cannot be read nor set aside: {e.Message}"); }
        catch (UnauthorizedAccessException e) { Log.Error($"The recording {file} cannot be read nor set aside: {e.Message}"); }
    }

    /// <summary>Drops one cached clip, so the next load sees a recording kept or removed since.</summary>
    public void ForgetClip(string resourcePath) => clips.Remove(resourcePath);

    public AudioClip? LoadClip(string resourcePath)
    {
        if (clips.TryGetValue(resourcePath, out var cached)) return cached;
        AudioClip? clip = null;
        if (ResolveOverride(resourcePath) is { } recorded && (clip = AudioClip.FromFile(resourcePath, recorded)) == null)
            SetAside(recorded);
        var file = clip == null ? Resolve(resourcePath, ClipExtensions) : null;
        if (file != null) clip = AudioClip.FromFile(resourcePath, file);
        clips[resourcePath] = clip;
        return clip;
    }

    /// <summary>Every clip directly in a folder, ordered by file name.</summary>
    public IReadOnlyList<AudioClip> LoadAllClips(string folder) => LoadAll(folder, ClipExtensions, LoadClip);

    /// <summary>Every picture directly in a folder, ordered by file name.</summary>
    public IReadOnlyList<Sprite> LoadAllSprites(string folder) => LoadAll(folder, SpriteExtensions, LoadSprite);

    private List<T> LoadAll<T>(string folder, string[] extensions, Func<string, T?> load) where T : class
    {
        var dir = ToFullPath(folder);
        if (dir == null || !Directory.Exists(dir)) return [];
        return Directory.EnumerateFiles(dir)
            .Where(f => extensions.Contains(Path.GetExtension(f).ToLowerInvariant()))
            .Select(f => Path.GetFileNameWithoutExtension(f))
            .Distinct()
            .OrderBy(n => n, StringComparer.Ordinal)
            .Select(n => load(folder.TrimEnd('/') + "/" + n))
            .OfType<T>()
            .ToList();
    }

    public FontAsset? LoadFont(string resourcePath)
    {
        if (fonts.TryGetValue(resourcePath, out var cached)) return cached;
        var file = Resolve(resourcePath, FontExtensions);
        var font = file == null ? null : new FontAsset(resourcePath, file);
        fonts[resourcePath] = font;
        return font;
    }

    /// <summary>Every font directly in a folder, ordered by file name.</summary>
    public IReadOnlyList<FontAsset> LoadAllFonts(string folder)
    {
        var dir = ToFullPath(folder);
        if (dir == null || !Directory.Exists(dir)) return [];
        return Directory.EnumerateFiles(dir)
            .Where(f => FontExtensions.Contains(Path.GetExtension(f).ToLowerInvariant()))
            .OrderBy(f => Path.GetFileName(f), StringComparer.Ordinal)
            .Select(f => LoadFont(folder.TrimEnd('/') + "/" + Path.GetFileNameWithoutExtension(f)))
            .OfType<FontAsset>()
            .ToList();
    }

    /// <summary>Builds a registered template under the parent.</summary>
    public SceneObject? Instantiate(string templatePath, SceneObject? parent = null) => Templates.Instantiate(templatePath, parent);

    /// <summary>Keeps a resource cached across scene loads (used by long-lived services).</summary>
    public void Pin(string resourcePath) => pinned.Add(resourcePath);

    /// <summary>Drops cached pictures and clips that nobody pinned; the renderer releases what it uploaded.</summary>
    public void ReleaseUnused()
    {
        foreach (var key in sprites.Keys.Where(k => !pinned.Contains(k)).ToList()) sprites.Remove(key);
        foreach (var key in clips.Keys.Where(k => !pinned.Contains(k)).ToList()) clips.Remove(key);
        Released?.Invoke();
    }

    /// <summary>Raised after <see cref="ReleaseUnused"/>, so a renderer can free its textures.</summary>
    public event Action? Released;
}
