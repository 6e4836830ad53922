using System.Text.Json.Serialization;

namespace Client.Backend.Records;

/// <summary>A zibcoin with the player's mint count.</summary>
internal sealed class ZibcoinUserMinted : Zibcoin
{
    [JsonPropertyName("user_minted")] public int? user_minted;
}
