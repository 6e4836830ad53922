/*
 * Splits a block's reward into base and gas parts plus a total, as public fields that
 * System.Text.Json handles only with IncludeFields on.
 */
using System.Text.Json.Serialization;

namespace Client.Backend.Records;

/// <summary>Reward of one block.</summary>
public sealed class CalculatedBlockReward
{
    [JsonPropertyName("base")] public float baseBlockReward;
    [JsonPropertyName("gas")] public float gasFees;
    [JsonPropertyName("total")] public long total;
}
