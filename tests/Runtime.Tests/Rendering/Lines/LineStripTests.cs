/*
 * Calls the strip builder directly with caller-owned arrays and checks the geometry it writes into
 * them. One test covers width, texture coordinates, end colours and indices for a fixed normal,
 * the other the turn towards a viewer.
 */
using System.Numerics;
using Runtime.Rendering.Lines;
using Runtime.Rendering;
using Runtime.Tweens;

namespace Runtime.Tests.Rendering.Lines;

public class LineStripTests
{
    [Fact]
    public void Strip_width_follows_the_curve_along_the_path_length()
    {
        Vector3[] points = [new(0, 0, 0), new(1, 0, 0), new(3, 0, 0), new(4, 0, 0)];
        // Both keys have slope 1, which makes the curve a straight line.
        var curve = new AnimationCurve(new Keyframe(0, 0, 1, 1), new Keyframe(1, 1, 1, 1)); // width = u
        var vertices = new Vector3[8];
        var uvs = new Vector2[8];
        var colors = new Color[8];
        // Two vertices per point and six indices per segment: 4 points need 8 and 18.
        var indices = new ushort[18];
        LineStrip.Build(points, curve, 2f, Color.Red, Color.Blue, Vector3.UnitZ, null, vertices, uvs, colors, indices);
        for (int i = 0; i < 4; i++)
        {
            // The points are unevenly spaced on a path of length 4, so u is 0, 0.25, 0.75 and 1
            // and the widths are 0, 0.5, 1.5 and 2. Spacing by point index would give 1/3 and 2/3
            // instead.
            float u = points[i].X / 4f;
            Assert.Equal(2f * u, Vector3.Distance(vertices[2 * i], vertices[2 * i + 1]), 4);
            Assert.Equal(0f, vertices[2 * i].Z, 5); // flat in the plane across the normal
            Assert.Equal(u, uvs[2 * i].X, 4);
        }
        Assert.Equal(Color.Red, colors[0]);
        Assert.Equal(Color.Blue, colors[7]);
        Assert.Equal([0, 1, 2, 1, 3, 2], indices[..6]);
    }

    [Fact]
    public void View_aligned_strip_turns_its_flat_side_to_the_viewer()
    {
        Vector3[] points = [new(0, 0, 0), new(1, 0, 0)];
        var vertices = new Vector3[4];
        // The viewer hangs above the middle of the line. The normal passed along is Z, which alone
        // would keep the strip flat in the XY plane, so a spread along z shows that the viewer
        // decides.
        LineStrip.Build(points, AnimationCurve.Constant(1), 1f, Color.White, Color.White, Vector3.UnitZ, new Vector3(0.5f, 10, 0),
            vertices, new Vector2[4], new Color[4], new ushort[6]);
        // Viewed from +y, the strip spreads along z.
        Assert.Equal(0f, vertices[0].Y, 5);
        Assert.Equal(1f, MathF.Abs(vertices[0].Z - vertices[1].Z), 4);
    }
}
