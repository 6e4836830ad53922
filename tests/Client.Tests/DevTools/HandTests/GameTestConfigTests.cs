/*
 * Checks the hand-test configuration from random deal to debug data. The tests seed or fill a
 * config, then call its steps in the order they depend on: cards must exist before their prototype
 * ids are set or their ids are collected as played. The last test loads the packaged
 * configurations instead and holds them to the same rule, that a played id belongs to the config's
 * own hand.
 */
using System.Text.RegularExpressions;
using Client.Backend.Records;
using Client.DevTools.HandTests;

namespace Client.Tests.DevTools.HandTests;

public sealed class GameTestConfigTests
{
    [Fact]
    public void Randomized_cards_are_eight_with_ranks_suits_hex_ids_and_prototype_ids_of_rank_and_suit()
    {
        var config = new GameTestConfig { Random = new Random(7) };
        config.RandomizeCards();
        Assert.Equal(8, config.testHand!.Length);
        foreach (var card in config.testHand)
        {
            Assert.InRange(card.rank, 2, 14);
            Assert.InRange((int)card.suit, 0, 3);
            Assert.Matches(new Regex("^[0-9a-f]{40}$"), card.uniqueId);
            // The decimal digits are joined, not added: rank 14 with suit 1 reads "141".
            Assert.Equal(uint.Parse($"{card.rank}{(int)card.suit}"), card.protoId);
            Assert.Equal(card.rank, card.value);
            Assert.Equal(card.rank, card.face_value);
        }
    }

    /// <summary>
    /// The suit's numeric value is the last digit, so Diamonds counts as 3, Spades as 0 and Hearts
    /// as 1.
    /// </summary>
    [Theory]
    [InlineData(12, CardSuit.Diamonds, 123u)]
    [InlineData(2, CardSuit.Spades, 20u)]
    [InlineData(14, CardSuit.Hearts, 141u)]
    public void A_prototype_id_is_the_rank_followed_by_the_suit(ushort rank, CardSuit suit, uint protoId)
    {
        var config = new GameTestConfig { testHand = [new Card { rank = rank, suit = suit }] };
        config.InitializeCards();
        Assert.Equal(protoId, config.testHand[0].protoId);
    }

    [Fact]
    public void Played_cards_are_collected_from_the_hand_and_randomized_without_repeats()
    {
        var config = new GameTestConfig { Random = new Random(3), testPlayedLayoutIDs = ["x", "y", "z"] };
        config.RandomizeCards();
        config.CollectPlayedCards();
        // The placeholders x, y and z match no card; collecting replaces them with the ids of the
        // first three cards, in hand order.
        Assert.Equal(config.testHand!.Take(3).Select(c => c.uniqueId), config.testPlayedLayoutIDs);
        // Count and choice change from draw to draw, so one pass would prove little; the fixed
        // seed keeps all twenty repeatable.
        for (var i = 0; i < 20; i++)
        {
            config.RandomizePlayedCards();
            Assert.InRange(config.testPlayedLayoutIDs.Count, 1, 5);
            Assert.Equal(config.testPlayedLayoutIDs.Count, config.testPlayedLayoutIDs.Distinct().Count());
            Assert.All(config.testPlayedLayoutIDs, id => Assert.Contains(config.testHand!, c => c.uniqueId == id));
        }
        // A config without a hand must survive initializing with the hand still null, while the
        // debug data turns that null into an empty list.
        var empty = new GameTestConfig();
        empty.InitializeCards();
        Assert.Null(empty.testHand);
        Assert.Empty(empty.GetDebugData().Hand);
    }

    [Fact]
    public void The_debug_data_are_the_balance_height_zibbet_pairs_and_a_copy_of_the_hand()
    {
        var config = new GameTestConfig
        {
            balance = 1500, height = 4, zibbetsOwned = [new TestZibbetInfo(8, 2)], zibbetsPermanent = [new TestZibbetInfo(1, 0)],
            testHand = [new Card { uniqueId = "a" }],
        };
        var (balance, height, owned, permanent, hand) = config.GetDebugData();
        Assert.Equal((1500L, 4UL), (balance, height));
        Assert.Equal([8, 2], owned.Single());
        Assert.Equal([1, 0], permanent.Single());
        Assert.NotSame(config.testHand, hand);
        Assert.Equal("a", hand.Single().uniqueId);
    }

    [Fact]
    public void The_packaged_tests_load_in_name_order_and_each_plays_ids_of_its_own_hand()
    {
        var tests = AutoTests.Load("ZibbetsAutoTests");
        Assert.Equal(["01-flush", "02-full-house", "03-pair-with-zibbets"], tests.Select(t => t.name));
        Assert.All(tests, t => Assert.All(t.testPlayedLayoutIDs, id => Assert.Contains(t.testHand!, c => c.uniqueId == id)));
    }
}
