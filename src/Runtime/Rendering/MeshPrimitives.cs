using System.Numerics;

namespace Runtime.Rendering;

/// <summary>
/// Generated meshes in the engine's axes: +X right, +Y up, +Z towards a default camera (which looks along -Z).
/// All are centred on the origin. Faces are drawn from both sides, so winding does not matter.
/// </summary>
public static class MeshPrimitives
{
    /// <summary>A flat rectangle in the XZ plane facing +Y.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int subdivisions = 1)
    {
        subdivisions = Math.Max(1, subdivisions);
        var b = new MeshBuilder();
        for (var z = 0; z <= subdivisions; z++)
        for (var x = 0; x <= subdivisions; x++)
        {
            var u = x / (float)subdivisions;
            var v = z / (float)subdivisions;
            b.AddVertex(new Vector3((u - 0.5f) * width, 0f, (0.5f - v) * depth), Vector3.UnitY, new Vector2(u, v));
        }
        GridQuads(b, subdivisions, subdivisions);
        return b.Build("Plane");
    }

    /// <summary>
    /// A rectangle in the XY plane facing +Z (towards a default camera), 1×1 by default, split into
    /// <paramref name="columns"/> × <paramref name="rows"/> cells (a vertex-lit surface needs vertices across it).
    /// </summary>
    public static Mesh Quad(float width = 1f, float height = 1f, int columns = 1, int rows = 1)
    {
        columns = Math.Max(1, columns);
        rows = Math.Max(1, rows);
        var b = new MeshBuilder();
        var n = Vector3.UnitZ;
        for (var y = 0; y <= rows; y++)
        for (var x = 0; x <= columns; x++)
        {
            var u = x / (float)columns;
            var v = y / (float)rows;
            b.AddVertex(new Vector3((u - 0.5f) * width, (0.5f - v) * height, 0f), n, new Vector2(u, v));
        }
        var stride = columns + 1;
        for (var y = 0; y < rows; y++)
        for (var x = 0; x < columns; x++)
        {
            var top = y * stride + x;
            var bottom = top + stride;
            b.AddQuad(bottom, bottom + 1, top + 1, top);
        }
        return b.Build("Quad");
    }

    /// <summary>A box of the given size (1×1×1 by default) with flat faces.</summary>
    public static Mesh Cube(float width = 1f, float height = 1f, float depth = 1f)
    {
        var b = new MeshBuilder();
        var h = new Vector3(width, height, depth) / 2f;
        AddFace(b, Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, h);
        AddFace(b, -Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY, h);
        AddFace(b, Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ, h);
        AddFace(b, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, h);
        AddFace(b, Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY, h);
        AddFace(b, -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h);
        return b.Build("Cube");
    }

    private static void AddFace(MeshBuilder b, Vector3 normal, Vector3 right, Vector3 up, Vector3 half)
    {
        var centre = normal * half;
        var r = right * half;
        var u = up * half;
        var i0 = b.AddVertex(centre - r - u, normal, new Vector2(0f, 1f));
        var i1 = b.AddVertex(centre + r - u, normal, new Vector2(1f, 1f));
        var i2 = b.AddVertex(centre + r + u, normal, new Vector2(1f, 0f));
        var i3 = b.AddVertex(centre - r + u, normal, new Vector2(0f, 0f));
        b.AddQuad(i0, i1, i2, i3);
    }

    /// <summary>A UV sphere (radius 0.5 by default).</summary>
    public static Mesh Sphere(float radius = 0.5f, int rings = 16, int slices = 24)
    {
        rings = Math.Max(3, rings);
        slices = Math.Max(3, slices);
        var b = new MeshBuilder();
        for (var r = 0; r <= rings; r++)
        {
            var v = r / (float)rings;
            var phi = MathF.PI * v;
            for (var s = 0; s <= slices; s++)
            {
                var u = s / (float)slices;
                var theta = 2f * MathF.PI * u;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.AddVertex(n * radius, n, new Vector2(u, v));
            }
        }
        GridQuads(b, rings, slices);
        return b.Build("Sphere");
    }

    /// <summary>A closed cylinder standing on the Y axis, centred on the origin.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 24)
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        var half = height / 2f;
        for (var s = 0; s < segments; s++)
        {
            float a0 = 2f * MathF.PI * s / segments, a1 = 2f * MathF.PI * (s + 1) / segments;
            var d0 = new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1));
            float u0 = s / (float)segments, u1 = (s + 1) / (float)segments;
            var i0 = b.AddVertex(d0 * radius - Vector3.UnitY * half, d0, new Vector2(u0, 1f));
            var i1 = b.AddVertex(d1 * radius - Vector3.UnitY * half, d1, new Vector2(u1, 1f));
            var i2 = b.AddVertex(d1 * radius + Vector3.UnitY * half, d1, new Vector2(u1, 0f));
            var i3 = b.AddVertex(d0 * radius + Vector3.UnitY * half, d0, new Vector2(u0, 0f));
            b.AddQuad(i0, i1, i2, i3);
            foreach (var sign in new[] { 1f, -1f })
            {
                var n = Vector3.UnitY * sign;
                var c = b.AddVertex(n * half, n, new Vector2(0.5f, 0.5f));
                var e0 = b.AddVertex(d0 * radius + n * half, n, new Vector2(0.5f + d0.X / 2f, 0.5f + d0.Z / 2f));
                var e1 = b.AddVertex(d1 * radius + n * half, n, new Vector2(0.5f + d1.X / 2f, 0.5f + d1.Z / 2f));
                b.AddTriangle(c, e0, e1);
            }
        }
        return b.Build("Cylinder");
    }

    /// <summary>
    /// A card: a rounded rectangle of <paramref name="width"/>×<paramref name="height"/> in the XY plane,
    /// <paramref name="thickness"/> deep along Z. The face at +Z (towards a default camera) maps the whole
    /// texture upright; the back at -Z maps it mirrored so it reads correctly from behind.
    /// </summary>
    public static Mesh RoundedCard(float width = 0.63f, float height = 0.88f, float thickness = 0.01f, float cornerRadius = 0.04f, int cornerSegments = 6)
    {
        cornerRadius = Math.Clamp(cornerRadius, 0f, MathF.Min(width, height) / 2f);
        cornerSegments = Math.Max(1, cornerSegments);
        var outline = RoundedOutline(width, height, cornerRadius, cornerSegments);
        var b = new MeshBuilder();
        var hz = thickness / 2f;
        AddCap(b, outline, width, height, hz, Vector3.UnitZ, mirrored: false);
        AddCap(b, outline, width, height, -hz, -Vector3.UnitZ, mirrored: true);
        // Side wall: one quad per outline edge, with normals pointing outwards from the outline.
        for (var i = 0; i < outline.Count; i++)
        {
            var p = outline[i];
            var q = outline[(i + 1) % outline.Count];
            var edge = q - p;
            var n = Vector3.Normalize(new Vector3(edge.Y, -edge.X, 0f));
            var a = b.AddVertex(new Vector3(p, -hz), n, new Vector2(0f, 0f));
            var c = b.AddVertex(new Vector3(q, -hz), n, new Vector2(1f, 0f));
            var d = b.AddVertex(new Vector3(q, hz), n, new Vector2(1f, 1f));
            var e = b.AddVertex(new Vector3(p, hz), n, new Vector2(0f, 1f));
            b.AddQuad(a, c, d, e);
        }
        return b.Build("RoundedCard");
    }

    /// <summary>
    /// One face of <see cref="RoundedCard"/> on its own, so front and back can carry different materials: the front
    /// at z = +<paramref name="thickness"/>/2 facing +Z maps the texture upright; the back at -thickness/2 facing -Z
    /// maps it mirrored so it reads correctly from behind.
    /// </summary>
    public static Mesh RoundedCardFace(bool back, float width = 0.63f, float height = 0.88f, float thickness = 0.01f, float cornerRadius = 0.04f, int cornerSegments = 6)
    {
        cornerRadius = Math.Clamp(cornerRadius, 0f, MathF.Min(width, height) / 2f);
        var outline = RoundedOutline(width, height, cornerRadius, Math.Max(1, cornerSegments));
        var b = new MeshBuilder();
        AddCap(b, outline, width, height, back ? -thickness / 2f : thickness / 2f, back ? -Vector3.UnitZ : Vector3.UnitZ, mirrored: back);
        return b.Build(back ? "RoundedCardBack" : "RoundedCardFront");
    }

    private static void AddCap(MeshBuilder b, List<Vector2> outline, float width, float height, float z, Vector3 normal, bool mirrored)
    {
        var centre = b.AddVertex(new Vector3(0f, 0f, z), normal, new Vector2(0.5f, 0.5f));
        var first = b.VertexCount;
        foreach (var p in outline)
        {
            var u = mirrored ? 0.5f - p.X / width : 0.5f + p.X / width;
            b.AddVertex(new Vector3(p, z), normal, new Vector2(u, 0.5f - p.Y / height));
        }
        for (var i = 0; i < outline.Count; i++)
            b.AddTriangle(centre, first + i, first + (i + 1) % outline.Count);
    }

    /// <summary>Points around a rounded rectangle, counter-clockwise from the right edge.</summary>
    internal static List<Vector2> RoundedOutline(float width, float height, float radius, int segments)
    {
        var points = new List<Vector2>();
        var hx = width / 2f - radius;
        var hy = height / 2f - radius;
        (Vector2 Centre, float Start)[] corners =
        [
            (new Vector2(hx, hy), 0f),
            (new Vector2(-hx, hy), MathF.PI / 2f),
            (new Vector2(-hx, -hy), MathF.PI),
            (new Vector2(hx, -hy), 1.5f * MathF.PI),
        ];
        foreach (var (centre, start) in corners)
        {
            if (radius <= 0f)
            {
                points.Add(centre);
                continue;
            }
            for (var s = 0; s <= segments; s++)
            {
                var a = start + s / (float)segments * MathF.PI / 2f;
                points.Add(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
            }
        }
        return points;
    }

    /// <summary>Two triangles per cell of a (rows + 1) × (columns + 1) vertex grid laid out row by row from vertex 0.</summary>
    private static void GridQuads(MeshBuilder b, int rows, int columns)
    {
        var row = columns + 1;
        for (var r = 0; r < rows; r++)
        for (var c = 0; c < columns; c++)
        {
            var i = r * row + c;
            b.AddQuad(i, i + 1, i + row + 1, i + row);
        }
    }
}
