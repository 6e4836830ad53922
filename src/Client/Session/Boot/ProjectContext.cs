using Runtime.Core;

namespace Client.Session.Boot;

/// <summary>The persistent root of the app's services, created once before the first scene and kept across loads.</summary>
internal sealed class ProjectContext : Singleton<ProjectContext>
{
    protected override SingletonScope Scope => SingletonScope.Persistent;

    /// <summary>Names of the services the packaged resource lists.</summary>
    public IReadOnlyList<string> Services { get; set; } = [];
}
