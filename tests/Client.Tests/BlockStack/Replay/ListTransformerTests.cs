/*
 * Pins down how one ordering is turned into another through a series of whole orderings, from the
 * source to the target, where each step moves one item to an earlier place.
 */
using Client.BlockStack.Replay;

namespace Client.Tests.BlockStack.Replay;

public sealed class ListTransformerTests
{
    /// <summary>
    /// Places are settled from the front. For [1, 2, 3] to [2, 3, 1], place 0 wants 2, giving [2,
    /// 1, 3], then place 1 wants 3, giving [2, 3, 1]. A place that is already right adds no step,
    /// so equal lists yield just the source.
    /// </summary>
    public static TheoryData<int[], int[], int[][]> Orderings => new()
    {
        { [1, 2, 3], [1, 2, 3], [[1, 2, 3]] },
        { [], [], [[]] },
        { [1, 2, 3], [3, 1, 2], [[1, 2, 3], [3, 1, 2]] },
        { [1, 2, 3], [2, 3, 1], [[1, 2, 3], [2, 1, 3], [2, 3, 1]] },
        { [1, 2, 1], [1, 1, 2], [[1, 2, 1], [1, 1, 2]] },
        { [4, 3, 2, 1], [1, 2, 3, 4], [[4, 3, 2, 1], [1, 4, 3, 2], [1, 2, 4, 3], [1, 2, 3, 4]] },
        { [2, 1, 2, 1], [1, 1, 2, 2], [[2, 1, 2, 1], [1, 2, 2, 1], [1, 1, 2, 2]] },
    };

    [Theory]
    [MemberData(nameof(Orderings))]
    public void Every_ordering_on_the_way_is_one_move_to_an_earlier_place(int[] src, int[] dst, int[][] expected)
    {
        var steps = ListTransformer.TransformSequence(src, dst);

        Assert.Equal(expected.Select(e => e.ToList()), steps);
    }

    /// <summary>
    /// The cases differ in length, in how often an item occurs, and in the items themselves.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2 }, new[] { 1, 2, 3 })]
    [InlineData(new[] { 1, 1, 2 }, new[] { 1, 2, 2 })]
    [InlineData(new[] { 1, 2, 3 }, new[] { 1, 2, 4 })]
    public void Lists_that_are_not_the_same_multiset_are_refused(int[] src, int[] dst)
    {
        var error = Assert.Throws<ArgumentException>(() => ListTransformer.TransformSequence(src, dst));

        Assert.Equal(ListTransformer.MismatchMessage, error.Message);
    }

    [Fact]
    public void The_first_ordering_is_a_copy_not_the_callers_list()
    {
        var src = new List<string> { "b", "a" };

        var steps = ListTransformer.TransformSequence(src, ["a", "b"]);
        steps[0].Add("c");

        Assert.Equal(["b", "a"], src);
        Assert.Equal(["a", "b"], steps[^1]);
    }
}
