using Client;
using Client.Session.Boot;

namespace Bench;

/// <summary>The app's own layers with a bench's probe attached once the first scene's hook has run.</summary>
internal static class BenchLayers
{
    public static AppLayers WithFirstSceneProbe(Action attach)
    {
        var layers = AppComposition.Layers;
        return new AppLayers
        {
            CreateScenes = layers.CreateScenes,
            ApplyOptions = layers.ApplyOptions,
            BeforeWindow = layers.BeforeWindow,
            OnHostReady = layers.OnHostReady,
            BeforePersistentRoot = layers.BeforePersistentRoot,
            BeforeFirstScene = () =>
            {
                layers.BeforeFirstScene();
                attach();
            },
        };
    }
}
