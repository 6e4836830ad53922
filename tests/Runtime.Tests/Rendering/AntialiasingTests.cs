/*
 * Renders real frames, saves them as screenshots and judges antialiasing by counting pixels whose
 * colour lies between shape and background. One test compares a frame without meshes to one with a
 * mesh, and watches from inside a 2D layer whether a multisampled target is bound. The other
 * follows a mesh as it comes to rest, moves and rests again, using the renderer's counters
 * together with the picture. The helpers request a shot, run one frame to produce it, then load,
 * check and delete the file.
 */
using System.Numerics;
using Runtime.Core;
using Runtime.Geometry;
using Runtime.Platform;
using Runtime.Rendering;
using RL = Raylib_cs.Raylib;

namespace Runtime.Tests.Rendering;

/// <summary>
/// Antialiased windows under the test display (./test.sh runs the suite under xvfb-run): frames without meshes are
/// drawn straight into the window with smooth 2D shape edges; frames with meshes go whole through the frame buffer,
/// with the meshes that stand still drawn from a multisampled kept picture.
/// </summary>
public sealed class AntialiasingTests : LoopTest
{
    // Between pixels on purpose: every edge pixel is partly covered.
    private static readonly Rect Button = new(100.5f, 500.25f, 200f, 47f);

    [Fact]
    public void Shape_edges_are_smooth_with_or_without_meshes_and_only_a_frame_with_meshes_uses_the_frame_buffer()
    {
        // One window for both frames: every window lifetime in a test host is a chance for the driver to fail.
        using var host = PlatformHost.Attach(Loop, new WindowOptions { Title = "Antialiasing test", Antialiasing = true, TargetFps = 0 });
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, 10f);
        camera.BackgroundColor = Color.Black;
        // Null means that the layer has not run yet, so a frame that skips the 2D callback cannot
        // pass for one that drew without multisampling.
        bool? multisampledDuring2D = null;
        using var layer = Renderer.Draw2DLayer(() =>
        {
            multisampledDuring2D = MultisampleTarget.Bound != null;
            Draw2D.RoundedRect(Button, 12f, Color.White);
        });

        DrawAndCheck(camera, withMesh: false, ref multisampledDuring2D);
        // The cube joins the same scene after the first check, so the mesh is what differs between
        // the two frames.
        new SceneObject("Cube").AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshPrimitives.Cube(1f, 1f, 1f);
            r.Material = new Material(PlainShader.Create()) { Color = Color.FromHex("#E03030") };
        });
        DrawAndCheck(camera, withMesh: true, ref multisampledDuring2D);
    }

    [Fact]
    public void A_still_mesh_is_drawn_from_the_kept_picture_with_smooth_edges_and_the_picture_follows_when_it_moves()
    {
        using var host = PlatformHost.Attach(Loop, new WindowOptions { Title = "Kept picture test", Antialiasing = true, TargetFps = 0 });
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, 10f);
        camera.BackgroundColor = Color.Black;
        var cube = new SceneObject("Cube").AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshPrimitives.Cube(2f, 2f, 2f);
            r.Material = new Material(PlainShader.Create()) { Color = Color.FromHex("#E03030") };
        });
        // Turned, so its outline has slanted edges.
        cube.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        // Turned by 0.5 rad, the cube reaches cos 0.5 + sin 0.5 ≈ 1.36 to each side. A cube at the
        // origin therefore leaves x = -2 black, and one at x = -2 leaves the origin black.
        var left = new Vector3(-2f, 0f, 0f);

        // A mesh has to stand still for a number of frames before it is moved into the kept
        // picture.
        for (var i = 0; i < KeptLayer.StillFrames + 1; i++) Loop.RunFrame();
        Assert.Equal(1, Renderer.LastFrameKeptMeshes);
        // Taken once the picture exists, so that later frames can be shown to reuse it.
        var redraws = Renderer.KeptPictureRedraws;
        Shot(image =>
        {
            Assert.True(Red(image, camera, Vector3.Zero));
            Assert.False(Red(image, camera, left));
            var partial = 0;
            // The background is black and the cube strongly red, so a red value in between marks a
            // pixel the outline crosses. Hard edges would leave almost none.
            for (var y = 0; y < image.Height; y++)
                for (var x = 0; x < image.Width; x++)
                    if (RL.GetImageColor(image, x, y).R is > 30 and < 190) partial++;
            Assert.True(partial > 40, $"{partial} partly covered pixels along the kept cube's outline: its edges are hard");
        });
        Loop.RunFrame();
        // Two frames have run since the count was taken, one of them for the screenshot, and
        // neither may redraw the picture of an unmoved cube.
        Assert.Equal(redraws, Renderer.KeptPictureRedraws);

        cube.Transform.Position = left;
        Loop.RunFrame();
        // Moving takes the cube out of the kept picture at once, and it is drawn directly in that
        // frame.
        Assert.Equal(0, Renderer.LastFrameKeptMeshes);
        Shot(image =>
        {
            Assert.True(Red(image, camera, left), "the moved cube is not where it went");
            Assert.False(Red(image, camera, Vector3.Zero), "the kept picture still shows the cube where it stood");
        });

        // After resting again the cube is kept at its new place, so the picture must have been
        // redrawn without the old one.
        for (var i = 0; i < KeptLayer.StillFrames + 1; i++) Loop.RunFrame();
        Assert.Equal(1, Renderer.LastFrameKeptMeshes);
        Shot(image =>
        {
            Assert.True(Red(image, camera, left));
            Assert.False(Red(image, camera, Vector3.Zero));
        });
    }

    private void Shot(Action<Raylib_cs.Image> check)
    {
        // The process id keeps test processes that run side by side from overwriting each other's
        // file.
        var shot = Path.Combine(Path.GetTempPath(), $"kept-picture-{Environment.ProcessId}.png");
        Screenshot.Request(shot);
        Loop.RunFrame();
        var image = RL.LoadImage(shot);
        try
        {
            check(image);
        }
        finally
        {
            // The image is native memory that the garbage collector does not free, so it is
            // released even when a check throws.
            RL.UnloadImage(image);
            File.Delete(shot);
        }
    }

    private static bool Red(Raylib_cs.Image image, Camera camera, Vector3 world)
    {
        var point = camera.WorldToScreenPoint(world);
        // Screen points count y from the bottom and image rows from the top: in an image 720 high,
        // y = 0 is row 719.
        var c = RL.GetImageColor(image, (int)MathF.Round(point.X), image.Height - 1 - (int)MathF.Round(point.Y));
        return c.R > 150 && c.G < 100;
    }

    /// <summary>
    /// The ref is the very variable the layer's lambda writes while the frame runs. On the second
    /// call it still holds false from the first, so a layer that did not run again would fail the
    /// check against true.
    /// </summary>
    private void DrawAndCheck(Camera camera, bool withMesh, ref bool? multisampledDuring2D)
    {
        var shot = Path.Combine(Path.GetTempPath(), $"antialiasing-{Environment.ProcessId}-{withMesh}.png");
        Screenshot.Request(shot);
        Loop.RunFrame();

        Assert.Equal(withMesh, multisampledDuring2D);
        // The target must be released by the end of the frame, whichever path was taken.
        Assert.Null(MultisampleTarget.Bound);
        var image = RL.LoadImage(shot);
        try
        {
            // The button's centre is (200.5, 523.75), so this pixel is solid white, while x = 50
            // lies well to its left on the black background.
            Assert.Equal(255, RL.GetImageColor(image, 200, 523).R);
            Assert.Equal(0, RL.GetImageColor(image, 50, 523).R);
            // Partly covered pixels along the rounded corners and the edges between pixels.
            var partial = 0;
            // The scan reaches about five pixels beyond the button on each side. Its top edge at
            // 500.25 covers three quarters of row 500 and its bottom edge at 547.25 a quarter of
            // row 547, so both long edges add partly covered pixels.
            for (var y = 495; y < 553; y++)
                for (var x = 95; x < 306; x++)
                    if (RL.GetImageColor(image, x, y).R is > 20 and < 235) partial++;
            Assert.True(partial > 100, $"{partial} partly covered pixels {(withMesh ? "with" : "without")} a mesh: the edges are hard");
            if (withMesh)
            {
                var centre = camera.WorldToScreenPoint(Vector3.Zero);
                var c = RL.GetImageColor(image, (int)MathF.Round(centre.X), image.Height - 1 - (int)MathF.Round(centre.Y));
                Assert.True(c.R > 150 && c.G < 100, $"the cube's centre is ({c.R}, {c.G}, {c.B})");
            }
        }
        finally
        {
            RL.UnloadImage(image);
            File.Delete(shot);
        }
    }
}
