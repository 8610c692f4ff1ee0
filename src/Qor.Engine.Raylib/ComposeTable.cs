using System.Runtime.InteropServices;

namespace Qor.Engine.Raylib;

/// <summary>
/// Points X's input method at a compose table of the dead keys alone, unless the user has a
/// table of their own. The window reads the whole table of a UTF-8 locale (5,700 sequences) as
/// it opens, which costs the start about 25 ms; typing a name on a Belgian or French keyboard
/// needs its dead keys only (¨ then e gives ë). Sequences of a Compose key are not in it.
/// </summary>
internal static partial class ComposeTable
{
    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    /// <summary>Call before the window opens and before other threads start (setenv is not thread-safe).</summary>
    public static void UseDeadKeysOnly(string? table)
    {
        if (!OperatingSystem.IsLinux() || table == null || !StandsIn(Environment.GetEnvironmentVariable, File.Exists) || !File.Exists(table)) return;
        try { SetEnv("XCOMPOSEFILE", table, 0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc: the locale's table is read, as without this.
        }
    }

    /// <summary>
    /// Whether the table may stand in for the one X would read: that of a UTF-8 locale (the table
    /// is UTF-8), and never the user's own (XCOMPOSEFILE, ~/.XCompose, $XDG_CONFIG_HOME/XCompose).
    /// </summary>
    internal static bool StandsIn(Func<string, string?> environment, Func<string, bool> fileExists)
    {
        string? Env(string name) => environment(name) is { Length: > 0 } v ? v : null;
        var ctype = Env("LC_ALL") ?? Env("LC_CTYPE") ?? Env("LANG") ?? "";
        if (!ctype.Contains("UTF-8", StringComparison.OrdinalIgnoreCase) && !ctype.Contains("utf8", StringComparison.OrdinalIgnoreCase)) return false;
        if (Env("XCOMPOSEFILE") != null) return false;
        var home = Env("HOME");
        if (home != null && fileExists(Path.Combine(home, ".XCompose"))) return false;
        var config = Env("XDG_CONFIG_HOME") ?? (home == null ? null : Path.Combine(home, ".config"));
        return config == null || !fileExists(Path.Combine(config, "XCompose"));
    }
}
