using LocalEngine.Game;

namespace LocalEngine.World.Attacks;

/// <summary>An attack a block sends: its recipient, its attack zibbets and the instant attacks' targets (proto ids).</summary>
public sealed record AttackIntent(string Recipient, List<Zibbet> Zibbets, Dictionary<uint, List<uint>> Instant);
