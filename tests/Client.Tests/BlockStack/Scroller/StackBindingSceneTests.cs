using Client.BlockStack;
using Client.BlockStack.Scroller;
using Client.Tests.Scenes;

namespace Client.Tests.BlockStack.Scroller;

/// <summary>
/// The game scene's block stack at the first block's start, on the fixed step: the live list arrives, the neighbours'
/// games are asked for and the stack spins to the own block. Every binding of every pooled block is recorded with its
/// frame. A game bound only to be replaced in the same frame, or a placeholder bound again over itself, is work no
/// picture shows; the settled stack still shows every game it asked for.
/// </summary>
[Trait("Lane", "3")]
public sealed class StackBindingSceneTests
{
    private const string Placeholder = "Some dude";

    private sealed record Binding(int Frame, string Block, string Address, ulong Height, bool Real, bool Loading);

    [Fact]
    public void At_the_block_start_no_game_is_bound_for_nothing_and_the_settled_stack_holds_every_game()
    {
        using var app = new SceneFixture(StackRun.Options("blockstack-binding"));
        var scroller = app.UntilFound<SlotsScrollController>(1500);
        for (var i = 0; i < 600 && scroller.Blocks.Count == 0; i++) app.Step();
        Assert.NotEmpty(scroller.Blocks);
        var bindings = new List<Binding>();
        foreach (var block in scroller.Blocks)
            block.OnInitBlock += _ =>
            {
                var data = block.CurrentGameData;
                bindings.Add(new Binding(Runtime.Timing.Time.FrameCount, block.Name, block.GameAddress, data.height,
                    !block.IsLoading && data.username != Placeholder, block.IsLoading));
            };

        var spun = false;
        var settled = false;
        for (var i = 0; i < 3000 && !settled; i++)
        {
            app.Step();
            spun |= scroller.IsSpinning;
            settled = spun && !scroller.IsSpinning && scroller.PlayerSelected;
        }
        Assert.True(settled, "The stack did not spin to the own block and settle. Last lines:\n" + app.Tail(60));
        PlayingBlock[] Shown() => scroller.Blocks.Where(b => b.IsAlive && b.SceneObject.ActiveInHierarchy).ToArray();
        for (var i = 0; i < 600 && Shown().Any(b => scroller.InfoOf(b)?.BlockGameData == null); i++) app.Step();

        Assert.Contains(bindings, b => b.Real);
        Assert.Contains(bindings, b => !b.Real && !b.Loading);
        foreach (var perBlock in bindings.GroupBy(b => b.Block))
        {
            var list = perBlock.ToList();
            for (var k = 1; k < list.Count; k++)
            {
                var (before, after) = (list[k - 1], list[k]);
                Assert.False(before.Real && after.Frame == before.Frame,
                    $"{after.Block} was bound to {before.Address} and again to {after.Address} in frame {after.Frame}");
                Assert.False(!before.Real && !before.Loading && !after.Real && !after.Loading && before.Address == after.Address && before.Height == after.Height,
                    $"{after.Block} was given the placeholder of {after.Address} again in frame {after.Frame} (first in {before.Frame})");
            }
        }
        foreach (var block in Shown())
        {
            var info = scroller.InfoOf(block);
            Assert.True(info?.BlockGameData != null, $"{block.Name} was left with the placeholder of {info?.BlockGameIndex.address}");
            Assert.Equal(info!.BlockGameIndex.address, block.GameAddress);
            Assert.NotEqual(Placeholder, block.CurrentGameData.username);
        }
    }
}
