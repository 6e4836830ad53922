if (args.Length > 0 && args[0] == "engine-sync")
{
    Bench.EngineSyncBench.Run();
    return;
}
Console.WriteLine("[Bench] modes: engine-sync");
