using System.Text.Json.Serialization;

namespace Client.Backend.Records;

/// <summary>An attribute drawn at random for one zibbet.</summary>
public sealed class RandomAttribute
{
    [JsonPropertyName("field_type")] public string? fieldType;
    [JsonPropertyName("field_value")] public float fieldValue;
}
