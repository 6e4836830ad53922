using Client.Session.Shared;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Rendering;

namespace Client.Presentation.Device;

/// <summary>Marks a mesh renderer for instanced drawing. Our renderer keeps no per-renderer property blocks, so there
/// is nothing to reset; it only checks that the renderer it needs is there.</summary>
internal sealed class GPUInstancingActivator : Component
{
    protected override void Awake()
    {
        if (GetComponent<MeshRenderer>() == null)
            Log.Warning($"[GPUInstancingActivator] '{Name}' needs a MeshRenderer on its object");
    }
}
