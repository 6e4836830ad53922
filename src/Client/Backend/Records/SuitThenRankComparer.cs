/*
 * Compares cards by the pair CardOrder.Effective returns, so a card of rank 0 is grouped by the
 * last digit of its proto id.
 */
namespace Client.Backend.Records;

/// <summary>Orders cards by suit ascending, then rank descending; null first.</summary>
internal sealed class SuitThenRankComparer : IComparer<Card?>
{
    public static readonly SuitThenRankComparer Instance = new();

    public int Compare(Card? x, Card? y)
    {
        if (x is null) return y is null ? 0 : -1;
        if (y is null) return 1;
        var (rx, sx) = CardOrder.Effective(x);
        var (ry, sy) = CardOrder.Effective(y);
        // Ascending by CardSuit number, so Spades (0) come first and Unknown (4) after Diamonds
        // (3).
        var bySuit = sx.CompareTo(sy);
        // Within one suit the swapped operands put the higher rank first, 12 before 5.
        return bySuit != 0 ? bySuit : ry.CompareTo(rx);
    }
}
