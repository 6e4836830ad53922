/*
 * Carries one card's data as JSON; CardOrder and the two card comparers read its rank, suit and
 * proto id to place it among others.
 */
using System.Text.Json.Serialization;

namespace Client.Backend.Records;

/// <summary>One playing card of a game.</summary>
public sealed class Card
{
    [JsonPropertyName("unique_id")] public string? uniqueId;
    [JsonPropertyName("proto_id")] public uint protoId;
    /// <summary>
    /// At 0, CardOrder ignores suit as well and reads both from protoId: 123 gives rank 12 and suit
    /// 3.
    /// </summary>
    [JsonPropertyName("rank")] public ushort rank;
    [JsonPropertyName("suit")] public CardSuit suit;
    [JsonPropertyName("face_value")] public float face_value;
    [JsonPropertyName("applied_effect")] public EntropyEffect? appliedEffect;
    [JsonPropertyName("value")] public float value;
    [JsonPropertyName("enhanced")] public bool enhanced;
    [JsonPropertyName("disabled")] public bool disabled;
}
