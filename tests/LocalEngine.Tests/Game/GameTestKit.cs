using System.Text.Json.Nodes;
using LocalEngine.Core;
using LocalEngine.Accounts;
using LocalEngine.Clock;
using LocalEngine.Game;
using LocalEngine.Host;

namespace LocalEngine.Tests.Game;

/// <summary>
/// Small helpers over a signed-in guest at the engine's text contract: JSON in, JSON out. The engine runs
/// the accounts and game modules behind the real host; teams are the seeded symbols.
/// </summary>
internal static class GameTestKit
{
    public static EngineSession Driver(string seed = "seed-1", string db = ":memory:", bool developer = false, Guid? guest = null)
    {
        var settings = new EngineSettings { DatabasePath = db, DeveloperMode = developer };
        var session = EngineSession.Open(settings, [new AccountsModule(), new GameModule(settings, new SeededTeamDirectory(), seedSource: () => seed)],
            new ManualEngineClock(new DateTimeOffset(2026, 12, 27, 12, 0, 0, TimeSpan.Zero)));
        // A restart test signs the same guest in again, as the client does with its stored guest id.
        if (guest is { } id) session.SignInGuest(id);
        return session;
    }

    public static JsonNode Start(EngineSession driver) =>
        driver.Call("zibbetgame.start_game", """{"zibcoin_address": "0:0004", "team": null}""")!;

    public static JsonObject Ids(string key, IEnumerable<string> ids) =>
        new() { [key] = new JsonArray([.. ids.Select(id => (JsonNode)id)]) };

    public static JsonObject Protos(IEnumerable<uint> ids) =>
        new() { ["zibbets"] = new JsonArray([.. ids.Select(id => (JsonNode)id)]) };

    public static List<string> HandIds(JsonNode data) =>
        [.. ((JsonArray)data["hand"]!).Select(c => c!["unique_id"]!.GetValue<string>())];

    /// <summary>The game message of a played layout, built from the game data before the play.</summary>
    public static JsonObject Message(JsonNode before, IEnumerable<string> layout) => new()
    {
        ["address"] = before["address"]!.DeepClone(),
        ["height"] = before["height"]!.DeepClone(),
        ["hand"] = new JsonArray([.. HandIds(before).Select(id => (JsonNode)id)]),
        ["layout"] = new JsonArray([.. layout.Select(id => (JsonNode)id)]),
        ["owned_zibbets"] = before["zibbets_owned"]!.DeepClone(),
        ["shop_history"] = before["shop_history"]!.DeepClone(),
        ["discards"] = before["discards"]!.DeepClone(),
        ["rerolls"] = before["rerolls"]!.DeepClone(),
    };

    /// <summary>Plays the layout and sends its message; answers (calculated block, game data after).</summary>
    public static (JsonNode Block, JsonNode After) PlayAndCommit(EngineSession driver, JsonNode before, IReadOnlyList<string> layout)
    {
        var block = driver.Call("zibbetgame.play_layout", Ids("cards", layout))!["calculated_block"]!;
        var answer = driver.Call("zibbetgame.send_game_message", Message(before, layout))!;
        return (block, answer["game_data"]!);
    }

    /// <summary>A card record as the client sends it; "AS" is the ace of spades, "TH" the ten of hearts.</summary>
    public static JsonObject Card(string code, string? id = null)
    {
        int rank = "23456789TJQKA".IndexOf(code[0]) + 2;
        int suit = "SHCD".IndexOf(code[1]);
        return new JsonObject
        {
            ["unique_id"] = id ?? code, ["proto_id"] = rank * 10 + suit, ["rank"] = rank, ["suit"] = suit,
            ["face_value"] = LocalEngine.Game.Card.FaceValueOf(rank), ["applied_effect"] = null,
            ["value"] = LocalEngine.Game.Card.FaceValueOf(rank), ["enhanced"] = false, ["disabled"] = false,
        };
    }

    public static JsonArray Cards(string codes) =>
        new([.. codes.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select((c, i) => (JsonNode)Card(c, $"{c}-{i}"))]);

    /// <summary>Developer write of a canned state: balance, height, owned zibbets, hand.</summary>
    public static JsonNode Debug(EngineSession driver, JsonNode data, long balance, long height, uint[] owned, string hand) =>
        driver.Call("zibbetgame._debug_set_game_data", new JsonObject
        {
            ["balance"] = balance, ["address"] = data["address"]!.GetValue<string>(), ["height"] = height,
            ["zibbets_owned"] = new JsonArray([.. owned.Select(id => (JsonNode)new JsonArray(id, 0))]),
            ["zibbets_permanent"] = new JsonArray(),
            ["hand"] = Cards(hand),
        })!;
}
