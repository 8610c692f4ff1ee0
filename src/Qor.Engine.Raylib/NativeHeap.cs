using System.Runtime.InteropServices;

namespace Qor.Engine.Raylib;

/// <summary>
/// Keeps the C heap, which Raylib and a software GL driver take pictures from, handing big
/// blocks back. By default glibc raises its mmap threshold each time a big block is freed, so
/// the next pictures land in the heap proper, and what a scene releases stays with the process.
/// </summary>
internal static partial class NativeHeap
{
    private const int M_TRIM_THRESHOLD = -1;
    private const int M_MMAP_THRESHOLD = -3;

    // Pictures and their textures from this size on are mapped on their own and unmapped when
    // freed. Smaller (the GL driver's per-frame buffers) must stay in the heap: mapping those
    // costs the frames several milliseconds in page faults.
    private const int MapFrom = 1024 * 1024;
    // Fixing the mmap threshold also fixes the trim threshold at its small default; the heap's
    // top would then be given back and taken again hundreds of times a frame.
    private const int TrimFrom = 4 * 1024 * 1024;

    [LibraryImport("libc")] private static partial int mallopt(int param, int value);
    [LibraryImport("libc")] private static partial int malloc_trim(nuint pad);

    /// <summary>
    /// Hands the free pages inside the heap back, not only its top: a day of scenes leaves their
    /// freed blocks scattered between live ones, which the heap alone would keep for good.
    /// </summary>
    public static void GiveBackFreePages()
    {
        if (!OperatingSystem.IsLinux()) return;
        // It answers whether anything was given back; either way there is nothing more to do.
        try { _ = malloc_trim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>Call before the window and the sound device are opened.</summary>
    public static void HandBackBigBlocks()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            if (mallopt(M_MMAP_THRESHOLD, MapFrom) == 0 || mallopt(M_TRIM_THRESHOLD, TrimFrom) == 0)
                Log.Info("The C library did not take the heap settings; released pictures may keep their memory.");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc: its own heap rules apply.
        }
    }
}
