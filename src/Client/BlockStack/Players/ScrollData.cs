namespace Client.BlockStack.Players;

/// <summary>Base of the scroller's per-block records.</summary>
public class ScrollData
{
}
