/*
 * Compares cards by the pair CardOrder.Effective returns, so a card of rank 0 sorts by its proto
 * id among the others. It keeps no state, so Instance can be shared.
 */
namespace Client.Backend.Records;

/// <summary>Orders cards by rank descending, then suit ascending; null first.</summary>
internal sealed class RankThenSuitComparer : IComparer<Card?>
{
    public static readonly RankThenSuitComparer Instance = new();

    public int Compare(Card? x, Card? y)
    {
        if (x is null) return y is null ? 0 : -1;
        if (y is null) return 1;
        var (rx, sx) = CardOrder.Effective(x);
        var (ry, sy) = CardOrder.Effective(y);
        // The operands are swapped to get descending order: for ranks x = 12 and y = 5,
        // 5.CompareTo(12) is negative and x comes first.
        var byRank = ry.CompareTo(rx);
        return byRank != 0 ? byRank : sx.CompareTo(sy);
    }
}
