using System.Text.Json.Serialization;
using System.Text.Json;

namespace Client.Backend.Native;

/// <summary>The answer envelope of the engine library.</summary>
internal sealed class EngineResponse
{
    [JsonPropertyName("request_id")] public string? requestId;
    [JsonPropertyName("data")] public JsonElement? data;
    [JsonPropertyName("error")] public string? error;
}
