namespace Client.Backend.Records;

/// <summary>Variant of a zibcoin (16-bit on the wire).</summary>
internal enum ZibcoinVariant : short
{
    COMMON = 0,
    ADS = 1,
}
