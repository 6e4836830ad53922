/*
 * Draws a cube in a real window, moves its vertices between frames and checks with screenshots
 * that each frame shows the latest ones. The first frame uploads the mesh, and the upload and mesh
 * counts noted after it must not have changed at the end. Each round edits the vertex array, asks
 * for a screenshot, runs one frame and looks for red at the new place and none at the old.
 */
using System.Numerics;
using Runtime.Core;
using Runtime.Platform;
using Runtime.Rendering;
using RL = Raylib_cs.Raylib;

namespace Runtime.Tests.Rendering;

/// <summary>An edited mesh is drawn from its first upload's buffers, written over: in a real window, one process per test.</summary>
public sealed class MeshRewriteTests : LoopTest
{
    [Fact]
    public void An_edited_mesh_draws_its_new_vertices_without_a_new_upload()
    {
        // A true result means that the test was handled in a process of its own and nothing is
        // left to do here; the rest runs where the call returns false.
        if (WindowProcess.RunSeparately(this)) return;
        using var host = PlatformHost.Attach(Loop, new WindowOptions { Title = "Mesh rewrite test", Antialiasing = false, TargetFps = 0 });
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, 10f);
        camera.BackgroundColor = Color.Black;
        var mesh = MeshPrimitives.Cube(1f, 1f, 1f);
        var material = new Material { Color = Color.FromHex("#E03030") };
        // Without lighting the cube keeps its plain colour, so the colour limits in IsRed do not
        // depend on any light.
        material.EnableKeyword("UNLIT");
        new SceneObject("Cube").AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Material = material;
        });
        var (left, right) = (new Vector3(-2f, 0f, 0f), new Vector3(2f, 0f, 0f));
        // The cube is built around the origin, so this puts it at x = -2, where the first round
        // expects to start from.
        Move(mesh, left);
        Loop.RunFrame();
        // Taken after the first frame, so that the one upload the mesh does need is already
        // counted.
        var (uploads, meshes) = (GpuObjects.MeshUploads, GpuObjects.Meshes);

        // A label's text or a particle burst edits its mesh every frame: each frame must show the latest vertices.
        foreach (var (at, away) in new[] { (right, left), (left, right), (right, left) })
        {
            // Move takes an offset, and the cube stands on the opposite side from the last round:
            // going right is 2 - (-2) = 4, going left is -4.
            Move(mesh, at - (at == right ? left : right));
            var shot = Path.Combine(Path.GetTempPath(), $"mesh-rewrite-{Environment.ProcessId}.png");
            Screenshot.Request(shot);
            Loop.RunFrame();
            var image = RL.LoadImage(shot);
            try
            {
                Assert.True(IsRed(image, camera, at), $"the edited cube is not drawn at {at}");
                Assert.False(IsRed(image, camera, away), $"the cube is still drawn at {away}");
            }
            finally
            {
                RL.UnloadImage(image);
                File.Delete(shot);
            }
        }
        // Equal counts mean that three edits were drawn without a further upload or another mesh
        // object.
        Assert.Equal((uploads, meshes), (GpuObjects.MeshUploads, GpuObjects.Meshes));
    }

    /// <summary>
    /// Shifts the vertices themselves and not the object's transform, so the picture can only
    /// change if the new vertex data reaches the GPU. MarkChanged is what announces the edit made
    /// in place.
    /// </summary>
    private static void Move(Mesh mesh, Vector3 by)
    {
        for (var i = 0; i < mesh.Vertices.Length; i++) mesh.Vertices[i] += by;
        mesh.MarkChanged();
    }

    private static bool IsRed(Raylib_cs.Image image, Camera camera, Vector3 world)
    {
        var screen = camera.WorldToScreenPoint(world);
        // The row is flipped because screen points count from the bottom and image rows from the
        // top.
        var c = RL.GetImageColor(image, (int)MathF.Round(screen.X), image.Height - 1 - (int)MathF.Round(screen.Y));
        return c.R > 150 && c.G < 100 && c.B < 100;
    }
}
