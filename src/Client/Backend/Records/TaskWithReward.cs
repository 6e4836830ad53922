/*
 * Arrives as user_task of an ExtendedZibbet and joins a task's own data with one user's reward
 * record. Absent nullable numbers stay null, while variant, the flags and the ads credits fall
 * back to 0 or false.
 */
using System.Text.Json.Serialization;
using System.Text.Json;

namespace Client.Backend.Records;

/// <summary>A task with its reward, attached to a zibbet.</summary>
internal sealed class TaskWithReward
{
    [JsonPropertyName("id")] public string? id;
    [JsonPropertyName("service_name")] public string? service_name;
    [JsonPropertyName("const_reward")] public long? const_reward;
    /// <summary>
    /// Raw JSON with no fixed shape, unlike the plain number in const_reward.
    /// </summary>
    [JsonPropertyName("flex_reward")] public JsonElement? flex_reward;
    [JsonPropertyName("is_onetime")] public bool is_onetime;
    [JsonPropertyName("owner_id")] public string? owner_id;
    [JsonPropertyName("zibbet_id")] public string? zibbet_id;
    [JsonPropertyName("variant")] public short variant;
    [JsonPropertyName("name")] public string? name;
    [JsonPropertyName("name_i18")] public string? name_i18;
    /// <summary>
    /// A map of strings, where CreateZibbetTaskData sends a single url string, so the two cannot be
    /// assigned to each other.
    /// </summary>
    [JsonPropertyName("url")] public Dictionary<string, string>? url;
    [JsonPropertyName("budget")] public long? budget;
    [JsonPropertyName("budget_topup_pcnt")] public short? budget_topup_pcnt;
    [JsonPropertyName("banner_id")] public string? banner_id;
    [JsonPropertyName("description")] public string? description;
    [JsonPropertyName("is_enabled")] public bool is_enabled;
    /// <summary>
    /// An object holding the user's claim state, not an amount; the number is in its own reward
    /// field.
    /// </summary>
    [JsonPropertyName("reward")] public TaskReward? reward;
    [JsonPropertyName("ads_credits_total")] public long ads_credits_total;
    [JsonPropertyName("ads_credits_segment")] public long ads_credits_segment;
}
