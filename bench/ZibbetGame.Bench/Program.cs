using Bench;

// Usage: frame [--windowed] [--no-msaa] [--frames N] [--warmup N]
if (args.Length == 0 || args[0] != "frame")
{
    Console.Error.WriteLine("[Bench] Usage: frame [--windowed] [--no-msaa] [--frames N] [--warmup N]");
    return 2;
}
var windowed = args.Contains("--windowed");
FrameBench.NoMsaa = args.Contains("--no-msaa");
var frames = ReadInt(args, "--frames", 600);
var warmup = ReadInt(args, "--warmup", 60);
return FrameBench.Run(windowed, frames, warmup);

static int ReadInt(string[] args, string name, int fallback)
{
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) ? v : fallback;
}
