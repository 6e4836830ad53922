/*
 * Checks when renderers count as visible and that their components hear of a change only when the
 * state really flips. Most tests set up a camera and a mesh or label, run a frame, change the view
 * and call RenderVisibility.Update by hand, since no window draws the frames. Two tests attach a
 * host instead: headless frames must leave the state alone, while drawn frames must update it
 * without a call from the test. A recorder on the same object collects the notifications in order,
 * so repeated or missing ones show up in the list.
 */
using System.Numerics;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Platform;
using Runtime.Rendering;
using Runtime.RichText;

namespace Runtime.Tests.Rendering;

public sealed class RenderVisibilityTests : LoopTest
{
    /// <summary>
    /// Has to sit on the renderer's own object to be told; its list gives both the order and the
    /// number of calls.
    /// </summary>
    private sealed class VisibilityRecorder : Component
    {
        public List<string> Calls { get; } = [];
        protected override void OnBecameVisible() => Calls.Add("visible");
        protected override void OnBecameInvisible() => Calls.Add("invisible");
    }

    /// <summary>
    /// An unturned camera looks down -Z, so objects at z = -5 are in front of it.
    /// </summary>
    private static Camera CameraAtOrigin() => new SceneObject("Camera").AddComponent<Camera>();

    /// <summary>
    /// Sets the rotation and does not add to it: Turn(camera, 0) brings back the first view
    /// whatever came before.
    /// </summary>
    private static void Turn(Camera camera, float degrees) =>
        camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

    private static (MeshRenderer Renderer, VisibilityRecorder Recorder) CubeAt(Vector3 position)
    {
        var obj = new SceneObject("Cube");
        obj.Transform.Position = position;
        var renderer = obj.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshPrimitives.Cube();
            r.Material = new Material();
        });
        return (renderer, obj.AddComponent<VisibilityRecorder>());
    }

    [Fact]
    public void A_mesh_turns_invisible_when_the_camera_looks_away_and_visible_when_it_looks_back_once_each()
    {
        var camera = CameraAtOrigin();
        var (renderer, recorder) = CubeAt(new Vector3(0, 0, -5));
        Loop.RunFrame();
        RenderVisibility.Update();
        Assert.True(renderer.IsVisible);
        // A renderer counts as visible from the start, so being seen for the first time is no
        // change and is not reported.
        Assert.Empty(recorder.Calls);

        Turn(camera, 180f);
        RenderVisibility.Update();
        // The second update finds the mesh still out of view and must not report it again.
        RenderVisibility.Update();
        Assert.False(renderer.IsVisible);
        Assert.Equal(["invisible"], recorder.Calls);

        Turn(camera, 0f);
        RenderVisibility.Update();
        Assert.True(renderer.IsVisible);
        Assert.Equal(["invisible", "visible"], recorder.Calls);
    }

    /// <summary>
    /// The first three cases place the mesh out of view. The others leave it in front of the camera
    /// and take away something else that drawing needs.
    /// </summary>
    public static TheoryData<string> HiddenCases => ["beyond the side", "behind", "beyond far", "culled layer", "switched off", "no camera", "camera disabled", "no viewport"];

    [Theory]
    [MemberData(nameof(HiddenCases))]
    public void A_mesh_no_enabled_camera_draws_is_invisible(string hidden)
    {
        var camera = CameraAtOrigin();
        camera.FarClipPlane = 100f;
        // With the far plane at 100, a depth of 200 is too far, and a positive z lies behind the
        // camera. The default place is in plain view, so only the later switch can hide the mesh
        // there.
        var (renderer, _) = CubeAt(hidden switch
        {
            "beyond the side" => new Vector3(50, 0, -5),
            "behind" => new Vector3(0, 0, 5),
            "beyond far" => new Vector3(0, 0, -200),
            _ => new Vector3(0, 0, -5),
        });
        Loop.RunFrame();
        switch (hidden)
        {
            case "culled layer":
                renderer.Layer = 3;
                // Clears only the bit of layer 3, the one the mesh was just put on.
                camera.CullingMask = ~(1 << 3);
                break;
            case "switched off": renderer.Visible = false; break;
            case "no camera": SceneObject.Destroy(camera.SceneObject); break;
            case "camera disabled": camera.Enabled = false; break;
            case "no viewport": camera.Viewport = new Runtime.Geometry.Rect(0, 0, 0, 0); break;
        }
        Loop.RunFrame();
        RenderVisibility.Update();
        Assert.False(renderer.IsVisible);
    }

    [Fact]
    public void A_mesh_straddling_the_frustum_edge_counts_as_visible()
    {
        CameraAtOrigin();
        // At 5 units the 60 degree view of the 405 x 720 window is about 3.2 units wide; the cube crosses its right edge.
        var (renderer, _) = CubeAt(new Vector3(3.5f, 0, -5));
        var wide = renderer.Transform;
        // Four units wide around x = 3.5, the mesh spans 1.5 to 5.5, while the view ends about
        // 1.62 from the middle. Its centre is outside and only a thin strip inside, so a test of
        // the centre alone would get this wrong.
        wide.LocalScale = new Vector3(4, 1, 1);
        Loop.RunFrame();
        RenderVisibility.Update();
        Assert.True(renderer.IsVisible);
    }

    [Fact]
    public void A_world_label_follows_the_camera_by_its_layout_box()
    {
        var camera = CameraAtOrigin();
        var obj = new SceneObject("Label");
        obj.Transform.Position = new Vector3(0, 0, -5);
        // The text and the world-space flag are set before the label's first frame, so its layout
        // box exists by the time visibility is decided.
        var label = obj.AddComponent<RichTextLabel>(l =>
        {
            l.WorldSpace = true;
            l.Text = "hello";
        });
        var recorder = obj.AddComponent<VisibilityRecorder>();
        Loop.RunFrame();
        // A quarter turn is enough: the view is far narrower than 90 degrees to each side.
        Turn(camera, 90f);
        RenderVisibility.Update();
        Assert.False(label.IsVisible);
        Turn(camera, 0f);
        RenderVisibility.Update();
        Assert.True(label.IsVisible);
        Assert.Equal(["invisible", "visible"], recorder.Calls);
    }

    /// <summary>
    /// No camera exists in this test, so the label's place on the screen and its canvas decide the
    /// result.
    /// </summary>
    [Fact]
    public void A_screen_label_is_visible_while_its_rectangle_overlaps_the_window()
    {
        var canvas = new SceneObject("Canvas");
        var canvasComponent = canvas.AddComponent<Runtime.Canvas.Canvas>();
        var obj = new SceneObject("Label", canvas);
        var rect = obj.AddComponent<RectTransform>(r => r.SizeDelta = new Vector2(100, 40));
        var label = obj.AddComponent<RichTextLabel>(l => l.Text = "score");
        var recorder = obj.AddComponent<VisibilityRecorder>();
        Loop.RunFrame();
        RenderVisibility.Update();
        Assert.True(label.IsVisible);

        // Two window widths to the side leave no overlap for a label 100 wide.
        rect.AnchoredPosition = new Vector2(Screen.Width * 2f, 0);
        RenderVisibility.Update();
        Assert.False(label.IsVisible);
        rect.AnchoredPosition = Vector2.Zero;
        RenderVisibility.Update();
        Assert.True(label.IsVisible);
        // The label itself stays enabled and in place, so it is the canvas that hides it here.
        canvasComponent.Enabled = false;
        RenderVisibility.Update();
        Assert.False(label.IsVisible);
        Assert.Equal(["invisible", "visible", "invisible"], recorder.Calls);
    }

    [Fact]
    public void Headless_frames_draw_nothing_and_keep_every_renderer_visible()
    {
        using var host = PlatformHost.Attach(Loop, new WindowOptions { Headless = true });
        var camera = CameraAtOrigin();
        var (renderer, recorder) = CubeAt(new Vector3(0, 0, -5));
        // Turned away, the camera would make the mesh invisible if these frames decided
        // visibility. The state must stay as it was because a headless frame draws nothing.
        Turn(camera, 180f);
        Loop.RunFrames(3);
        Assert.True(renderer.IsVisible);
        Assert.Empty(recorder.Calls);
    }

    [Fact]
    public void Drawn_frames_decide_visibility_through_the_window_cameras()
    {
        // The window belongs to a process of its own; where this returns true the work is already
        // done.
        if (WindowProcess.RunSeparately(this)) return;
        using var host = PlatformHost.Attach(Loop, new WindowOptions { Title = "Visibility test", Width = 320, Height = 240, Antialiasing = false, TargetFps = 0 });
        var camera = CameraAtOrigin();
        var (renderer, recorder) = CubeAt(new Vector3(0, 0, -5));
        Loop.RunFrames(2);
        Assert.True(renderer.IsVisible);
        Turn(camera, 180f);
        // Update is not called here, so the change must come from the drawn frame itself.
        Loop.RunFrame();
        Assert.False(renderer.IsVisible);
        Turn(camera, 0f);
        Loop.RunFrame();
        Assert.Equal(["invisible", "visible"], recorder.Calls);
    }

    [Fact]
    public void A_disabled_renderer_keeps_its_state_and_is_decided_again_when_enabled()
    {
        var camera = CameraAtOrigin();
        var (renderer, recorder) = CubeAt(new Vector3(0, 0, -5));
        Loop.RunFrame();
        Turn(camera, 180f);
        RenderVisibility.Update();
        // Disabled while invisible and then turned back into view: the update must pass it over,
        // so it keeps the old state and sends no notification.
        renderer.Enabled = false;
        Turn(camera, 0f);
        RenderVisibility.Update();
        Assert.False(renderer.IsVisible);
        renderer.Enabled = true;
        // Enabling alone reports nothing yet; this update finds the mesh in view and sends the one
        // call that was held back.
        RenderVisibility.Update();
        Assert.Equal(["invisible", "visible"], recorder.Calls);
    }
}
