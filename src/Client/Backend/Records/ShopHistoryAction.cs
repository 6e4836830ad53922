namespace Client.Backend.Records;

/// <summary>One shop action kind.</summary>
public enum ShopHistoryAction
{
    Buy = 0,
    Sell = 1,
}
