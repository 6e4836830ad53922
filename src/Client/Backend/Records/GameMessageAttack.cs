using System.Text.Json.Serialization;

namespace Client.Backend.Records;

/// <summary>The attack part of a game message.</summary>
internal sealed class GameMessageAttack
{
    [JsonPropertyName("recipient")] public string? recipient;
    [JsonPropertyName("zibbets")] public List<Zibbet> zibbets = new();

    /// <summary>
    /// Instant-attack zibbet proto id → the proto ids of the recipient's zibbets it hits. Two instant-attack
    /// zibbets of one proto id share the key: their target lists are joined in attack order.
    /// </summary>
    [JsonPropertyName("instant")] public Dictionary<uint, List<uint>> instant = new();
}
