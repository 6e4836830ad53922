/*
 * Runs the full set of default modules behind one engine with a manual clock, using only text
 * requests. Each test signs in a guest, hands the token pair to the engine and starts a game,
 * because the game methods need a signed-in user. The first test touches accounts, game and
 * content in turn; the second calls every debug method with developer mode off and on.
 */
using System.Text.Json.Nodes;
using LocalEngine.Clock;
using LocalEngine.Core;
using LocalEngine.Host;

namespace LocalEngine.Tests.Integration;

/// <summary>The engine exactly as the client gets it: every default module behind one host.</summary>
public class DefaultEngineTests
{
    /// <summary>
    /// Unwraps the envelope and fails the test at once on an error, naming the method, so a broken
    /// set-up step is not mistaken for a later failure.
    /// </summary>
    private static JsonNode? Data(EmbeddedEngine engine, string method, JsonObject data)
    {
        var envelope = JsonNode.Parse(engine.Request(method, data.ToJsonString()))!;
        Assert.True(envelope["error"] is null, $"{method}: {envelope["error"]}");
        return envelope["data"];
    }

    [Fact]
    public void A_guest_reaches_accounts_game_and_content_through_one_host()
    {
        var settings = new EngineSettings { ObjectStorePort = 0 };
        using var engine = new EmbeddedEngine(settings, new ManualEngineClock(), DefaultModules.Create(settings));
        var pair = (JsonObject)Data(engine, "auth.guest_id", new JsonObject { ["guest_id"] = Guid.NewGuid().ToString() })!;
        // The sign-in answer is passed on unchanged, since it already has the keys this method
        // expects.
        Data(engine, "auth.set_jwt_auth", pair);

        var game = Data(engine, "zibbetgame.start_game", new JsonObject { ["zibcoin_address"] = "0:0004" })!;
        Assert.Equal(0, game["height"]!.GetValue<int>());
        var coins = Data(engine, "backend.zibbets.get_zibcoins", new JsonObject())!;
        Assert.NotNull(coins);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Developer_methods_answer_only_in_developer_mode(bool developer)
    {
        var settings = new EngineSettings { ObjectStorePort = 0, DeveloperMode = developer };
        using var engine = new EmbeddedEngine(settings, new ManualEngineClock(), DefaultModules.Create(settings));
        var pair = (JsonObject)Data(engine, "auth.guest_id", new JsonObject { ["guest_id"] = Guid.NewGuid().ToString() })!;
        Data(engine, "auth.set_jwt_auth", pair);
        var game = Data(engine, "zibbetgame.start_game", new JsonObject { ["zibcoin_address"] = "0:0004" })!;
        // Parameters that would be accepted, so that outside developer mode the mode is the only
        // reason left to refuse. The height of 2 differs from a new game's 0 and shows afterwards
        // whether the write took place.
        var valid = new Dictionary<string, JsonObject>
        {
            ["_debug_set_faults"] = new() { ["fail"] = new JsonObject() },
            ["zibbetgame._debug_set_game_data"] = new()
            {
                ["balance"] = 9, ["address"] = game["address"]!.DeepClone(), ["height"] = 2,
                ["zibbets_owned"] = new JsonArray(), ["zibbets_permanent"] = new JsonArray(), ["hand"] = new JsonArray(),
            },
            ["zibbetgame._debug_tournament_check"] = new(),
        };
        // The tournament check also needs the world's check moment, which is off by default.
        var refusedInDeveloperMode = new Dictionary<string, string> { ["zibbetgame._debug_tournament_check"] = "the world's tournament check is off" };

        var debugMethods = engine.Host.MethodNames.Where(m => m.Contains("_debug", StringComparison.Ordinal)).Order().ToList();
        // Forces this table to stay complete: a new method with "_debug" in its name fails here
        // until it gets an entry above.
        Assert.Equal(valid.Keys.Order(), debugMethods);
        foreach (var method in debugMethods)
        {
            var envelope = JsonNode.Parse(engine.Request(method, valid[method].ToJsonString()))!;
            // The mode check comes first: without developer mode even the tournament check must
            // give the general refusal, and its own refusal shows only once the mode is on.
            if (developer && refusedInDeveloperMode.TryGetValue(method, out var refusal)) Assert.EndsWith(refusal, envelope["error"]!.GetValue<string>());
            else if (developer) Assert.True(envelope["error"] is null, $"{method}: {envelope["error"]}");
            else Assert.EndsWith("only available in developer mode", envelope["error"]!.GetValue<string>());
        }
        // Reads the game back to prove the effect: height 2 if the debug write was let through,
        // still 0 if it was refused.
        var after = Data(engine, "zibbetgame.get_game", new JsonObject())!;
        Assert.Equal(developer ? 2 : 0, after["height"]!.GetValue<int>());
    }
}
