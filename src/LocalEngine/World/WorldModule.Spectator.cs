/*
 * Serves spectators: pages of stored blocks, a filtered list of live games, and the replay of a
 * single block. Messages packs each stored block into two pieces, one with the start state and
 * message, the other with the calculated block, and both carry the block's id. PlayBlock takes the
 * two pieces back, checks that they belong together and hands their contents to the replayer. The
 * prefixes and JSON keys written by Messages must therefore stay the same as those PlayBlock
 * reads.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using LocalEngine.Core;
using LocalEngine.Game;
using LocalEngine.World.Spectator;

namespace LocalEngine.World;

public sealed partial class WorldModule
{
    public const int DefaultPageSize = 10;
    public const int MaxPageSize = 100;

    private void RegisterSpectator(MethodTable methods)
    {
        methods.Add("zibbetgame.get_spectator_game_messages_v2", GetSpectatorMessagesV2);
        methods.Add("zibbetgame.get_spectator_game_messages", GetSpectatorMessages);
        methods.Add("zibbetgame.get_spectator_games", GetSpectatorGames);
        methods.Add("zibbetgame.play_block", PlayBlock);
    }

    private JsonNode? GetSpectatorMessagesV2(MethodCall call)
    {
        string address = call.RequireString("game_address");
        int direction = call.RequireInt32("direction");
        if (direction is not (0 or 1)) throw call.Error("\"direction\" must be 1 (towards the past) or 0 (towards the future)");
        // The cursor is optional and compared as UTC ticks: 12:00+02:00 gives the ticks of 10:00
        // UTC, and a text without an offset is read as UTC.
        long? cursor = null;
        if (call.OptionalString("created_at") is { } text)
            cursor = DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var at)
                ? at.UtcTicks
                : throw call.Error("\"created_at\" is not an ISO 8601 date-time");
        int pageSize = PageSize(call);
        // Absent and JSON null both mean no height filter; 0 is a real height and does filter.
        ulong? height = call.Params.TryGetPropertyValue("height", out var h) && h is not null ? call.RequireUInt64("height") : null;
        return Messages(call, Store.Page(address, direction == 1, cursor, pageSize, height));
    }

    private JsonNode? GetSpectatorMessages(MethodCall call)
    {
        string address = call.RequireString("game_address");
        int page = call.RequireInt32("page");
        if (page < 0) throw call.Error("\"page\" must not be negative");
        return Messages(call, Store.PageByNumber(address, page, PageSize(call)));
    }

    private JsonNode? GetSpectatorGames(MethodCall call)
    {
        string? username = call.OptionalString("username");
        string? team = call.OptionalString("team_name");
        bool? underAttack = call.Params.TryGetPropertyValue("is_under_attack", out var u) && u is not null ? call.RequireBool("is_under_attack") : null;
        ulong? height = call.Params.TryGetPropertyValue("height", out var h) && h is not null ? call.RequireUInt64("height") : null;
        int page = call.RequireInt32("page");
        if (page < 0) throw call.Error("\"page\" must not be negative");
        int pageSize = PageSize(call);
        var store = Store;
        // The filters run lazily while the loop below reads the page. The plain comparisons stand
        // first, so the name lookup and the attack query run only for games that passed them, and
        // only until the page is full. Page 2 with a size of 10 skips 20 matches.
        var games = Stack().Games
            .Where(g => height is null || g.Height == height)
            .Where(g => team is null || g.Team == team)
            .Where(g => username is null || UsernameOf(call, g).Contains(username, StringComparison.OrdinalIgnoreCase))
            .Where(g => underAttack is null || store.UnderAttack(g.Address) == underAttack)
            .Skip(page * pageSize).Take(pageSize);
        var list = new JsonArray();
        // A game without a live state is dropped after paging, so a page can hold fewer rows than
        // its size although more pages follow.
        foreach (var g in games)
            if (LiveState(g.Address) is { } state)
            {
                // The name is set on a clone because states are shared and replaced, never changed
                // in place.
                var data = GameJson.Clone(state.Data);
                data.Username = UsernameOf(call, g);
                list.Add(GameJson.ToNode(data));
            }
        return list;
    }

    private JsonNode? PlayBlock(MethodCall call)
    {
        if (_packing is null || _replayer is null) throw call.Error("the world is not running");
        var game = _packing.Unpack(call.Method, "game_data", BlockPacking.GamePrefix, call.Require("game_data"));
        var stored = _packing.Unpack(call.Method, "calculated_block", BlockPacking.BlockPrefix, call.Require("calculated_block"));
        // Both pieces must carry the same block id; otherwise the start of one block would be
        // replayed against the result of another.
        if (game["block"]?.ToJsonString() != stored["block"]?.ToJsonString())
            throw call.Error("\"game_data\" and \"calculated_block\" belong to different blocks");
        GameState start;
        JsonObject message;
        string block;
        // A missing key, a value of the wrong type, broken JSON and a message that is not an
        // object each throw a different exception; all end in the same error for the caller. The
        // replay stays outside the try, so its own errors are not reported as damage.
        try
        {
            start = GameJson.FromText<GameState>(game["start"]!.GetValue<string>());
            message = JsonNode.Parse(game["message"]!.GetValue<string>()) as JsonObject ?? throw new FormatException();
            block = stored["calculated_block"]!.GetValue<string>();
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or FormatException or InvalidOperationException or NullReferenceException)
        {
            throw call.Error("the packed block is damaged");
        }
        return _replayer.Replay(start, message, block, call.Method);
    }

    private JsonArray Messages(MethodCall call, List<WorldStore.BlockRow> rows)
    {
        var list = new JsonArray();
        foreach (var row in rows)
        {
            // A row without a start state has nothing to show or replay, so it is left out and the
            // list can be shorter than the page.
            if (row.StartState.Length == 0) continue;
            var start = GameJson.FromText<GameState>(row.StartState);
            // The name goes only into the readable "game_data"; the packed piece below keeps the
            // stored start text unchanged, so a replay begins from exactly what was stored.
            start.Data.Username = call.Services.Users.UsernameOf(row.UserId) ?? (_bots.TryGetValue(row.UserId, out var bot) ? bot.Name : "");
            list.Add(new JsonObject
            {
                ["proto_calculated_block"] = _packing!.Pack(BlockPacking.BlockPrefix, new JsonObject { ["block"] = row.Id, ["calculated_block"] = row.CalculatedBlock }),
                ["game_data"] = GameJson.ToNode(start.Data),
                ["packed_game_data"] = _packing.Pack(BlockPacking.GamePrefix, new JsonObject
                {
                    ["block"] = row.Id, ["address"] = row.Address, ["start"] = row.StartState, ["message"] = row.Message,
                }),
                ["created_at"] = WorldStore.Text(row.CreatedAt),
                ["engine"] = row.Engine,
            });
        }
        return list;
    }

    private static int PageSize(MethodCall call)
    {
        // An absent size gives 10, 250 is cut to 100, and 0 or less is refused.
        if (!call.Params.TryGetPropertyValue("page_size", out var node) || node is null) return DefaultPageSize;
        int size = call.RequireInt32("page_size");
        return size < 1 ? throw call.Error("\"page_size\" must be at least 1") : Math.Min(size, MaxPageSize);
    }
}
