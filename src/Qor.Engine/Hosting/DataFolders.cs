namespace Qor.Engine;

/// <summary>
/// Where the user's data lives: the command-line value, else the environment variable, else the
/// user's own application data (XDG data home on Linux, %LOCALAPPDATA% on Windows).
/// </summary>
public static class DataFolders
{
    public const string EnvironmentVariable = "ZEDUVAVIV_DATA_DIR";
    public const string FolderName = "zeduvaviv";
    public const string MachineEnvironmentVariable = "ZEDUVAVIV_MACHINE_CONFIG_DIR";

    public static string Resolve(string? commandLineValue)
    {
        if (!string.IsNullOrWhiteSpace(commandLineValue)) return Path.GetFullPath(commandLineValue);
        var fromEnv = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv)) return Path.GetFullPath(fromEnv);
        // .NET reads XDG_DATA_HOME (else ~/.local/share) for this on Linux.
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), FolderName);
    }

    /// <summary>
    /// The folder of the settings an ICT coordinator places once for every account of the computer:
    /// the environment variable (tests, unusual installs), else /etc/zeduvaviv or %ProgramData%\Zeduvaviv.
    /// </summary>
    public static string MachineSettings()
    {
        var fromEnv = Environment.GetEnvironmentVariable(MachineEnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv)) return Path.GetFullPath(fromEnv);
        return OperatingSystem.IsWindows()
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.CommonApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Zeduvaviv")
            : "/etc/zeduvaviv";
    }
}
