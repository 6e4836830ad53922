using System.Text.Json.Serialization;

namespace Client.Backend.Records;

/// <summary>A user-made zibbet with its zibcoin's data and the player's relation to it.</summary>
internal class ExtendedZibbet : CommonZibbet
{
    [JsonPropertyName("token_symbol")] public string? token_symbol;
    [JsonPropertyName("zibcoin_variant")] public short zibcoin_variant;
    [JsonPropertyName("user_minted")] public long? user_minted;
    [JsonPropertyName("user_reported")] public bool user_reported;
    [JsonPropertyName("user_task")] public TaskWithReward? user_task;
}
