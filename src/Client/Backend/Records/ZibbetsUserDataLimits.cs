/*
 * Pairs a created count with its maximum; both are plain ints, so an absent key reads as 0.
 */
using System.Text.Json.Serialization;

namespace Client.Backend.Records;

/// <summary>Creation limits of the player.</summary>
internal sealed class ZibbetsUserDataLimits
{
    [JsonPropertyName("created_count")] public int created_count;
    [JsonPropertyName("max_count")] public int max_count;
}
