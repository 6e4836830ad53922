using System.Text.Json.Serialization;

namespace Client.Backend.Records;

/// <summary>One buy or sell in the shop.</summary>
public sealed class ShopHistoryItem
{
    [JsonPropertyName("action")] public ShopHistoryAction action;
    [JsonPropertyName("zibbet")] public Zibbet? zibbet;
}
