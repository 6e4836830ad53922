using System.Text.Json.Nodes;

namespace LocalEngine.World.Attacks;

/// <summary>
/// What one attack did at the recipient's block start: the message and defence log the game data
/// carries, the coins moved, the attacker's reward and the attacker's zibbets a defence burned.
/// </summary>
public sealed record AppliedAttack(JsonObject? Message, JsonObject? Defence, long BalanceDelta, long Reward, IReadOnlyList<string> BurnedAttackerZibbets);
