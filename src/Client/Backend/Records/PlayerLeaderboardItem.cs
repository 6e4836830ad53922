/*
 * Describes one player's row by ids, name, game address and height. The two Guid ids are not
 * nullable, so a JSON null or malformed id fails deserialization.
 */
using System.Text.Json.Serialization;

namespace Client.Backend.Records;

/// <summary>One row of the player leaderboard.</summary>
internal sealed class PlayerLeaderboardItem
{
    [JsonPropertyName("id")] public Guid id;
    [JsonPropertyName("auth_user_id")] public Guid auth_user_id;
    [JsonPropertyName("username")] public string? username;
    [JsonPropertyName("game_address")] public string? game_address;
    [JsonPropertyName("height")] public long height;
    [JsonPropertyName("created_at")] public DateTime created_at;
}
