/*
 * Pairs an event kind with an optional amount, where null means none was given, as distinct from
 * 0.
 */
using System.Text.Json.Serialization;

namespace Client.Backend.Records;

/// <summary>One event of a defence.</summary>
public sealed class DefenceLogItemEvent
{
    [JsonPropertyName("name")] public DefenceLogItemEventName name;
    [JsonPropertyName("value")] public float? value;
}
