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

    [Theory]
    [InlineData(-2, -0.35f)]
    [InlineData(-2, 0.35f)]
    [InlineData(0, -0.35f)]
    [InlineData(0, 0.35f)]
    [InlineData(3, -0.35f)]
    [InlineData(3, 0.35f)]
    [InlineData(3, 0f)]
    public void A_ray_through_a_blocks_front_hits_that_block_and_not_a_neighbour(int panel, float faceY)
    {
        // The table's camera and the stack's place in the game view: blocks above and below the eye line.
        var eye = new Vector3(0f, 0f, 9f);
        var stack = new Vector3(0f, 1.25f, -2.2f);
        var blocks = Enumerable.Range(-3, 8).Select(k =>
        {
            var block = SceneObject.Instantiate(new BlockTemplate());
            block.Transform.Position = stack + new Vector3(0f, k * BlockStackStage.PanelSpacing, 0f);
            return (k, block);
        }).ToList();
        _loop.Frames(1);
        var target = blocks.Single(b => b.k == panel).block;
        var onFace = target.Transform.Position + new Vector3(0.4f, faceY, BlockTemplate.Depth / 2f);

        Assert.True(Physics.Raycast(new Ray(eye, Vector3.Normalize(onFace - eye)), out var hit), "the ray met nothing");

        var hitBlock = hit.Collider.GetComponentInParent<Client.BlockStack.PlayingBlock>();
        Assert.Same(target.GetComponent<Client.BlockStack.PlayingBlock>(), hitBlock);
    }
}
