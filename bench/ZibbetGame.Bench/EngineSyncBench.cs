/*
 * Times four game calls through one engine session on an in-memory database. Run starts a game,
 * sets a fixed state through the debug call, and builds all parameter texts from that reply before
 * any timing. Each method is then checked for an error, warmed up and measured through Once, so
 * building the JSON parameters stays out of the samples.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using LocalEngine.Core;
using LocalEngine.Host;

namespace Bench;

/// <summary>
/// Median time of the quick sync game calls the client makes on its main loop, for a full hand and a
/// full zibbet row, through the engine as the client runs it (every default module, a signed-in guest):
/// method and parameter text in, envelope text out.
/// </summary>
internal static class EngineSyncBench
{
    public static void Run(int iterations = 20000)
    {
        var settings = new EngineSettings { DatabasePath = ":memory:", ObjectStorePort = 0, DeveloperMode = true };
        using var driver = EngineSession.Open(settings, DefaultModules.Create(settings, () => "bench"));
        var data = driver.Call("zibbetgame.start_game", """{"zibcoin_address": "0:0004", "team": null}""")!;
        data = driver.Call("zibbetgame._debug_set_game_data", new JsonObject
        {
            ["balance"] = 100, ["address"] = data["address"]!.GetValue<string>(), ["height"] = 5,
            ["zibbets_owned"] = JsonNode.Parse("[[1,0],[2,0],[6,0],[8,0],[12,0],[26,0],[29,0]]"),
            ["zibbets_permanent"] = new JsonArray(), ["hand"] = new JsonArray(),
        })!;
        // The hand is read from the reply, since the request above sent an empty one.
        var hand = data["hand"]!.ToJsonString();
        var five = new JsonArray([.. ((JsonArray)data["hand"]!).Take(5).Select(c => c!.DeepClone())]).ToJsonString();
        var zibbets = data["zibbets_owned"]!.ToJsonString();
        // The reversed and the unchanged order are sent in turn (i % 2), so consecutive calls in a
        // loop ask for different orders instead of repeating one.
        var order = "[" + string.Join(",", ((JsonArray)data["zibbets_owned"]!).Select(z => z!["proto_id"]!.ToJsonString()).Reverse()) + "]";
        var order2 = "[" + string.Join(",", ((JsonArray)data["zibbets_owned"]!).Select(z => z!["proto_id"]!.ToJsonString())) + "]";
        var cases = new (string Method, string[] Params)[]
        {
            ("zibbetgame.get_best_combo", [$$"""{"cards": {{hand}}, "zibbets": {{zibbets}}}"""]),
            ("zibbetgame.get_layout_combo", [$$"""{"cards": {{five}}}"""]),
            ("zibbetgame.get_permanent_combos", ["{}"]),
            ("zibbetgame.update_zibbets_order", [$$"""{"zibbets": {{order}}}""", $$"""{"zibbets": {{order2}}}"""]),
        };
        Console.WriteLine($"[Bench] engine-sync: {iterations} calls each, full hand of {((JsonArray)data["hand"]!).Count}, {((JsonArray)data["zibbets_owned"]!).Count} zibbets");
        foreach (var (method, parameters) in cases)
        {
            // Looks for an error whose value is a string, so "error":null does not match. On a
            // match the call is made again to put its reply in the exception.
            if (driver.Envelope(method, parameters[0]).Contains("\"error\":\"", StringComparison.Ordinal))
                throw new InvalidOperationException($"[Bench] {method} answered an error: {driver.Envelope(method, parameters[0])}");
            // A quarter as many calls run unmeasured first: 5,000 for the default 20,000.
            for (int i = 0; i < iterations / 4; i++) Once(driver, method, parameters[i % parameters.Length]);
            var stats = SampleStats.Measure(iterations, i => Once(driver, method, parameters[i % parameters.Length]));
            Console.WriteLine($"[Bench] {method}: median {stats.Median:F4} ms, p95 {stats.Percentile(0.95):F4} ms");
        }
    }

    /// <summary>
    /// The reply is not parsed, so a sample covers only parameter text in to envelope text out.
    /// </summary>
    private static int Once(EngineSession driver, string method, string parameters) => driver.Envelope(method, parameters).Length;
}
