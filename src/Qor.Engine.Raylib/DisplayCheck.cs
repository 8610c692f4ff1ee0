using System.Runtime.InteropServices;

namespace Qor.Engine.Raylib;

/// <summary>
/// Asks the X server whether a window can be opened before Raylib tries: Raylib carries on
/// after a failed start and then crashes the process, where we want a clear message.
/// </summary>
internal static partial class DisplayCheck
{
    [LibraryImport("libX11.so.6")] private static partial IntPtr XOpenDisplay(IntPtr name);
    [LibraryImport("libX11.so.6")] private static partial int XCloseDisplay(IntPtr display);

    /// <summary>Null when a window can be opened, else why not.</summary>
    /// <param name="held">
    /// The connection made to ask, left open: the caller releases it once its window is open.
    /// An X server that loses its only client resets (Xvfb does), and the window would wait for that.
    /// </param>
    public static string? Problem(out IntPtr held)
    {
        held = IntPtr.Zero;
        if (!OperatingSystem.IsLinux()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "there is no display (DISPLAY is not set)";
        try
        {
            var handle = XOpenDisplay(IntPtr.Zero);
            if (handle == IntPtr.Zero) return $"cannot reach the display {display}";
            held = handle;
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the X11 library (libX11.so.6) is missing";
        }
    }

    /// <summary>Closes a connection <see cref="Problem"/> left open.</summary>
    public static void Release(IntPtr held)
    {
        if (held != IntPtr.Zero) _ = XCloseDisplay(held);
    }
}
