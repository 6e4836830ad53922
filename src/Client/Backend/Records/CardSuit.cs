namespace Client.Backend.Records;

/// <summary>Suit of a playing card; <see cref="Unknown"/> when the backend does not show it.</summary>
public enum CardSuit
{
    Spades = 0,
    Hearts = 1,
    Clubs = 2,
    Diamonds = 3,
    Unknown = 4,
}
