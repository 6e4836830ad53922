using System.Numerics;
using Runtime.Platform;
using RL = Raylib_cs.Raylib;

namespace Runtime.Rendering;

/// <summary>
/// Triangle mesh data (positions, normals, texture coordinates, optional vertex colours, 16-bit indices).
/// The GPU copy is made on the first draw and written over after <see cref="MarkChanged"/>; Dispose frees it.
/// Texture coordinate v = 0 is the top row of a texture.
/// </summary>
public sealed class Mesh : IDisposable
{
    private Raylib_cs.Mesh _native;
    private bool _uploaded;
    // The window context of the upload: in another (a window closed and opened again in one process, as in-process
    // scene tests do) the mesh is uploaded anew, and the old buffers' ids are left alone.
    private int _context;
    private bool _changed = true;

    public Mesh(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uvs, ushort[] indices, Color[]? colors = null)
    {
        if (normals.Length != vertices.Length || uvs.Length != vertices.Length || (colors != null && colors.Length != vertices.Length))
            throw new ArgumentException($"[Mesh] {name}: every vertex stream must have {vertices.Length} entries");
        if (indices.Length % 3 != 0) throw new ArgumentException($"[Mesh] {name}: {indices.Length} indices is not a whole number of triangles");
        foreach (var index in indices)
            if (index >= vertices.Length) throw new ArgumentException($"[Mesh] {name}: index {index} beyond {vertices.Length} vertices");
        Name = name;
        Vertices = vertices;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
        Colors = colors;
        RecalculateBounds();
    }

    public string Name { get; }
    public Vector3[] Vertices { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }
    public ushort[] Indices { get; }
    public Color[]? Colors { get; }
    public int TriangleCount => Indices.Length / 3;

    /// <summary>Counts <see cref="MarkChanged"/> calls.</summary>
    internal int Version { get; private set; }

    /// <summary>Local-space bounds of the vertices.</summary>
    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }

    /// <summary>Call after editing the arrays in place: bounds are recomputed and the GPU copy remade.</summary>
    public void MarkChanged()
    {
        RecalculateBounds();
        _changed = true;
        _edited = true;
        Version++;
    }

    private void RecalculateBounds()
    {
        if (Vertices.Length == 0)
        {
            BoundsMin = BoundsMax = Vector3.Zero;
            return;
        }
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var v in Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        BoundsMin = min;
        BoundsMax = max;
    }

    /// <summary>The GPU mesh, uploaded now if needed. Only inside a frame with an open window.</summary>
    internal Raylib_cs.Mesh GetNative()
    {
        if (_uploaded && _context == AppWindow.ContextGeneration)
        {
            if (_changed) Rewrite();
            return _native;
        }
        ReleaseNative();
        var mesh = new Raylib_cs.Mesh(Vertices.Length, Indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        if (Colors != null) mesh.AllocColors();
        CopyInto(mesh);
        // An edited mesh is written over in place, so its buffers are uploaded as the driver's dynamic ones.
        RL.UploadMesh(ref mesh, _edited);
        GpuObjects.MeshUploaded();
        _native = mesh;
        _uploaded = true;
        _context = AppWindow.ContextGeneration;
        _changed = false;
        return _native;
    }

    // Set by the first edit after an upload: such a mesh (a text, particles, a line) changes from frame to frame.
    private bool _edited;

    private void CopyInto(Raylib_cs.Mesh mesh)
    {
        Vertices.CopyTo(mesh.VerticesAs<Vector3>());
        Normals.CopyTo(mesh.NormalsAs<Vector3>());
        Uvs.CopyTo(mesh.TexCoordsAs<Vector2>());
        Indices.CopyTo(mesh.IndicesAs<ushort>());
        if (Colors == null) return;
        var colors = mesh.ColorsAs<Raylib_cs.Color>();
        for (var i = 0; i < Colors.Length; i++) colors[i] = Colors[i].ToRaylib();
    }

    // raylib's buffer slots of a mesh (its default attribute locations).
    private const int PositionBuffer = 0, TexCoordBuffer = 1, NormalBuffer = 2, ColorBuffer = 3, IndexBuffer = 6;

    /// <summary>
    /// Writes the edited arrays over the uploaded buffers: the streams keep their sizes, and a new upload would make
    /// and free a vertex array and its five buffers in the driver, dozens of times a frame for the texts, particles and
    /// lines that change, leaving the software GL's heap in small pieces.
    /// </summary>
    private unsafe void Rewrite()
    {
        CopyInto(_native);
        var count = Vertices.Length;
        RL.UpdateMeshBuffer(_native, PositionBuffer, _native.Vertices, count * sizeof(Vector3), 0);
        RL.UpdateMeshBuffer(_native, NormalBuffer, _native.Normals, count * sizeof(Vector3), 0);
        RL.UpdateMeshBuffer(_native, TexCoordBuffer, _native.TexCoords, count * sizeof(Vector2), 0);
        if (Colors != null) RL.UpdateMeshBuffer(_native, ColorBuffer, _native.Colors, count * 4, 0);
        RL.UpdateMeshBuffer(_native, IndexBuffer, _native.Indices, Indices.Length * sizeof(ushort), 0);
        _changed = false;
        GpuObjects.MeshRewritten();
    }

    private void ReleaseNative()
    {
        if (!_uploaded) return;
        if (AppWindow.IsOpen && _context == AppWindow.ContextGeneration)
        {
            RL.UnloadMesh(_native);
            GpuObjects.MeshFreed();
        }
        _native = default;
        _uploaded = false;
    }

    public void Dispose() => ReleaseNative();

    public override string ToString() => $"Mesh {Name} ({Vertices.Length} vertices, {TriangleCount} triangles)";
}
