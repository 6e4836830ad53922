using System.Text.Json.Serialization;

namespace Client.Backend.Records;

/// <summary>One row of the team leaderboard.</summary>
internal sealed class TeamLeaderboardItem
{
    [JsonPropertyName("team")] public string? team;
    [JsonPropertyName("total_height")] public long total_height;
}
