using Client.Backend.Records;
using Client.CardTable;

namespace Client.BlockStack;

/// <summary>
/// One player's block in the block stack. Minimal for now: the block stack subsystem completes it with its
/// scene object, visuals and sequences.
/// </summary>
public sealed class PlayingBlock
{
    public PlayingBlock(GameData? currentGameData, CardsSlotsController? slotsController = null)
    {
        CurrentGameData = currentGameData;
        SlotsController = slotsController ?? new CardsSlotsController();
    }

    /// <summary>The game the block shows.</summary>
    public GameData? CurrentGameData { get; private set; }

    /// <summary>The block's row of zibbet cards; all of them are <see cref="ZibbetCard"/> objects.</summary>
    public CardsSlotsController SlotsController { get; }

    /// <summary>A destroyed block counts as no block.</summary>
    public bool IsDestroyed { get; private set; }

    public void Destroy() => IsDestroyed = true;

    public void Show(GameData gameData) => CurrentGameData = gameData;
}
