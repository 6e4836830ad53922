using System.Numerics;
using Client.BlockStack.Blocks;
using Client.BlockStack.Stage;
using Client.Tests.Presentation;
using Runtime.Core;
using Runtime.Physics;

namespace Client.Tests.BlockStack;

/// <summary>The stack takes the pointer only where the nearest 3D hit is one of its blocks, never through the table's cards.</summary>
public sealed class StackPointerAreaTests : IDisposable
{
    // The GUI point at the middle of the 400 × 800 test screen, where the camera looks at the block.
    private static readonly Vector2 Middle = new(PresentationLoop.ScreenWidth / 2f, PresentationLoop.ScreenHeight / 2f);
    private readonly PresentationLoop _loop = new();

    public void Dispose() => _loop.Dispose();

    [Theory]
    [InlineData(false, 0f, true)]
    [InlineData(true, 0f, false)]
    [InlineData(false, 3f, false)]
    public void A_press_counts_for_the_stack_only_over_a_block_with_nothing_in_front(bool cardInFront, float blockX, bool expected)
    {
        var camera = PresentationLoop.MakeCamera("Main", main: true);
        var block = SceneObject.Instantiate(new BlockTemplate());
        block.Transform.Position = new Vector3(blockX, 0f, -2f);
        if (cardInFront)
        {
            var card = new SceneObject("Card");
            card.AddComponent<BoxCollider>(c => c.Size = new Vector3(1f, 1.4f, 0.05f));
        }
        _loop.Frames(1);

        Assert.Equal(expected, BlockStackStage.PointsAtBlock(camera, Middle));
    }
}
