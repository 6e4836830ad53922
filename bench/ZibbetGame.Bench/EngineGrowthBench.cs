using LocalEngine.Accounts;
using LocalEngine.Clock;
using LocalEngine.Content;
using LocalEngine.Core;
using LocalEngine.Game;
using LocalEngine.Host;
using LocalEngine.World;

namespace Bench;

/// <summary>
/// How the engine's database grows with play: the default modules on a file database, 60 bots, the player
/// playing through the text contract (a new run when an attack locks its block), the engine clock moved 20 s per player block so the bots play beside
/// it. Prints the size of the database files (after a checkpoint) at every 1,000 stored blocks.
/// </summary>
internal static class EngineGrowthBench
{
    public static int Run(int blocks)
    {
        var dir = Path.Combine(Path.GetTempPath(), $"zg-growth-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        var sink = EngineLog.Sink;
        EngineLog.Sink = _ => { };
        try
        {
            var settings = new EngineSettings { DatabasePath = Path.Combine(dir, "engine.db"), ObjectStorePort = 0, AccessTokenLifetime = TimeSpan.FromDays(3650) };
            var clock = new ManualEngineClock();
            var content = new ContentModule(_ => { });
            var world = new WorldModule(new WorldSettings { TimerThread = false }, teams: content);
            IReadOnlyList<IEngineModule> modules =
                [new AccountsModule(), content, new GameModule(settings, teams: content, seedSource: () => "growth"), world];
            using var session = EngineSession.Open(settings, modules, clock);
            var player = new AutoPlayer(session, TextWriter.Null);
            var db = session.Services.Db;
            long Stored() { lock (session.Services.StateLock) return (long)db.Scalar(null, "SELECT COUNT(*) FROM world_blocks")!; }
            long played = 0, next = 1000, startBytes = Size(session, dir), lastBytes = startBytes, lastPlayed = 0;
            Console.WriteLine($"[Bench] engine-growth: {world.BotCount} bots, {blocks} blocks; start {startBytes / 1024} KB");
            while (played < blocks)
            {
                try
                {
                    played += player.Play(1, ulong.MaxValue).Blocks;
                }
                catch (EngineError)
                {
                    // The auto player knows no attacks: a block an attack locks is left by starting a new run.
                    session.Call("zibbetgame.start_game", """{"zibcoin_address": "0:0004", "team": null}""");
                }
                clock.Advance(TimeSpan.FromSeconds(20));
                played += world.RunDue();
                if (played < next) continue;
                var bytes = Size(session, dir);
                Console.WriteLine($"[Bench] {played,6} blocks: {bytes / 1024,7} KB on disk, {(bytes - lastBytes) / 1024.0 / (played - lastPlayed) * 1000,7:F0} KB per 1,000 blocks " +
                                  $"since the last line ({(bytes - startBytes) / 1024.0 / played * 1000:F0} over the run), {Stored()} blocks kept");
                (lastBytes, lastPlayed) = (bytes, played);
                next += 1000;
            }
            return 0;
        }
        finally
        {
            EngineLog.Sink = sink;
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>The database files' bytes after the upkeep (the WAL folded in, free pages given back), as a quit would leave them.</summary>
    private static long Size(EngineSession session, string dir)
    {
        session.Engine.Host.Upkeep();
        return Directory.GetFiles(dir, "engine.db*").Sum(f => new FileInfo(f).Length);
    }
}
