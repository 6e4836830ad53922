namespace Client.Backend;

/// <summary>Variant of a zibcoin (16-bit on the wire).</summary>
public enum ZibcoinVariant : short
{
    COMMON = 0,
    ADS = 1,
}
