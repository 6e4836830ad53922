/*
 * Fetches the stored block messages of a game, lists games to spectate and turns one stored
 * message into its playback log. GetPlaybackLog needs a message that one of the two message calls
 * returned, since it sends back values carried in it. Unlike the calls that go through Retried,
 * these add no retry here, and they neither raise the class's events nor touch OwnGame.
 */
using System.Text.Json.Nodes;
using System.Text.Json;
using Client.Backend.Records;

namespace Client.Backend.Methods;

public sealed partial class ZibbetGame
{
    /// <summary>Stored messages of a game; "created_at", "page_size" and "height" are sent only when given.</summary>
    public static Task<List<SpectatorGameMessage>> GetSpectatorGameMessagesV2(string gameAddress, DateTime? createdAt,
        int? pageSize, bool toThePast, int? height)
    {
        var parameters = new JsonObject { ["game_address"] = gameAddress, ["direction"] = toThePast ? 1 : 0 };
        if (createdAt is { } at) parameters["created_at"] = JsonSerializer.SerializeToNode(at, BackendJson.Options);
        if (pageSize is { } size) parameters["page_size"] = size;
        if (height is { } h) parameters["height"] = h;
        return BackendCall.Async<List<SpectatorGameMessage>>("zibbetgame.get_spectator_game_messages_v2", parameters);
    }

    /// <summary>The playback log of a stored block; sends the message's two stored values back as received.</summary>
    public static async Task<List<PlayBlockLogItem>> GetPlaybackLog(SpectatorGameMessage gameMessage)
    {
        const string method = "zibbetgame.play_block";
        // The request keys differ from the message's own: "packed_game_data" goes out as
        // "game_data", and "proto_calculated_block" as "calculated_block". The message's readable
        // gameData is not sent.
        var parameters = new JsonObject
        {
            ["game_data"] = Opaque(gameMessage.packedGameData),
            ["calculated_block"] = Opaque(gameMessage.calculatedBlock),
        };
        // AsyncRequest is called directly to have the raw text, which is logged before parsing, so
        // an answer that fails to parse is still in the log.
        var text = await AsyncRequest(method, BackendJson.Serialize(parameters));
        BackendLog.Info(text ?? "");
        return BackendJson.Parse<List<PlayBlockLogItem>>(text, BackendCall.Context(method));
    }

    public static Task<List<SpectatorGameMessage>> GetSpectatorGameMessages(string gameAddress, int page, int pageSize) =>
        BackendCall.Async<List<SpectatorGameMessage>>("zibbetgame.get_spectator_game_messages",
            new JsonObject { ["game_address"] = gameAddress, ["page"] = page, ["page_size"] = pageSize });

    /// <summary>Games to spectate; the four filters are sent only when given, "page" and "page_size" always.</summary>
    public static Task<List<GameData>> GetSpectatorGames(ulong? height, string? username, string? teamName,
        bool? isUnderAttack, int page, int pageSize)
    {
        // Only null leaves a filter out: false for isUnderAttack and an empty name are both sent.
        var parameters = new JsonObject();
        if (username is not null) parameters["username"] = username;
        if (teamName is not null) parameters["team_name"] = teamName;
        if (isUnderAttack is { } attacked) parameters["is_under_attack"] = attacked;
        if (height is { } h) parameters["height"] = h;
        parameters["page"] = page;
        parameters["page_size"] = pageSize;
        return BackendCall.Async<List<GameData>>("zibbetgame.get_spectator_games", parameters);
    }

    /// <summary>
    /// Parsing the raw text again gives a fresh node without a parent, which a JsonObject requires
    /// of what it takes in. An absent value becomes null, so its key is still sent, as JSON null.
    /// </summary>
    private static JsonNode? Opaque(JsonElement? value) => value is { } element ? JsonNode.Parse(element.GetRawText()) : null;
}
