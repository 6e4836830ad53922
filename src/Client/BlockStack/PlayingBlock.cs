using Client.Backend.Bridge;
using Client.Backend.Records;
using Client.CardTable.Cards;
using Client.CardTable.Slots;
using Client.Session.Contracts;
using Runtime.Core;

namespace Client.BlockStack;

/// <summary>
/// One player's block in the block stack. Minimal for now: the block stack subsystem completes it with its
/// scene object, visuals and sequences.
/// </summary>
public sealed class PlayingBlock : IPlayingBlock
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

    /// <summary>
    /// What a game message attacking this block needs: its game's address and its enabled zibbets' proto ids in
    /// slot order; none once the block is destroyed. A block whose row was never made has no zibbets (and gets no row
    /// object for the asking: game messages are also built where no scene runs).
    /// </summary>
    public AttackRecipient? ToAttackRecipient() => IsDestroyed ? null
        : new AttackRecipient(CurrentGameData?.address, (_slotsController?.GetCards() ?? []).OfType<ZibbetCard>()
            .Where(card => !card.Zibbet.disabled).Select(card => card.Zibbet.protoId).ToArray());

    public void Show(GameData gameData) => CurrentGameData = gameData;
}
