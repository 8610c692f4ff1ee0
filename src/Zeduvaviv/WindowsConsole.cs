using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Zeduvaviv;

/// <summary>
/// On Windows the program is a windowed program, so a shortcut opens no console beside the game.
/// Started from a command prompt it writes its command-line output (--pair, --report, --help)
/// there; output that is redirected to a file or a pipe already has somewhere to go.
/// </summary>
[SupportedOSPlatform("windows")]
internal static partial class WindowsConsole
{
    private const int StdOutput = -11;
    private const int ParentProcess = -1;

    public static void AttachToParent()
    {
        if (GetStdHandle(StdOutput) == IntPtr.Zero) AttachConsole(ParentProcess);
    }

    [LibraryImport("kernel32.dll")]
    private static partial IntPtr GetStdHandle(int handle);

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);
}
