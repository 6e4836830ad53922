/*
 * Checks that one loop frame turns three positions set on a line component into a strip mesh shown
 * by a mesh renderer on the same object.
 */
using Runtime.Core;
using Runtime.Rendering;
using Runtime.Rendering.Lines;

namespace Runtime.Tests.Rendering.Lines;

public sealed class LineRenderer3DTests : LoopTest
{
    [Fact]
    public void Line_renderer_builds_a_strip_mesh_after_late_update()
    {
        var line = new SceneObject("line").AddComponent<LineRenderer3D>();
        line.Alignment = LineAlignment.Normal;
        line.SetPositions([new(0, 0, 0), new(1, 1, 0), new(2, 0, 0)]);
        Loop.RunFrames(1);
        Assert.NotNull(line.Mesh);
        // Three points give two edge vertices each, so 6, and the two segments between them give
        // two triangles each, so 4.
        Assert.Equal(6, line.Mesh!.Vertices.Length);
        Assert.Equal(4, line.Mesh.TriangleCount);
        Assert.True(line.SceneObject.GetComponent<MeshRenderer>()!.Visible);
    }
}
