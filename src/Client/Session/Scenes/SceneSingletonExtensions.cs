using Runtime.Core;

namespace Client.Session.Scenes;

internal static class SceneSingletonExtensions
{
    /// <summary>The first registered instance of T in the same scene as the component, or none.</summary>
    public static T? SceneInstance<T>(this Component component) where T : SceneSingleton<T> =>
        component.IsAlive ? SceneSingleton<T>.GetForScene(component.SceneObject.Scene) : null;
}
