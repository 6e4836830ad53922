/*
 * Passes the list and game requests straight to the static ZibbetGame calls, so callers can depend
 * on an interface instead.
 */
using Client.Backend.Methods;
using Client.Backend.Records;

namespace Client.BlockStack.PlayerList;

/// <summary>The game's backend.</summary>
public sealed class BackendGameIndexSource : IGameIndexSource
{
    /// <summary>
    /// Stateless, so one instance is shared; PlayersDataHolder uses it when given no other source.
    /// </summary>
    public static readonly BackendGameIndexSource Instance = new();

    public Task<List<GameIndex>> GetTopGames(ulong limit) => ZibbetGame.GetTopGames(limit);

    public Task<List<GameIndex>> GetNeighbourGameIndices(string address, ushort direction, ulong offset, ulong limit) =>
        ZibbetGame.GetNeighbourGameIndices(address, direction, offset, limit);

    public Task<GameData?> GetGame(string? address) => ZibbetGame.GetGame(address);
}
