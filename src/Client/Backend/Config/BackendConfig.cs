using System.Text.Json.Serialization;

namespace Client.Backend.Config;

/// <summary>The web-app backend address.</summary>
public sealed class BackendConfig
{
    [JsonPropertyName("api_url")] public string? api_url;
}
