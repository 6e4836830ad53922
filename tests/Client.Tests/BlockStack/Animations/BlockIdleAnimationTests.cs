using Client.BlockStack.Animations;

namespace Client.Tests.BlockStack.Animations;

/// <summary>The idle sway of the stack's pool blocks in a headless view on the manual clock.</summary>
public sealed class BlockIdleAnimationTests
{
    [Fact]
    public void Each_pool_block_sways_from_its_own_point_and_the_same_one_after_any_number_of_earlier_blocks()
    {
        var first = SwayAfterStart();
        // The second view comes after the first one's eleven blocks (and whatever other tests made before).
        var second = SwayAfterStart();

        Assert.Equal(11, first.Length);
        Assert.Equal(first, second);
        Assert.True(first.Distinct().Count() > first.Length / 2, "The pool's blocks sway in step: " + string.Join(", ", first));
    }

    /// <summary>The sway's local x of each pool block, by pool index, half a second after every block played its start
    /// and came to rest in the base state.</summary>
    private static float[] SwayAfterStart()
    {
        using var world = new StackWorld();
        world.StartBlock();
        var sways = world.Scroller.Blocks.Select(b => b.SceneObject.GetComponentInChildren<BlockIdleAnimation>(includeInactive: true)!).ToArray();
        foreach (var sway in sways) sway.controller!.StartRoutine(sway.controller.StartingAnimation());
        Assert.True(world.Loop.RunUntil(() => sways.All(s => s.controller!.IsBaseState), 600), "not every block came to rest");
        world.Loop.RunFrames(30);
        return sways.Select(s => s.Transform.LocalPosition.X).ToArray();
    }
}
