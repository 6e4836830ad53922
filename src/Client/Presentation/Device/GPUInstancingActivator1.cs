using System.Numerics;
using Runtime.Core;
using Runtime.Rendering;

namespace Client.Presentation.Device;

/// <summary>Draws one mesh many times: one copy at each transform's world position (taken at start; later moves are
/// not followed), unrotated and at unit scale, every frame.</summary>
public sealed class GPUInstancingActivator1 : Component
{
    private Matrix4x4[] _matrices = [];

    public Mesh? mesh { get; set; }
    public Material? material { get; set; }
    public Transform[] transforms { get; set; } = [];
    public int layer { get; set; }

    public List<InstanceData> instances { get; } = [];

    protected override void Start()
    {
        instances.Clear();
        foreach (var t in transforms) instances.Add(new InstanceData(Matrix4x4.CreateTranslation(t.Position), 1u));
        _matrices = instances.Select(i => i.objectToWorld).ToArray();
    }

    protected override void Update()
    {
        if (mesh == null || material == null || _matrices.Length == 0) return;
        Renderer.DrawMeshInstanced(mesh, material, _matrices, _matrices.Length, layer);
    }
}
