/*
 * A JSON record whose reward joins the total of a won block.
 */
using System.Text.Json.Serialization;

namespace LocalEngine.Game;

public sealed class AttackReward
{
    [JsonPropertyName("address")] public string Address { get; set; } = "";
    [JsonPropertyName("reward")] public ulong Reward { get; set; }
}
