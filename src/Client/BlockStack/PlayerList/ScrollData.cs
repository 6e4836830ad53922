namespace Client.BlockStack.PlayerList;

/// <summary>Base of the scroller's per-block records.</summary>
public class ScrollData
{
}
