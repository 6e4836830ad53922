using System.Text.Json.Serialization;

namespace Client.Backend;

/// <summary>The game backend address.</summary>
public sealed class ZibbetGameConfig
{
    [JsonPropertyName("api_url")] public string? api_url;
}
