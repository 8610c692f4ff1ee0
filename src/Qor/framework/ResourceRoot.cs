namespace Qor.Framework;

/// <summary>
/// Finds the resource root the program ships with: an "assets" folder beside the program
/// (an installed copy), else the repository's own, found by walking up from the program to
/// the folder that holds the solution (a build or test run inside a clone).
/// </summary>
public static class ResourceRoot
{
    public const string FolderName = "assets";
    public const string SolutionFile = "Zeduvaviv.slnx";

    public static string? Locate(string? startFolder = null)
    {
        var start = Path.GetFullPath(startFolder ?? AppContext.BaseDirectory);
        var beside = Path.Combine(start, FolderName);
        if (Directory.Exists(beside)) return beside;
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, FolderName);
            if (Directory.Exists(candidate) && File.Exists(Path.Combine(dir.FullName, SolutionFile))) return candidate;
        }
        return null;
    }
}
