using System.Text.Json.Serialization;

namespace Client.Backend.Records;

/// <summary>One scoring step of the calculation log; absent keys stay null, not empty.</summary>
public sealed class CalculatedBlockLogItem
{
    [JsonPropertyName("action")] public AnimationActionType action;
    [JsonPropertyName("zibbets")] public List<Zibbet>? zibbets;
    [JsonPropertyName("cards")] public List<Card>? cards;
    [JsonPropertyName("value")] public float? value;
    [JsonPropertyName("scored_cards_before")] public List<Card>? scoredCardsBefore = new();
    [JsonPropertyName("scored_cards_after")] public List<Card>? scoredCardsAfter = new();
}
