namespace Client.Backend.Records;

/// <summary>Variant of a zibbet; selects the card's look.</summary>
public enum ZibbetVariant
{
    BlockKeeper = 0,
    BlockManager = 1,
    Tesmora = 2,
    MaliciousBlockProducer = 3,
    BlockProducer = 4,
}
