using Bench;

var mode = args.Length > 0 ? args[0] : "core";
switch (mode)
{
    case "core":
        return CoreFrameBench.Run();
    case "engine-sync":
        EngineSyncBench.Run();
        return 0;
    default:
        Console.Error.WriteLine($"[Bench] unknown mode '{mode}'; modes: core, engine-sync");
        return 2;
}
