/*
 * Pins the rules that make a shuffled test run repeatable: how Parse reads a seed, how Shuffle
 * orders items by it, and how For mixes it with a name. Text and seeds are passed in directly, so
 * the results do not depend on the seed of the current run.
 */
namespace Runtime.Tests.TestOrder;

public sealed class TestOrderSeedTests
{
    private static readonly string[] Names = ["Alpha", "Bravo", "Charlie", "Delta", "Echo", "Foxtrot", "Golf", "Hotel"];

    [Theory]
    [InlineData(null, null)]
    [InlineData("", null)]
    [InlineData("  ", null)]
    [InlineData("42", 42)]
    [InlineData(" -7 ", -7)]
    public void A_seed_is_read_from_a_number_and_none_from_an_empty_text(string? text, int? seed) =>
        Assert.Equal(seed, TestOrderSeed.Parse(text));

    [Fact]
    public void Random_picks_a_positive_seed()
    {
        // The upper bound of Random.Next is exclusive, so 999,999 is the largest seed it can pick.
        Assert.InRange(TestOrderSeed.Parse("random")!.Value, 1, 999_999);
        Assert.NotNull(TestOrderSeed.Parse("RANDOM"));
    }

    /// <summary>
    /// The integer style allows no decimal point, and 99999999999 exceeds an int, so it is refused
    /// rather than wrapped.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("1.5")]
    [InlineData("99999999999")]
    public void A_text_that_is_no_seed_is_refused_with_its_value(string text)
    {
        var e = Assert.Throws<InvalidOperationException>(() => TestOrderSeed.Parse(text));
        Assert.Contains($"'{text}'", e.Message);
        Assert.Contains(TestOrderSeed.VariableName, e.Message);
    }

    [Fact]
    public void One_seed_gives_one_order_whatever_order_the_items_came_in()
    {
        var once = TestOrderSeed.Shuffle(Names, n => n, 5);
        var reversed = TestOrderSeed.Shuffle(Names.Reverse(), n => n, 5);
        Assert.Equal(once, reversed);
        // Sorting both sides shows the shuffle lost and repeated nothing.
        Assert.Equal(Names.Order(StringComparer.Ordinal), once.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Different_seeds_give_different_orders()
    {
        var orders = Enumerable.Range(1, 6).Select(seed => string.Join(",", TestOrderSeed.Shuffle(Names, n => n, seed))).ToHashSet();
        Assert.True(orders.Count > 1, "six seeds all gave " + orders.First());
    }

    [Fact]
    public void Neighbouring_seeds_do_not_share_the_order_of_two_items()
    {
        var firsts = Enumerable.Range(1, 16).Select(seed => TestOrderSeed.Shuffle(["a", "b"], n => n, seed)[0]).ToList();
        // Two items have only two orders. Comparing each seed with the one two later fails both
        // when all seeds agree and when odd and even seeds merely alternate.
        Assert.Contains(firsts.Zip(firsts.Skip(2)), pair => pair.First != pair.Second);
    }

    [Fact]
    public void A_class_seed_depends_on_the_run_seed_and_the_name_alone()
    {
        Assert.Equal(TestOrderSeed.For(3, "Runtime.Tests.A"), TestOrderSeed.For(3, "Runtime.Tests.A"));
        Assert.NotEqual(TestOrderSeed.For(3, "Runtime.Tests.A"), TestOrderSeed.For(3, "Runtime.Tests.B"));
        Assert.NotEqual(TestOrderSeed.For(3, "Runtime.Tests.A"), TestOrderSeed.For(4, "Runtime.Tests.A"));
    }
}
