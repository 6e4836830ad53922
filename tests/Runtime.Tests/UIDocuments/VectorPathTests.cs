/*
 * Checks path filling in two independent ways: by asking the path whether it contains a point, and
 * by counting the generated triangles over that point. CutOut builds the shared shape, a 200 x 200
 * square with an inner sub-path from 50 to 150. The fill rule alone decides whether that inner
 * area is painted.
 */
using System.Numerics;
using Runtime.Rendering;
using Runtime.UIDocuments;

namespace Runtime.Tests.UIDocuments;

/// <summary>Paths of lines and arcs filled by the even-odd rule: a rectangle with a rounded hole, as a cut-out draws.</summary>
public class VectorPathTests
{
    /// <summary>
    /// Each arc starts where the line before it ends, with angles in degrees and 90 pointing to
    /// larger y. With r = 0 the arcs shrink to the corner points, leaving a square hole.
    /// </summary>
    private static VectorPath CutOut(float r)
    {
        var path = new VectorPath().Rect(new Geometry.Rect(0, 0, 200, 200));
        return path.MoveTo(new Vector2(50 + r, 50)).LineTo(new Vector2(150 - r, 50))
            .Arc(new Vector2(150 - r, 50 + r), r, 270, 360).LineTo(new Vector2(150, 150 - r))
            .Arc(new Vector2(150 - r, 150 - r), r, 0, 90).LineTo(new Vector2(50 + r, 150))
            .Arc(new Vector2(50 + r, 150 - r), r, 90, 180).LineTo(new Vector2(50, 50 + r))
            .Arc(new Vector2(50 + r, 50 + r), r, 180, 270).ClosePath();
    }

    /// <summary>Whether a triangle of the generated meshes covers the point.</summary>
    private static int Covering(MeshGenerationContext context, Vector2 p)
    {
        // Returns a count, not a flag, so that overlapping triangles show up as 2 or more.
        var count = 0;
        foreach (var mesh in context.Meshes)
            for (var i = 0; i < mesh.IndexCount; i += 3)
            {
                var a = mesh.Vertices[mesh.Indices[i]].Position;
                var b = mesh.Vertices[mesh.Indices[i + 1]].Position;
                var c = mesh.Vertices[mesh.Indices[i + 2]].Position;
                // The sign tells which side of edge u-v the point is on. Accepting all
                // non-negative or all non-positive makes the winding irrelevant; a point on an
                // edge shared by two triangles counts twice.
                float Side(Vector3 u, Vector3 v) => (v.X - u.X) * (p.Y - u.Y) - (v.Y - u.Y) * (p.X - u.X);
                var (s1, s2, s3) = (Side(a, b), Side(b, c), Side(c, a));
                if ((s1 >= 0 && s2 >= 0 && s3 >= 0) || (s1 <= 0 && s2 <= 0 && s3 <= 0)) count++;
            }
        return count;
    }

    [Theory]
    [InlineData(100f, 100f, false)]  // inside the hole
    [InlineData(52f, 100f, false)]   // just inside its straight left edge
    [InlineData(10f, 10f, true)]     // outside the hole
    [InlineData(190f, 120f, true)]
    [InlineData(53f, 53f, true)]     // a corner the rounding cuts off the hole
    [InlineData(75f, 75f, false)]
    public void Even_odd_leaves_the_inner_sub_path_clear_and_fills_the_rest(float x, float y, bool filled)
    {
        var path = CutOut(25);
        var context = new MeshGenerationContext(new VisualElement());
        context.FillPath(path, Color.Black, FillRule.EvenOdd);
        Assert.Equal(filled, path.Contains(new Vector2(x, y), FillRule.EvenOdd));
        Assert.Equal(filled ? 1 : 0, Covering(context, new Vector2(x, y)));
    }

    [Fact]
    public void Non_zero_fills_a_hole_drawn_the_same_way_round()
    {
        var path = CutOut(0);
        var context = new MeshGenerationContext(new VisualElement());
        // No rule is passed, so this also pins the default to one that fills the hole.
        context.FillPath(path, Color.Black);
        Assert.Equal(1, Covering(context, new Vector2(80, 120)));
        Assert.True(path.Contains(new Vector2(100, 100), FillRule.NonZero));
    }
}
