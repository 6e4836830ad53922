using Runtime.Core;
using Runtime.Diagnostics;

namespace Client.DevTools.Overlays;

/// <summary>Shows the developer-only objects of a screen in developer runs; elsewhere they keep the state the scene gives them.</summary>
public sealed class DevStuffEnabler : Component
{
    public List<SceneObject> _debugObjects = [];

    protected override void Start()
    {
        if (!DeveloperCommands.DeveloperMode) return;
        foreach (var obj in _debugObjects) obj.SetActive(true);
    }
}
