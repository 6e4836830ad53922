using Runtime.Logging;
using Runtime.Scenes;

namespace Runtime.Core;

/// <summary>
/// The one singleton rule: the first instance wins (per scene, or for the app when <see cref="Scope"/> is
/// <see cref="SingletonScope.Persistent"/>); a later copy logs a warning and is destroyed in its Awake — the copy's
/// whole object for a persistent service (its root is a service root), the copy component alone for a scene
/// singleton. A persistent winner marks its root persistent. <see cref="Instance"/> clears when the winner goes.
/// Derived types that override Awake or OnDestroy call the base first, and return from Awake when
/// <see cref="IsDuplicate"/> is true.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    private static readonly List<T> Registry = [];
    private bool _registered;

    /// <summary>Scene by default; persistent services override it.</summary>
    protected virtual SingletonScope Scope => SingletonScope.Scene;

    /// <summary>True for a copy destroyed in its Awake because an instance already held the place.</summary>
    protected bool IsDuplicate { get; private set; }

    /// <summary>The winner in the active scene (a persistent one wherever it lives); else the first alive; else
    /// none.</summary>
    public static T? Instance
    {
        get
        {
            if (Registry.Count == 0) return null;
            var active = GameLoop.CurrentOrNull != null ? SceneManager.ActiveScene : null;
            foreach (var instance in Registry)
                if (instance.Scope == SingletonScope.Persistent || ReferenceEquals(SceneOf(instance), active)) return instance;
            return Registry[0];
        }
    }

    /// <summary>Every winner alive now (one per scene for scene singletons).</summary>
    public static IReadOnlyList<T> Instances => Registry;

    /// <summary>The winner of <paramref name="scene"/>, or none.</summary>
    public static T? ForScene(Scene scene)
    {
        foreach (var instance in Registry)
            if (ReferenceEquals(SceneOf(instance), scene)) return instance;
        return null;
    }

    private static Scene? SceneOf(T instance) => instance.IsAlive ? instance.SceneObject.Scene : null;

    protected override void Awake()
    {
        var self = (T)this;
        foreach (var other in Registry)
        {
            if (!other.IsAlive) continue;
            if (Scope == SingletonScope.Persistent || ReferenceEquals(SceneOf(other), SceneObject.Scene))
            {
                IsDuplicate = true;
                Log.Warning($"[{typeof(T).Name}] A second instance on '{Name}' was destroyed: '{other.Name}' is already the {typeof(T).Name}");
                if (Scope == SingletonScope.Persistent) SceneObject.Destroy(SceneObject);
                else SceneObject.Destroy(this);
                return;
            }
        }
        Registry.Add(self);
        _registered = true;
        if (Scope == SingletonScope.Persistent) SceneObject.MarkPersistent(SceneObject.Root);
    }

    protected override void OnDestroy()
    {
        if (_registered) Registry.Remove((T)this);
        _registered = false;
    }
}
