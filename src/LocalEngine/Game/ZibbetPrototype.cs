using System.Text.Json.Serialization;

namespace LocalEngine.Game;

/// <summary>One catalogue entry of Data/zibbets.json.</summary>
public sealed class ZibbetPrototype
{
    [JsonPropertyName("proto_id")] public uint ProtoId { get; set; }
    [JsonPropertyName("name")] public string Name { get; set; } = "";
    [JsonPropertyName("category")] public ZibbetCategory Category { get; set; }
    [JsonPropertyName("variant")] public ZibbetVariant Variant { get; set; }
    [JsonPropertyName("price")] public uint Price { get; set; }
    [JsonPropertyName("sell_price")] public uint SellPrice { get; set; }
    [JsonPropertyName("value")] public float Value { get; set; }

    /// <summary>Second number of effects that have two (the multiplier of a two-step zibbet).</summary>
    [JsonPropertyName("factor")] public float Factor { get; set; }

    [JsonPropertyName("consumable")] public ushort Consumable { get; set; }

    /// <summary>Behaviour key handled by <see cref="BlockCalculator"/>; "none" scores nothing.</summary>
    [JsonPropertyName("effect")] public string Effect { get; set; } = "none";

    /// <summary>Suit the effect looks at, when it has one.</summary>
    [JsonPropertyName("suit")] public CardSuit? Suit { get; set; }

    /// <summary>Kind of value drawn when the zibbet is offered ("Suit", "Combination", "EntropyEffect"), or null.</summary>
    [JsonPropertyName("random_attribute")] public string? RandomAttribute { get; set; }

    /// <summary>Whether an entropy effect is drawn into applied_effect when the zibbet is offered.</summary>
    [JsonPropertyName("random_effect")] public bool RandomEffect { get; set; }

    /// <summary>Relative chance of being offered; 0 keeps it out of the shop.</summary>
    [JsonPropertyName("shop_weight")] public int ShopWeight { get; set; }

    [JsonPropertyName("description_key")] public string DescriptionKey { get; set; } = "";
    [JsonPropertyName("description")] public string Description { get; set; } = "";

    /// <summary>What the zibbet does between players; applied by the multiplayer world, not here.</summary>
    [JsonPropertyName("intended_effect")] public string? IntendedEffect { get; set; }
}
