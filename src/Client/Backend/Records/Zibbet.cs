/*
 * Serves as the item type for owned, permanent and shop zibbets in GameData, and for the attack
 * and defence records.
 */
using System.Text.Json.Serialization;

namespace Client.Backend.Records;

/// <summary>One game item.</summary>
public sealed class Zibbet
{
    [JsonPropertyName("unique_id")] public string? uniqueId;
    /// <summary>
    /// Catalogue id to match against ZibbetIds; two zibbets can share it, so it does not single out
    /// one item.
    /// </summary>
    [JsonPropertyName("proto_id")] public uint protoId;
    [JsonPropertyName("file_s3_id")] public string? fileS3Id;
    [JsonPropertyName("typ")] public ZibbetVariant typ;
    /// <summary>
    /// An absent key leaves CardMod (1), not the enum's zero value, Deck.
    /// </summary>
    [JsonPropertyName("category")] public ZibbetCategory category = ZibbetCategory.CardMod;
    [JsonPropertyName("face_value")] public float faceValue;
    /// <summary>
    /// Null means no effect, since EntropyEffect has no member for 0.
    /// </summary>
    [JsonPropertyName("applied_effect")] public EntropyEffect? appliedEffect;
    [JsonPropertyName("price")] public uint price;
    [JsonPropertyName("sell_price")] public uint sellPrice;
    [JsonPropertyName("value")] public float value;
    [JsonPropertyName("consumable")] public ushort consumable;
    [JsonPropertyName("delete_from_shop")] public bool delete_from_shop;
    [JsonPropertyName("random_attribute")] public RandomAttribute? randomAttribute;
    [JsonPropertyName("disabled")] public bool disabled;
}
