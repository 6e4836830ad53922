using System.Globalization;

namespace Client.Backend.Records;

/// <summary>The rank and suit a card sorts by: its own when shown, else read from its proto id.</summary>
internal static class CardOrder
{
    /// <summary>
    /// A card with rank 0 takes rank and suit from the decimal proto id (last digit = suit, the digits
    /// before = rank). A single-digit id has no rank digits and sorts as rank 0, below every real rank.
    /// </summary>
    public static (int Rank, int Suit) Effective(Card card)
    {
        if (card.rank != 0) return (card.rank, (int)card.suit);
        var digits = card.protoId.ToString(CultureInfo.InvariantCulture);
        var suit = digits[^1] - '0';
        var rank = digits.Length > 1 ? int.Parse(digits.AsSpan(0, digits.Length - 1), CultureInfo.InvariantCulture) : 0;
        return (rank, suit);
    }
}
