using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace LocalEngine.Game;

/// <summary>
/// The whole game as the wire shows it. The shop history holds only the open block's entry: earlier
/// blocks live in the stored block messages.
/// </summary>
public sealed class GameData
{
    [JsonPropertyName("username")] public string Username { get; set; } = "";
    [JsonPropertyName("zibcoin_address")] public string ZibcoinAddress { get; set; } = "";
    [JsonPropertyName("address")] public string Address { get; set; } = "";
    [JsonPropertyName("balance")] public long Balance { get; set; }
    [JsonPropertyName("rng_seed")] public string RngSeed { get; set; } = "";
    [JsonPropertyName("height")] public ulong Height { get; set; }
    [JsonPropertyName("limit")] public ulong Limit { get; set; }
    [JsonPropertyName("zibbets_owned")] public List<Zibbet> ZibbetsOwned { get; set; } = [];
    [JsonPropertyName("zibbets_permanent")] public List<Zibbet> ZibbetsPermanent { get; set; } = [];
    [JsonPropertyName("rerolls")] public ulong Rerolls { get; set; }
    [JsonPropertyName("rerolls_cost")] public ulong RerollsCost { get; set; }
    [JsonPropertyName("deck")] public List<Card> Deck { get; set; } = [];
    [JsonPropertyName("discards")] public Discards Discards { get; set; } = new();
    [JsonPropertyName("shop")] public List<Zibbet> Shop { get; set; } = [];
    [JsonPropertyName("shop_history")] public SortedDictionary<ulong, SortedDictionary<ulong, List<ShopHistoryItem>>> ShopHistory { get; set; } = [];
    [JsonPropertyName("hand")] public List<Card> Hand { get; set; } = [];
    [JsonPropertyName("hand_size")] public ushort HandSize { get; set; }
    [JsonPropertyName("attack_message")] public JsonNode? AttackMessage { get; set; }
    [JsonPropertyName("attack_rewards")] public List<AttackReward> AttackRewards { get; set; } = [];
    [JsonPropertyName("attack_defence")] public JsonNode? AttackDefence { get; set; }
    [JsonPropertyName("team")] public string Team { get; set; } = "";
    /// <summary>Set from the world as the game is sent; a game is in the tournament until a check marks it out.</summary>
    [JsonPropertyName("tournament_available")] public bool TournamentAvailable { get; set; } = true;
}
