namespace LocalEngine.Content;

/// <summary>The kind of a zibcoin, sent as its number.</summary>
public enum ZibcoinVariant
{
    Common = 0,
    Ads = 1,
}
