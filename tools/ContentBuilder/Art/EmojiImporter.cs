using System.Diagnostics;
using System.Text.Json;

namespace ContentBuilder.Art;

/// <summary>
/// Copies the emoji that the word map picks out of the Fluent Emoji Flat set (MIT) into
/// content/art/words as plain SVG files. Only those files are kept in the repository; the set
/// itself is installed with npm into a temporary folder when a picked icon is not there yet.
/// </summary>
public static class EmojiImporter
{
    public const string Package = "@iconify-json/fluent-emoji-flat";
    public const string PackageVersion = "1.2.6";

    /// <summary>Writes content/art/words/ICON.svg for each mapped icon that is missing; returns how many were written.</summary>
    public static int ImportMissing(string contentFolder, string? iconsJson, Action<string> progress, List<string> problems)
    {
        var art = Path.Combine(contentFolder, "art");
        var wanted = WordPictureMap.Read(Path.Combine(art, ArtRenderer.WordMapName), problems)
            .Select(p => p.Icon).Distinct().Order(StringComparer.Ordinal)
            .Where(icon => !File.Exists(Path.Combine(art, "words", icon + ".svg"))).ToList();
        if (wanted.Count == 0) return 0;

        iconsJson ??= InstallSet(progress);
        using var doc = JsonDocument.Parse(File.ReadAllText(iconsJson));
        var root = doc.RootElement;
        var icons = root.GetProperty("icons");
        var written = 0;
        Directory.CreateDirectory(Path.Combine(art, "words"));
        foreach (var name in wanted)
        {
            if (!TryFind(root, icons, name, out var icon)) { problems.Add($"the emoji set has no icon \"{name}\""); continue; }
            var w = Dimension(icon, root, "width");
            var h = Dimension(icon, root, "height");
            var body = icon.GetProperty("body").GetString()!;
            var svg = $"<!-- Fluent Emoji Flat \"{name}\", (c) Microsoft Corporation, MIT licence -->\n" +
                      $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{ArtRenderer.WordPictureSize}\" height=\"{ArtRenderer.WordPictureSize}\" viewBox=\"0 0 {w} {h}\">{body}</svg>\n";
            File.WriteAllText(Path.Combine(art, "words", name + ".svg"), svg);
            written++;
            progress($"picked emoji {name}");
        }
        return written;
    }

    static bool TryFind(JsonElement root, JsonElement icons, string name, out JsonElement icon)
    {
        if (icons.TryGetProperty(name, out icon)) return true;
        if (root.TryGetProperty("aliases", out var aliases) && aliases.TryGetProperty(name, out var alias)
            && alias.TryGetProperty("parent", out var parent))
            return icons.TryGetProperty(parent.GetString()!, out icon);
        return false;
    }

    static int Dimension(JsonElement icon, JsonElement root, string key) =>
        icon.TryGetProperty(key, out var v) ? v.GetInt32() : root.TryGetProperty(key, out var d) ? d.GetInt32() : 16;

    /// <summary>Installs the pinned set into a temporary folder with npm and returns its icons.json.</summary>
    static string InstallSet(Action<string> progress)
    {
        var folder = Path.Combine(Path.GetTempPath(), "zeduvaviv-emoji-" + PackageVersion);
        var json = Path.Combine(folder, "node_modules", "@iconify-json", "fluent-emoji-flat", "icons.json");
        if (File.Exists(json)) return json;
        Directory.CreateDirectory(folder);
        progress($"installing {Package}@{PackageVersion} into {folder}");
        var start = new ProcessStartInfo("npm") { WorkingDirectory = folder, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "install", "--no-save", "--no-audit", "--no-fund", "--ignore-scripts", "--prefix", folder, $"{Package}@{PackageVersion}" })
            start.ArgumentList.Add(a);
        using var npm = Process.Start(start) ?? throw new InvalidOperationException("npm could not be started");
        var err = npm.StandardError.ReadToEndAsync();
        npm.StandardOutput.ReadToEnd();
        npm.WaitForExit();
        if (npm.ExitCode != 0 || !File.Exists(json))
            throw new InvalidOperationException($"npm could not install {Package}@{PackageVersion}: {err.Result.Trim()}");
        return json;
    }
}
