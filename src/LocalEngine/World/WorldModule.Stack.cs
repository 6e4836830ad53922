/*
 * Answers three queries about the block stack: the top games, the neighbours of one game and the
 * count of games at a height. Each handler reads its parameters first and then builds one
 * StackOrder through Stack(), so a single answer rests on a single view of the stack.
 */
using System.Text.Json.Nodes;
using LocalEngine.Core;
using LocalEngine.World.Stack;

namespace LocalEngine.World;

public sealed partial class WorldModule
{
    private void RegisterStack(MethodTable methods)
    {
        methods.Add("zibbetgame.get_top_games", GetTopGames);
        methods.Add("zibbetgame.get_neighbour_games", GetNeighbourGames);
        methods.Add("zibbetgame.get_games_count", GetGamesCount);
    }

    private JsonNode? GetTopGames(MethodCall call)
    {
        ulong limit = call.RequireUInt64("limit");
        return new JsonArray([.. Stack().Top(limit).Select(g => (JsonNode)StackOrder.Index(g))]);
    }

    private JsonNode? GetNeighbourGames(MethodCall call)
    {
        string address = call.RequireString("address");
        ulong direction = call.RequireUInt64("direction");
        if (direction > 1) throw call.Error("\"direction\" must be 0 (lower heights) or 1 (greater heights)");
        // An absent offset counts as 0; one that is present goes through the same check as limit.
        ulong offset = call.Params.ContainsKey("offset") ? call.RequireUInt64("offset") : 0;
        ulong limit = call.RequireUInt64("limit");
        var stack = Stack();
        int position = stack.PositionOf(address);
        // An address outside the stack is an error, so it can't be mistaken for a game without
        // neighbours.
        if (position < 0) throw call.Error($"no game at address {InputText.Echo(address)}");
        return new JsonArray([.. stack.Neighbours(position, direction == 1, offset, limit).Select(g => (JsonNode)StackOrder.Index(g))]);
    }

    private JsonNode? GetGamesCount(MethodCall call)
    {
        ulong height = call.RequireUInt64("height");
        return new JsonObject { ["height"] = height, ["count"] = (ulong)Stack().Games.Count(g => g.Height == height) };
    }
}
