using Client.Backend.Records;
using Client.CardTable.Cards;
using Client.CardTable.Slots;
using Runtime.Core;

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
        _slotsController = slotsController;
    }

    private CardsSlotsController? _slotsController;

    /// <summary>The game the block shows.</summary>
    public GameData? CurrentGameData { get; private set; }

    /// <summary>The block's row of zibbet cards; all of them are <see cref="ZibbetCard"/> objects.</summary>
    public CardsSlotsController SlotsController => _slotsController ??= new SceneObject("Zibbet Row").AddComponent<CardsSlotsController>();

    /// <summary>A destroyed block counts as no block.</summary>
    public bool IsDestroyed { get; private set; }

    public void Destroy() => IsDestroyed = true;

    public void Show(GameData gameData) => CurrentGameData = gameData;
}
