using Client.Backend.Records;

namespace Client.Backend.Methods;

/// <summary>
/// Where the game wrappers keep the player's own game: the session core's per-scene session information
/// implements it and registers itself as <see cref="ZibbetGame.OwnGame"/> while its scene is active.
/// </summary>
public interface IOwnGameStore
{
    /// <summary>Address of the player's own game; read when the game is reloaded.</summary>
    string? LocalGameAddress { get; }

    /// <summary>The own game's current state, or none (before a load and while a game message is in flight).</summary>
    GameData? CurrentGameData { get; set; }

    /// <summary>The balance after the last played layout when that block was finalized, else 0.</summary>
    long BalanceAfterPlayLayout { get; set; }

    /// <summary>Cancelled when the scene that shows this game ends; work started for the game stops with it.</summary>
    CancellationToken Lifetime { get; }
}
