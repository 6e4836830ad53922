using Runtime.Platform;
using Runtime.Core;

namespace Runtime.Rendering;

/// <summary>Draws <see cref="Mesh"/> with <see cref="Material"/> at its object's transform through every camera whose culling mask has its layer.</summary>
public sealed class MeshRenderer : Component
{
    private static readonly LoopRegistry<MeshRenderer> Registered = new();

    public static IReadOnlyList<MeshRenderer> AllRenderers => Registered.Current;

    public Mesh? Mesh { get; set; }

    private Material? _material;
    private bool _ownsMaterial;

    /// <summary>The material as assigned; shared with other renderers unless <see cref="MaterialInstance"/> made it this renderer's own.</summary>
    public Material? Material
    {
        get => _material;
        set
        {
            _material = value;
            _ownsMaterial = false;
        }
    }

    /// <summary>
    /// This renderer's own copy of its material, made on first use from the assigned one (or a default material
    /// when none is assigned) and kept until another material is assigned: changes to it reach no other renderer.
    /// </summary>
    public Material MaterialInstance
    {
        get
        {
            if (_ownsMaterial && _material != null) return _material;
            _material = _material is { } shared ? new Material(shared) : new Material();
            _ownsMaterial = true;
            return _material;
        }
    }

    /// <summary>Whether <see cref="Material"/> is this renderer's own copy.</summary>
    public bool HasMaterialInstance => _ownsMaterial;

    /// <summary>Layer 0..31, matched against <see cref="Camera.CullingMask"/>.</summary>
    public int Layer { get; set; }

    /// <summary>Hidden renderers stay registered but draw nothing.</summary>
    public bool Visible { get; set; } = true;

    /// <summary>Seen by a camera in the last drawn frame (decided by <see cref="RenderVisibility"/>; unlike the
    /// <see cref="Visible"/> switch, nothing sets it from outside).</summary>
    public bool IsVisible { get; internal set; } = true;

    /// <summary>How this renderer stands with the window's kept picture.</summary>
    internal KeptLayer.State Kept { get; } = new();

    protected override void OnEnable() => Registered.Add(this);
    protected override void OnDisable() => Registered.Remove(this);
}
