/*
 * Serializes one step of a block's calculation log, with the scored cards before and after it.
 * Both of those lists start empty, whereas zibbets, cards and value start as null to mark them
 * absent.
 */
using System.Text.Json.Serialization;

namespace LocalEngine.Game;

/// <summary>One scoring step; absent zibbets, cards or value travel as null.</summary>
public sealed class CalculatedBlockLogItem
{
    [JsonPropertyName("action")] public AnimationActionType Action { get; set; }
    [JsonPropertyName("zibbets")] public List<Zibbet>? Zibbets { get; set; }
    [JsonPropertyName("cards")] public List<Card>? Cards { get; set; }
    [JsonPropertyName("value")] public float? Value { get; set; }
    [JsonPropertyName("scored_cards_before")] public List<Card> ScoredCardsBefore { get; set; } = [];
    [JsonPropertyName("scored_cards_after")] public List<Card> ScoredCardsAfter { get; set; } = [];
}
