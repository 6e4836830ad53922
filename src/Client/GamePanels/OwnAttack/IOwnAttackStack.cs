using Client.BlockStack;

namespace Client.GamePanels.OwnAttack;

/// <summary>What the own attack needs of the view's block stack: the blocks by player position, the spin home and the input lock.</summary>
public interface IOwnAttackStack
{
    /// <summary>The own game's position in the order of heights (0 is the bottom).</summary>
    int PlayerPosition { get; }

    /// <summary>The block of that position when it is shown on a panel, else null.</summary>
    PlayingBlock? GetBlockByIndex(int playerIndex);

    /// <summary>What a routine yields to wait until the stack has spun to the own block.</summary>
    object? SpinToOwnBlock();

    void ChangeInteractableStatus(bool active);
}
