using System.Runtime.InteropServices;

namespace Qor.Engine.Raylib;

/// <summary>
/// Asks the window system whether a window can be opened before Raylib tries: Raylib carries
/// on after a failed start and then crashes the process, where we want a clear message.
/// </summary>
internal static partial class DisplayCheck
{
    [LibraryImport("libX11.so.6")] private static partial IntPtr XOpenDisplay(IntPtr name);
    [LibraryImport("libX11.so.6")] private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("user32.dll", EntryPoint = "CreateWindowExW", StringMarshalling = StringMarshalling.Utf16)]
    private static partial IntPtr CreateWindowEx(int exStyle, string className, string title, int style,
        int x, int y, int width, int height, IntPtr parent, IntPtr menu, IntPtr instance, IntPtr param);
    [LibraryImport("user32.dll")] [return: MarshalAs(UnmanagedType.Bool)] private static partial bool DestroyWindow(IntPtr window);

    /// <summary>Null when a window can be opened, else why not.</summary>
    /// <param name="held">
    /// The connection made to ask, left open: the caller releases it once its window is open.
    /// An X server that loses its only client resets (Xvfb does), and the window would wait for that.
    /// </param>
    public static string? Problem(out IntPtr held)
    {
        held = IntPtr.Zero;
        if (OperatingSystem.IsWindows()) return WindowsProblem();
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

    // Where there is no desktop (a service's session, Wine without an X server) making any
    // window fails, so a hidden one of a built-in class is made and thrown away.
    private static string? WindowsProblem()
    {
        try
        {
            var window = CreateWindowEx(0, "STATIC", "", 0, 0, 0, 1, 1, IntPtr.Zero, IntPtr.Zero, IntPtr.Zero, IntPtr.Zero);
            if (window == IntPtr.Zero) return "there is no display (no window can be made on this desktop)";
            DestroyWindow(window);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the window library (user32.dll) is missing";
        }
    }
}
