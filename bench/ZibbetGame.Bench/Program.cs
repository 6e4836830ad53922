using Bench;

var mode = args.Length > 0 ? args[0] : "core";
switch (mode)
{
    case "core":
        return CoreFrameBench.Run();
    default:
        Console.Error.WriteLine($"[Bench] unknown mode '{mode}'; modes: core");
        return 2;
}
