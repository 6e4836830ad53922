using System.Text.Json.Nodes;
using LocalEngine.Core;
using LocalEngine.Game;
using LocalEngine.Tests.Host;
using LocalEngine.World;

namespace LocalEngine.Tests.World;

/// <summary>
/// An in-memory engine with accounts, the game and a small world on a manual clock. Bots play only
/// when the test ticks; the player is a signed-in guest.
/// </summary>
public sealed class WorldFixture : IDisposable
{
    public WorldFixture(int bots = 12, string seed = "test-world", string database = ":memory:", int attackChance = 50, bool developer = true,
        ITeamDirectory? teams = null, int keptBlocks = WorldSettings.DefaultKeptBlocksPerPlayer, string? scenario = null)
    {
        Settings = new EngineSettings { DeveloperMode = developer, DatabasePath = database, AccessTokenLifetime = TimeSpan.FromDays(1) };
        Game = new GameModule(Settings, seedSource: () => "player-seed");
        World = new WorldModule(new WorldSettings { Bots = bots, Seed = seed, TimerThread = false, AttackChancePercent = attackChance, KeptBlocksPerPlayer = keptBlocks, Scenario = scenario }, teams);
        Harness = new EngineHarness(Settings, Game, World);
    }

    public EngineSettings Settings { get; }
    public GameModule Game { get; }
    public WorldModule World { get; }
    public EngineHarness Harness { get; }

    public Clock.ManualEngineClock Clock => Harness.Clock;

    public JsonNode? Call(string method, JsonObject? data = null) => Harness.Call(method, data);

    public string Error(string method, JsonObject? data = null) => Harness.Error(method, data);

    /// <summary>Signs a guest in and starts its game (team TESM).</summary>
    public JsonNode StartPlayer()
    {
        Harness.SignInGuest();
        return Call("zibbetgame.start_game", new JsonObject { ["zibcoin_address"] = "0:0004", ["team"] = "TESM" })!;
    }

    /// <summary>Sets the player's game through the developer call.</summary>
    public JsonNode SetPlayer(JsonNode data, long height, long balance = 100, string zibbets = "[]") =>
        Call("zibbetgame._debug_set_game_data", new JsonObject
        {
            ["balance"] = balance, ["address"] = data["address"]!.GetValue<string>(), ["height"] = height,
            ["zibbets_owned"] = JsonNode.Parse(zibbets), ["zibbets_permanent"] = new JsonArray(), ["hand"] = new JsonArray(),
        })!;

    /// <summary>Plays the first <paramref name="cards"/> free hand cards and sends the game message; answers (block, reply).</summary>
    public (JsonNode Block, JsonNode Reply) Play(JsonNode data, int cards = 5, Func<JsonNode, JsonObject?>? attack = null)
    {
        // Cards an attack chained or burned cannot be selected, as on the client.
        var layout = ((JsonArray)data["hand"]!).Where(c => c!["disabled"]?.GetValue<bool>() != true).Take(cards)
            .Select(c => c!["unique_id"]!.GetValue<string>()).ToList();
        var block = Call("zibbetgame.play_layout", new JsonObject { ["cards"] = new JsonArray([.. layout.Select(id => (JsonNode)id)]) })!["calculated_block"]!;
        var message = new JsonObject
        {
            ["address"] = data["address"]!.DeepClone(),
            ["height"] = data["height"]!.DeepClone(),
            ["hand"] = new JsonArray([.. ((JsonArray)data["hand"]!).Select(c => (JsonNode)c!["unique_id"]!.GetValue<string>())]),
            ["layout"] = new JsonArray([.. layout.Select(id => (JsonNode)id)]),
            ["owned_zibbets"] = data["zibbets_owned"]!.DeepClone(),
            ["shop_history"] = data["shop_history"]!.DeepClone(),
            ["discards"] = data["discards"]!.DeepClone(),
            ["rerolls"] = data["rerolls"]!.DeepClone(),
        };
        if (attack?.Invoke(block) is { } part) message["attack_message"] = part;
        return (block, Call("zibbetgame.send_game_message", message)!);
    }

    public static List<(string Address, ulong Height)> Indices(JsonNode? list) =>
        [.. ((JsonArray)list!).Select(i => (i!["address"]!.GetValue<string>(), i["height"]!.GetValue<ulong>()))];

    public List<(string Address, ulong Height)> WholeStack() => Indices(Call("zibbetgame.get_top_games", new JsonObject { ["limit"] = 100000 }));

    public void Dispose() => Harness.Dispose();
}
