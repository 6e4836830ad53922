/*
 * Owns a loop's scenes and carries out queued loads and unloads. Load and Unload only queue an
 * operation; Tick later advances it and either completes or fails it. A load gains progress first,
 * then is activated within one tick: a single load unloads the open scenes, and the new scene is
 * registered before its factory runs. New root objects follow the scene being built, which
 * BuildInto sets for a limited scope. Listener exceptions are logged and do not interrupt these
 * steps.
 */
using Runtime.Core;
using Runtime.Logging;

namespace Runtime.Scenes;

/// <summary>The open scenes of one loop and its running loads; <see cref="SceneManager"/> is the public face.</summary>
internal sealed class SceneRegistry
{
    /// <summary>Progress a load gains per frame before it reaches the 0.9 hold.</summary>
    private const float ProgressPerFrame = 0.45f;

    private readonly GameLoop _loop;
    /// <summary>
    /// In load order and without the persistent scene. It is empty only in the middle of a single
    /// load, since unloading the last scene is refused.
    /// </summary>
    private readonly List<Scene> _loaded = [];
    private readonly List<SceneLoadOperation> _operations = [];
    /// <summary>
    /// Null outside a build; otherwise it overrides the active scene as the home of new roots.
    /// </summary>
    private Scene? _building;

    public SceneRegistry(GameLoop loop)
    {
        _loop = loop;
        PersistentScene = new Scene("Persistent", -1, persistent: true) { IsLoaded = true };
        var start = new Scene("Start", -1) { IsLoaded = true };
        _loaded.Add(start);
        ActiveScene = start;
    }

    public SceneTable Table { get; set; } = new();

    public Scene PersistentScene { get; }

    public Scene ActiveScene { get; private set; }

    /// <summary>
    /// A live view, not a copy: it changes as scenes load and unload.
    /// </summary>
    public IReadOnlyList<Scene> Loaded => _loaded;

    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    public event Action<Scene>? SceneUnloaded;

    public event Action<Scene, Scene>? ActiveSceneChanged;

    /// <summary>Where root objects created without a parent go: the scene being built, else the active scene.</summary>
    public Scene SceneForNewObjects => _building ?? ActiveScene;

    /// <summary>
    /// Evaluated lazily over the live list, so a caller must not load or unload scenes while
    /// enumerating it.
    /// </summary>
    public IEnumerable<Scene> AllLoadedScenes()
    {
        foreach (var s in _loaded) yield return s;
        yield return PersistentScene;
    }

    /// <summary>
    /// Scopes nest, and each restores what it found: instantiating into B while A is being built
    /// goes from A to B and back to A. Dispose them in reverse order, as using does.
    /// </summary>
    public IDisposable BuildInto(Scene scene)
    {
        var previous = _building;
        _building = scene;
        return new Restore(this, previous);
    }

    public SceneLoadOperation Load(int buildIndex, LoadSceneMode mode)
    {
        if (!Table.TryGet(buildIndex, out var entry))
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"[SceneManager] No scene with build index {buildIndex} in the scene table");
        return Queue(new SceneLoadOperation(entry.Name, entry.BuildIndex, mode, isUnload: false));
    }

    public SceneLoadOperation Load(string name, LoadSceneMode mode)
    {
        if (!Table.TryGet(name, out var entry))
            throw new ArgumentException($"[SceneManager] No scene named '{name}' in the scene table", nameof(name));
        return Queue(new SceneLoadOperation(entry.Name, entry.BuildIndex, mode, isUnload: false));
    }

    public SceneLoadOperation Unload(Scene scene)
    {
        // The scene is not checked here; RunUnload does that on its tick and reports a problem
        // through the operation.
        var op = new SceneLoadOperation(scene.Name, scene.BuildIndex, LoadSceneMode.Additive, isUnload: true) { Scene = scene };
        return Queue(op);
    }

    public bool SetActive(Scene scene)
    {
        // The persistent scene can never become active, although it counts as loaded.
        if (!scene.IsLoaded || scene.IsPersistent || !_loaded.Contains(scene)) return false;
        if (ReferenceEquals(scene, ActiveScene)) return true;
        var previous = ActiveScene;
        ActiveScene = scene;
        Raise(() => ActiveSceneChanged?.Invoke(previous, scene), "ActiveSceneChanged");
        return true;
    }

    /// <summary>Advances the running operations, each in the order requested; called in the MainLoopQueue phase.</summary>
    public void Tick()
    {
        if (_operations.Count == 0) return;
        // Iterates over a copy, because finished operations are removed and listeners may queue
        // new ones; those start with the next tick.
        foreach (var op in _operations.ToArray())
        {
            if (op.IsUnload) RunUnload(op);
            else AdvanceLoad(op);
            if (op.IsDone) _operations.Remove(op);
        }
    }

    private SceneLoadOperation Queue(SceneLoadOperation op)
    {
        _operations.Add(op);
        return op;
    }

    private void AdvanceLoad(SceneLoadOperation op)
    {
        // Progress goes 0, 0.45, 0.9, so an allowed load activates on its second tick. A held load
        // stays at 0.9 and is checked again every tick.
        if (op.Progress < 0.9f) op.Progress = Math.Min(0.9f, op.Progress + ProgressPerFrame);
        if (op.Progress < 0.9f || !op.AllowSceneActivation) return;

        // Looked up again because the table may have been replaced since the request. This comes
        // before any unloading, so a missing entry leaves the open scenes untouched.
        if (!Table.TryGet(op.BuildIndex, out var entry))
        {
            op.Fail(new InvalidOperationException($"[SceneManager] Scene {op.BuildIndex} left the scene table during its load"));
            return;
        }

        if (op.Mode == LoadSceneMode.Single)
        {
            // SceneUnloaded is raised for each old scene here, while ActiveScene still refers to
            // the previous one.
            foreach (var old in _loaded.ToArray()) UnloadNow(old);
        }

        var scene = new Scene(entry.Name, entry.BuildIndex) { IsLoaded = true };
        _loaded.Add(scene);
        var previousActive = ActiveScene;
        var becomesActive = op.Mode == LoadSceneMode.Single;
        // Set before the build, so the factory already sees the new scene as active; listeners
        // hear of it only afterwards.
        if (becomesActive) ActiveScene = scene;

        Exception? failure = null;
        // Needed for additive loads above all: without it, their new roots would go to the scene
        // that stays active.
        using (BuildInto(scene))
        {
            _loop.BeginBuild();
            try
            {
                entry.Build(scene);
            }
            catch (Exception e)
            {
                failure = e;
                Log.Exception($"[SceneManager] Building scene '{scene.Name}' failed:", e);
            }
            finally
            {
                // Runs after a failed factory too, so each BeginBuild gets its EndBuild, and still
                // inside the BuildInto scope.
                _loop.EndBuild();
            }
        }

        if (becomesActive && !ReferenceEquals(previousActive, scene))
            Raise(() => ActiveSceneChanged?.Invoke(previousActive, scene), "ActiveSceneChanged");
        // A scene whose factory threw stays in the loaded list, and active after a single load.
        // Only SceneLoaded is skipped, and the operation carries both the scene and the error.
        if (failure != null)
        {
            op.Scene = scene;
            op.Fail(failure);
            return;
        }
        Raise(() => SceneLoaded?.Invoke(scene, op.Mode), "SceneLoaded");
        _loop.HeapSettling.Request();
        // Comes last, so SceneLoaded listeners have run before Completed is raised.
        op.Complete(scene);
    }

    private void RunUnload(SceneLoadOperation op)
    {
        var scene = op.Scene!;
        // Catches a second unload of the same scene, queued before the first was carried out.
        if (!scene.IsLoaded || !_loaded.Contains(scene))
        {
            op.Fail(new InvalidOperationException($"[SceneManager] Scene '{scene.Name}' is not loaded"));
            return;
        }
        if (_loaded.Count == 1)
        {
            Log.Warning($"[SceneManager] Cannot unload '{scene.Name}': it is the last loaded scene");
            op.Fail(new InvalidOperationException($"[SceneManager] Cannot unload '{scene.Name}': it is the last loaded scene"));
            return;
        }
        UnloadNow(scene);
        if (ReferenceEquals(ActiveScene, scene))
        {
            // The scene loaded earliest among the remaining ones; the count check above guarantees
            // there is one.
            var next = _loaded[0];
            ActiveScene = next;
            Raise(() => ActiveSceneChanged?.Invoke(scene, next), "ActiveSceneChanged");
        }
        op.Complete(scene);
    }

    private void UnloadNow(Scene scene)
    {
        // Copies the roots so that destroying them may change the list during the loop.
        foreach (var root in scene.RootList.ToArray()) _loop.DestroyNow(root);
        scene.IsLoaded = false;
        _loaded.Remove(scene);
        Raise(() => SceneUnloaded?.Invoke(scene), "SceneUnloaded");
    }

    /// <summary>
    /// An exception ends the call for the listeners after the failing one, but the load or unload
    /// goes on.
    /// </summary>
    private static void Raise(Action raise, string what)
    {
        try
        {
            raise();
        }
        catch (Exception e)
        {
            Log.Exception($"[SceneManager] A {what} listener failed:", e);
        }
    }

    private sealed class Restore(SceneRegistry registry, Scene? previous) : IDisposable
    {
        public void Dispose() => registry._building = previous;
    }
}
