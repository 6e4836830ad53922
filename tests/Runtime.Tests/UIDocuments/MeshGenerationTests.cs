/*
 * Checks the geometry that MeshGenerationContext records by reading vertex counts, index counts
 * and positions back from its Meshes, without setting up a panel.
 */
using System.Numerics;
using Runtime.Rendering;
using Runtime.UIDocuments;

namespace Runtime.Tests.UIDocuments;

public class MeshGenerationTests
{
    /// <summary>
    /// A full turn gets 64 segments, so 0.75 turns get 48; 0.1 turns would come to 6.4 and is
    /// raised to the minimum of 8.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 8)]
    [InlineData(0.75f, 48)]
    [InlineData(1f, 64)]
    public void An_arc_uses_at_least_eight_segments_and_two_round_caps(float turns, int segments)
    {
        var context = new MeshGenerationContext(new VisualElement());
        context.Arc(new Vector2(50, 50), 50, 9, -MathF.PI / 2, turns * MathF.Tau, Color.White);
        Assert.Equal(3, context.Meshes.Count);
        Assert.Equal(2 * segments + 2, context.Meshes[0].VertexCount);
        Assert.Equal(6 * segments, context.Meshes[0].IndexCount);
        // Caps sit on the ring's mid-line.
        var cap = context.Meshes[1].Vertices[0].Position;
        Assert.Equal(50f, cap.X, 3);
        // The arc starts at -π/2, straight above the centre, and its mid-line radius is 50 - 9 / 2
        // = 45.5, which puts the cap at y = 4.5.
        Assert.Equal(50f - (50f - 4.5f), cap.Y, 3);
    }

    [Fact]
    public void A_rounded_rectangle_stays_inside_its_rectangle()
    {
        var context = new MeshGenerationContext(new VisualElement());
        context.FillRoundedRect(new Geometry.Rect(10, 10, 80, 40), 12, Color.White);
        foreach (var v in context.Meshes.Single().Vertices)
        {
            Assert.InRange(v.Position.X, 10f - 0.001f, 90f + 0.001f);
            Assert.InRange(v.Position.Y, 10f - 0.001f, 50f + 0.001f);
        }
    }
}
