using System.Text.Json.Serialization;
using System.Text.Json;
using Client.Backend.Records;

namespace Client.Backend.Methods;

public sealed partial class ZibbetGame
{
    /// <summary>One stored block message of a game; its two opaque values go back unchanged to "zibbetgame.play_block".</summary>
    public sealed class SpectatorGameMessage
    {
        [JsonPropertyName("proto_calculated_block")] public JsonElement? calculatedBlock;
        [JsonPropertyName("game_data")] public GameData? gameData;
        [JsonPropertyName("packed_game_data")] public JsonElement? packedGameData;
        [JsonPropertyName("created_at")] public DateTime createdAt;
        [JsonPropertyName("engine")] public string? engine;
    }
}
