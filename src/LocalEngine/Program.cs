// Console entry of the embedded engine (automatic play-through and maintenance commands).
using LocalEngine;
using LocalEngine.Core;
using LocalEngine.Game;
using LocalEngine.Host;

if (args.Length == 1 && args[0] is "--help" or "-h" or "help")
{
    Console.WriteLine(PlayArguments.Usage);
    return 0;
}
if (args.Length > 0 && args[0] == "play")
{
    if (!PlayArguments.TryParse(args[1..], out var play, out var error))
    {
        Console.Error.WriteLine($"[LocalEngine] {error}");
        Console.Error.WriteLine(PlayArguments.Usage);
        return 2;
    }
    // The engine exactly as the client runs it, on a throw-away database and a system-chosen store port.
    var settings = new EngineSettings { DatabasePath = ":memory:", ObjectStorePort = 0 };
    using var session = EngineSession.Open(settings, DefaultModules.Create(settings, () => play.Seed));
    var summary = new AutoPlayer(session, Console.Out).Play(play.MaxBlocks, play.StopHeight);
    Console.WriteLine($"[LocalEngine] heights reached: {summary.Height} (blocks {summary.Blocks}, won {summary.Won}, lost {summary.Lost})");
    return summary.Height >= 10 ? 0 : 1;
}
Console.Error.WriteLine(PlayArguments.Usage);
return 2;
