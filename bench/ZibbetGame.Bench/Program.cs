using Bench;

// Modes: core (the runtime's own frame cost, no platform), frame [--windowed] [--no-msaa] [--frames N] [--warmup N],
// engine-sync.
var mode = args.Length > 0 ? args[0] : "core";
switch (mode)
{
    case "core":
        return CoreFrameBench.Run();
    case "frame":
        FrameBench.NoMsaa = args.Contains("--no-msaa");
        return FrameBench.Run(args.Contains("--windowed"), ReadInt(args, "--frames", 600), ReadInt(args, "--warmup", 60));
    case "engine-sync":
        EngineSyncBench.Run();
        return 0;
    default:
        Console.Error.WriteLine($"[Bench] unknown mode '{mode}'; modes: core, frame [--windowed] [--no-msaa] [--frames N] [--warmup N], engine-sync");
        return 2;
}

static int ReadInt(string[] args, string name, int fallback)
{
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) ? v : fallback;
}
