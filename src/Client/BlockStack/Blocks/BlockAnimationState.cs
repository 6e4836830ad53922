namespace Client.BlockStack.Blocks;

/// <summary>The poses of a block's start and finish presentation.</summary>
public enum BlockAnimationState
{
    Start = 0,
    Default = 1,
    Finish = 2,
}
