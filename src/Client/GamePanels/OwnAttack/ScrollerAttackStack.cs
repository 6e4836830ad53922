using Client.BlockStack;
using Client.BlockStack.Scroller;

namespace Client.GamePanels.OwnAttack;

/// <summary>The view's real block stack as the own attack sees it.</summary>
internal sealed class ScrollerAttackStack(SlotsScrollController scroller) : IOwnAttackStack
{
    public int PlayerPosition => scroller.PlayerPosition;

    public PlayingBlock? GetBlockByIndex(int playerIndex) => scroller.GetBlockByIndex(playerIndex);

    public object? SpinToOwnBlock() => scroller.SpinToPlayer(-1);

    public void ChangeInteractableStatus(bool active) => scroller.ChangeInteractableStatus(active);
}
