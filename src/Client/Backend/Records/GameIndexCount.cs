using System.Text.Json.Serialization;

namespace Client.Backend.Records;

/// <summary>The number of games at one height.</summary>
public sealed class GameIndexCount
{
    [JsonPropertyName("height")] public ulong height;
    [JsonPropertyName("count")] public ulong count;
}
