/*
 * Travels both in GameData and in GameMessage, so a change here alters what is read and what is
 * sent.
 */
using System.Text.Json.Serialization;

namespace Client.Backend.Records;

/// <summary>Discard state of the current block.</summary>
public sealed class Discards
{
    [JsonPropertyName("available")] public ushort available;
    [JsonPropertyName("unspent")] public ushort unspent;
    [JsonPropertyName("cards")] public List<List<Card>>? cards = new();
}
