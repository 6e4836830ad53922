using System.Text.Json.Serialization;

namespace Client.Backend.Records;

/// <summary>The lowest height still in the top half of a board.</summary>
internal sealed class CutoffHeightResponse
{
    [JsonPropertyName("min_top_half_height")] public long min_top_half_height;
}
