using Runtime.Core;

namespace Client.Session;

/// <summary>The persistent root of the app's services, created once before the first scene and kept across loads.</summary>
public sealed class ProjectContext : Component
{
    public static ProjectContext? Instance { get; private set; }

    /// <summary>Names of the services the packaged resource lists.</summary>
    public IReadOnlyList<string> Services { get; set; } = [];

    protected override void Awake()
    {
        Instance ??= this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }
}
