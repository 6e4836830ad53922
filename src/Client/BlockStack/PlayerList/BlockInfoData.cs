using Client.Backend.Records;

namespace Client.BlockStack.PlayerList;

/// <summary>
/// What one pooled block shows: its player index (negative or past the end: nothing, hidden) and the list entry
/// itself (not a copy), so a change made through the record changes the list.
/// </summary>
public sealed class BlockInfoData : ScrollData
{
    public BlockInfoData(int playerIndex, GameIndex blockGameIndex)
    {
        PlayerIndex = playerIndex;
        BlockGameIndex = blockGameIndex;
    }

    public int PlayerIndex { get; set; }

    public GameIndex BlockGameIndex { get; set; }

    public GameData? BlockGameData { get; set; }
}
