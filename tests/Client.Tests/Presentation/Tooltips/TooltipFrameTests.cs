using System.Numerics;
using Client.Presentation.Tooltips;
using Runtime.Core;
using Runtime.Platform;
using Runtime.Rendering;

namespace Client.Tests.Presentation.Tooltips;

/// <summary>
/// Camera-facing tooltips laid out in the camera's frame, under the game table's camera. The window's size is part of
/// the layout, so these run in the serial collection and set the game's 405 × 720 themselves.
/// </summary>
[Collection(PresentationLoopCollection.Name)]
public sealed class TooltipFrameTests : TextLoopTest
{
    public TooltipFrameTests() => AppWindow.SetSize(405, 720);

    private TooltipPool Pool() => TooltipFixtures.Pool(Localization);

    private static TooltipInfo Info(bool reverse = false) => TooltipFixtures.Info(reverse);

    // The game table's camera: 9 units in front of the table, looking at its centre, in the 405 × 720 window.
    private static Camera TableCamera()
    {
        var camera = new SceneObject("camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>(c => c.FieldOfView = 50f);
        camera.Transform.Position = new Vector3(0f, 0f, 9f);
        camera.Transform.LookAt(Vector3.Zero);
        return camera;
    }

    private static Transform Anchor(Vector3 position)
    {
        var anchor = new SceneObject("anchor");
        anchor.Transform.Position = position;
        return anchor.Transform;
    }

    private static readonly Vector3 InFront = new(0f, 0f, 1f);

    // Anchors of the hand (its middle and both ends), the shop in front of the table (reversed: it opens downwards)
    // and a block's row far behind, each shown a unit nearer the camera than its anchor.
    [Theory]
    [InlineData(0f, -2.7f, 0f, false)]
    [InlineData(1.75f, -2.7f, 0f, false)]
    [InlineData(-1.75f, -2.7f, 0f, false)]
    [InlineData(1.6f, 2.6f, 1.4f, true)]
    [InlineData(-1.6f, 2.6f, 1.4f, true)]
    [InlineData(2f, 1f, -1.6f, true)]
    public void A_camera_facing_tooltip_stays_on_the_screen_at_one_size_in_front_of_its_anchor_with_the_tip_on_it(float x, float y, float z, bool reverse)
    {
        var pool = Pool();
        var camera = TableCamera();
        var anchor = Anchor(new Vector3(x, y, z));

        var view = pool.ShowTooltip(anchor, Info(reverse), null, InFront, faceCamera: true).View;
        Loop.RunFrames(3);

        var (panel, tip) = view.ScreenPlace(camera)!.Value;
        Assert.True(panel.X >= 0f && panel.Z <= 405f && panel.Y >= 0f && panel.W <= 720f, $"the panel leaves the screen: {panel}");
        // Half the screen's width across 2.4 of its 2.45 units, whatever the depth.
        Assert.Equal(405f * 2.4f / 4.9f, panel.Z - panel.X, 0.5f);
        var at = TooltipVisuals.Gui(camera, anchor.Position);
        Assert.Equal(at.X, tip.X, 0.5f);
        Assert.Equal(at.Y, tip.Y, 0.5f);
        Assert.True(reverse ? panel.Y > tip.Y : panel.W < tip.Y, $"the panel {panel} is on the wrong side of its tip {tip}");
        Assert.Equal(TooltipFrame.DepthOf(camera, anchor.Position) - 1f, TooltipFrame.DepthOf(camera, view.Transform.Position), 3);
    }

    [Fact]
    public void A_camera_facing_tooltip_keeps_its_tip_on_its_anchor_while_the_anchor_moves()
    {
        var pool = Pool();
        var camera = TableCamera();
        var anchor = Anchor(new Vector3(0.3f, -2.7f, 0f));
        var view = pool.ShowTooltip(anchor, Info(), null, InFront, faceCamera: true).View;
        Loop.RunFrames(3);

        anchor.Position = new Vector3(0.8f, -2.2f, 0.3f);
        Loop.RunFrames(1);

        var tip = view.ScreenPlace(camera)!.Value.Tip;
        var at = TooltipVisuals.Gui(camera, anchor.Position);
        Assert.Equal(at.X, tip.X, 0.5f);
        Assert.Equal(at.Y, tip.Y, 0.5f);
    }
}
