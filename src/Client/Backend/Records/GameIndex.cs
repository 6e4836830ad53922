using System.Text.Json.Serialization;

namespace Client.Backend.Records;

/// <summary>A game's place in the block stack. Equal by exact address and height, so it serves as a map key.</summary>
public sealed class GameIndex : IEquatable<GameIndex>
{
    [JsonPropertyName("address")] public string? address;
    [JsonPropertyName("height")] public ulong height;

    public bool Equals(GameIndex? other) =>
        other is not null && string.Equals(address, other.address, StringComparison.Ordinal) && height == other.height;

    public override bool Equals(object? obj) => obj is GameIndex other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(height, address is null ? 0 : StringComparer.Ordinal.GetHashCode(address));
}
