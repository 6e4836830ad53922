using System.Text.Json.Serialization;

namespace Client.Backend.Records;

/// <summary>
/// The parameter object of "zibbetgame.send_game_message": the game before the play, the played layout and,
/// only when the block attacks, the attack part.
/// </summary>
internal sealed class GameMessage
{
    [JsonPropertyName("address")] public string? address;
    [JsonPropertyName("height")] public ulong height;
    [JsonPropertyName("hand")] public List<string?> hand = new();
    [JsonPropertyName("layout")] public List<string?> layout = new();
    [JsonPropertyName("owned_zibbets")] public List<Zibbet>? owned_zibbets = new();
    [JsonPropertyName("shop_history")] public Dictionary<ulong, Dictionary<ulong, List<ShopHistoryItem>>>? shop_history = new();
    [JsonPropertyName("discards")] public Discards? discards;
    [JsonPropertyName("rerolls")] public ulong rerolls;

    [JsonPropertyName("attack_message")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public GameMessageAttack? attack_message;
}
