using Client.Session.Options;

namespace Client.Session.Game;

/// <summary>
/// The address of this device's own game, kept in the plain preferences as well. The guest id that owns the game
/// lives only in the encrypted store; should both copies of that be lost, this address is what names the orphaned
/// game for recovery. An address is public (the leaderboards show it), not a credential.
/// </summary>
public static class OwnGameAddress
{
    public const string Key = "own_game_address";

    /// <summary>The address last loaded or started on this device, or null before the first game.</summary>
    public static string? Last => Preferences.Store.GetString(Key, "") is { Length: > 0 } address ? address : null;

    public static void Remember(string? address)
    {
        if (string.IsNullOrEmpty(address) || address == Last) return;
        Preferences.Store.SetString(Key, address);
        Preferences.Store.Flush();
    }
}
