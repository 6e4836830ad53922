using System.Text.Json.Serialization;

namespace Client.Backend.Records;

/// <summary>Best combination of some cards with its permanent multiplier.</summary>
public sealed class GetLayoutComboResult
{
    [JsonPropertyName("combination")] public Combination combination;
    [JsonPropertyName("mult_perm")] public float multPerm;
}
