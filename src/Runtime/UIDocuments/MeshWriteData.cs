namespace Runtime.UIDocuments;

/// <summary>A block of vertices and triangle indices (local to the block) allocated from a <see cref="MeshGenerationContext"/>.</summary>
public sealed class MeshWriteData
{
    internal MeshWriteData(int vertexCount, int indexCount)
    {
        Vertices = new Vertex[vertexCount];
        Indices = new ushort[indexCount];
    }

    public Vertex[] Vertices { get; }
    public ushort[] Indices { get; }

    public int VertexCount => Vertices.Length;
    public int IndexCount => Indices.Length;

    public void SetVertex(int index, Vertex vertex) => Vertices[index] = vertex;

    public void SetIndex(int index, ushort value) => Indices[index] = value;

    /// <summary>Writes vertices from 0 on, in order (for builders that fill blocks sequentially).</summary>
    public void SetAllVertices(ReadOnlySpan<Vertex> vertices) => vertices.CopyTo(Vertices);

    public void SetAllIndices(ReadOnlySpan<ushort> indices) => indices.CopyTo(Indices);
}
