/*
 * Holds one whole number under the JSON name "amount".
 */
using System.Text.Json.Serialization;

namespace Client.Backend.Records;

/// <summary>An amount.</summary>
internal class AmountParams
{
    [JsonPropertyName("amount")] public int amount;
}
