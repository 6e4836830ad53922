using System.Text.Json.Serialization;

namespace Client.Backend.Config;

/// <summary>The blockchain node endpoints; built with exactly one.</summary>
public sealed class BlockchainConfig
{
    [JsonPropertyName("endpoints")] public List<string> endpoints = new();
}
