using System.Numerics;
using Runtime.Rendering;

namespace Runtime.UIDocuments;

/// <summary>
/// What an element's <see cref="VisualElement.GenerateVisualContent"/> callback draws with: triangle meshes in the
/// element's local units (origin at its top-left), plus helpers for round-capped arcs, discs and rounded rectangles.
/// Everything is drawn after the element's background and before its children, under its opacity and transform.
/// </summary>
public sealed class MeshGenerationContext
{
    private readonly List<MeshWriteData> _meshes = [];

    public MeshGenerationContext(VisualElement element) => VisualElement = element;

    public VisualElement VisualElement { get; }

    /// <summary>The meshes allocated so far, in order.</summary>
    public IReadOnlyList<MeshWriteData> Meshes => _meshes;

    public MeshWriteData Allocate(int vertexCount, int indexCount)
    {
        if (vertexCount < 0 || vertexCount > ushort.MaxValue) throw new ArgumentOutOfRangeException(nameof(vertexCount), vertexCount, "0 to 65535 vertices per block");
        var mesh = new MeshWriteData(vertexCount, indexCount);
        _meshes.Add(mesh);
        return mesh;
    }

    /// <summary>A disc of <paramref name="segments"/> rim segments (a centre vertex and a closed rim fan).</summary>
    public void FillCircle(Vector2 centre, float radius, Color color, int segments = 24)
    {
        segments = Math.Max(3, segments);
        var mesh = Allocate(segments + 2, segments * 3);
        mesh.SetVertex(0, new Vertex(new Vector3(centre, Vertex.NearZ), color));
        for (var k = 0; k <= segments; k++)
        {
            var a = k / (float)segments * MathF.Tau;
            mesh.SetVertex(k + 1, new Vertex(new Vector3(centre.X + radius * MathF.Cos(a), centre.Y + radius * MathF.Sin(a), Vertex.NearZ), color));
        }
        for (var k = 2; k <= segments + 1; k++)
        {
            var i = (k - 2) * 3;
            mesh.SetIndex(i, 0);
            mesh.SetIndex(i + 1, (ushort)(k - 1));
            mesh.SetIndex(i + 2, (ushort)k);
        }
    }

    /// <summary>
    /// A ring arc centred on <paramref name="centre"/> from <paramref name="startRadians"/> sweeping
    /// <paramref name="sweepRadians"/> (clockwise on screen), <paramref name="width"/> thick inside
    /// <paramref name="outerRadius"/>, with round caps when asked.
    /// </summary>
    public void Arc(Vector2 centre, float outerRadius, float width, float startRadians, float sweepRadians, Color color, bool roundCaps = true)
    {
        if (sweepRadians <= 0f || outerRadius <= 0f) return;
        var inner = Math.Max(outerRadius - width, 0f);
        var n = Math.Max(8, (int)MathF.Ceiling(sweepRadians / MathF.Tau * 64f));
        var step = sweepRadians / n;
        var mesh = Allocate(2 * n + 2, 6 * n);
        for (var i = 0; i <= n; i++)
        {
            var t = startRadians + i * step;
            var (cos, sin) = (MathF.Cos(t), MathF.Sin(t));
            mesh.SetVertex(2 * i, new Vertex(new Vector3(centre.X + outerRadius * cos, centre.Y + outerRadius * sin, Vertex.NearZ), color));
            mesh.SetVertex(2 * i + 1, new Vertex(new Vector3(centre.X + inner * cos, centre.Y + inner * sin, Vertex.NearZ), color));
        }
        for (var j = 0; j < n; j++)
        {
            var k = j * 6;
            mesh.SetIndex(k, (ushort)(2 * j));
            mesh.SetIndex(k + 1, (ushort)(2 * j + 2));
            mesh.SetIndex(k + 2, (ushort)(2 * j + 1));
            mesh.SetIndex(k + 3, (ushort)(2 * j + 2));
            mesh.SetIndex(k + 4, (ushort)(2 * j + 3));
            mesh.SetIndex(k + 5, (ushort)(2 * j + 1));
        }
        if (!roundCaps) return;
        var c = Math.Min(width, outerRadius) / 2f;
        var d = inner + c;
        FillCircle(centre + d * new Vector2(MathF.Cos(startRadians), MathF.Sin(startRadians)), c, color);
        var end = startRadians + sweepRadians;
        FillCircle(centre + d * new Vector2(MathF.Cos(end), MathF.Sin(end)), c, color);
    }

    /// <summary>A filled rectangle with corners rounded by <paramref name="radius"/> (clamped to half the shorter side).</summary>
    public void FillRoundedRect(Geometry.Rect rect, float radius, Color color, int cornerSegments = 6)
    {
        radius = Math.Clamp(radius, 0f, Math.Min(rect.Width, rect.Height) / 2f);
        if (radius <= 0f)
        {
            var quad = Allocate(4, 6);
            quad.SetVertex(0, new Vertex(new Vector3(rect.X, rect.Y, Vertex.NearZ), color));
            quad.SetVertex(1, new Vertex(new Vector3(rect.XMax, rect.Y, Vertex.NearZ), color));
            quad.SetVertex(2, new Vertex(new Vector3(rect.XMax, rect.YMax, Vertex.NearZ), color));
            quad.SetVertex(3, new Vertex(new Vector3(rect.X, rect.YMax, Vertex.NearZ), color));
            quad.SetAllIndices([0, 1, 2, 0, 2, 3]);
            return;
        }
        // A fan from the centre over the outline: four quarter circles joined by straight edges.
        var points = new List<Vector2>();
        var corners = new[]
        {
            (new Vector2(rect.XMax - radius, rect.Y + radius), -MathF.PI / 2),
            (new Vector2(rect.XMax - radius, rect.YMax - radius), 0f),
            (new Vector2(rect.X + radius, rect.YMax - radius), MathF.PI / 2),
            (new Vector2(rect.X + radius, rect.Y + radius), MathF.PI),
        };
        foreach (var (centre, start) in corners)
            for (var i = 0; i <= cornerSegments; i++)
            {
                var a = start + i / (float)cornerSegments * MathF.PI / 2;
                points.Add(centre + radius * new Vector2(MathF.Cos(a), MathF.Sin(a)));
            }
        var mesh = Allocate(points.Count + 1, points.Count * 3);
        mesh.SetVertex(0, new Vertex(new Vector3(rect.Center, Vertex.NearZ), color));
        for (var i = 0; i < points.Count; i++) mesh.SetVertex(i + 1, new Vertex(new Vector3(points[i], Vertex.NearZ), color));
        for (var i = 0; i < points.Count; i++)
        {
            mesh.SetIndex(i * 3, 0);
            mesh.SetIndex(i * 3 + 1, (ushort)(i + 1));
            mesh.SetIndex(i * 3 + 2, (ushort)((i + 1) % points.Count + 1));
        }
    }

    /// <summary>
    /// Fills <paramref name="path"/> by <paramref name="rule"/>: the plane is cut into horizontal bands at every vertex
    /// height, and in each band the edges crossing it, ordered by their middle, bound the covered spans (every odd
    /// span for even-odd, a non-zero running winding otherwise), each drawn as one trapezoid. Exact for paths whose
    /// edges do not cross one another, as cut-outs and outlines are.
    /// </summary>
    public void FillPath(VectorPath path, Color color, FillRule rule = FillRule.NonZero)
    {
        var edges = new List<(Vector2 A, Vector2 B, int Dir)>();
        var ys = new List<float>();
        foreach (var poly in path.SubPaths)
        {
            for (var i = 0; i < poly.Count; i++)
            {
                var a = poly[i];
                var b = poly[(i + 1) % poly.Count];
                ys.Add(a.Y);
                if (a.Y == b.Y) continue;
                edges.Add(a.Y < b.Y ? (a, b, 1) : (b, a, -1));
            }
        }
        ys.Sort();
        var quads = new List<(float Top, float Bottom, float L0, float L1, float R0, float R1)>();
        var crossing = new List<(float Top, float Bottom, float Mid, int Dir)>();
        for (var k = 0; k + 1 < ys.Count; k++)
        {
            float y0 = ys[k], y1 = ys[k + 1];
            if (y1 - y0 < 1e-4f) continue;
            crossing.Clear();
            foreach (var (a, b, dir) in edges)
            {
                if (a.Y > y0 || b.Y < y1) continue;
                float At(float y) => a.X + (y - a.Y) / (b.Y - a.Y) * (b.X - a.X);
                crossing.Add((At(y0), At(y1), At((y0 + y1) / 2f), dir));
            }
            crossing.Sort((p, q) => p.Mid.CompareTo(q.Mid));
            var winding = 0;
            for (var i = 0; i + 1 < crossing.Count; i++)
            {
                winding += crossing[i].Dir;
                var inside = rule == FillRule.EvenOdd ? (i & 1) == 0 : winding != 0;
                if (inside) quads.Add((y0, y1, crossing[i].Top, crossing[i].Bottom, crossing[i + 1].Top, crossing[i + 1].Bottom));
            }
        }
        // Blocks of at most 65535 vertices: four per trapezoid.
        for (var start = 0; start < quads.Count; start += 16000)
        {
            var count = Math.Min(16000, quads.Count - start);
            var mesh = Allocate(count * 4, count * 6);
            for (var q = 0; q < count; q++)
            {
                var (top, bottom, l0, l1, r0, r1) = quads[start + q];
                var v = q * 4;
                mesh.SetVertex(v, new Vertex(new Vector3(l0, top, Vertex.NearZ), color));
                mesh.SetVertex(v + 1, new Vertex(new Vector3(r0, top, Vertex.NearZ), color));
                mesh.SetVertex(v + 2, new Vertex(new Vector3(r1, bottom, Vertex.NearZ), color));
                mesh.SetVertex(v + 3, new Vertex(new Vector3(l1, bottom, Vertex.NearZ), color));
                var i = q * 6;
                mesh.SetIndex(i, (ushort)v);
                mesh.SetIndex(i + 1, (ushort)(v + 1));
                mesh.SetIndex(i + 2, (ushort)(v + 2));
                mesh.SetIndex(i + 3, (ushort)v);
                mesh.SetIndex(i + 4, (ushort)(v + 2));
                mesh.SetIndex(i + 5, (ushort)(v + 3));
            }
        }
    }
}
