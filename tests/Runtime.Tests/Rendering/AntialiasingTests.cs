using System.Numerics;
using Runtime.Core;
using Runtime.Geometry;
using Runtime.Platform;
using Runtime.Rendering;
using RL = Raylib_cs.Raylib;

namespace Runtime.Tests.Rendering;

/// <summary>
/// Antialiased windows under the test display (./test.sh runs the suite under xvfb-run): frames without meshes are
/// drawn single-sampled with smooth 2D shape edges; frames with meshes go whole through the multisampled target.
/// </summary>
public sealed class AntialiasingTests : LoopTest
{
    // Between pixels on purpose: every edge pixel is partly covered.
    private static readonly Rect Button = new(100.5f, 500.25f, 200f, 47f);

    [Fact]
    public void Shape_edges_are_smooth_with_or_without_meshes_and_only_a_frame_with_meshes_is_multisampled()
    {
        // One window for both frames: every window lifetime in a test host is a chance for the driver to fail.
        using var host = PlatformHost.Attach(Loop, new WindowOptions { Title = "Antialiasing test", Antialiasing = true, TargetFps = 0 });
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, 10f);
        camera.BackgroundColor = Color.Black;
        bool? multisampledDuring2D = null;
        using var layer = Renderer.Draw2DLayer(() =>
        {
            multisampledDuring2D = MultisampleTarget.Bound != null;
            Draw2D.RoundedRect(Button, 12f, Color.White);
        });

        DrawAndCheck(camera, withMesh: false, ref multisampledDuring2D);
        new SceneObject("Cube").AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshPrimitives.Cube(1f, 1f, 1f);
            r.Material = new Material(PlainShader.Create()) { Color = Color.FromHex("#E03030") };
        });
        DrawAndCheck(camera, withMesh: true, ref multisampledDuring2D);
    }

    private void DrawAndCheck(Camera camera, bool withMesh, ref bool? multisampledDuring2D)
    {
        var shot = Path.Combine(Path.GetTempPath(), $"antialiasing-{Environment.ProcessId}-{withMesh}.png");
        Screenshot.Request(shot);
        Loop.RunFrame();

        Assert.Equal(withMesh, multisampledDuring2D);
        Assert.Null(MultisampleTarget.Bound);
        var image = RL.LoadImage(shot);
        try
        {
            Assert.Equal(255, RL.GetImageColor(image, 200, 523).R);
            Assert.Equal(0, RL.GetImageColor(image, 50, 523).R);
            // Partly covered pixels along the rounded corners and the edges between pixels.
            var partial = 0;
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
