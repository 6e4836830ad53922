using Client.Tests.Scenes;
using Runtime.Rendering;

namespace Client.Tests.DevTools.StateLines;

/// <summary>
/// The game under autoplay, drawn in a window (every third frame), block after block: the GPU objects alive level off.
/// Receipts show on more and more of the pooled blocks, and each must give its picture back when it hides; the texts,
/// particles and lines that change every frame are written over their buffers rather than uploaded anew.
/// </summary>
public sealed class GpuObjectsSceneTests
{
    private const string BlockLine = "[GpuObjects] After block";
    private const int Blocks = 14;

    [Fact]
    public void Blocks_played_in_a_window_keep_their_gpu_objects_level()
    {
        using var app = new SceneFixture(new SceneRunOptions { Autoplay = true, Windowed = true, DrawShotsOnly = true, GameSeed = "smoke" });
        Renderer.DrawThisFrame = () => app.Frame % 3 == 0;
        var atBlock = new List<(int Targets, int Textures, int Meshes, long Uploads)>();
        for (var block = 1; block <= Blocks; block++)
        {
            app.Until(() => app.LinesContaining(BlockLine) >= block, 9000, $"the end of block {block}", every: 10);
            atBlock.Add((GpuObjects.RenderTargets, GpuObjects.Textures, GpuObjects.Meshes, GpuObjects.MeshUploads));
        }
        var report = string.Join('\n', app.Logs.Lines.Where(l => l.Contains(BlockLine, StringComparison.Ordinal)));
        var (early, late) = (atBlock[..(Blocks / 2)], atBlock[(Blocks / 2)..]);

        // Before, each receipt kept a 640 x 1200 picture once shown: one more target every block or two.
        Assert.True(atBlock.All(b => b.Targets <= 1), "render targets pile up with the blocks:\n" + report);
        // The first blocks fill the block pool, each pooled block with its own few; later blocks only reuse them (the
        // meshes alive swing by the bursts and labels of the moment).
        Assert.True(late.Max(b => b.Textures) <= early.Max(b => b.Textures) + 2 && late.Max(b => b.Meshes) <= early.Max(b => b.Meshes) + 16,
            "textures or meshes keep growing with the blocks:\n" + report);
        // Before, every frame's changed texts and particles were uploaded anew: tens of thousands of uploads a block.
        Assert.True(late[^1].Uploads - early[^1].Uploads < 200 * late.Count, "meshes are uploaded anew as they change:\n" + report);
    }
}
