// Console entry of the embedded engine (automatic play-through and maintenance commands).
using LocalEngine.Core;
using LocalEngine.Game;
using LocalEngine.Host;

if (args.Length > 0 && args[0] == "play")
{
    int blocks = args.Length > 1 && int.TryParse(args[1], out var b) ? b : 60;
    ulong stopAt = args.Length > 2 && ulong.TryParse(args[2], out var h) ? h : 30;
    string seed = args.Length > 3 ? args[3] : "autoplay";
    // The engine exactly as the client runs it, on a throw-away database and a system-chosen store port.
    var settings = new EngineSettings { DatabasePath = ":memory:", ObjectStorePort = 0 };
    using var session = EngineSession.Open(settings, DefaultModules.Create(settings, () => seed));
    var summary = new AutoPlayer(session, Console.Out).Play(blocks, stopAt);
    Console.WriteLine($"[LocalEngine] heights reached: {summary.Height} (blocks {summary.Blocks}, won {summary.Won}, lost {summary.Lost})");
    return summary.Height >= 10 ? 0 : 1;
}
Console.WriteLine("[LocalEngine] usage: play [max blocks = 60] [stop at height = 30] [seed = autoplay]");
return 2;
