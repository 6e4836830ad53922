/*
 * Holds a block's reward in JSON form: fractional base and gas, and a whole-number total.
 */
using System.Text.Json.Serialization;

namespace LocalEngine.Game;

public sealed class CalculatedBlockReward
{
    [JsonPropertyName("base")] public float Base { get; set; }
    [JsonPropertyName("gas")] public float Gas { get; set; }
    [JsonPropertyName("total")] public long Total { get; set; }
}
