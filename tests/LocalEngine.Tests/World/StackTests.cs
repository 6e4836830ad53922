/*
 * Checks the order of the stack of games and the calls that read parts of it. The first test
 * establishes that WholeStack runs by height and then address, both descending; the neighbour and
 * count tests work out the expected answer from that list and compare it with the engine's.
 */
using System.Text.Json.Nodes;

namespace LocalEngine.Tests.World;

public sealed class StackTests
{
    [Fact]
    public void Top_games_run_by_height_then_address_descending()
    {
        using var w = new WorldFixture(bots: 30);
        w.StartPlayer();
        var stack = w.WholeStack();
        // The thirty bots and the player's own game make 31.
        Assert.Equal(31, stack.Count);
        for (int i = 1; i < stack.Count; i++)
        {
            var (a, b) = (stack[i - 1], stack[i]);
            // The address comparison is strict and ordinal, so a game listed twice would fail as
            // well as a wrong tie.
            Assert.True(a.Height > b.Height || (a.Height == b.Height && string.CompareOrdinal(a.Address, b.Address) > 0), $"{a} before {b}");
        }
        Assert.Equal(stack.Take(5), WorldFixture.Indices(w.Call("zibbetgame.get_top_games", new JsonObject { ["limit"] = 5 })));
    }

    [Fact]
    public void Neighbour_lists_of_every_game_agree_with_the_whole_order()
    {
        using var w = new WorldFixture(bots: 25);
        w.StartPlayer();
        // Letting the bots play first moves the heights, so the lists are checked on a changed
        // stack and not just on the seeded one.
        w.Clock.Advance(TimeSpan.FromMinutes(5));
        w.World.RunDue();
        var all = w.WholeStack();
        for (int i = 0; i < all.Count; i++)
        {
            var above = Neighbours(w, all[i].Address, 1, 0, 5);
            var below = Neighbours(w, all[i].Address, 0, 0, 5);
            // Games above come nearest first, hence the Reverse: for i = 2 the two games on top
            // are expected as positions 1, 0. The top game has nothing above it and the last
            // nothing below.
            Assert.Equal(all.Take(i).Reverse().Take(5), above);
            Assert.Equal(all.Skip(i + 1).Take(5), below);
            Assert.DoesNotContain(all[i], above.Concat(below));
        }
    }

    [Theory]
    [InlineData(1, 0, 3)]
    [InlineData(1, 2, 3)]
    [InlineData(0, 0, 4)]
    [InlineData(0, 3, 2)]
    [InlineData(0, 100, 5)]
    public void Neighbour_pages_skip_offset_games_and_stop_at_limit(int direction, int offset, int limit)
    {
        using var w = new WorldFixture(bots: 20);
        var all = w.WholeStack();
        int mid = all.Count / 2;
        // With 20 games mid is 10. Direction 0, offset 3 and limit 2 must give positions 14 and
        // 15, while offset 100 runs past the end and must give an empty list.
        var expected = direction == 1
            ? all.Take(mid).Reverse().Skip(offset).Take(limit)
            : all.Skip(mid + 1).Skip(offset).Take(limit);
        Assert.Equal(expected, Neighbours(w, all[mid].Address, direction, offset, limit));
    }

    [Fact]
    public void Games_count_counts_the_games_at_one_height()
    {
        using var w = new WorldFixture(bots: 20);
        var all = w.WholeStack();
        var top = all[0].Height;
        var answer = w.Call("zibbetgame.get_games_count", new JsonObject { ["height"] = top })!;
        Assert.Equal(top, answer["height"]!.GetValue<ulong>());
        Assert.Equal((ulong)all.Count(g => g.Height == top), answer["count"]!.GetValue<ulong>());
        // A lone game at the top would not tell a real count from a constant 1.
        Assert.True(answer["count"]!.GetValue<ulong>() >= 2, "the seed puts two games at the top height");
    }

    [Theory]
    [InlineData("""{"address": "0:nowhere", "direction": 1, "offset": 0, "limit": 5}""", "no game at address")]
    [InlineData("""{"address": "ADDR", "direction": 2, "offset": 0, "limit": 5}""", "direction")]
    [InlineData("""{"address": "ADDR", "direction": 1, "offset": -1, "limit": 5}""", "offset")]
    public void Bad_neighbour_requests_are_refused(string data, string expected)
    {
        using var w = new WorldFixture(bots: 5);
        var address = w.WholeStack()[0].Address;
        // ADDR becomes the address of an existing game, so those rows are refused for their
        // direction or offset and not for an unknown address.
        var error = w.Harness.Error("zibbetgame.get_neighbour_games", data.Replace("ADDR", address));
        Assert.Contains(expected, error);
    }

    private static List<(string, ulong)> Neighbours(WorldFixture w, string address, int direction, int offset, int limit) =>
        WorldFixture.Indices(w.Call("zibbetgame.get_neighbour_games", new JsonObject
        {
            ["address"] = address, ["direction"] = direction, ["offset"] = offset, ["limit"] = limit,
        }));
}
