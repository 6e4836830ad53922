namespace LocalEngine.World.Scenario;

/// <summary>
/// One step of a world scenario: <see cref="Zibbets"/> are the attacking bot's attack zibbets (or, for
/// <see cref="ScenarioKind.BotAbove"/>, the zibbets the bot above owns); <see cref="Defender"/> is the
/// defending zibbet the player is given for <see cref="ScenarioKind.Defence"/>.
/// </summary>
public sealed record ScenarioStep(ScenarioKind Kind, IReadOnlyList<uint> Zibbets, uint? Defender = null);
