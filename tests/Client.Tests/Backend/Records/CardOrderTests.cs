/*
 * Checks the two orders a hand can be sorted in, how rank and suit are read from a proto id, and
 * when two game indexes are equal. The sort tests compare unique ids, which the card helper
 * derives from the proto id. Cards without a rank of their own must sort like those that show it.
 */
using Client.Backend.Records;

namespace Client.Tests.Backend.Records;

public sealed class CardOrderTests
{
    private static Card C(uint proto, ushort rank, CardSuit suit) => new() { uniqueId = proto.ToString(System.Globalization.CultureInfo.InvariantCulture), protoId = proto, rank = rank, suit = suit };

    /// <summary>
    /// Suits go up and ranks go down: by suit, spades 70 come before hearts, where 14 precedes 7.
    /// By rank, 14 leads and the two sevens are settled by suit.
    /// </summary>
    public static TheoryData<string, string[]> Sorts => new()
    {
        { "suit", ["null", "70", "141", "71"] },
        { "rank", ["null", "141", "70", "71"] },
    };

    [Theory]
    [MemberData(nameof(Sorts))]
    public void Hand_sorts_put_null_first_and_order_by_suit_or_rank(string by, string[] expected)
    {
        var cards = new List<Card?> { C(71, 7, CardSuit.Hearts), null, C(141, 14, CardSuit.Hearts), C(70, 7, CardSuit.Spades) };
        cards.Sort(by == "suit" ? SuitThenRankComparer.Instance : RankThenSuitComparer.Instance);
        Assert.Equal(expected, cards.Select(c => c?.uniqueId ?? "null"));
    }

    /// <summary>
    /// The last digit is the suit and the rest the rank: 123 gives 12 and 3, and 4 gives 0 and 4.
    /// </summary>
    [Theory]
    [InlineData(123u, 12, 3)]
    [InlineData(140u, 14, 0)]
    [InlineData(21u, 2, 1)]
    [InlineData(4u, 0, 4)]
    public void Card_without_rank_reads_rank_and_suit_from_its_proto_id(uint proto, int rank, int suit)
    {
        Assert.Equal((rank, suit), CardOrder.Effective(C(proto, 0, CardSuit.Unknown)));
    }

    [Fact]
    public void Queen_of_diamonds_from_proto_id_sorts_beside_a_shown_one()
    {
        var hidden = C(123, 0, CardSuit.Unknown);
        var shown = C(123, 12, CardSuit.Diamonds);
        Assert.Equal(0, SuitThenRankComparer.Instance.Compare(hidden, shown));
        Assert.Equal(0, RankThenSuitComparer.Instance.Compare(hidden, shown));
    }

    [Theory]
    [InlineData("a", 5ul, true)]
    [InlineData("A", 5ul, false)]
    [InlineData("a", 6ul, false)]
    public void Game_index_equality_is_exact_address_and_height(string address, ulong height, bool equal)
    {
        var a = new GameIndex { address = "a", height = 5 };
        var b = new GameIndex { address = address, height = height };
        Assert.Equal(equal, a.Equals(b));
        // Unequal values may share a hash code, so only the equal pair is compared.
        if (equal) Assert.Equal(a.GetHashCode(), b.GetHashCode());
        Assert.Equal(equal, new HashSet<GameIndex> { a }.Contains(b));
    }
}
