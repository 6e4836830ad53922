namespace Client.BlockStack.Interaction;

/// <summary>Where a block's moving part has come to rest after its last move.</summary>
public enum BlockPose
{
    Rest = 0,
    Leaning = 1,
    Pressed = 2,
}
