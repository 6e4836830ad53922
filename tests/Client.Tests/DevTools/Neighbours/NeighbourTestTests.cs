/*
 * Tests the manual neighbour check against a small in-memory backend of five games. The component
 * gathers the games above and below its test game, merges them into one descending list, and then
 * compares what the backend returns for each game with the matching slice of that list. Results
 * are visible only in the log, so the tests capture it and look for the exact messages.
 */
using Client.Backend.Records;
using Client.DevTools.Neighbours;
using Client.Tests.Presentation;
using Runtime.Core;
using Runtime.Logging;

namespace Client.Tests.DevTools.Neighbours;

[Collection(PresentationLoopCollection.Name)]
public sealed class NeighbourTestTests : IDisposable
{
    private readonly PresentationLoop _loop = new();

    public void Dispose() => _loop.Dispose();

    /// <summary>
    /// Without an address the game is named after its height, so G(5) is g5; explicit addresses
    /// serve the tie case.
    /// </summary>
    private static GameIndex G(ulong height, string address = "") => new() { address = address.Length > 0 ? address : "g" + height, height = height };

    [Fact]
    public void The_neighbourhood_runs_from_the_greatest_height_down_with_every_game_once()
    {
        // Height 3 comes from both sides and must appear once, and the unsorted upper list must
        // not affect the order.
        var all = ZibbetGameNeighbourManualTest.Neighbourhood([G(5), G(6), G(3)], [G(3), G(2)], G(4));
        Assert.Equal([6UL, 5, 4, 3, 2], all.Select(g => g.height));
        // Equal heights fall back to the address, also descending, which keeps the order definite.
        var ties = ZibbetGameNeighbourManualTest.Neighbourhood([G(4, "b")], [G(4, "c")], G(4, "a"));
        Assert.Equal(["c", "b", "a"], ties.Select(g => g.address));
    }

    [Fact]
    public void A_consistent_backend_passes_both_directions_and_a_farthest_first_one_fails_at_index_zero()
    {
        var world = new List<GameIndex> { G(6), G(5), G(4), G(3), G(2) };
        List<GameIndex> Honest(string address, ushort direction, ulong limit)
        {
            var at = world.FindIndex(g => g.address == address);
            // The world is stored highest first, and both directions answer nearest first. For g4
            // at index 2, direction 1 takes g6, g5 and reverses them to g5, g6; the other
            // direction skips to g3, g2.
            return direction == 1 ? world.Take(at).Reverse().Take((int)limit).ToList() : world.Skip(at + 1).Take((int)limit).ToList();
        }
        var test = new SceneObject("Test").AddComponent<ZibbetGameNeighbourManualTest>(t =>
        {
            t.testGame = G(4);
            t.Neighbours = (a, d, _, l) => Task.FromResult(Honest(a, d, l));
        });
        using (var capture = LogCapture.Start())
        {
            var run = test.RunAsync();
            _loop.Frames(2);
            Assert.True(run.IsCompletedSuccessfully);
            Assert.Contains(capture.Entries, e => e.Message == "✅ TOP OK for g5");
            Assert.Contains(capture.Entries, e => e.Message == "✅ BOTTOM OK for g5");
            Assert.Equal("✅ Проверка завершена без ошибок.", capture.Entries[^1].Message);
            Assert.DoesNotContain(capture.Entries, e => e.Message.StartsWith('❌'));
        }
        test.Neighbours = (a, d, _, l) =>
        {
            var list = Honest(a, d, l);
            // Reversing after the limit puts the farthest game first: above g3 the list becomes
            // g6, g5, g4, so index 0 holds g6 where g4 is expected.
            if (d == 1) list.Reverse();
            return Task.FromResult(list);
        };
        using (var capture = LogCapture.Start())
        {
            _ = test.RunAsync();
            _loop.Frames(2);
            Assert.Contains(capture.Entries, e => e.Message.StartsWith("❌ TOP mismatch at index 0 for g3:\nExpected: g4 h=4\nActual:   g6 h=6"));
            Assert.Equal("✅ Проверка завершена без ошибок.", capture.Entries[^1].Message);
        }
    }

    [Fact]
    public void A_count_mismatch_and_a_missing_game_are_reported()
    {
        using var capture = LogCapture.Start();
        Assert.False(ZibbetGameNeighbourManualTest.CompareLists([G(5)], [], "BOTTOM", G(6)));
        Assert.Contains(capture.Entries, e => e.Message == "❌ BOTTOM count mismatch at g6. Expected: 1, Got: 0");
        var test = new SceneObject("Test").AddComponent<ZibbetGameNeighbourManualTest>();
        // The game is absent from the list, so the check must log that and finish at once instead
        // of throwing.
        var check = test.CheckIndex(G(9), 5, [G(6)]);
        Assert.True(check.IsCompletedSuccessfully);
        Assert.Contains(capture.Entries, e => e.Message == "❌ GameIndex не найден в списке: g9, 9");
    }
}
