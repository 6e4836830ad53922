using System.Text.Json.Serialization;
using System.Text.Json;

namespace Client.Backend.Records;

/// <summary>One action of a playback log; its value's shape depends on the action.</summary>
public sealed class PlayBlockLogItem
{
    [JsonPropertyName("action")] public PlayBlockLogAction action;
    [JsonPropertyName("value")] public JsonElement? value;
}
