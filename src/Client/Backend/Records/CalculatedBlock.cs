/*
 * Maps the JSON of a played layout onto public fields, which System.Text.Json fills only when
 * fields are included by its options or by attribute. Lists start empty, so a missing property
 * leaves an empty list, while an explicit JSON null can still set null.
 */
using System.Text.Json.Serialization;
using System.Text.Json;

namespace Client.Backend.Records;

/// <summary>The backend's result of one played layout.</summary>
public sealed class CalculatedBlock
{
    [JsonPropertyName("height")] public ulong height;
    [JsonPropertyName("limit")] public ulong limit;
    [JsonPropertyName("layout")] public List<Card>? layout = new();
    [JsonPropertyName("rerolls")] public ulong rerolls;
    [JsonPropertyName("combination")] public Combination combination;
    [JsonPropertyName("score")] public ulong score;
    /// <summary>
    /// The JSON name differs from the field name here, and the type is signed, unlike the score.
    /// </summary>
    [JsonPropertyName("modified_balance")] public long balance;
    [JsonPropertyName("scored_cards")] public List<Card>? scoredCards = new();
    [JsonPropertyName("reward")] public CalculatedBlockReward? reward = new();
    [JsonPropertyName("modified_deck")] public List<Card>? modifiedDeck = new();
    [JsonPropertyName("modified_deck_mod")] public JsonElement? modifiedDeckMod;
    [JsonPropertyName("modified_owned_zibbets")] public List<Zibbet>? modifiedOwnedZibbets = new();
    [JsonPropertyName("modified_permanent_zibbets")] public List<Zibbet>? modifiedPermanentZibbets = new();
    /// <summary>
    /// Two levels of numeric keys, which JSON carries as text: {"3":{"1":[]}} gives an empty list
    /// under 3, then 1.
    /// </summary>
    [JsonPropertyName("shop_history")] public Dictionary<ulong, Dictionary<ulong, List<ShopHistoryItem>>>? shopHistory = new();
    [JsonPropertyName("calculation_log")] public List<CalculatedBlockLogItem>? calculationLog = new();
    [JsonPropertyName("finalized")] public bool finalized;
    /// <summary>
    /// Has no initial value, so it stays null when the property is missing.
    /// </summary>
    [JsonPropertyName("attack_message")] public AttackMessage? attackMessage;
    [JsonPropertyName("attack_rewards")] public List<AttackReward>? attackRewards = new();
    [JsonPropertyName("attack_defence")] public DefenceLog? attackDefence;
    [JsonPropertyName("discards")] public List<List<Card>>? discards = new();
    [JsonPropertyName("modified_debt_counter")] public ushort modifiedDebtCounter;
}
