/*
 * Holds a player's mint number, ban end and limits, all nullable, so an absent key differs from
 * zero.
 */
using System.Text.Json.Serialization;

namespace Client.Backend.Records;

/// <summary>The player's content allowance.</summary>
internal class ZibbetsUserData
{
    [JsonPropertyName("mints")] public int? mints;
    /// <summary>
    /// Kept as text, so a caller must parse it before comparing times.
    /// </summary>
    [JsonPropertyName("unban_at")] public string? unban_at;
    [JsonPropertyName("limits")] public ZibbetsUserDataLimits? limits;
}
