using Runtime.Core;

namespace Runtime.Scenes;

/// <summary>
/// Scenes of the current <see cref="GameLoop"/>. Before any load there is one empty "Start" scene (build index -1),
/// active. Loads run over frames: see <see cref="SceneLoadOperation"/>. A single load destroys every object of the open
/// scenes (OnDisable, OnDestroy) except those in the persistent scene (<see cref="SceneObject.MarkPersistent"/>),
/// builds the new scene, makes it active and raises <see cref="ActiveSceneChanged"/> then <see cref="SceneLoaded"/>.
/// An additive load builds the scene beside the others and leaves the active scene. Events are per loop. Main thread.
/// </summary>
public static class SceneManager
{
    private static SceneRegistry Registry => GameLoop.Current.Scenes;

    /// <summary>The scenes that can be loaded; set it once at start-up.</summary>
    public static SceneTable Table
    {
        get => Registry.Table;
        set => Registry.Table = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The scene new root objects go to and that per-scene singletons prefer.</summary>
    public static Scene ActiveScene => Registry.ActiveScene;

    /// <summary>Holds the objects marked persistent; not counted among <see cref="LoadedScenes"/>.</summary>
    public static Scene PersistentScene => Registry.PersistentScene;

    /// <summary>The loaded scenes in load order (without the persistent scene).</summary>
    public static IReadOnlyList<Scene> LoadedScenes => Registry.Loaded.ToArray();

    public static int SceneCount => Registry.Loaded.Count;

    public static event Action<Scene, LoadSceneMode>? SceneLoaded
    {
        add => Registry.SceneLoaded += value;
        remove => Registry.SceneLoaded -= value;
    }

    public static event Action<Scene>? SceneUnloaded
    {
        add => Registry.SceneUnloaded += value;
        remove => Registry.SceneUnloaded -= value;
    }

    /// <summary>Raised with (previous, new) when the active scene changes.</summary>
    public static event Action<Scene, Scene>? ActiveSceneChanged
    {
        add => Registry.ActiveSceneChanged += value;
        remove => Registry.ActiveSceneChanged -= value;
    }

    /// <summary>Starts loading the scene with this build index. Throws for an index not in the table.</summary>
    public static SceneLoadOperation LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) =>
        Registry.Load(buildIndex, mode);

    /// <summary>Starts loading the scene with this name. Throws for a name not in the table.</summary>
    public static SceneLoadOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) =>
        Registry.Load(name, mode);

    /// <summary>Starts unloading a scene; it happens in the next MainLoopQueue phase. The last loaded scene cannot be
    /// unloaded (the operation fails). When the active scene goes, the first remaining one becomes active.</summary>
    public static SceneLoadOperation UnloadSceneAsync(Scene scene) => Registry.Unload(scene);

    /// <summary>Unloads the first loaded scene with this name.</summary>
    public static SceneLoadOperation UnloadSceneAsync(string name) =>
        Registry.Unload(GetSceneByName(name) ?? throw new ArgumentException($"[SceneManager] No loaded scene named '{name}'", nameof(name)));

    /// <summary>Unloads the first loaded scene with this build index.</summary>
    public static SceneLoadOperation UnloadSceneAsync(int buildIndex) =>
        Registry.Unload(GetSceneByBuildIndex(buildIndex) ?? throw new ArgumentException($"[SceneManager] No loaded scene with build index {buildIndex}", nameof(buildIndex)));

    /// <summary>Makes a loaded scene active; false when it is not loaded.</summary>
    public static bool SetActiveScene(Scene scene) => Registry.SetActive(scene);

    public static Scene? GetSceneByName(string name) => Registry.Loaded.FirstOrDefault(s => s.Name == name);

    public static Scene? GetSceneByBuildIndex(int buildIndex) => Registry.Loaded.FirstOrDefault(s => s.BuildIndex == buildIndex);

    public static Scene GetSceneAt(int index) => Registry.Loaded[index];
}
