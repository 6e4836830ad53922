/*
 * Drives a mesh that morphs between two poses by a weight from 0 to 100 and reads the result back
 * from its bounds. Setting the poses comes first, then the weight, and the blended mesh must also
 * be the one its renderer holds.
 */
using System.Numerics;
using Runtime.Core;
using Runtime.Rendering;

namespace Runtime.Tests.Rendering;

public sealed class BlendShapeMeshTests : LoopTest
{
    [Theory]
    [InlineData(0f, 0.1f)]
    [InlineData(50f, 1.05f)]
    [InlineData(100f, 2f)]
    [InlineData(250f, 2f)]
    [InlineData(-5f, 0.1f)]
    public void Shape_zero_morphs_between_the_poses_and_clamps_its_weight(float weight, float expectedTop)
    {
        var shape = new SceneObject("column").AddComponent<BlendShapeMesh>();
        shape.SetPoses(MeshPrimitives.Cube(1f, 0.1f, 1f), Raised(MeshPrimitives.Cube(1f, 0.1f, 1f)));

        shape.SetBlendShapeWeight(0, weight);

        Assert.Equal(Math.Clamp(weight, 0f, 100f), shape.GetBlendShapeWeight(0));
        // The height runs from 0.1 to 2: a weight of 50 gives 0.1 + 0.5 · 1.9 = 1.05.
        Assert.Equal(expectedTop, shape.Mesh!.BoundsMax.Y - shape.Mesh.BoundsMin.Y, 3);
        Assert.Same(shape.Mesh, shape.GetComponent<MeshRenderer>()!.Mesh);
    }

    [Fact]
    public void Other_shape_indices_have_no_shape()
    {
        var shape = new SceneObject("column").AddComponent<BlendShapeMesh>();
        shape.SetPoses(MeshPrimitives.Cube(), MeshPrimitives.Cube(2f, 2f, 2f));

        shape.SetBlendShapeWeight(1, 80f);

        Assert.Equal(0f, shape.GetBlendShapeWeight(1));
        Assert.Equal(0f, shape.GetBlendShapeWeight(0));
        Assert.Equal(1, shape.BlendShapeCount);
    }

    /// <summary>
    /// Lifts the vertices above the bottom by 1.9, making a height of 0.1 into 2. It changes the
    /// mesh passed in, so callers hand over a fresh one.
    /// </summary>
    private static Mesh Raised(Mesh mesh)
    {
        var min = mesh.BoundsMin.Y;
        for (var i = 0; i < mesh.Vertices.Length; i++)
            if (mesh.Vertices[i].Y > min + 1e-4f) mesh.Vertices[i] += new Vector3(0f, 1.9f, 0f);
        mesh.MarkChanged();
        return mesh;
    }
}
