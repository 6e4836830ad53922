using Client.Backend.Methods;
using Client.Session.Scenes;
using Client.Tests.Scenes;
using Client.Backend.Native;

namespace Client.Tests.Accounts;

/// <summary>The bootstrap scene initialises the engine library before the version gate and the sign-in ask it anything.</summary>
public sealed class BootstrapSceneTests
{
    [Fact]
    public void The_bootstrap_initialises_the_engine_once_before_its_first_request()
    {
        using var app = new SceneFixture();
        app.Until(() => app.SceneName == AppScenes.Home, 900, "the home scene");
        Assert.Contains(typeof(EngineKitInitializer), app.AddedTypes);
        Assert.Equal("init", app.Engine.Calls[0]);
        Assert.Equal(1, app.Engine.Calls.Count(c => c == "init"));
        Assert.Equal(1, app.LinesContaining("Engine init: True"));
        Assert.True(EngineKit.Initialized);
    }
}
