using Runtime.Logging;
using Runtime.Scenes;

namespace Runtime.Core;

/// <summary>
/// The one singleton rule: the first instance wins (per scene, or for the app when <see cref="Scope"/> is
/// <see cref="SingletonScope.Persistent"/>); a later copy logs a warning and is destroyed in its Awake — the copy's
/// whole object for a persistent service (its root is a service root), the copy component alone for a scene
/// singleton. A copy gets no OnEnable, Start or updates. A persistent winner marks its root persistent.
/// An instance whose destruction was requested no longer holds the place, so a replacement made in the same frame
/// (a reload) wins. The winner leaves just before its OnDestroy, and <see cref="Instance"/> does not bring a destroyed
/// copy back: with no live winner it is null. Only instances of the current <see cref="GameLoop"/> count.
/// Derived types that override Awake call the base first and return from Awake when <see cref="IsDuplicate"/> is
/// true. Main thread only.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    private static readonly List<T> Registry = [];

    /// <summary>Scene by default; persistent services override it.</summary>
    protected virtual SingletonScope Scope => SingletonScope.Scene;

    /// <summary>True for a copy destroyed in its Awake because an instance already held the place.</summary>
    protected bool IsDuplicate { get; private set; }

    /// <summary>The winner in the active scene (a persistent one wherever it lives); else the first one; else none.
    /// One whose destruction was requested is returned only when no other is left.</summary>
    public static T? Instance
    {
        get
        {
            Prune();
            if (Registry.Count == 0) return null;
            var active = SceneManager.ActiveScene;
            T? dying = null;
            foreach (var instance in Registry)
            {
                if (instance.Scope != SingletonScope.Persistent && !ReferenceEquals(instance.SceneObject.Scene, active)) continue;
                if (!instance.DestroyRequested) return instance;
                dying ??= instance;
            }
            foreach (var instance in Registry)
                if (!instance.DestroyRequested) return instance;
            return dying ?? Registry[0];
        }
    }

    /// <summary>Every winner alive now (one per scene for scene singletons).</summary>
    public static IReadOnlyList<T> Instances
    {
        get
        {
            Prune();
            return Registry;
        }
    }

    /// <summary>The winner of <paramref name="scene"/>, or none.</summary>
    public static T? ForScene(Scene scene)
    {
        Prune();
        foreach (var instance in Registry)
            if (ReferenceEquals(instance.SceneObject.Scene, scene)) return instance;
        return null;
    }

    protected override void Awake()
    {
        Prune();
        var self = (T)this;
        foreach (var other in Registry)
        {
            if (other.DestroyRequested) continue;
            if (Scope != SingletonScope.Persistent && !ReferenceEquals(other.SceneObject.Scene, SceneObject.Scene)) continue;
            IsDuplicate = true;
            Log.Warning($"[{typeof(T).Name}] A second instance on '{Name}' was destroyed: '{other.Name}' is already the {typeof(T).Name}");
            if (Scope == SingletonScope.Persistent) SceneObject.Destroy(SceneObject);
            else SceneObject.Destroy(this);
            return;
        }
        // Owned, so the place is given up before OnDestroy even when a derived OnDestroy forgets the base.
        Own(Subscription.Of(() => Registry.Add(self), () => Registry.Remove(self)));
        if (Scope == SingletonScope.Persistent) SceneObject.MarkPersistent(SceneObject.Root);
    }

    // Instances of a loop that was left without destroying its objects (a test's loop, a restarted app loop) and
    // anything no longer alive never hold the place.
    private static void Prune()
    {
        var loop = GameLoop.CurrentOrNull;
        for (var i = Registry.Count - 1; i >= 0; i--)
        {
            var instance = Registry[i];
            if (!instance.IsAlive || !ReferenceEquals(instance.SceneObject.Loop, loop)) Registry.RemoveAt(i);
        }
    }
}
