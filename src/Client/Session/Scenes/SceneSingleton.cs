using Runtime.Core;
using Runtime.Scenes;

namespace Client.Session.Scenes;

/// <summary>
/// Base of per-scene singletons: the runtime's one singleton rule with the scene scope (the first instance of a
/// scene wins, a later copy in that scene is destroyed with a warning); <see cref="Singleton{T}.Instance"/> prefers
/// the instance of the active scene. Derived types that override Awake or OnDestroy call the base first.
/// </summary>
public abstract class SceneSingleton<T> : Singleton<T> where T : SceneSingleton<T>
{
    /// <summary>The instance that lives in <paramref name="scene"/>, or none.</summary>
    public static T? GetForScene(Scene scene) => ForScene(scene);
}
