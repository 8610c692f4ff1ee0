using System.Runtime.InteropServices;

namespace Qor.Engine.Raylib;

/// <summary>
/// Points the process's stderr at /dev/null for a moment. Native libraries (the system's
/// sound library above all) write straight to file descriptor 2, past Raylib's log level.
/// </summary>
internal static partial class StandardErrorSilencer
{
    [LibraryImport("libc", SetLastError = true)] private static partial int dup(int fd);
    [LibraryImport("libc", SetLastError = true)] private static partial int dup2(int fd, int fd2);
    [LibraryImport("libc", SetLastError = true)] private static partial int close(int fd);
    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    public static IDisposable Silence()
    {
        if (!OperatingSystem.IsLinux()) return new Restore(-1);
        try
        {
            Console.Error.Flush();
            int saved = dup(2);
            int devNull = open("/dev/null", 1 /* O_WRONLY */);
            if (saved < 0 || devNull < 0) return new Restore(saved);
            dup2(devNull, 2);
            close(devNull);
            return new Restore(saved);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new Restore(-1);
        }
    }

    private sealed class Restore(int saved) : IDisposable
    {
        public void Dispose()
        {
            if (saved < 0) return;
            dup2(saved, 2);
            close(saved);
        }
    }
}
