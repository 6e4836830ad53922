/*
 * Checks that tooltips opened in the block stack turn towards the camera and do not stand edge-on.
 * One test opens a block's tooltip through PoolBlockTooltips.Show with a camera handed over in a
 * BlockSessionContext; the other opens a card's tooltip through PoolInfoStorage.ShowTooltip, with
 * a camera tagged as the main one. Both need a TooltipPool with a template in the scene before the
 * tooltip opens. They then run a few frames of the inherited Loop and compare the tooltip's
 * rotated Z axis with the direction to the camera.
 */
using System.Numerics;
using Client.BlockStack;
using Client.BlockStack.Blocks;
using Client.BlockStack.Interaction;
using Client.CardTable.Cards;
using Client.Presentation.Scores;
using Runtime.Localization;
using Client.CardTable.Data;
using Client.Presentation.Pointer3D;
using Client.Presentation.Tooltips;
using Client.Session.Game;
using Client.Tests.Presentation;
using Runtime.Core;
using Runtime.Rendering;

namespace Client.Tests.BlockStack.Interaction;

public sealed class PoolBlockTooltipsTests : TextLoopTest
{
    [Fact]
    public void A_block_tooltip_faces_the_views_camera_and_carries_a_pressable_observe_button()
    {
        var map = new TooltipReplacementMap([], localization: Localization);
        new SceneObject("pools").AddComponent<TooltipPool>(p => p.template = TooltipViewTemplate.Create(map, CardsTextureStorage.CreateDefault().ZibbetVariantTextures));
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, 9f);
        camera.Transform.LookAt(Vector3.Zero);
        var view = new SceneObject("view").AddComponent<BlockSessionContext>(c => c.Camera = camera);
        var anchor = new SceneObject("anchor").Transform;
        var observed = 0;

        var open = new PoolBlockTooltips().Show(anchor, new TooltipInfo { TooltipCategory = TooltipCategory.Block, CardName = "rival" }, view, () => observed++);
        Loop.RunFrames(5);

        Assert.NotNull(open);
        // Single also proves that exactly one pooled view is active after Show; none or two would
        // throw here.
        var tooltip = TooltipPool.Instance!.pool.Single(v => v.SceneObject.ActiveSelf);
        var facing = Vector3.Transform(Vector3.UnitZ, tooltip.Transform.Rotation);
        var towardsCamera = Vector3.Normalize(camera.Transform.Position - tooltip.Transform.Position);
        // The dot product of the two unit vectors is 0 when edge-on and 1 or -1 when square to the
        // camera. The absolute value accepts either side, and 0.95 allows about 18 degrees of
        // tilt.
        Assert.True(MathF.Abs(Vector3.Dot(facing, towardsCamera)) > 0.95f, $"the tooltip stands edge-on: {tooltip.Transform.EulerAngles}");
        var button = Assert.IsType<Interactable3D>(tooltip.BlockObserveButton);
        Assert.True(open!.Contains(button.SceneObject));
        // The returned handle must point at the very button inside the visible view, since
        // Contains and ObserveButton are both checked against it.
        Assert.Same(button.Transform, open.ObserveButton);
    }

    private sealed class RowCard : CardBase
    {
        public override string ID => "row card";

        public override void UpdateDescription(Locale locale)
        {
        }
    }

    [Fact]
    public void A_card_in_a_blocks_row_opens_a_tooltip_that_faces_the_camera()
    {
        var map = new TooltipReplacementMap([], localization: Localization);
        new SceneObject("pools").AddComponent<TooltipPool>(p => p.template = TooltipViewTemplate.Create(map, CardsTextureStorage.CreateDefault().ZibbetVariantTextures));
        // No view context is passed on this path, so the camera carries the main camera tag.
        var camera = new SceneObject("camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, 9f);
        camera.Transform.LookAt(Vector3.Zero);
        var block = SceneObject.Instantiate<PlayingBlock>(new BlockTemplate())!;
        // From this position the camera lies about 6 degrees below straight ahead (1.25 down over
        // 11.2), so the block is not squarely in front of it.
        block.Transform.Position = new Vector3(0f, 1.25f, -2.2f);
        var obj = new SceneObject("zibbet");
        var bridge = obj.AddComponent<PoolInfoStorage>(b => b.TooltipInfo = new TooltipInfo { TooltipCategory = TooltipCategory.Zibbet, Description = "x2" });
        var card = obj.AddComponent<RowCard>(c => c._poolInfoStorage = bridge);
        Loop.RunFrames(1);

        Assert.True(block.SlotsController.AddCard(card));
        bridge.ShowTooltip();
        var view = Assert.IsType<TooltipLease>(bridge.currentTooltip).View;
        Loop.RunFrames(3);

        var facing = Vector3.Transform(Vector3.UnitZ, view.Transform.Rotation);
        var towardsCamera = Vector3.Normalize(camera.Transform.Position - view.Transform.Position);
        // Without an absolute value the sign counts: the view's positive Z side must point to the
        // camera, within about 26 degrees.
        Assert.True(Vector3.Dot(facing, towardsCamera) > 0.9f, $"the tooltip stands edge-on: {view.Transform.EulerAngles}");
    }
}
