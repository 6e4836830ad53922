/*
 * Makes up the elements of UnclaimedZibbetsResponse. A row has its own id beside zibbet_id, so the
 * two must not be swapped.
 */
using System.Text.Json.Serialization;

namespace Client.Backend.Records;

/// <summary>A zibbet the player has not claimed yet.</summary>
internal sealed class UnclaimedZibbet
{
    [JsonPropertyName("id")] public string? id;
    [JsonPropertyName("created_at")] public DateTime created_at;
    [JsonPropertyName("user_id")] public string? user_id;
    [JsonPropertyName("zibbet_id")] public string? zibbet_id;
    /// <summary>
    /// An absent key reads as false, the same as not yet claimed.
    /// </summary>
    [JsonPropertyName("claimed")] public bool claimed;
    [JsonPropertyName("token_symbol")] public string? token_symbol;
    [JsonPropertyName("file_s3_id")] public string? file_s3_id;
    [JsonPropertyName("is_issued")] public bool is_issued;
}
