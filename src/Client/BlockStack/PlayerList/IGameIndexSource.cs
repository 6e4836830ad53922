using Client.Backend.Records;

namespace Client.BlockStack.PlayerList;

/// <summary>The backend calls the live list and the lazy block loads are made of; tests give their own.</summary>
public interface IGameIndexSource
{
    Task<List<GameIndex>> GetTopGames(ulong limit);

    Task<List<GameIndex>> GetNeighbourGameIndices(string address, ushort direction, ulong offset, ulong limit);

    Task<GameData?> GetGame(string? address);
}
