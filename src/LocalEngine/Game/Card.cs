using System.Text.Json.Serialization;

namespace LocalEngine.Game;

/// <summary>One playing card; proto_id is rank × 10 + suit.</summary>
public sealed class Card
{
    [JsonPropertyName("unique_id")] public string UniqueId { get; set; } = "";
    [JsonPropertyName("proto_id")] public uint ProtoId { get; set; }
    [JsonPropertyName("rank")] public ushort Rank { get; set; }
    [JsonPropertyName("suit")] public CardSuit Suit { get; set; }
    [JsonPropertyName("face_value")] public float FaceValue { get; set; }
    [JsonPropertyName("applied_effect")] public EntropyEffect? AppliedEffect { get; set; }
    [JsonPropertyName("value")] public float Value { get; set; }
    [JsonPropertyName("enhanced")] public bool Enhanced { get; set; }
    [JsonPropertyName("disabled")] public bool Disabled { get; set; }

    /// <summary>Chip value of a rank: number cards their rank, faces 10, the ace 11.</summary>
    public static float FaceValueOf(int rank) => rank >= 14 ? 11 : rank >= 11 ? 10 : rank;

    public static Card Create(string uniqueId, int rank, CardSuit suit) => new()
    {
        UniqueId = uniqueId,
        ProtoId = (uint)(rank * 10 + (int)suit),
        Rank = (ushort)rank,
        Suit = suit,
        FaceValue = FaceValueOf(rank),
        Value = FaceValueOf(rank),
    };

    /// <summary>Rank as shown, or read from the proto id when the record hides it.</summary>
    [JsonIgnore] public int EffectiveRank => Rank != 0 ? Rank : (int)(ProtoId / 10);

    [JsonIgnore] public CardSuit EffectiveSuit => Rank != 0 && Suit != CardSuit.Unknown ? Suit : (CardSuit)(ProtoId % 10);

    /// <summary>Sets rank and suit together, keeping proto id and face value in step.</summary>
    public void Recast(int rank, CardSuit suit)
    {
        float bonus = Value - FaceValue;
        Rank = (ushort)rank;
        Suit = suit;
        ProtoId = (uint)(rank * 10 + (int)suit);
        FaceValue = FaceValueOf(rank);
        Value = FaceValue + bonus;
    }

    public Card Clone() => (Card)MemberwiseClone();
}
