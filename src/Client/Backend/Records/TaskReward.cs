/*
 * Records one user's reward for a task and is embedded in TaskWithReward.
 */
using System.Text.Json.Serialization;
using System.Text.Json;

namespace Client.Backend.Records;

/// <summary>The reward of a task for one user.</summary>
internal sealed class TaskReward
{
    [JsonPropertyName("id")] public string? id;
    [JsonPropertyName("created_at")] public DateTime created_at;
    [JsonPropertyName("task_id")] public string? task_id;
    [JsonPropertyName("user_id")] public string? user_id;
    [JsonPropertyName("reward")] public long reward;
    [JsonPropertyName("claimed")] public bool claimed;
    /// <summary>
    /// Null when no claim time is given, whereas an absent created_at falls back to year 1.
    /// </summary>
    [JsonPropertyName("claim_at")] public DateTime? claim_at;
    /// <summary>
    /// Kept as raw JSON of no fixed shape, so check its ValueKind before reading members.
    /// </summary>
    [JsonPropertyName("metadata")] public JsonElement? metadata;
}
