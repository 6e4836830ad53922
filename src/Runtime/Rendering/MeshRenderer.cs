using Runtime.Platform;
using Runtime.Core;

namespace Runtime.Rendering;

/// <summary>Draws <see cref="Mesh"/> with <see cref="Material"/> at its object's transform through every camera whose culling mask has its layer.</summary>
public sealed class MeshRenderer : Component
{
    private static readonly LoopRegistry<MeshRenderer> Registered = new();

    public static IReadOnlyList<MeshRenderer> AllRenderers => Registered.Current;

    public Mesh? Mesh { get; set; }

    /// <summary>The material; shared with other renderers unless the caller made a copy.</summary>
    public Material? Material { get; set; }

    /// <summary>Layer 0..31, matched against <see cref="Camera.CullingMask"/>.</summary>
    public int Layer { get; set; }

    /// <summary>Hidden renderers stay registered but draw nothing.</summary>
    public bool Visible { get; set; } = true;

    /// <summary>Seen by a camera in the last drawn frame (decided by <see cref="RenderVisibility"/>; unlike the
    /// <see cref="Visible"/> switch, nothing sets it from outside).</summary>
    public bool IsVisible { get; internal set; } = true;

    protected override void OnEnable() => Registered.Add(this);
    protected override void OnDisable() => Registered.Remove(this);
}
