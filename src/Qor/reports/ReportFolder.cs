namespace Qor.Reports;

/// <summary>
/// Where the teacher's exports go by default: a "Zeduvaviv" folder in the user's documents,
/// the folder a teacher opens to print (the data folder is hidden on every platform).
/// </summary>
public static class ReportFolder
{
    public const string FolderName = "Zeduvaviv";

    /// <summary>
    /// The documents folder's "Zeduvaviv" folder: on Windows the known Documents folder (also when
    /// redirected), elsewhere XDG_DOCUMENTS_DIR of the user's user-dirs.dirs (as xdg-user-dir
    /// reads it), else ~/Documents; null without a home.
    /// </summary>
    public static string? Default(Func<string, string?> environment)
    {
        if (OperatingSystem.IsWindows())
        {
            var documents = Environment.GetFolderPath(Environment.SpecialFolder.MyDocuments, Environment.SpecialFolderOption.DoNotVerify);
            return documents == "" ? null : Path.Combine(documents, FolderName);
        }
        var home = Env(environment, "HOME");
        if (home == null) return null;
        var config = Env(environment, "XDG_CONFIG_HOME") ?? Path.Combine(home, ".config");
        return Path.Combine(XdgDocuments(Path.Combine(config, "user-dirs.dirs"), home) ?? Path.Combine(home, "Documents"), FolderName);
    }

    /// <summary>
    /// The folder in a teacher's words: below the home folder as the file manager shows the way
    /// to it ("Documenten > Zeduvaviv"), anywhere else its full path.
    /// </summary>
    public static string Describe(string folder, Func<string, string?> environment)
    {
        var home = Env(environment, "HOME") ?? Env(environment, "USERPROFILE");
        var full = Path.GetFullPath(folder);
        if (home == null) return full;
        var relative = Path.GetRelativePath(Path.GetFullPath(home), full);
        if (relative == "." || relative.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(relative)) return full;
        var steps = relative.Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        // Explorer in Dutch shows the folder "Documents" as "Documenten".
        if (OperatingSystem.IsWindows() && steps[0].Equals("Documents", StringComparison.OrdinalIgnoreCase)) steps[0] = "Documenten";
        return string.Join(" > ", steps);
    }

    private static string? Env(Func<string, string?> environment, string name) => environment(name) is { Length: > 0 } v ? v : null;

    // Lines such as XDG_DOCUMENTS_DIR="$HOME/Documenten" (the home itself when the user has none).
    private static string? XdgDocuments(string file, string home)
    {
        string[] lines;
        try { lines = File.ReadAllLines(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        foreach (var raw in lines)
        {
            var line = raw.Trim();
            if (!line.StartsWith("XDG_DOCUMENTS_DIR=", StringComparison.Ordinal)) continue;
            var value = line["XDG_DOCUMENTS_DIR=".Length..].Trim('"');
            if (value.StartsWith("$HOME", StringComparison.Ordinal)) value = home + value["$HOME".Length..];
            if (!Path.IsPathRooted(value)) continue;
            return Path.GetFullPath(value);
        }
        return null;
    }
}
