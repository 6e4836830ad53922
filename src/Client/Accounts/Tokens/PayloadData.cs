using System.Text.Json.Serialization;

namespace Client.Accounts.Tokens;

/// <summary>The claims read from a token's payload; other claims are ignored.</summary>
public sealed class PayloadData
{
    [JsonPropertyName("exp")] public long Exp { get; set; }
    [JsonPropertyName("sub")] public string? Sub { get; set; }
    [JsonPropertyName("username")] public string? Username { get; set; }
    [JsonPropertyName("provider")] public Provider Provider { get; set; }
}
