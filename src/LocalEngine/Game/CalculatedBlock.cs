/*
 * Carries the outcome of a played layout as JSON: the cards and score, the reward, the log of
 * scoring steps and the changed balance, deck and zibbets. It has no logic of its own; the JSON
 * names are fixed by attributes, so a property can be renamed in C# without changing the wire
 * form. Lists and the reward start out empty rather than null, while the nodes for the deck mod
 * and the attack start as null.
 */
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace LocalEngine.Game;

/// <summary>The result of one played layout.</summary>
public sealed class CalculatedBlock
{
    [JsonPropertyName("height")] public ulong Height { get; set; }
    [JsonPropertyName("limit")] public ulong Limit { get; set; }
    [JsonPropertyName("layout")] public List<Card> Layout { get; set; } = [];
    [JsonPropertyName("rerolls")] public ulong Rerolls { get; set; }
    [JsonPropertyName("combination")] public Combination Combination { get; set; }
    [JsonPropertyName("score")] public ulong Score { get; set; }
    [JsonPropertyName("modified_balance")] public long ModifiedBalance { get; set; }
    [JsonPropertyName("scored_cards")] public List<Card> ScoredCards { get; set; } = [];
    [JsonPropertyName("reward")] public CalculatedBlockReward Reward { get; set; } = new();
    [JsonPropertyName("modified_deck")] public List<Card> ModifiedDeck { get; set; } = [];
    [JsonPropertyName("modified_deck_mod")] public JsonNode? ModifiedDeckMod { get; set; }
    [JsonPropertyName("modified_owned_zibbets")] public List<Zibbet> ModifiedOwnedZibbets { get; set; } = [];
    [JsonPropertyName("modified_permanent_zibbets")] public List<Zibbet> ModifiedPermanentZibbets { get; set; } = [];
    /// <summary>
    /// Outer key is the block height, inner key the reroll number; sorted dictionaries enumerate
    /// both in ascending order, so the serialized order doesn't depend on insertion.
    /// </summary>
    [JsonPropertyName("shop_history")] public SortedDictionary<ulong, SortedDictionary<ulong, List<ShopHistoryItem>>> ShopHistory { get; set; } = [];
    [JsonPropertyName("calculation_log")] public List<CalculatedBlockLogItem> CalculationLog { get; set; } = [];
    [JsonPropertyName("finalized")] public bool Finalized { get; set; }
    [JsonPropertyName("attack_message")] public JsonNode? AttackMessage { get; set; }
    [JsonPropertyName("attack_rewards")] public List<AttackReward> AttackRewards { get; set; } = [];
    [JsonPropertyName("attack_defence")] public JsonNode? AttackDefence { get; set; }
    [JsonPropertyName("discards")] public List<List<Card>> Discards { get; set; } = [];
    [JsonPropertyName("modified_debt_counter")] public ushort ModifiedDebtCounter { get; set; }
}
