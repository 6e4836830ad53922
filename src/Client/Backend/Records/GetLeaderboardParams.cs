using System.Text.Json.Serialization;

namespace Client.Backend.Records;

/// <summary>Parameter object of the two leaderboard methods.</summary>
internal sealed class GetLeaderboardParams
{
    [JsonPropertyName("top")] public bool? top;
}
