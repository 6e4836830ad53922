using System.Text.Json.Serialization;

namespace Client.Backend.Records;

/// <summary>A coin minted by players; the one chosen before a game is the player's team.</summary>
internal class Zibcoin
{
    [JsonPropertyName("id")] public string? id;
    [JsonPropertyName("created_at")] public DateTime created_at;
    [JsonPropertyName("owner_id")] public string? owner_id;
    [JsonPropertyName("token_symbol")] public string? token_symbol;
    [JsonPropertyName("token_root")] public string? token_root;
    [JsonPropertyName("total_supply")] public long total_supply;
    [JsonPropertyName("is_public")] public bool is_public;
    [JsonPropertyName("sort_key")] public int? sort_key;
    [JsonPropertyName("variant")] public ZibcoinVariant variant;
    [JsonPropertyName("poster")] public ExtendedZibbet? poster;
}
