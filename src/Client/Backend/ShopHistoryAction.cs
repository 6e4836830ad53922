namespace Client.Backend;

/// <summary>One shop action kind.</summary>
public enum ShopHistoryAction
{
    Buy = 0,
    Sell = 1,
}
