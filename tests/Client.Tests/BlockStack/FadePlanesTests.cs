/*
 * Checks the contrast, colour and mask of the two fade planes above and below the stack. The
 * planes are built by hand around a StackWorld, whose block start and spin change which player is
 * selected; other tests call ChangeState or OnPlayerSelected directly. Changes are animated, so
 * each test runs enough frames for the fade to end before it reads the materials.
 */
using Client.BlockStack.Blocks;
using Client.BlockStack.FadePlanes;
using Runtime.Core;
using Runtime.Rendering;

namespace Client.Tests.BlockStack;

public sealed class FadePlanesTests : IDisposable
{
    private readonly StackWorld _world = new(games: 30, ownAt: 10);
    private readonly FadePlanes _planes;
    private readonly BlockLook _look = BlockLook.Default;

    public FadePlanesTests()
    {
        var material = new Material { Name = "Fade", Transparent = true };
        // Both planes are handed the same Material object, while the tests expect different mask
        // values on top and bottom, so each plane has to keep its values apart.
        MeshRenderer Plane(string name) => new SceneObject(name).AddComponent<MeshRenderer>(r => r.Material = material);
        var top = Plane("Top");
        var bottom = Plane("Bottom");
        _planes = new SceneObject("Planes").AddComponent<FadePlanes>(f =>
        {
            f._blockSessionContext = _world.Context;
            f._meshRendererTop = top;
            f._meshRendererBottom = bottom;
            f._animationDuration = 0.2f;
        });
        // The first frame lets the component set itself up before a test reads its materials.
        _world.Loop.RunFrame();
    }

    public void Dispose() => _world.Dispose();

    private float TopContrast => _planes.MaterialTop!.GetFloat(BlockLook.ContrastStr);

    /// <summary>
    /// Contrast is at the Y value before the first start, at X while the own block is selected, and
    /// at Y again once the stack has spun two players away.
    /// </summary>
    [Fact]
    public void Planes_start_with_the_default_colour_and_follow_the_own_block_only_after_the_first_start()
    {
        Assert.Equal(_look.fadePlaneColorDefault, _planes.MaterialTop!.GetColor(BlockLook.ColorStr));
        Assert.Equal(_look.fadePlaneContrast.Y, TopContrast);

        _world.StartBlock();
        _world.Loop.RunFrames(60);
        Assert.Equal(_look.fadePlaneContrast.X, TopContrast, 3);

        _world.Scroller.SpinToPlayer(_world.Scroller.PlayerPosition + 2);
        Assert.True(_world.Loop.RunUntil(() => !_world.Scroller.IsSpinning, 2000));
        // The fade may still be running when the spin stops, so it gets 60 more frames.
        _world.Loop.RunFrames(60);
        Assert.Equal(_look.fadePlaneContrast.Y, TopContrast, 3);
    }

    /// <summary>
    /// Attack masks the top plane, OpponentAttack the bottom one and Default neither. The colour is
    /// read from the top plane alone, so the OpponentAttack row expects the default colour there.
    /// </summary>
    [Theory]
    [InlineData(FadePlanes.FadeState.Attack, true, false)]
    [InlineData(FadePlanes.FadeState.OpponentAttack, false, true)]
    [InlineData(FadePlanes.FadeState.Default, false, false)]
    public void The_attack_state_tints_and_masks_the_plane_it_concerns(FadePlanes.FadeState state, bool topMasked, bool bottomMasked)
    {
        _planes.ChangeState(state);
        _world.Loop.RunFrames(30);

        Assert.Equal(topMasked ? _look.fadePlaneMaskStrength.Y : _look.fadePlaneMaskStrength.X, _planes.MaterialTop!.GetFloat(BlockLook.MaskStrengthStr), 3);
        Assert.Equal(bottomMasked ? _look.fadePlaneMaskStrength.Y : _look.fadePlaneMaskStrength.X, _planes.MaterialBottom!.GetFloat(BlockLook.MaskStrengthStr), 3);
        Assert.Equal(topMasked ? _look.fadePlaneColorAttack : _look.fadePlaneColorDefault, _planes.MaterialTop.GetColor(BlockLook.ColorStr));
    }

    /// <summary>
    /// Three frames are too few for a fade to finish, so each call interrupts the one before; an
    /// older fade that kept running could pull the contrast away from the X value.
    /// </summary>
    [Fact]
    public void Rapid_contrast_changes_end_at_the_last_target()
    {
        _planes.OnPlayerSelected(true);
        _world.Loop.RunFrames(3);
        _planes.OnPlayerSelected(false);
        _world.Loop.RunFrames(3);
        _planes.OnPlayerSelected(true);
        _world.Loop.RunFrames(60);

        Assert.Equal(_look.fadePlaneContrast.X, TopContrast, 3);
    }
}
