using Client.ProceduralMusic.Modules;
using Runtime.Core;

namespace Client.ProceduralMusic.Modifiers;

/// <summary>Mirrors one module's on/off state onto another every frame, so a layer plays exactly when its partner does.</summary>
public sealed class ModuleInheritActiveState : Component
{
    public SoundModule? srcState;
    public SoundModule? targetModule;

    protected override void Update()
    {
        if (srcState != null && targetModule != null) targetModule.active = srcState.active;
    }
}
