using Client.Backend.Methods;
using Client.Backend.Records;

namespace Client.Session.Game;

/// <summary>
/// The player's own game for the scene that shows it. <see cref="CurrentGameData"/> is none before a game is
/// loaded and while a game message is in flight; every reader must accept that.
/// </summary>
/// <remarks>
/// Each scene that shows the own game holds one through its <see cref="GameSessionInfoHolder"/>, the scene's singleton.
/// <see cref="Instance"/> is not a singleton of its own but the active one: the most recently activated (a new instance
/// activates itself when created), so a scene being built already reads its own game before it becomes the active
/// scene. The active one is also the backend wrappers' <see cref="ZibbetGame.OwnGame"/>.
/// </remarks>
public sealed class GameSessionInfo : IOwnGameStore
{
    private static GameSessionInfo? _instance;
    private GameData? _currentGameData;

    public GameSessionInfo(CancellationToken lifetime = default)
    {
        Lifetime = lifetime;
        MakeActive(this);
    }

    /// <summary>The active instance, or none.</summary>
    public static GameSessionInfo? Instance => _instance;

    /// <summary>
    /// Raised whenever the active instance's <see cref="CurrentGameData"/> is set and whenever another instance
    /// becomes the active one; readers look at <see cref="Instance"/>. Main thread.
    /// </summary>
    public static event Action? CurrentGameDataChanged;

    /// <summary>Makes this the active instance (a scene became active).</summary>
    public void Activate() => MakeActive(this);

    /// <summary>Forgets this instance if it is the active one (its scene was unloaded).</summary>
    public void Deactivate()
    {
        if (ReferenceEquals(_instance, this)) MakeActive(null);
    }

    private static void MakeActive(GameSessionInfo? info)
    {
        var changed = !ReferenceEquals(_instance, info);
        _instance = info;
        ZibbetGame.OwnGame = info;
        if (changed) CurrentGameDataChanged?.Invoke();
    }

    /// <summary>Cancelled when the scene of this information ends (none for a free-standing one).</summary>
    public CancellationToken Lifetime { get; internal set; }

    /// <summary>Address of the player's own game; set by the game start.</summary>
    public string? LocalGameAddress { get; set; }

    /// <summary>The own game's current state, or none.</summary>
    public GameData? CurrentGameData
    {
        get => _currentGameData;
        set
        {
            _currentGameData = value;
            if (ReferenceEquals(_instance, this)) CurrentGameDataChanged?.Invoke();
        }
    }

    /// <summary>The balance after the last played layout when that block was finalized, else 0.</summary>
    public long BalanceAfterPlayLayout { get; set; }

    /// <summary>Read by the in-game menu at its start; when set, it clears it and continues the game itself.</summary>
    public static bool ForceReloading;

    /// <summary>The team chosen on the team-selection screen (the zibcoin's token symbol).</summary>
    public static string? SelectedTeam;
}
