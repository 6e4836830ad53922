using System.Text.Json.Serialization;

namespace Client.Backend.Records;

/// <summary>The defence of an attacked game.</summary>
public sealed class DefenceLog
{
    [JsonPropertyName("attack_sender")] public string? attackSender;
    [JsonPropertyName("items")] public List<DefenceLogItem>? items = new();
}
