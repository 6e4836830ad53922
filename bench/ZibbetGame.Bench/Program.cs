using Bench;

var mode = args.Length > 0 ? args[0] : "core";
switch (mode)
{
    case "core":
        return CoreFrameBench.Run();
    case "tweens":
        return TweenBench.Run(args);
    default:
        Console.Error.WriteLine($"[Bench] unknown mode '{mode}'; modes: core, tweens");
        return 2;
}
