using Client.Backend.Methods;
using Client.Backend.Records;
using Client.Session.Options;
using Runtime.Logging;
using Client.Backend.Native;

namespace Client.Session.Game;

/// <summary>
/// The developer seed of a just-started game (<see cref="Seed"/>), through the engine's developer
/// call; without a seed, or when the engine does not take it (not in developer mode), the fresh game stays as it is.
/// </summary>
internal static class GameSeeding
{
    /// <summary>A new game's balance and owned zibbets for a developer start; none in normal play. The composition
    /// root sets it from the options.</summary>
    public static GameSeed? Seed { get; set; }

    public static async Task<GameData> Seeded(GameData fresh)
    {
        if (Seed is not { } seed) return fresh;
        // The developer call names the own game by the session's address, which a game start has not set yet.
        if (GameSessionInfo.Instance is { } session) session.LocalGameAddress = fresh.address;
        try
        {
            var seeded = await ZibbetGame._DebugSetGameData(seed.Balance, fresh.height, seed.Owned.Select(id => ((int)id, 0)).ToList(),
                (fresh.zibbets_permanent ?? []).Select(z => ((int)z.protoId, (int)(z.appliedEffect ?? 0))).ToList(), []);
            Log.Info("[GameSeeding] New game seeded with " + seed);
            return seeded;
        }
        catch (EngineException e)
        {
            Log.Error("[GameSeeding] The engine did not take the game seed " + seed + ": " + e.Message);
            return fresh;
        }
    }
}
