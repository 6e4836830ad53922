/*
 * Wraps the calculated block of a played layout; the field is null when the answer lacks it.
 */
using System.Text.Json.Serialization;

namespace Client.Backend.Records;

/// <summary>Answer of "zibbetgame.play_layout".</summary>
public sealed class PlayLayoutResult
{
    [JsonPropertyName("calculated_block")] public CalculatedBlock? calculatedBlock;
}
