/*
 * Pairs a buy or sell with its item under fixed JSON keys.
 */
using System.Text.Json.Serialization;

namespace LocalEngine.Game;

public sealed class ShopHistoryItem
{
    [JsonPropertyName("action")] public ShopHistoryAction Action { get; set; }
    [JsonPropertyName("zibbet")] public Zibbet Zibbet { get; set; } = new();
}
