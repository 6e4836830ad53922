/*
 * Fills the task part of CreateZibbetReqData; its numbers are not nullable, so an unset one holds
 * 0.
 */
using System.Text.Json.Serialization;

namespace Client.Backend.Records;

/// <summary>The task attached to a new zibbet.</summary>
internal sealed class CreateZibbetTaskData
{
    [JsonPropertyName("name")] public string? name;
    [JsonPropertyName("url")] public string? url;
    [JsonPropertyName("reward")] public int reward;
    [JsonPropertyName("budget")] public int budget;
    /// <summary>
    /// An int here but a short? in TaskWithReward, so a value above 32767 would not fit there.
    /// </summary>
    [JsonPropertyName("budget_topup_pcnt")] public int budget_topup_pcnt;
}
