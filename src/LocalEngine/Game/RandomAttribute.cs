using System.Text.Json.Serialization;

namespace LocalEngine.Game;

/// <summary>A value drawn for one zibbet when it was offered ("Suit", "UInt64", "EntropyEffect", "Combination").</summary>
public sealed class RandomAttribute
{
    [JsonPropertyName("field_type")] public string FieldType { get; set; } = "";
    [JsonPropertyName("field_value")] public float FieldValue { get; set; }
}
