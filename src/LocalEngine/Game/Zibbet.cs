/*
 * Holds one item's mutable state, with JSON keys pinned by attributes so that renaming a property
 * leaves the wire format alone. A key absent from the JSON keeps the initializer's value.
 */
using System.Text.Json.Serialization;

namespace LocalEngine.Game;

/// <summary>One game item as it travels on the wire.</summary>
public sealed class Zibbet
{
    [JsonPropertyName("unique_id")] public string UniqueId { get; set; } = "";
    [JsonPropertyName("proto_id")] public uint ProtoId { get; set; }
    [JsonPropertyName("file_s3_id")] public string? FileS3Id { get; set; }
    [JsonPropertyName("typ")] public ZibbetVariant Typ { get; set; }
    /// <summary>
    /// Without this initializer an item lacking the key would become Deck, the enum's zero.
    /// </summary>
    [JsonPropertyName("category")] public ZibbetCategory Category { get; set; } = ZibbetCategory.CardMod;
    [JsonPropertyName("face_value")] public float FaceValue { get; set; }
    [JsonPropertyName("applied_effect")] public EntropyEffect? AppliedEffect { get; set; }
    [JsonPropertyName("price")] public uint Price { get; set; }
    [JsonPropertyName("sell_price")] public uint SellPrice { get; set; }
    [JsonPropertyName("value")] public float Value { get; set; }
    [JsonPropertyName("consumable")] public ushort Consumable { get; set; }
    [JsonPropertyName("delete_from_shop")] public bool DeleteFromShop { get; set; }
    [JsonPropertyName("random_attribute")] public RandomAttribute? RandomAttribute { get; set; }
    [JsonPropertyName("disabled")] public bool Disabled { get; set; }

    public Zibbet Clone()
    {
        var copy = (Zibbet)MemberwiseClone();
        // MemberwiseClone copies only the reference, so without a new RandomAttribute a change to
        // the copy's attribute would also show in the source item.
        if (RandomAttribute is not null)
            copy.RandomAttribute = new RandomAttribute { FieldType = RandomAttribute.FieldType, FieldValue = RandomAttribute.FieldValue };
        return copy;
    }
}
