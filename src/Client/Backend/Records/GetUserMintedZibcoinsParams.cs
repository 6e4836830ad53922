using System.Text.Json.Serialization;

namespace Client.Backend.Records;

/// <summary>Request of one page of the zibcoins the player minted.</summary>
internal sealed class GetUserMintedZibcoinsParams
{
    [JsonPropertyName("cursor")] public int? cursor;
    [JsonPropertyName("search")] public string? search;
    [JsonPropertyName("is_in_tournament")] public bool? is_in_tournament;
    [JsonPropertyName("public")] public bool? @public;
}
