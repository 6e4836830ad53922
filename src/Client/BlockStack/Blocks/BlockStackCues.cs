namespace Client.BlockStack.Blocks;

/// <summary>Sound cues of the blocks that the scene's sound-effect player follows.</summary>
public static class BlockStackCues
{
    /// <summary>A flat limit column starts to rise.</summary>
    public static event Action? OnLimitColumnRise;

    internal static void RaiseLimitColumnRise() => OnLimitColumnRise?.Invoke();
}
