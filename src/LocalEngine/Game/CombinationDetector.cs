namespace LocalEngine.Game;

/// <summary>
/// Poker combinations of 1–5 cards. Duplicates (made by zibbets) are allowed, hence five of a kind and
/// its flush forms. Allocation-free: the sync preview calls run on the client's main loop.
/// </summary>
public static class CombinationDetector
{
    /// <summary>The combination of exactly these cards (at most five); None for none.</summary>
    public static Combination Detect(IReadOnlyList<Card> cards) => Detect(cards, null);

    /// <summary>
    /// The combination and, when <paramref name="scored"/> is given, the indexes of the cards that make it
    /// (in the given order).
    /// </summary>
    public static Combination Detect(IReadOnlyList<Card> cards, List<int>? scored)
    {
        int n = cards.Count;
        scored?.Clear();
        if (n == 0) return Combination.None;
        Span<int> counts = stackalloc int[16];
        int minRank = 99, maxRank = 0;
        bool sameSuit = true;
        var firstSuit = cards[0].EffectiveSuit;
        for (int i = 0; i < n; i++)
        {
            int r = Math.Clamp(cards[i].EffectiveRank, 0, 15);
            counts[r]++;
            minRank = Math.Min(minRank, r);
            maxRank = Math.Max(maxRank, r);
            if (cards[i].EffectiveSuit != firstSuit) sameSuit = false;
        }
        int maxCount = 0, pairs = 0, distinct = 0;
        bool three = false, wheel = counts[14] == 1 && counts[2] == 1 && counts[3] == 1 && counts[4] == 1 && counts[5] == 1;
        for (int r = 0; r < 16; r++)
        {
            if (counts[r] == 0) continue;
            distinct++;
            maxCount = Math.Max(maxCount, counts[r]);
            if (counts[r] == 2) pairs++;
            if (counts[r] == 3) three = true;
        }
        bool flush = n == 5 && sameSuit;
        bool straight = n == 5 && distinct == 5 && (maxRank - minRank == 4 || wheel);
        bool fullHouse = n == 5 && three && pairs == 1;

        Combination combo;
        if (n == 5 && maxCount == 5) combo = flush ? Combination.FlushFive : Combination.FiveKind;
        else if (flush && fullHouse) combo = Combination.FlushHouse;
        else if (straight && flush) combo = minRank == 10 && maxRank == 14 ? Combination.RoyalFlush : Combination.StraightFlush;
        else if (maxCount == 4) combo = Combination.FourKind;
        else if (fullHouse) combo = Combination.FullHouse;
        else if (flush) combo = Combination.Flush;
        else if (straight) combo = Combination.Straight;
        else if (maxCount == 3) combo = Combination.ThreeKind;
        else if (pairs == 2) combo = Combination.TwoPair;
        else if (pairs == 1) combo = Combination.OnePair;
        else combo = Combination.HighCard;

        if (scored is null) return combo;
        switch (combo)
        {
            case Combination.FourKind:
            case Combination.ThreeKind:
            case Combination.TwoPair:
            case Combination.OnePair:
                for (int i = 0; i < n; i++)
                    if (counts[Math.Clamp(cards[i].EffectiveRank, 0, 15)] >= 2) scored.Add(i);
                break;
            case Combination.HighCard:
                int best = 0;
                for (int i = 1; i < n; i++)
                    if (cards[i].EffectiveRank > cards[best].EffectiveRank) best = i;
                scored.Add(best);
                break;
            default:
                for (int i = 0; i < n; i++) scored.Add(i);
                break;
        }
        return combo;
    }

    /// <summary>
    /// Best combination among the cards: for five or fewer the combination of all of them, for more the
    /// strongest of their five-card subsets (a stronger combination has the larger value).
    /// </summary>
    public static Combination Best(IReadOnlyList<Card> cards)
    {
        if (cards.Count <= 5) return Detect(cards);
        var best = Combination.HighCard;
        var subset = new Card[5];
        var pick = new SubsetView(subset);
        int n = cards.Count;
        for (int a = 0; a < n; a++)
        for (int b = a + 1; b < n; b++)
        for (int c = b + 1; c < n; c++)
        for (int d = c + 1; d < n; d++)
        for (int e = d + 1; e < n; e++)
        {
            subset[0] = cards[a]; subset[1] = cards[b]; subset[2] = cards[c]; subset[3] = cards[d]; subset[4] = cards[e];
            var combo = Detect(pick);
            if (combo > best) best = combo;
        }
        return best;
    }

    private sealed class SubsetView(Card[] cards) : IReadOnlyList<Card>
    {
        public Card this[int index] => cards[index];
        public int Count => cards.Length;
        public IEnumerator<Card> GetEnumerator() => ((IEnumerable<Card>)cards).GetEnumerator();
        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => cards.GetEnumerator();
    }
}
