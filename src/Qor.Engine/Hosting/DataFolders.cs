namespace Qor.Engine;

/// <summary>Where the user's data lives: the command-line value, else the environment variable, else XDG data home.</summary>
public static class DataFolders
{
    public const string EnvironmentVariable = "ZEDUVAVIV_DATA_DIR";
    public const string FolderName = "zeduvaviv";

    public static string Resolve(string? commandLineValue)
    {
        if (!string.IsNullOrWhiteSpace(commandLineValue)) return Path.GetFullPath(commandLineValue);
        var fromEnv = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv)) return Path.GetFullPath(fromEnv);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrWhiteSpace(xdg))
            xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(xdg, FolderName);
    }
}
