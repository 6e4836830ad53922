using Bench;

// Modes: core (the runtime's own frame cost, no platform), frame [--windowed] [--no-msaa] [--frames N] [--warmup N],
// engine-sync (the embedded engine's quick calls), engine-growth [--blocks N] (database size as blocks are played), tweens [--frames N] (200 objects, 100 running tweens, no drawing),
// interactables [--frames N] (200 interactables under the 3D pointer, 100 running tweens, no drawing),
// media (WebP and GIF decoding, a GPU Lanczos-3 resize; needs a display), audio [--blocks N] (the mixer's cost per 10 ms block),
// music [--sections N] [--full] (the procedural drum scene, or with --full the generative scene, in lockstep: multiple of real time, callbacks per 10 ms block),
// cards [--windowed] [--frames N] (60 card objects on six rows with motion, visuals and particles),
// blockstack [--windowed] [--frames N] [--warmup N] (the block stack scrolling over a 71-entry live list),
// table-drawn [--warmup N] [--frames N] [--shot PNG] [--data-dir DIR] (the held game table drawn at 60 fps: software GL, main thread CPU per frame),
// memory [--data-dir DIR] (resident and managed heap at the held game table, allocation per drawn frame; DIR kept for a later start), start (process start to the home screen, windowed: a first start and two later ones on one data folder),
// block-cycle [--windowed] [--cycles N] (the whole game under --autoplay: start to first interactive frame, frame times of whole block cycles, each frame's allocation and the heaviest frames),
// devtools [--frames N] (the window chrome and developer overlays per frame, headless; the neighbour test over 600 games).
// content [--frames N] [--rebuilds N] (the zibbet feed of 200 slides swiping every 0.4 s; rebuilds of a 200-coin grid; headless).
// creation (a 4000 x 3000 crop, a cropper preview, the create operation over the embedded engine; needs a display).
// leaderboard [--frames N] [--rows N] [--rebuilds N] (the chart's recycled list of 10,000 rows scrolling; document rebuilds of 100 rows; headless).
var modes = new Dictionary<string, Func<int>>
{
    ["core"] = CoreFrameBench.Run,
    ["frame"] = () =>
    {
        FrameBench.NoMsaa = args.Contains("--no-msaa");
        return FrameBench.Run(args.Contains("--windowed"), ReadInt(args, "--frames", 600), ReadInt(args, "--warmup", 60));
    },
    ["engine-sync"] = () => { EngineSyncBench.Run(); return 0; },
    ["world-sync"] = () => { WorldSyncBench.Run(); return 0; },
    ["engine-growth"] = () => EngineGrowthBench.Run(ReadInt(args, "--blocks", 5000)),
    ["tweens"] = () => TweenBench.Run(ReadInt(args, "--frames", 3000)),
    ["interactables"] = () => InteractablesBench.Run(ReadInt(args, "--frames", 3000)),
    ["ui"] = () => UIDocumentBench.Run(ReadInt(args, "--frames", 600)),
    ["media"] = MediaBench.Run,
    ["cards"] = () => CardTableBench.Run(args.Contains("--windowed"), ReadInt(args, "--frames", 600)),
    ["blockstack"] = () => BlockStackBench.Run(args.Contains("--windowed"), ReadInt(args, "--frames", 600), ReadInt(args, "--warmup", 60)),
    ["scoring"] = ScoringBench.Run,
    ["audio"] = () => AudioMixBench.Run(ReadInt(args, "--blocks", 20000)),
    ["music"] = () => MusicBench.Run(ReadInt(args, "--sections", 3), args.Contains("--full")),
    ["table-drawn"] = () => TableDrawnBench.Run(ReadInt(args, "--warmup", 600), ReadInt(args, "--frames", 600), ReadString(args, "--shot"), keptData: ReadString(args, "--data-dir")),
    ["memory"] = () => TableDrawnBench.Run(ReadInt(args, "--warmup", 600), ReadInt(args, "--frames", 120), null, memoryOnly: true, keptData: ReadString(args, "--data-dir")),
    ["start"] = StartBench.Run,
    ["start-once"] = () => StartBench.RunOnce(args.Length > 1 ? args[1] : throw new ArgumentException("start-once DATA_FOLDER")),
    ["block-cycle"] = () => BlockCycleBench.Run(args.Contains("--windowed"), ReadInt(args, "--cycles", 3)),
    ["devtools"] = () => DevToolsBench.Run(ReadInt(args, "--frames", 3000)),
    ["content"] = () => ContentBench.Run(ReadInt(args, "--frames", 1200), ReadInt(args, "--rebuilds", 50)),
    ["creation"] = CreationBench.Run,
    ["leaderboard"] = () => LeaderboardBench.Run(ReadInt(args, "--frames", 1200), ReadInt(args, "--rows", 10000), ReadInt(args, "--rebuilds", 50)),
};
var mode = args.Length > 0 ? args[0] : "core";
if (modes.TryGetValue(mode, out var run))
    return run();
Console.Error.WriteLine($"[Bench] unknown mode '{mode}'; modes: {string.Join(", ", modes.Keys)}");
return 2;

static int ReadInt(string[] args, string name, int fallback)
{
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) ? v : fallback;
}

static string? ReadString(string[] args, string name)
{
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}
