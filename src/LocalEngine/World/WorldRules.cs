using System.Text.Json;
using System.Text.Json.Serialization;

namespace LocalEngine.World;

/// <summary>
/// The numbers of the multiplayer rules that the zibbet prototypes do not carry, read from the "world"
/// section of the catalogue data file.
/// </summary>
public sealed class WorldRules
{
    [JsonPropertyName("attack_reward_per_zibbet")] public long AttackRewardPerZibbet { get; set; } = 2;
    /// <summary>The multiplier a combination keeps while an attack bans or restricts it (126, 132).</summary>
    [JsonPropertyName("restricted_combination_multiplier")] public float RestrictedMultiplier { get; set; } = 1;

    [JsonPropertyName("defence_break_free")] public List<uint> BreakFree { get; set; } = [146, 148];
    [JsonPropertyName("defence_burn_back")] public List<uint> BurnBack { get; set; } = [147];
    [JsonPropertyName("defence_firewall")] public List<uint> Firewall { get; set; } = [201];
    [JsonPropertyName("firewall_destroys")] public List<uint> FirewallDestroys { get; set; } = [144];
    [JsonPropertyName("instant_attack")] public List<uint> InstantAttack { get; set; } = [142];

    private static readonly Lazy<WorldRules> Embedded = new(Load);

    public static WorldRules Default => Embedded.Value;

    public bool IsDefence(uint protoId) => BreakFree.Contains(protoId) || BurnBack.Contains(protoId) || Firewall.Contains(protoId);

    private static WorldRules Load()
    {
        using var stream = typeof(WorldRules).Assembly.GetManifestResourceStream("LocalEngine.Game.Data.zibbets.json")
            ?? throw new InvalidOperationException("[WorldRules] embedded catalogue missing");
        using var doc = JsonDocument.Parse(stream);
        return doc.RootElement.TryGetProperty("world", out var section)
            ? section.Deserialize<WorldRules>() ?? new WorldRules()
            : new WorldRules();
    }
}
