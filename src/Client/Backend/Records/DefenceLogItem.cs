/*
 * Ties a defending zibbet to attack zibbets and events within a DefenceLog; an absent list stays
 * empty, but an explicit JSON null makes it null.
 */
using System.Text.Json.Serialization;

namespace Client.Backend.Records;

/// <summary>One defending zibbet and what it did.</summary>
public sealed class DefenceLogItem
{
    [JsonPropertyName("zibbet")] public Zibbet? zibbet;
    [JsonPropertyName("attack_zibbets")] public List<Zibbet>? attackZibbets = new();
    [JsonPropertyName("events")] public List<DefenceLogItemEvent>? events = new();
}
