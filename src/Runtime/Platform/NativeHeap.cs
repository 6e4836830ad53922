using System.Runtime.InteropServices;
using Runtime.Logging;

namespace Runtime.Platform;

/// <summary>
/// How the C heap shared with the GL driver and raylib gives memory back. By default glibc raises its mmap threshold
/// each time a large block is freed, so after the first picture or glyph atlas is decoded and uploaded, every later
/// one (up to 32 MB) is carved from the main heap and stays resident after it is freed; and each thread that
/// allocates may get a heap of its own. Fixing the threshold sends large blocks back to the system when freed, and
/// two heaps serve the driver's threads. Linux (glibc) only; elsewhere nothing changes.
/// </summary>
public static partial class NativeHeap
{
    // Values of glibc's malloc.h.
    private const int MmapThreshold = -3;
    private const int ArenaMax = -8;

    /// <summary>Blocks of this size or more are mapped on their own and returned to the system when freed.</summary>
    public const int LargeBlockBytes = 128 * 1024;

    /// <summary>Heaps the C allocator may keep for its threads.</summary>
    public const int Arenas = 2;

    private static bool _configured;

    /// <summary>Sets the allocator once per process, before the window and its driver threads start. Main thread.</summary>
    public static void Configure()
    {
        if (_configured || !OperatingSystem.IsLinux()) return;
        _configured = true;
        try
        {
            if (Mallopt(MmapThreshold, LargeBlockBytes) == 0 || Mallopt(ArenaMax, Arenas) == 0)
                Log.Warning("[NativeHeap] The C allocator refused its settings; large freed blocks may stay resident");
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc (musl has no mallopt): its allocator returns large blocks on its own.
        }
    }

    /// <summary>Returns the C heap's free pages to the system (whole free pages inside the heaps too, not only at
    /// their ends): after a build has freed what it decoded and compiled. Any thread; a no-op off glibc.</summary>
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            MallocTrim(0);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc: nothing to trim by hand.
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int Mallopt(int parameter, int value);
}
