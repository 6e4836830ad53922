/*
 * Checks how the engine names card combinations, going through the public zibbetgame calls rather
 * than the detection code itself. Each test opens its own session and starts a game before it
 * asks. Combinations travel as numbers in the JSON answers, so the expected enum values are cast
 * to int before they are compared.
 */
using System.Text.Json.Nodes;
using LocalEngine.Game;
using static LocalEngine.Tests.Game.GameTestKit;

namespace LocalEngine.Tests.Game;

public class CombinationDetectionTests
{
    /// <summary>
    /// An ace may be low, as in A-2-3-4-5, but a run does not wrap round it: Q-K-A-2-3 of one suit
    /// is a plain flush. Repeated identical cards are allowed, which is what makes the
    /// five-of-a-kind and flush-five cases possible.
    /// </summary>
    [Theory]
    [InlineData("", Combination.None)]
    [InlineData("7H", Combination.HighCard)]
    [InlineData("7H 7S", Combination.OnePair)]
    [InlineData("7H 7S 9C 9D", Combination.TwoPair)]
    [InlineData("7H 7S 7C 2D", Combination.ThreeKind)]
    [InlineData("5H 6S 7C 8D 9H", Combination.Straight)]
    [InlineData("AH 2S 3C 4D 5H", Combination.Straight)]
    [InlineData("2H 7H 9H JH KH", Combination.Flush)]
    [InlineData("7H 7S 7C 2D 2H", Combination.FullHouse)]
    [InlineData("7H 7S 7C 7D 2H", Combination.FourKind)]
    [InlineData("5H 6H 7H 8H 9H", Combination.StraightFlush)]
    [InlineData("TS JS QS KS AS", Combination.RoyalFlush)]
    [InlineData("7H 7S 7C 7D 7H", Combination.FiveKind)]
    [InlineData("7H 7H 7H 2H 2H", Combination.FlushHouse)]
    [InlineData("7H 7H 7H 7H 7H", Combination.FlushFive)]
    [InlineData("QS KS AS 2S 3S", Combination.Flush)]
    [InlineData("2H 3S 5C 7D 9H", Combination.HighCard)]
    public void Layout_combo_names_the_combination_of_the_cards(string cards, Combination expected)
    {
        using var driver = Driver();
        Start(driver);
        var answer = driver.Call("zibbetgame.get_layout_combo", new JsonObject { ["cards"] = Cards(cards) })!;
        Assert.Equal((int)expected, answer["combination"]!.GetValue<int>());
        Assert.True(answer["mult_perm"]!.GetValue<float>() >= 1f);
    }

    /// <summary>
    /// The hand holds the 3, 4, 5, 6 and 7 of hearts among eight unsorted cards, so the search must
    /// pick a subset and ignore the order of the cards.
    /// </summary>
    [Fact]
    public void Best_combo_of_a_full_hand_finds_the_strongest_five()
    {
        using var driver = Driver();
        Start(driver);
        var answer = driver.Call("zibbetgame.get_best_combo", new JsonObject
        {
            ["cards"] = Cards("2D 9C 7H 3H 4H 5H 6H KS"),
            ["zibbets"] = new JsonArray(),
        })!;
        Assert.Equal((int)Combination.StraightFlush, answer["combination"]!.GetValue<int>());
    }

    [Fact]
    public void Card_with_rank_zero_is_read_from_its_proto_id()
    {
        using var driver = Driver();
        Start(driver);
        // With both ranks given as 0, a pair can come out only if ids 123 and 121 resolve to the
        // same rank.
        var hidden = new JsonArray(new JsonObject { ["proto_id"] = 123, ["rank"] = 0, ["suit"] = 4 },
            new JsonObject { ["proto_id"] = 121, ["rank"] = 0, ["suit"] = 4 });
        var answer = driver.Call("zibbetgame.get_best_combo", new JsonObject { ["cards"] = hidden })!;
        Assert.Equal((int)Combination.OnePair, answer["combination"]!.GetValue<int>());
    }

    [Fact]
    public void Permanent_combos_list_every_combination_but_none_with_decimal_keys()
    {
        using var driver = Driver();
        Start(driver);
        var map = driver.Call("zibbetgame.get_permanent_combos")!.AsObject();
        // The comparison covers order as well as content: the keys must run "0" to "12" in
        // ascending order, as text without padding.
        Assert.Equal(Enumerable.Range(0, 13).Select(i => i.ToString()), map.Select(p => p.Key));
        Assert.Equal(1f, map["0"]!.GetValue<float>());
    }
}
