namespace Client.Backend.Records;

/// <summary>Combination of a layout; travels as its integer value.</summary>
public enum Combination
{
    HighCard = 0,
    OnePair = 1,
    TwoPair = 2,
    ThreeKind = 3,
    Straight = 4,
    Flush = 5,
    FullHouse = 6,
    FourKind = 7,
    StraightFlush = 8,
    RoyalFlush = 9,
    FiveKind = 10,
    FlushHouse = 11,
    FlushFive = 12,
    None = 13,
}
