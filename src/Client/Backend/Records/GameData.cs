/*
 * Takes in a game snapshot, which SendGameMessageResult also carries. Lists and maps with an
 * initializer stay empty when their key is absent, yet an explicit JSON null replaces them with
 * null, so readers must handle both. The attack message and the defence have no initializer and
 * are null when absent.
 */
using System.Text.Json.Serialization;

namespace Client.Backend.Records;

/// <summary>The whole state of one game as the backend sends it.</summary>
public sealed class GameData
{
    [JsonPropertyName("username")] public string? username;
    [JsonPropertyName("zibcoin_address")] public string? zibcoinAddress;
    [JsonPropertyName("address")] public string? address;
    [JsonPropertyName("balance")] public long balance;
    [JsonPropertyName("rng_seed")] public string? rngSeed;
    /// <summary>
    /// Unsigned like the heights in GameIndex and GameMessage, while the leaderboard rows use long,
    /// so comparing the two needs a cast.
    /// </summary>
    [JsonPropertyName("height")] public ulong height;
    [JsonPropertyName("limit")] public ulong limit;
    [JsonPropertyName("zibbets_owned")] public List<Zibbet>? zibbets_owned = new();
    [JsonPropertyName("zibbets_permanent")] public List<Zibbet>? zibbets_permanent = new();
    [JsonPropertyName("rerolls")] public ulong rerolls;
    [JsonPropertyName("rerolls_cost")] public ulong rerolls_cost;
    [JsonPropertyName("deck")] public List<Card>? deck = new();
    [JsonPropertyName("discards")] public Discards? discards = new();
    [JsonPropertyName("shop")] public List<Zibbet>? shop = new();
    /// <summary>
    /// Two levels of numeric keys lead to a list of shop actions; JSON keys are strings, so the
    /// shape is {"5": {"2": [...]}}. GameMessage sends the same type back.
    /// </summary>
    [JsonPropertyName("shop_history")] public Dictionary<ulong, Dictionary<ulong, List<ShopHistoryItem>>>? shopHistory = new();
    [JsonPropertyName("hand")] public List<Card>? hand = new();
    [JsonPropertyName("hand_size")] public ushort handSize;
    [JsonPropertyName("attack_message")] public AttackMessage? attackMessage;
    [JsonPropertyName("attack_rewards")] public List<AttackReward>? attackRewards = new();
    [JsonPropertyName("attack_defence")] public DefenceLog? attackDefence;
    [JsonPropertyName("team")] public string? team;
    [JsonPropertyName("tournament_available")] public bool tournamentAvailable;
}
