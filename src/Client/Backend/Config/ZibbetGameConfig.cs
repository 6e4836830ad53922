using System.Text.Json.Serialization;

namespace Client.Backend.Config;

/// <summary>The game backend address.</summary>
public sealed class ZibbetGameConfig
{
    [JsonPropertyName("api_url")] public string? api_url;
}
