using Client.Backend.Records;

namespace Client.Session.Game;

/// <summary>
/// The player's own game for the scene that shows it. <see cref="CurrentGameData"/> is none before a game is
/// loaded and while a game message is in flight; every reader must accept that.
/// </summary>
/// <remarks>
/// Registered per scene by the session core; until scenes exist, <see cref="Instance"/> is the most recently
/// activated one (a new instance registers itself when created).
/// </remarks>
public sealed class GameSessionInfo
{
    private static GameSessionInfo? _instance;

    public GameSessionInfo() => _instance = this;

    /// <summary>The active instance, or none.</summary>
    public static GameSessionInfo? Instance => _instance;

    /// <summary>Makes this the active instance (a scene became active).</summary>
    public void Activate() => _instance = this;

    /// <summary>Forgets this instance if it is the active one (its scene was unloaded).</summary>
    public void Deactivate()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>Address of the player's own game; set by the game start.</summary>
    public string? LocalGameAddress;

    /// <summary>The own game's current state, or none.</summary>
    public GameData? CurrentGameData;

    /// <summary>The balance after the last played layout when that block was finalized, else 0.</summary>
    public long BalanceAfterPlayLayout;

    /// <summary>Read by the in-game menu at its start; when set, it clears it and continues the game itself.</summary>
    public static bool ForceReloading;

    /// <summary>The team chosen on the team-selection screen (the zibcoin's token symbol).</summary>
    public static string? SelectedTeam;
}
