using System.Text.Json.Serialization;

namespace LocalEngine.Game;

/// <summary>Discard state of the open block; one pile per discard made.</summary>
public sealed class Discards
{
    [JsonPropertyName("available")] public ushort Available { get; set; }
    [JsonPropertyName("unspent")] public ushort Unspent { get; set; }
    [JsonPropertyName("cards")] public List<List<Card>> Cards { get; set; } = [];
}
