using System.Numerics;
using Runtime.Core;

namespace Runtime.Rendering;

/// <summary>
/// A two-pose morph on its object's <see cref="MeshRenderer"/>: blend shape 0 goes from the base pose (weight 0) to
/// the target pose (weight 100). The renderer draws a private copy of the base mesh whose vertices are rewritten
/// when the weight changes. Other shape indices have no shape: their weight reads 0 and setting it does nothing.
/// </summary>
public sealed class BlendShapeMesh : Component
{
    private Vector3[] _basePositions = [];
    private Vector3[] _targetPositions = [];
    private Vector3[] _baseNormals = [];
    private Vector3[] _targetNormals = [];
    private Mesh? _mesh;
    private float _weight;

    /// <summary>The morphed mesh the renderer draws.</summary>
    public Mesh? Mesh => _mesh;

    public int BlendShapeCount => _mesh == null ? 0 : 1;

    /// <summary>
    /// Sets the two poses (same vertex count and triangles) and gives the renderer the morphed copy at weight 0.
    /// </summary>
    public void SetPoses(Mesh basePose, Mesh targetPose)
    {
        if (basePose.Vertices.Length != targetPose.Vertices.Length)
            throw new ArgumentException($"[BlendShapeMesh] {basePose.Name} has {basePose.Vertices.Length} vertices but the target {targetPose.Name} has {targetPose.Vertices.Length}");
        _basePositions = (Vector3[])basePose.Vertices.Clone();
        _targetPositions = (Vector3[])targetPose.Vertices.Clone();
        _baseNormals = (Vector3[])basePose.Normals.Clone();
        _targetNormals = (Vector3[])targetPose.Normals.Clone();
        _mesh = new Mesh(basePose.Name + " (morph)", (Vector3[])basePose.Vertices.Clone(), (Vector3[])basePose.Normals.Clone(),
            (Vector2[])basePose.Uvs.Clone(), (ushort[])basePose.Indices.Clone(), basePose.Colors == null ? null : (Color[])basePose.Colors.Clone());
        var renderer = GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();
        renderer.Mesh = _mesh;
        _weight = -1f;
        SetBlendShapeWeight(0, 0f);
    }

    public float GetBlendShapeWeight(int index) => index == 0 && _mesh != null ? _weight : 0f;

    /// <summary>Weight 0..100 of shape <paramref name="index"/>; values outside are clamped.</summary>
    public void SetBlendShapeWeight(int index, float weight)
    {
        if (index != 0 || _mesh == null) return;
        weight = Math.Clamp(weight, 0f, 100f);
        if (weight == _weight) return;
        _weight = weight;
        var t = weight / 100f;
        var vertices = _mesh.Vertices;
        var normals = _mesh.Normals;
        for (var i = 0; i < vertices.Length; i++)
        {
            vertices[i] = Vector3.Lerp(_basePositions[i], _targetPositions[i], t);
            var n = Vector3.Lerp(_baseNormals[i], _targetNormals[i], t);
            normals[i] = n.LengthSquared() > 1e-8f ? Vector3.Normalize(n) : _baseNormals[i];
        }
        _mesh.MarkChanged();
    }
}
