namespace Client.Presentation.Scores;

/// <summary>Face ranks with names of their own (ranks 11 to 14).</summary>
public enum Ranks
{
    Jack = 0,
    Queen = 1,
    King = 2,
    Ace = 3,
}
