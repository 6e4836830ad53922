/*
 * Covers the helpers behind the scrolling list of players: comparing windows, walking a ring of
 * indices, moving items, placeholder data, gathering nearby games, ordering by height and logging.
 * Most are called directly with small inputs. The gathering tests go through Fetch, which runs
 * RequestNearPlayer against a FakeGameIndexSource and returns the list handed to its callback.
 * That list may be unsorted; Ordering puts it in order as a separate step.
 */
using Client.Backend.Records;
using Client.BlockStack.PlayerList;
using Client.BlockStack.Scroller;
using Client.Session.Game;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Timing;
using static Client.Tests.BlockStack.FakeGameIndexSource;

namespace Client.Tests.BlockStack;

public sealed class PlayerListTests
{
    /// <summary>
    /// From [1, 2, 3, 4] to [2, 3, 4, 1] the 1 went from the front to the end, so it is the moved
    /// element; a rotation by two places or a change of length gives -1. A single element rotates
    /// onto itself, so [7] counts as unchanged and shifted at once, while two empty lists are only
    /// unchanged.
    /// </summary>
    public static TheoryData<int[], int[], bool, bool, int> Windows => new()
    {
        // prev, curr, unchanged, single shift, moved element
        { [1, 2, 3, 4], [1, 2, 3, 4], true, false, -1 },
        { [1, 2, 3, 4], [2, 3, 4, 1], false, true, 1 },
        { [1, 2, 3, 4], [4, 1, 2, 3], false, true, 4 },
        { [1, 2, 3, 4], [3, 4, 1, 2], false, false, -1 },
        { [1, 2, 3], [1, 2, 3, 4], false, false, -1 },
        { [7], [7], true, true, 7 },
        { [], [], true, false, -1 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Window_comparisons_recognise_a_one_place_rotation(int[] prev, int[] curr, bool unchanged, bool singleShift, int moved)
    {
        Assert.Equal(unchanged, ScrollHelpMethods.ListNoChanged([.. prev], [.. curr]));
        Assert.Equal(singleShift, ScrollHelpMethods.IsSingleShift([.. prev], [.. curr]));
        Assert.Equal(moved, ScrollHelpMethods.GetMovedElement([.. prev], [.. curr]));
    }

    /// <summary>
    /// The ring holds 0 to max inclusive, and both ends are part of the result. With max 9, going
    /// from 8 to 1 takes three steps forwards over 9 and 0 against seven backwards. From 0 to 5 is
    /// five steps either way, so forwards wins.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 9, new[] { 2 })]
    [InlineData(8, 1, 9, new[] { 8, 9, 0, 1 })]
    [InlineData(1, 8, 9, new[] { 1, 0, 9, 8 })]
    [InlineData(0, 5, 9, new[] { 0, 1, 2, 3, 4, 5 })]
    public void The_shortest_ring_range_walks_the_shorter_way_and_forwards_on_a_tie(int a, int b, int max, int[] expected) =>
        Assert.Equal(expected, ScrollHelpMethods.GetShortestRingRange(a, b, max));

    /// <summary>
    /// The target is the item's index in the finished list: moving "a" from 0 to 2 leaves it last.
    /// An index of -1, or 3 in a list of three, leaves the list as it was without throwing.
    /// </summary>
    [Theory]
    [InlineData(0, 2, new[] { "b", "c", "a" })]
    [InlineData(2, 0, new[] { "c", "a", "b" })]
    [InlineData(-1, 1, new[] { "a", "b", "c" })]
    [InlineData(1, 3, new[] { "a", "b", "c" })]
    [InlineData(1, 1, new[] { "a", "b", "c" })]
    public void MoveItem_moves_within_range_and_ignores_bad_indices(int from, int to, string[] expected)
    {
        var list = new List<string> { "a", "b", "c" };
        ScrollHelpMethods.MoveItem(list, from, to);
        Assert.Equal(expected, list);
    }

    /// <summary>
    /// The limits fit 20 plus a quarter of the height cubed, rounded down: height 3 gives 27 / 4 =
    /// 6 and so 26, height 10 gives 250 and so 270.
    /// </summary>
    [Theory]
    [InlineData(0UL, 20UL)]
    [InlineData(1UL, 20UL)]
    [InlineData(2UL, 22UL)]
    [InlineData(3UL, 26UL)]
    [InlineData(10UL, 270UL)]
    [InlineData(100UL, 250_020UL)]
    public void Placeholder_data_carry_the_base_limit_of_their_height(ulong height, ulong limit)
    {
        var data = SlotsScrollController.GetDummyData(Index("0:x", height));

        Assert.Equal(limit, data.limit);
        Assert.Equal("Some dude", data.username);
        Assert.Equal("0:x", data.address);
        Assert.Empty(data.zibbets_owned!);
    }

    /// <summary>
    /// The task must be complete when the call returns, which works because the source answers
    /// without waiting. The loop exists only for the length of the request.
    /// </summary>
    private static List<GameIndex> Fetch(FakeGameIndexSource source, GameIndex own)
    {
        using var loop = new GameLoop(new ManualFrameClock(1.0 / 60.0));
        List<GameIndex>? result = null;
        var task = PlayersDataHolder.RequestNearPlayer(own, 15, l => result = l, source);
        Assert.True(task.IsCompletedSuccessfully);
        return result!;
    }

    [Fact]
    public void Empty_answers_give_a_list_of_the_own_entry_only()
    {
        var own = Index("0:own", 4);
        // The own entry does not come from the source, so the list still holds it when all answers
        // are empty.
        Assert.Equal([own], Fetch(new FakeGameIndexSource(), own));
    }

    [Fact]
    public void The_live_list_keeps_each_entry_once_and_a_game_listed_with_two_heights_twice()
    {
        // "0:a1" arrives three times: at height 5 in Top and in Below, and at height 6 in Above.
        // Address and height together tell entries apart, so the repeat at 5 is dropped and the
        // entry at 6 stays.
        var source = new FakeGameIndexSource
        {
            Top = [Index("0:t1", 9), Index("0:a1", 5)],
            Above = [Index("0:a1", 6), Index("0:a2", 7)],
            Below = [Index("0:b1", 3), Index("0:a1", 5)],
        };

        var list = Fetch(source, Index("0:own", 4));

        Assert.Equal(["0:b1", "0:own", "0:a1", "0:a2", "0:a1", "0:t1"], list.Select(i => i.address));
        var sorted = Ordering.SortByHeight(list);
        Assert.Equal([3UL, 4, 5, 6, 7, 9], sorted.Select(i => i.height));
    }

    [Fact]
    public void Sorting_by_height_keeps_equal_heights_in_their_order_and_a_moved_game_comes_first_among_its_equals()
    {
        // Three entries share height 1, so their given order must survive the sort; only "0:c" at
        // height 2 moves to the end.
        List<GameIndex> list = [Index("0:c", 2), Index("0:own", 1), Index("0:a", 1), Index("0:b", 1)];

        var sorted = Ordering.SortByHeight(list);
        Assert.Equal(["0:own", "0:a", "0:b", "0:c"], sorted.Select(i => i.address));

        // "0:c" drops from height 2 to 1 and must land before its equals. A stable sort alone
        // would leave it behind "0:b".
        var moved = Ordering.MoveEntry(sorted, sorted[3], Index("0:c", 1));
        Assert.Equal(["0:c", "0:own", "0:a", "0:b"], moved.Select(i => i.address));
    }

    [Fact]
    public void LogAddresses_writes_the_prefix_line_and_one_line_per_entry_marking_the_own_game()
    {
        var info = new GameSessionInfo { CurrentGameData = new GameData { address = "0:own" } };
        // LogAddresses takes no own address as an argument, so the session info has to be active
        // for the own row to be marked True. The finally block deactivates it even if logging
        // throws, so later tests do not see it.
        info.Activate();
        using var logs = LogCapture.Start();
        try
        {
            PlayersDataHolder.LogAddresses([Index("0:x", 3), Index("0:own", 5)], "topPlayers");
        }
        finally
        {
            info.Deactivate();
        }

        // Rows read index, height, address and own mark. Single requires all of it in one log
        // entry with line breaks inside, including the space after the prefix.
        Assert.Equal("[topPlayers] \n0 | 3 - 0:x | False\n1 | 5 - 0:own | True", logs.Lines.Single());
    }
}
