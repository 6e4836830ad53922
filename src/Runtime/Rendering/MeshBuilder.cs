/*
 * Gathers vertex data in parallel lists and triangles as index triples: callers pass the indices
 * AddVertex returns to AddTriangle or AddQuad, then Build copies everything into a mesh.
 */
using System.Numerics;

namespace Runtime.Rendering;

/// <summary>Collects vertices and triangles for generated meshes.</summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _vertices = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _uvs = [];
    private readonly List<ushort> _indices = [];

    public int VertexCount => _vertices.Count;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        // Keeps each returned index within ushort: the last vertex accepted gets index 65534.
        if (_vertices.Count >= ushort.MaxValue) throw new InvalidOperationException("[MeshBuilder] More than 65535 vertices: split the mesh");
        _vertices.Add(position);
        _normals.Add(normal);
        _uvs.Add(uv);
        return _vertices.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        _indices.Add((ushort)a);
        _indices.Add((ushort)b);
        _indices.Add((ushort)c);
    }

    /// <summary>A quad of four vertices given in order around its edge.</summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        // Splits along the a–c diagonal, so corners 0, 1, 2, 3 give triangles 0, 1, 2 and 0, 2, 3.
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>
    /// ToArray copies the lists, so vertices added later don't reach a mesh already built.
    /// </summary>
    public Mesh Build(string name) => new(name, _vertices.ToArray(), _normals.ToArray(), _uvs.ToArray(), _indices.ToArray());
}
