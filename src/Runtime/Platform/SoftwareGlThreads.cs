using System.Runtime.InteropServices;
using Runtime.Logging;

namespace Runtime.Platform;

/// <summary>
/// How many rasteriser threads Mesa's software GL (llvmpipe) starts: one per core unless LP_NUM_THREADS says
/// otherwise. Past four, at the window sizes the game is played at, the threads hand tiles to one another for longer
/// than they draw (the held game table: 24–26 ms of software-GL CPU a frame with four, 30–32 with fifteen, both at
/// 60 fps; at 607×1080 four still keep 59–60 fps where two fall to 37). A count set from outside is left alone; a
/// hardware driver never reads it. Linux only, before the window opens.
/// </summary>
public static partial class SoftwareGlThreads
{
    public const string Variable = "LP_NUM_THREADS";

    /// <summary>The most rasteriser threads the game asks for.</summary>
    public const int Most = 4;

    /// <summary>The count to set for a run on <paramref name="cores"/> cores where the variable reads
    /// <paramref name="current"/>; null to leave it as it is.</summary>
    public static string? CountFor(string? current, int cores) =>
        string.IsNullOrEmpty(current) ? Math.Clamp(cores, 1, Most).ToString(System.Globalization.CultureInfo.InvariantCulture) : null;

    /// <summary>Sets the count in the C environment the driver reads, unless the variable reads <paramref name="current"/>
    /// already (the window reads it with the other platform facts).</summary>
    public static void Apply(string? current)
    {
        if (!OperatingSystem.IsLinux()) return;
        // The runtime keeps its own copy of the environment: the driver reads the C one.
        if (CountFor(current, Environment.ProcessorCount) is not { } count) return;
        try
        {
            if (SetEnv(Variable, count, 0) != 0) Log.Warning($"[SoftwareGlThreads] {Variable} could not be set; software GL starts a thread per core");
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // An unusual C library: the driver keeps its own count.
        }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
