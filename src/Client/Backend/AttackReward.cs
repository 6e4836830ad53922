using System.Text.Json.Serialization;

namespace Client.Backend;

/// <summary>The reward of one attack.</summary>
public sealed class AttackReward
{
    [JsonPropertyName("address")] public string? address;
    [JsonPropertyName("reward")] public ulong reward;
}
