/*
 * Filters and pages a query for zibbets; each field is nullable, so an unset filter stays distinct
 * from false or 0.
 */
using System.Text.Json.Serialization;

namespace Client.Backend.Records;

/// <summary>Request of one page of zibbets.</summary>
internal sealed class GetZibbetsParams
{
    [JsonPropertyName("zibcoin_id")] public string? zibcoin_id;
    [JsonPropertyName("zibcoin_only")] public bool? zibcoin_only;
    [JsonPropertyName("zibcoin_only_any_common")] public bool? zibcoin_only_any_common;
    [JsonPropertyName("zibcoin_only_ads_owner")] public bool? zibcoin_only_ads_owner;
    /// <summary>
    /// An int?, while PaginatedResponse holds long? cursors, so passing next_cursor on needs a
    /// narrowing cast.
    /// </summary>
    [JsonPropertyName("cursor")] public int? cursor;
    [JsonPropertyName("limit")] public int? limit;
}
