using System.Globalization;
using Client.Session.Game;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Rendering;

namespace Client.DevTools.StateLines;

/// <summary>
/// Under autoplay, one line after every finished block with the GPU objects alive and the resident memory: a long run
/// shows whether either keeps climbing with the blocks played.
/// </summary>
public sealed class GpuObjectsStateLines : Component
{
    private int _blocks;

    public BlockSessionContext? SessionContext { get; set; }

    protected override void Start()
    {
        var bus = SessionContext!.ScrollEvents;
        Subscribe<Action>(OnBlockFinished, h => bus.OnFinishingAnimationFinished += h, h => bus.OnFinishingAnimationFinished -= h);
    }

    private void OnBlockFinished()
    {
        _blocks++;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[GpuObjects] After block {0}: {1}; resident {2}, managed heap {3:0} MB ({4:0} MB committed)",
            _blocks, GpuObjects.Describe(), ResidentMegabytes() is { } mb ? mb.ToString("0", CultureInfo.InvariantCulture) + " MB" : "unknown",
            GC.GetTotalMemory(false) / 1048576.0, GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0));
    }

    // Linux reports the resident set in /proc; elsewhere the line goes without it.
    private static double? ResidentMegabytes()
    {
        const string status = "/proc/self/status";
        if (!File.Exists(status)) return null;
        foreach (var line in File.ReadLines(status))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture) / 1024.0;
        return null;
    }
}
