/*
 * Returns a game state with two attack flags; an absent flag reads as false, while an absent game
 * state is null.
 */
using System.Text.Json.Serialization;

namespace Client.Backend.Records;

/// <summary>Answer of "zibbetgame.send_game_message".</summary>
public sealed class SendGameMessageResult
{
    [JsonPropertyName("game_data")] public GameData? gameData;
    [JsonPropertyName("with_attack")] public bool withAttack;
    [JsonPropertyName("sent_attack")] public bool sentAttack;
}
