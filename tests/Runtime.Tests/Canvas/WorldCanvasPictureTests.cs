using System.Numerics;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Platform;
using Runtime.Rendering;

namespace Runtime.Tests.Canvas;

/// <summary>A world-space canvas holds an off-screen picture only while it is shown: hidden, it gives the GPU target
/// and its quad back, and shown again it draws into a new one.</summary>
public sealed class WorldCanvasPictureTests : LoopTest
{
    private static Runtime.Canvas.Canvas PanelInFront()
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, 10f);
        var obj = new SceneObject("Panel");
        obj.Transform.LocalScale = new Vector3(0.01f);
        var canvas = obj.AddComponent<Runtime.Canvas.Canvas>(c =>
        {
            c.RenderMode = CanvasRenderMode.WorldSpace;
            c.WorldSize = new Vector2(320f, 600f);
            c.ScaleFactor = 2f;
        });
        var plate = new SceneObject("Plate", obj);
        plate.AddComponent<RectTransform>(r => r.Stretch());
        plate.AddComponent<UIImage>();
        return canvas;
    }

    [Fact]
    public void A_hidden_world_canvas_frees_its_picture_and_showing_it_again_draws_into_a_new_one()
    {
        if (WindowProcess.RunSeparately(this)) return;
        using var host = PlatformHost.Attach(Loop, new WindowOptions { Title = "World canvas test", Width = 320, Height = 240, Antialiasing = false, TargetFps = 0 });
        Loop.RunFrames(2);
        var (targets, meshes) = (GpuObjects.RenderTargets, GpuObjects.Meshes);
        var canvas = PanelInFront();
        Loop.RunFrames(2);
        Assert.Equal(targets + 1, GpuObjects.RenderTargets);
        var shownMeshes = GpuObjects.Meshes;
        Assert.True(shownMeshes > meshes, "the panel's quad was never uploaded");

        // A receipt is shown and hidden once a block, on every pooled block in turn: nothing may pile up.
        for (var i = 0; i < 12; i++)
        {
            canvas.SceneObject.SetActive(false);
            Loop.RunFrames(2);
            Assert.Equal((targets, meshes), (GpuObjects.RenderTargets, GpuObjects.Meshes));
            canvas.SceneObject.SetActive(true);
            Loop.RunFrames(2);
            Assert.Equal((targets + 1, shownMeshes), (GpuObjects.RenderTargets, GpuObjects.Meshes));
        }
        var quad = canvas.SceneObject.GetComponent<MeshRenderer>();
        Assert.NotNull(quad);
        Assert.True(quad.IsVisible && quad.Material?.MainTexture is { IsValid: true }, "the panel shown again draws no picture");
        // The picture is colour only (2D drawing needs no depth buffer), and the plate is in it.
        var picture = quad.Material!.MainTexture!;
        var pixels = picture.ReadPixels();
        var centre = (picture.Height / 2 * picture.Width + picture.Width / 2) * 4;
        Assert.Equal((640, 1200), (picture.Width, picture.Height));
        Assert.Equal([255, 255, 255, 255], pixels[centre..(centre + 4)]);

        SceneObject.Destroy(canvas.SceneObject);
        Loop.RunFrames(2);
        Assert.Equal((targets, meshes), (GpuObjects.RenderTargets, GpuObjects.Meshes));
    }
}
