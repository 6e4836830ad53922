/*
 * Drives the spectator calls of the engine through a WorldFixture and checks that stored blocks
 * can be fetched, paged, filtered and replayed. Several tests let the bots play on the manual
 * clock, pick the game with the largest number of messages, and compare small pages with one large
 * page taken as the reference. A message carries two packed values; play_block takes both back and
 * answers a log of actions whose last entry is the finished block. Each test builds its own world,
 * so no order of tests matters.
 */
using System.Text.Json.Nodes;
using LocalEngine.Game;

namespace LocalEngine.Tests.World;

public sealed class SpectatorTests
{
    /// <summary>
    /// Direction 1 runs from the newest block towards older ones and 0 from the cursor towards
    /// newer ones. Optional arguments that are null stay out of the request, so the engine falls
    /// back on its own handling of a missing key.
    /// </summary>
    private static JsonArray Messages(WorldFixture w, string address, int direction, int? pageSize = null, string? createdAt = null, ulong? height = null)
    {
        var data = new JsonObject { ["game_address"] = address, ["direction"] = direction };
        if (createdAt is not null) data["created_at"] = createdAt;
        if (pageSize is not null) data["page_size"] = pageSize;
        if (height is not null) data["height"] = height;
        return (JsonArray)w.Call("zibbetgame.get_spectator_game_messages_v2", data)!;
    }

    /// <summary>
    /// The clones are needed because a JsonNode can have only one parent: putting the message's own
    /// nodes into a new object would throw.
    /// </summary>
    private static JsonArray PlayBlock(WorldFixture w, JsonNode message) =>
        (JsonArray)w.Call("zibbetgame.play_block", new JsonObject
        {
            ["game_data"] = message["packed_game_data"]!.DeepClone(),
            ["calculated_block"] = message["proto_calculated_block"]!.DeepClone(),
        })!;

    /// <summary>A world whose bots have played for ten simulated minutes.</summary>
    private static WorldFixture PlayedWorld()
    {
        var w = new WorldFixture(bots: 8);
        // Sixty steps of ten seconds give the 600 seconds. RunDue follows each step because the
        // world has no timer thread here, so moving the clock alone plays nothing.
        for (int i = 0; i < 60; i++)
        {
            w.Clock.Advance(TimeSpan.FromSeconds(10));
            w.World.RunDue();
        }
        return w;
    }

    [Fact]
    public void Player_block_with_shop_reorder_and_discards_replays_its_actions_and_its_block_exactly()
    {
        using var w = new WorldFixture(bots: 3);
        // The balance of 200 has to cover the purchase and the reroll, and zibbet 8 is owned from
        // the start so that it can be sold below.
        var data = w.SetPlayer(w.StartPlayer(), 2, balance: 200, zibbets: "[[1, 0], [8, 0]]");
        var address = data["address"]!.GetValue<string>();
        var offer = data["shop"]![0]!["proto_id"]!.GetValue<uint>();
        data = w.Call("zibbetgame.buy_zibbet", new JsonObject { ["zibbets"] = new JsonArray(offer) })!;
        data = w.Call("zibbetgame.reroll_shop")!;
        data = w.Call("zibbetgame.sell_zibbet", new JsonObject { ["zibbets"] = new JsonArray(8) })!;
        // Reversing what is owned gives an order that differs from the current one, so the reorder
        // is a real change that the log can show.
        var order = ((JsonArray)data["zibbets_owned"]!).Select(z => (JsonNode)z!["proto_id"]!.GetValue<uint>()).Reverse().ToArray();
        data = w.Call("zibbetgame.update_zibbets_order", new JsonObject { ["zibbets"] = new JsonArray(order) })!;
        var hand = (JsonArray)data["hand"]!;
        // data is replaced by each reply, so Play sends the shop history, rerolls and discards as
        // they stand after this last step, while hand still holds the cards from before the
        // discard.
        data = w.Call("zibbetgame.discard_hand", new JsonObject { ["cards"] = new JsonArray(hand[0]!["unique_id"]!.GetValue<string>(), hand[1]!["unique_id"]!.GetValue<string>()) })!;
        var (block, _) = w.Play(data);

        var message = Assert.Single(Messages(w, address, 1))!;
        Assert.Equal(w.Call("zibbetgame.get_version")!.GetValue<string>(), message["engine"]!.GetValue<string>());
        var log = PlayBlock(w, message);
        // The log must keep the order of the calls above: buy is 2, reroll 1, sell 3, reorder 4,
        // discard 0, and the played block 5 comes last.
        Assert.Equal([2, 1, 3, 4, 0, 5], log.Select(i => i!["action"]!.GetValue<int>()));
        Assert.Equal(block.ToJsonString(), log[^1]!["value"]!["calculated_block"]!.ToJsonString());
        Assert.Equal(2, log[4]!["value"]!["discarded"]!.AsArray().Count);
        Assert.Equal(2, log[4]!["value"]!["extended"]!.AsArray().Count);
        // Entry 2 is the sale, but data was last read after the discard, so this also requires
        // that reordering and discarding leave the balance alone.
        Assert.Equal(data["balance"]!.GetValue<long>(), log[2]!["value"]!["balance"]!.GetValue<long>());
        Assert.Equal(((JsonArray)data["zibbets_owned"]!).Select(z => z!["unique_id"]!.GetValue<string>()), log[3]!["value"]!.AsArray().Select(n => n!.GetValue<string>()));
        Assert.Equal(13, log[^1]!["value"]!["permanent_combos"]!.AsObject().Count);
        // The message shows the block as it started: the full shop and the hand before the discard.
        Assert.Equal(hand[0]!["unique_id"]!.ToJsonString(), message["game_data"]!["hand"]![0]!["unique_id"]!.ToJsonString());
    }

    [Fact]
    public void Every_stored_bot_block_replays_to_its_calculated_block()
    {
        using var w = PlayedWorld();
        int replayed = 0;
        foreach (var (address, _) in w.WholeStack())
            foreach (var message in Messages(w, address, 1, pageSize: 100))
            {
                var log = PlayBlock(w, message!);
                Assert.Equal(5, log[^1]!["action"]!.GetValue<int>());
                replayed++;
            }
        // Both loops would pass without checking anything on an empty store, so the count proves
        // that blocks were really replayed.
        Assert.True(replayed > 20, $"only {replayed} blocks were stored");
    }

    [Fact]
    public void Pages_towards_the_past_follow_the_cursor_without_gaps_or_repeats()
    {
        using var w = PlayedWorld();
        var busiest = w.WholeStack().Select(g => g.Address).MaxBy(a => Messages(w, a, 1, pageSize: 100).Count)!;
        var all = Messages(w, busiest, 1, pageSize: 100).Select(m => m!["created_at"]!.GetValue<string>()).ToList();
        // Four blocks are the least that make pages of three cross a boundary: one page of 3, one
        // of 1, then an empty one.
        Assert.True(all.Count >= 4);
        // The times are compared as text, which works only while their format sorts in the same
        // order as the moments it names.
        Assert.Equal(all.OrderDescending(StringComparer.Ordinal), all);

        var paged = new List<string>();
        // A null cursor leaves created_at out of the first request, which then starts at the
        // newest block.
        string? cursor = null;
        while (true)
        {
            var page = Messages(w, busiest, 1, pageSize: 3, createdAt: cursor);
            if (page.Count == 0) break;
            paged.AddRange(page.Select(m => m!["created_at"]!.GetValue<string>()));
            // The oldest time of this page becomes the next cursor, and the block at the cursor
            // must not come back. If it did, the last page would never be empty and the loop would
            // not end.
            cursor = paged[^1];
        }
        Assert.Equal(all, paged);

        // Forward pages run oldest first and also leave out the cursor. With all = [t4, t3, t2,
        // t1] and the cursor at t1, the answer must be [t2, t3, t4].
        var forward = Messages(w, busiest, 0, pageSize: 100, createdAt: all[^1]).Select(m => m!["created_at"]!.GetValue<string>());
        Assert.Equal(all.Take(all.Count - 1).Reverse(), forward);
    }

    [Fact]
    public void Height_filter_keeps_the_blocks_played_at_that_height()
    {
        using var w = PlayedWorld();
        var address = w.WholeStack().Select(g => g.Address).MaxBy(a => Messages(w, a, 1, pageSize: 100).Count)!;
        // The height comes from a stored message, so the filter has at least one block to find.
        var height = Messages(w, address, 1)[0]!["game_data"]!["height"]!.GetValue<ulong>();
        var filtered = Messages(w, address, 1, pageSize: 100, height: height);
        // Assert.All passes on an empty list, so this check has to stand before it.
        Assert.NotEmpty(filtered);
        Assert.All(filtered, m => Assert.Equal(height, m!["game_data"]!["height"]!.GetValue<ulong>()));
    }

    /// <summary>
    /// Each row names the packed value to spoil, the way to spoil it and a text the refusal must
    /// contain. In the last row both values are intact but come from two different blocks.
    /// </summary>
    public static TheoryData<string, string, string> Tampering => new()
    {
        { "packed_game_data", "flip", "was changed" },
        { "proto_calculated_block", "flip", "was changed" },
        { "packed_game_data", "prefix", "unknown format" },
        { "packed_game_data", "number", "not a packed value" },
        { "proto_calculated_block", "other", "different blocks" },
    };

    [Theory]
    [MemberData(nameof(Tampering))]
    public void Tampered_or_foreign_packed_values_are_refused(string key, string how, string expected)
    {
        using var w = PlayedWorld();
        var address = w.WholeStack().Select(g => g.Address).MaxBy(a => Messages(w, a, 1, pageSize: 100).Count)!;
        var messages = Messages(w, address, 1);
        var message = messages[0]!.DeepClone();
        var text = message[key]!.GetValue<string>();
        // A flip swaps the character at index 20 for A, or for B if it already is A, so the text
        // changes while its length stays. The default arm borrows the value of the second message,
        // so the chosen game needs at least two.
        message[key] = how switch
        {
            "flip" => text[..20] + (text[20] == 'A' ? 'B' : 'A') + text[21..],
            "prefix" => "zgw9" + text[4..],
            "number" => JsonValue.Create(42),
            _ => messages[1]![key]!.DeepClone(),
        };
        var error = w.Error("zibbetgame.play_block", new JsonObject
        {
            ["game_data"] = message["packed_game_data"]!.DeepClone(),
            ["calculated_block"] = message["proto_calculated_block"]!.DeepClone(),
        });
        Assert.Contains(expected, error);
    }

    [Fact]
    public void Spectator_games_filter_by_team_height_and_attack()
    {
        using var w = new WorldFixture(bots: 12);
        var page = (JsonArray)w.Call("zibbetgame.get_spectator_games", new JsonObject { ["team_name"] = "MOON", ["page"] = 0, ["page_size"] = 20 })!;
        Assert.NotEmpty(page);
        Assert.All(page, g => Assert.Equal("MOON", g!["team"]!.GetValue<string>()));
        var top = w.WholeStack()[0];
        var atTop = (JsonArray)w.Call("zibbetgame.get_spectator_games", new JsonObject { ["height"] = top.Height, ["page"] = 0, ["page_size"] = 20 })!;
        Assert.All(atTop, g => Assert.Equal(top.Height, g!["height"]!.GetValue<ulong>()));
        // The clock has not moved in this world, so no bot has attacked yet and the filter must
        // answer an empty list, not an error.
        Assert.Empty((JsonArray)w.Call("zibbetgame.get_spectator_games", new JsonObject { ["is_under_attack"] = true, ["page"] = 0, ["page_size"] = 20 })!);
        var paged = (JsonArray)w.Call("zibbetgame.get_spectator_games", new JsonObject { ["page"] = 1, ["page_size"] = 5 })!;
        // Pages count from zero, so page 1 of size 5 holds the games at positions 5 to 9 of the
        // stack.
        Assert.Equal(w.WholeStack().Skip(5).Take(5).Select(g => g.Address), paged.Select(g => g!["address"]!.GetValue<string>()));
    }

    [Fact]
    public void Numbered_pages_run_newest_first()
    {
        using var w = PlayedWorld();
        var address = w.WholeStack().Select(g => g.Address).MaxBy(a => Messages(w, a, 1, pageSize: 100).Count)!;
        var all = Messages(w, address, 1, pageSize: 100).Select(m => m!["created_at"]!.GetValue<string>()).ToList();
        // Page 1 of size 2 skips the two newest blocks and answers the third and fourth.
        var second = (JsonArray)w.Call("zibbetgame.get_spectator_game_messages", new JsonObject { ["game_address"] = address, ["page"] = 1, ["page_size"] = 2 })!;
        Assert.Equal(all.Skip(2).Take(2), second.Select(m => m!["created_at"]!.GetValue<string>()));
    }
}
