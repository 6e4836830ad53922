using Bench;

var modes = new Dictionary<string, Func<int>>
{
    ["core"] = CoreFrameBench.Run,
    ["engine-sync"] = () => { EngineSyncBench.Run(); return 0; },
};
var mode = args.Length > 0 ? args[0] : "core";
if (modes.TryGetValue(mode, out var run))
    return run();
Console.Error.WriteLine($"[Bench] unknown mode '{mode}'; modes: {string.Join(", ", modes.Keys)}");
return 2;
