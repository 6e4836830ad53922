/*
 * Forms the base of ExtendedZibbet, and through it of ZibbetResponse, so a field added here also
 * shows up in pages of zibbets and in a zibcoin's poster.
 */
using System.Text.Json.Serialization;

namespace Client.Backend.Records;

/// <summary>A user-made zibbet.</summary>
internal class CommonZibbet
{
    [JsonPropertyName("id")] public string? id;
    /// <summary>
    /// Not nullable: an absent key leaves the default DateTime in year 1, not null.
    /// </summary>
    [JsonPropertyName("created_at")] public DateTime created_at;
    [JsonPropertyName("zibcoin_id")] public string? zibcoin_id;
    [JsonPropertyName("owner_id")] public string? owner_id;
    [JsonPropertyName("poster_s3_id")] public string? poster_s3_id;
    [JsonPropertyName("poster_ipfs_id")] public string? poster_ipfs_id;
    [JsonPropertyName("poster_mime")] public string? poster_mime;
    [JsonPropertyName("file_s3_id")] public string? file_s3_id;
    [JsonPropertyName("file_ipfs_id")] public string? file_ipfs_id;
    [JsonPropertyName("file_mime")] public string? file_mime;
    [JsonPropertyName("minted")] public long minted;
    [JsonPropertyName("is_deleted")] public bool is_deleted;
    [JsonPropertyName("is_issued")] public bool is_issued;
    [JsonPropertyName("description")] public string? description;
    /// <summary>
    /// A plain int, so comparing it with ZibbetLayout, which names the values 0 to 2, needs a cast.
    /// </summary>
    [JsonPropertyName("layout")] public int layout;
    [JsonPropertyName("is_initial")] public bool is_initial;
}
