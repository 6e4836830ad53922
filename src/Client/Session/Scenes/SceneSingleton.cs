using Runtime.Core;
using Runtime.Scenes;

namespace Client.Session.Scenes;

/// <summary>
/// Base of per-scene singletons: each instance registers itself when created and leaves when destroyed;
/// <see cref="Instance"/> prefers the instance of the active scene. Derived types that override Awake or
/// OnDestroy call the base.
/// </summary>
public abstract class SceneSingleton<T> : Component where T : SceneSingleton<T>
{
    private static readonly List<T> _registry = new();

    public static IReadOnlyList<T> Instances => _registry;

    /// <summary>The first instance in the active scene; else the first of any scene; else none.</summary>
    public static T? Instance
    {
        get
        {
            if (_registry.Count == 0) return null;
            var active = GameLoop.CurrentOrNull != null ? SceneManager.ActiveScene : null;
            foreach (var instance in _registry)
                if (ReferenceEquals(SceneOf(instance), active)) return instance;
            return _registry[0];
        }
    }

    public static T? GetForScene(Scene scene)
    {
        foreach (var instance in _registry)
            if (ReferenceEquals(SceneOf(instance), scene)) return instance;
        return null;
    }

    private static Scene? SceneOf(T instance) => instance.IsAlive ? instance.SceneObject.Scene : null;

    protected override void Awake() => _registry.Add((T)this);

    protected override void OnDestroy() => _registry.Remove((T)this);
}
