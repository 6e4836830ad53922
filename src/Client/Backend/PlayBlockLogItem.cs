using System.Text.Json;
using System.Text.Json.Serialization;

namespace Client.Backend;

/// <summary>One action of a playback log; its value's shape depends on the action.</summary>
public sealed class PlayBlockLogItem
{
    [JsonPropertyName("action")] public PlayBlockLogAction action;
    [JsonPropertyName("value")] public JsonElement? value;
}
