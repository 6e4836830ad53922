/*
 * Compares the latency of four game calls in a world whose bots are idle with the same calls while
 * the bots run on a timer thread. Run mutes the engine log and calls Measure once for each case.
 * Measure builds a fresh engine, signs in a guest, starts a game and sets a fixed game state, then
 * derives the call parameters from the engine's answer. Each call is warmed up and timed through
 * the engine's Request, and the blocks committed meanwhile are counted to show how busy the world
 * was.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Client.Session.Game;
using LocalEngine.Accounts;
using LocalEngine.Core;
using LocalEngine.Game;
using LocalEngine.Host;
using LocalEngine.World;

namespace Bench;

/// <summary>
/// Median time of the client's sync game calls through the engine host while the world's bots play on
/// their own thread, against the same calls in a quiet world. The engine clock runs 60 times faster
/// than real time so the bots play many blocks during the measurement.
/// </summary>
internal static class WorldSyncBench
{
    public static void Run(int iterations = 20000)
    {
        // The world logs every attack; the figures are what this run is for.
        var sink = EngineLog.Sink;
        // The sink is shared static state, so the old one is kept and put back after both
        // measurements.
        EngineLog.Sink = _ => { };
        Measure("quiet world", iterations, timerThread: false);
        Measure("bots playing", iterations, timerThread: true);
        EngineLog.Sink = sink;
    }

    /// <summary>
    /// The two runs differ only in timerThread; bots, clock and settings are the same, so a gap
    /// between their figures comes from the world's thread.
    /// </summary>
    private static void Measure(string label, int iterations, bool timerThread)
    {
        // At 60 times real speed, 30 days of engine time pass in 12 real hours, far longer than a
        // run.
        var settings = new EngineSettings { DeveloperMode = true, AccessTokenLifetime = TimeSpan.FromDays(30) };
        var clock = new FastClock(60);
        var world = new WorldModule(new WorldSettings { Bots = 60, TimerThread = timerThread, TickInterval = TimeSpan.FromMilliseconds(20), AttackChancePercent = 50 });
        using var engine = new EmbeddedEngine(settings, clock, [new AccountsModule(), new GameModule(settings), world]);
        // The order counts: the guest call yields the token pair, which is handed on whole to
        // authenticate the engine before the game starts.
        var pair = Data(engine, "auth.guest_id", $$"""{"guest_id": "{{Guid.NewGuid()}}"}""")!;
        Data(engine, "auth.set_jwt_auth", pair.ToJsonString());
        var data = Data(engine, "zibbetgame.start_game", """{"zibcoin_address": "0:0004", "team": "TESM"}""")!;
        // Reuses the address that start_game returned and replaces data with the new answer, from
        // which the hand and zibbets below are read.
        data = Data(engine, "zibbetgame._debug_set_game_data", new JsonObject
        {
            ["balance"] = 100, ["address"] = data["address"]!.GetValue<string>(), ["height"] = 5,
            ["zibbets_owned"] = JsonNode.Parse("[[1,0],[2,0],[6,0],[8,0],[12,0],[26,0],[29,0]]"),
            ["zibbets_permanent"] = new JsonArray(), ["hand"] = new JsonArray(),
        }.ToJsonString())!;
        var hand = data["hand"]!.ToJsonString();
        // The cards are cloned because a JsonNode can have only one parent; adding the hand's own
        // nodes to a second array would throw.
        var five = new JsonArray([.. ((JsonArray)data["hand"]!).Take(5).Select(c => c!.DeepClone())]).ToJsonString();
        var zibbets = data["zibbets_owned"]!.ToJsonString();
        var ids = ((JsonArray)data["zibbets_owned"]!).Select(z => z!["proto_id"]!.ToJsonString()).ToList();
        // Calls cycle through their parameter list. The order update has two entries, reversed and
        // original, so successive calls alternate and each one changes the stored order instead of
        // repeating it.
        var cases = new (string Method, string[] Params)[]
        {
            ("zibbetgame.get_best_combo", [$$"""{"cards": {{hand}}, "zibbets": {{zibbets}}}"""]),
            ("zibbetgame.get_layout_combo", [$$"""{"cards": {{five}}}"""]),
            ("zibbetgame.get_permanent_combos", ["{}"]),
            ("zibbetgame.update_zibbets_order", [$$"""{"zibbets": [{{string.Join(",", Enumerable.Reverse(ids))}}]}""", $$"""{"zibbets": [{{string.Join(",", ids)}}]}"""]),
        };
        var store = new WorldStore(engine.Host.Services.Db);
        long blocksBefore;
        // The bots' thread may be changing the world, so the store is read under the state lock,
        // here and after the calls.
        lock (engine.Host.Services.StateLock) blocksBefore = store.AllBlocks().Count;
        // Runs across all cases including their warm-ups, matching the span between the two block
        // counts.
        var wall = Stopwatch.StartNew();
        Console.WriteLine($"[Bench] world-sync, {label}: {world.BotCount} bots, {iterations} calls each");
        foreach (var (method, parameters) in cases)
        {
            // A quarter of the iterations run untimed first, 5000 for the default 20000.
            for (int i = 0; i < iterations / 4; i++) engine.Request(method, parameters[i % parameters.Length]);
            var stats = SampleStats.Measure(iterations, i => engine.Request(method, parameters[i % parameters.Length]));
            Console.WriteLine($"[Bench] {method}: median {stats.Median:F4} ms, p95 {stats.Percentile(0.95):F4} ms, p99 {stats.Percentile(0.99):F4} ms, max {stats.Max:F3} ms");
        }
        long blocksAfter;
        lock (engine.Host.Services.StateLock) blocksAfter = store.AllBlocks().Count;
        Console.WriteLine($"[Bench] {blocksAfter - blocksBefore} bot blocks committed in {wall.Elapsed.TotalSeconds:F1} s ({(blocksAfter - blocksBefore) / wall.Elapsed.TotalSeconds:F1} per second)");
    }

    /// <summary>
    /// Unwraps the answer for the set-up calls and throws if it holds a non-null error; a JSON null
    /// there reads as null and passes. The timed calls go straight to Request, so this parsing
    /// stays out of the figures.
    /// </summary>
    private static JsonNode? Data(EmbeddedEngine engine, string method, string data)
    {
        var envelope = JsonNode.Parse(engine.Request(method, data))!;
        if (envelope["error"] is { } error) throw new InvalidOperationException($"{method}: {error}");
        return envelope["data"];
    }

    /// <summary>Engine time that runs <paramref name="factor"/> times faster than the wall clock.</summary>
    private sealed class FastClock(int factor) : IEngineClock
    {
        private readonly DateTimeOffset _start = TimeProvider.System.GetUtcNow();
        private readonly long _origin = Stopwatch.GetTimestamp();

        /// <summary>
        /// Scales the elapsed time only: 2 real seconds after creation it reads _start plus 120
        /// seconds. Stopwatch is monotonic, so a system clock adjustment does not make it jump.
        /// </summary>
        public DateTimeOffset UtcNow => _start + Stopwatch.GetElapsedTime(_origin) * factor;
    }
}
