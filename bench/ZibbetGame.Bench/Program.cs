if (args.Length > 0 && args[0] == "engine-sync")
{
    Bench.EngineSyncBench.Run();
    return;
}
if (args.Length > 0 && args[0] == "world-sync")
{
    Bench.WorldSyncBench.Run();
    return;
}
Console.WriteLine("[Bench] modes: engine-sync, world-sync");
