using System.Security.AccessControl;
using System.Security.Principal;

namespace Qor.Navigation;

/// <summary>
/// Whether the computer's settings file is the coordinator's: it names the school server and its
/// CA for every account, so one a pupil could write would send the whole class's results elsewhere.
/// </summary>
public static class MachineFileTrust
{
    /// <summary>Null when the file may be used; else why not, for the log.</summary>
    public static string? Problem(string path)
    {
        try
        {
            if (OperatingSystem.IsWindows()) return WindowsProblem(path);
            return UnixProblem(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or PlatformNotSupportedException)
        {
            return $"its owner and rights cannot be read ({e.Message})";
        }
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static string? UnixProblem(string path)
    {
        const UnixFileMode othersWrite = UnixFileMode.GroupWrite | UnixFileMode.OtherWrite;
        if ((File.GetUnixFileMode(path) & othersWrite) != 0) return "others than its owner may change it";
        var folder = Path.GetDirectoryName(path)!;
        var folderMode = File.GetUnixFileMode(folder);
        // In a folder others may write to, the file can be swapped unless the folder is sticky (as /tmp).
        if ((folderMode & othersWrite) != 0 && (folderMode & UnixFileMode.StickyBit) == 0) return "others than its owner may change its folder";
        return null;
    }

    [System.Runtime.Versioning.SupportedOSPlatform("windows")]
    private static string? WindowsProblem(string path)
    {
        // Any account may make folders and files in %ProgramData%; only one an administrator made counts.
        var owner = new FileInfo(path).GetAccessControl(AccessControlSections.Owner).GetOwner(typeof(SecurityIdentifier)) as SecurityIdentifier;
        if (owner == null) return "its owner cannot be read";
        if (owner.IsWellKnown(WellKnownSidType.BuiltinAdministratorsSid) || owner.IsWellKnown(WellKnownSidType.LocalSystemSid)) return null;
        using var me = WindowsIdentity.GetCurrent();
        return owner == me.User ? null : $"it belongs to {owner.Value}, not to an administrator";
    }
}
