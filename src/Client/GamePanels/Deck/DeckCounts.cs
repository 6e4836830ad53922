using Client.Backend.Records;

namespace Client.GamePanels.Deck;

/// <summary>
/// The deck overview's counts of a list of cards: per rank (2 to 14), per counted suit, numbers (ranks 1 to 10 and
/// aces), faces (jacks, queens, kings) and all cards. A card of rank 0 counts only in all.
/// </summary>
public sealed class DeckCounts
{
    public const int LowestRank = 2;
    public const int HighestRank = 14;

    public Dictionary<int, int> Ranks { get; } = Enumerable.Range(LowestRank, HighestRank - LowestRank + 1).ToDictionary(r => r, _ => 0);
    public Dictionary<CardSuit, int> Suits { get; } = new();
    public int Numbers { get; private set; }
    public int Faces { get; private set; }
    public int All { get; private set; }

    public static DeckCounts Of(IEnumerable<Card> cards, IEnumerable<CardSuit> countedSuits)
    {
        var counts = new DeckCounts();
        foreach (var suit in countedSuits) counts.Suits[suit] = 0;
        var zero = 0;
        foreach (var card in cards)
        {
            counts.All++;
            if (card.rank == 0)
            {
                zero++;
                continue;
            }
            if (counts.Ranks.ContainsKey(card.rank)) counts.Ranks[card.rank]++;
            if (counts.Suits.ContainsKey(card.suit)) counts.Suits[card.suit]++;
            if (card.rank is (>= 1 and <= 10) or 14) counts.Numbers++;
        }
        counts.Faces = counts.All - counts.Numbers - zero;
        return counts;
    }

    /// <summary>A counter's rank label: A, K, Q, J for 14 to 11, else the number.</summary>
    public static string RankLabel(int rank) => rank switch
    {
        14 => "A",
        13 => "K",
        12 => "Q",
        11 => "J",
        _ => rank.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    /// <summary>Cards of the first and the second row of a suit: one row under 7, else the first a little longer.</summary>
    public static (int First, int Second) RowSplit(int count) => count switch
    {
        < 7 => (count, 0),
        < 40 => (count / 2 + 1, count - (count / 2 + 1)),
        _ => ((count + 1) / 2, count - (count + 1) / 2),
    };

    /// <summary>The suit a card is shown under: its own, or for an unknown suit the last digit of its prototype id.</summary>
    public static CardSuit ShownSuit(Card card) => card.suit == CardSuit.Unknown ? (CardSuit)(card.protoId % 10) : card.suit;
}
