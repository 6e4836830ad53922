namespace LocalEngine.World.Scenario;

/// <summary>What one step of a world scenario arranges around the player's game.</summary>
public enum ScenarioKind
{
    /// <summary>A bot just below the player attacks it with the step's zibbets at once.</summary>
    AttackFromBelow,

    /// <summary>As <see cref="AttackFromBelow"/>, and the player owns the defending zibbet when the attack lands.</summary>
    Defence,

    /// <summary>A bot just above the player, holding the step's zibbets, waits there: the target of the player's own attack.</summary>
    BotAbove,

    /// <summary>Taken when the world starts: bots stand at the leaderboards' chosen heights and teams (ties included).</summary>
    Boards,

    /// <summary>Taken when the world starts: the tournament's check moment (<see cref="ScenarioStep.Check"/>).</summary>
    TournamentCheck,
}
