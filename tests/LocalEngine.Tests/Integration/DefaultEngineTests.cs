using System.Text.Json.Nodes;
using LocalEngine.Clock;
using LocalEngine.Core;
using LocalEngine.Host;

namespace LocalEngine.Tests.Integration;

/// <summary>The engine exactly as the client gets it: every default module behind one host.</summary>
public class DefaultEngineTests
{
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
        Data(engine, "auth.set_jwt_auth", pair);

        var game = Data(engine, "zibbetgame.start_game", new JsonObject { ["zibcoin_address"] = "0:0004" })!;
        Assert.Equal(0, game["height"]!.GetValue<int>());
        var coins = Data(engine, "backend.zibbets.get_zibcoins", new JsonObject())!;
        Assert.NotNull(coins);
    }
}
