namespace LocalEngine.World.Scenario;

/// <summary>
/// One step of a world scenario: <see cref="Zibbets"/> are the attacking bot's attack zibbets (or, for
/// <see cref="ScenarioKind.BotAbove"/>, the zibbets the bot above owns); <see cref="Defender"/> is the
/// defending zibbet the player is given for <see cref="ScenarioKind.Defence"/>; <see cref="Check"/> is the check moment of
/// <see cref="ScenarioKind.TournamentCheck"/>.
/// </summary>
public sealed record ScenarioStep(ScenarioKind Kind, IReadOnlyList<uint> Zibbets, uint? Defender = null, TournamentCheck? Check = null)
{
    /// <summary>Boards and the check moment are set up once when the world starts, not at a block.</summary>
    public bool AtStart => Kind is ScenarioKind.Boards or ScenarioKind.TournamentCheck;
}
