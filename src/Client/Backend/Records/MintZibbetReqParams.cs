using System.Text.Json.Serialization;

namespace Client.Backend.Records;

/// <summary>Mint a zibbet; sent in the nested form {"id", "data": {"amount"}}.</summary>
internal sealed class MintZibbetReqParams : AmountParams
{
    [JsonPropertyName("id")] public string? id;
}
