using System.Text.Json;
using System.Text.Json.Serialization;

namespace Client.Backend;

/// <summary>The answer envelope of the engine library.</summary>
public sealed class EngineResponse
{
    [JsonPropertyName("request_id")] public string? requestId;
    [JsonPropertyName("data")] public JsonElement? data;
    [JsonPropertyName("error")] public string? error;
}
