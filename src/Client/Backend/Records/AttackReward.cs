using System.Text.Json.Serialization;

namespace Client.Backend.Records;

/// <summary>The reward of one attack.</summary>
public sealed class AttackReward
{
    [JsonPropertyName("address")] public string? address;
    [JsonPropertyName("reward")] public ulong reward;
}
