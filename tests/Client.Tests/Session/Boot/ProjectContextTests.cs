using Client.Session.Boot;
using Runtime.Core;

namespace Client.Tests.Session.Boot;

/// <summary>The app's persistent services: the first instance wins and survives; a later copy removes itself.</summary>
public sealed class ProjectContextTests : IDisposable
{
    private readonly SessionWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void A_second_project_context_destroys_its_own_object_and_the_first_stays()
    {
        var first = new SceneObject("ProjectContext").AddComponent<ProjectContext>();
        var copy = new SceneObject("ProjectContext copy").AddComponent<ProjectContext>();
        _w.Loop.RunFrame();

        Assert.Same(first, ProjectContext.Instance);
        Assert.True(first.SceneObject.IsAlive);
        Assert.False(copy.SceneObject.IsAlive);
    }
}
