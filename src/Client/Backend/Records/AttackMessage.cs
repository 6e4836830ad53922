using System.Text.Json.Serialization;

namespace Client.Backend.Records;

/// <summary>An attack sent from one game to another.</summary>
public sealed class AttackMessage
{
    [JsonPropertyName("sender")] public string? sender;
    [JsonPropertyName("recipient")] public string? recipient;
    [JsonPropertyName("height")] public ulong height;
    [JsonPropertyName("zibbets")] public List<Zibbet>? zibbets = new();
    [JsonPropertyName("applied")] public bool applied;
    /// <summary>Per attack zibbet id (as text): the unique ids of the cards it hit, when the backend names them.</summary>
    [JsonPropertyName("affected"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public Dictionary<string, List<string>>? affected;
}
