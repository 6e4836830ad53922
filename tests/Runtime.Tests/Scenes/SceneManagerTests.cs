/*
 * Steps the game loop by hand to check how SceneManager loads, activates and unloads scenes. The
 * constructor installs a fresh SceneTable whose factories note their run in _built and attach a
 * Recorder that logs lifecycle calls to _calls. A test either starts an operation and runs an
 * exact number of frames, or goes through Load, which runs frames until the operation is done. It
 * then compares the logs, the raised events and SceneManager's static state with the expected
 * order.
 */
using Runtime.Core;
using Runtime.Scenes;
using Runtime.Tests.Core;

namespace Runtime.Tests.Scenes;

public sealed class SceneManagerTests : LoopTest
{
    /// <summary>
    /// Shared by the Recorders of all objects in a test, so the order of calls across different
    /// objects can be compared, not just the order within one.
    /// </summary>
    private readonly List<string> _calls = [];
    private readonly List<string> _built = [];

    public SceneManagerTests()
    {
        // The order of the Add calls sets the build indices, counted from zero: "Game" is second
        // and so has index 1, which the tests use both to load it and to check BuildIndex.
        // Inserting a scene before it breaks them.
        var table = new SceneTable();
        table.Add("Loading", scene => Build(scene, "loading-root"));
        table.Add("Game", scene => Build(scene, "game-root"));
        table.Add("Overlay", scene => Build(scene, "overlay-root"));
        // Throws when the factory runs, not when it is registered, so the name is known and the
        // load can start.
        table.Add("Broken", _ => throw new InvalidOperationException("bad scene"));
        SceneManager.Table = table;
    }

    private void Build(Scene scene, string rootName)
    {
        _built.Add(scene.Name);
        var root = new SceneObject(rootName);
        // Calls and Label are set in the callback because Awake is already expected in the log;
        // setting them after the scene is built would be too late.
        root.AddComponent<Recorder>(r =>
        {
            r.Calls = _calls;
            r.Label = rootName;
        });
        new SceneObject("child", root);
    }

    [Fact]
    public void Held_activation_stops_progress_at_0_9_until_allowed()
    {
        var op = SceneManager.LoadSceneAsync("Game");
        op.AllowSceneActivation = false;

        // Two frames already bring a held load to 0.9, so after five it is the hold, not missing
        // time, that keeps it there.
        Loop.RunFrames(5);

        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Empty(_built);
        Assert.Equal("Start", SceneManager.ActiveScene.Name);

        op.AllowSceneActivation = true;
        // One frame is enough for the rest: the factory, the switch of active scene, and Awake,
        // OnEnable and Start of the new objects.
        Loop.RunFrame();

        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Game", SceneManager.ActiveScene.Name);
        Assert.Equal(1, SceneManager.ActiveScene.BuildIndex);
        Assert.Equal(["game-root.Awake", "game-root.OnEnable", "game-root.Start"], Lifecycle());
        Assert.Same(op.Scene, SceneObject.FindByName("game-root")!.Scene);
    }

    [Fact]
    public void Progress_rises_over_frames_before_the_hold()
    {
        var op = SceneManager.LoadSceneAsync(1);
        op.AllowSceneActivation = false;
        var seen = new List<float>();
        for (var i = 0; i < 3; i++)
        {
            Loop.RunFrame();
            seen.Add(op.Progress);
        }

        // The first frame ends strictly between 0 and 0.9, the second reaches 0.9 and the third
        // shows that progress stays there while activation is held.
        Assert.True(seen[0] > 0 && seen[0] < 0.9f);
        Assert.Equal([0.9f, 0.9f], seen.Skip(1));
    }

    [Fact]
    public void Single_load_destroys_old_scene_objects_and_keeps_persistent_ones()
    {
        Load("Loading");
        var persistent = new SceneObject("ProjectContext");
        persistent.AddComponent<Recorder>(r =>
        {
            r.Calls = _calls;
            r.Label = "persistent";
        });
        SceneObject.MarkPersistent(persistent);
        var old = SceneObject.FindByName("loading-root")!;
        // Drops the start-up calls of "Loading", so the log below holds only what the switch to
        // "Game" causes.
        _calls.Clear();

        Load("Game");

        // The old scene is fully torn down before the first Awake of the new one.
        Assert.Equal(["loading-root.OnDisable", "loading-root.OnDestroy", "game-root.Awake", "game-root.OnEnable", "game-root.Start"], Lifecycle());
        Assert.False(old.Alive());
        Assert.True(persistent.Alive());
        Assert.True(persistent.IsPersistent);
        Assert.Same(SceneManager.PersistentScene, persistent.Scene);
        Assert.Same(persistent, SceneObject.FindByName("ProjectContext"));
        Assert.Equal(["Game"], SceneManager.LoadedScenes.Select(s => s.Name));
    }

    [Fact]
    public void Marking_a_child_persistent_detaches_it_first()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent);

        // The parent stays in the scene that the next load replaces. A child still attached would
        // be destroyed with it, so it must become a root first.
        SceneObject.MarkPersistent(child);
        Load("Game");

        Assert.True(child.Alive());
        Assert.Null(child.Parent);
        Assert.False(parent.Alive());
    }

    [Fact]
    public void Additive_load_opens_beside_and_leaves_the_active_scene()
    {
        Load("Game");
        // Subscribed after "Game" has loaded, so just the additive load can add an entry.
        var loaded = new List<(string, LoadSceneMode)>();
        SceneManager.SceneLoaded += (scene, mode) => loaded.Add((scene.Name, mode));

        var overlay = Load("Overlay", LoadSceneMode.Additive);

        Assert.Equal("Game", SceneManager.ActiveScene.Name);
        Assert.Equal(["Game", "Overlay"], SceneManager.LoadedScenes.Select(s => s.Name));
        Assert.Equal([("Overlay", LoadSceneMode.Additive)], loaded);
        // The factory also makes a "child" under the root; a count of one shows that RootObjects
        // leaves nested objects out.
        Assert.Single(overlay.RootObjects);
        Assert.Equal("overlay-root", overlay.RootObjects[0].Name);
    }

    [Fact]
    public void Unloading_a_scene_destroys_its_objects_and_moves_the_active_scene()
    {
        var game = Load("Game");
        var overlay = Load("Overlay", LoadSceneMode.Additive);
        // An additive load does not change the active scene, so the overlay is made active here;
        // otherwise its unloading would have no active scene to move.
        SceneManager.SetActiveScene(overlay);
        var changes = new List<(string, string)>();
        SceneManager.ActiveSceneChanged += (from, to) => changes.Add((from.Name, to.Name));
        var root = SceneObject.FindByName("overlay-root")!;

        var op = SceneManager.UnloadSceneAsync(overlay);
        Loop.RunFrame();

        Assert.True(op.IsDone);
        Assert.False(overlay.IsLoaded);
        Assert.False(root.Alive());
        Assert.Same(game, SceneManager.ActiveScene);
        Assert.Equal([("Overlay", "Game")], changes);
    }

    [Fact]
    public void The_last_loaded_scene_cannot_be_unloaded()
    {
        var game = Load("Game");

        var op = SceneManager.UnloadSceneAsync(game);
        Loop.RunFrame();

        // The refusal arrives through the operation, which completes with Error set, instead of as
        // an exception from UnloadSceneAsync.
        Assert.True(op.IsDone);
        Assert.NotNull(op.Error);
        Assert.True(game.IsLoaded);
    }

    [Fact]
    public void Single_load_raises_active_scene_changed_then_scene_loaded()
    {
        var events = new List<string>();
        SceneManager.ActiveSceneChanged += (from, to) => events.Add($"active {from.Name}->{to.Name}");
        SceneManager.SceneLoaded += (scene, mode) => events.Add($"loaded {scene.Name} {mode}");
        SceneManager.SceneUnloaded += scene => events.Add($"unloaded {scene.Name}");

        Load("Game");

        Assert.Equal(["unloaded Start", "active Start->Game", "loaded Game Single"], events);
    }

    [Theory]
    [InlineData("Nowhere")]
    [InlineData("")]
    public void Unknown_scene_name_is_refused_at_once(string name)
    {
        // No frame runs here, so the exception must come from the call itself. ThrowsAny also
        // accepts types derived from ArgumentException.
        Assert.ThrowsAny<ArgumentException>(() => SceneManager.LoadSceneAsync(name));
    }

    [Fact]
    public void Unknown_build_index_is_refused_at_once()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => SceneManager.LoadSceneAsync(17));
    }

    [Fact]
    public void A_failing_scene_factory_fails_the_operation()
    {
        var op = SceneManager.LoadSceneAsync("Broken");
        Loop.RunFrames(3);

        Assert.True(op.IsDone);
        Assert.IsType<InvalidOperationException>(op.Error);
        Assert.True(op.Task.IsFaulted);
    }

    [Fact]
    public void Awaiting_a_load_resumes_on_the_main_loop_with_the_scene()
    {
        Scene? scene = null;
        var thread = 0;
        // Runs up to the await inside LoadAsync and returns; the rest of that method waits for the
        // frames below.
        var task = LoadAsync();

        Loop.RunFrames(3);

        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal("Game", scene!.Name);
        Assert.Equal(Loop.MainThreadId, thread);

        async Task LoadAsync()
        {
            scene = await SceneManager.LoadSceneAsync("Game");
            thread = Environment.CurrentManagedThreadId;
        }
    }

    private sealed class Wiring : Component
    {
        public SceneObject? FoundInAwake;

        protected override void Awake() => FoundInAwake = SceneObject.FindByName("built-later");
    }

    [Fact]
    public void Awake_runs_after_the_whole_scene_is_built()
    {
        var table = new SceneTable();
        Wiring? wiring = null;
        table.Add("Wired", _ =>
        {
            // The component is added before "built-later" exists. Were Awake to run inside
            // AddComponent, its lookup would find nothing and FoundInAwake would stay null.
            wiring = new SceneObject("first").AddComponent<Wiring>();
            new SceneObject("built-later");
        });
        SceneManager.Table = table;

        Load("Wired");

        Assert.NotNull(wiring!.FoundInAwake);
    }

    [Fact]
    public void Completed_fires_once_and_at_once_for_a_late_subscriber()
    {
        var op = SceneManager.LoadSceneAsync("Game");
        var early = 0;
        var late = 0;
        op.Completed += _ => early++;
        Loop.RunFrames(3);
        // No frame follows this subscription, so a count of 1 means the handler was called while
        // it was being added.
        op.Completed += _ => late++;

        Assert.Equal(1, early);
        Assert.Equal(1, late);
    }

    [Fact]
    public void New_root_objects_go_to_the_active_scene()
    {
        var game = Load("Game");
        Load("Overlay", LoadSceneMode.Additive);

        var obj = new SceneObject("spawned");

        Assert.Same(game, obj.Scene);
    }

    /// <summary>
    /// Leaves out calls ending in "Update", whose number depends on how many frames ran, and those
    /// of the object labelled "persistent", which is not part of the scene switch.
    /// </summary>
    private string[] Lifecycle() => _calls.Where(c => !c.EndsWith("Update", StringComparison.Ordinal) && !c.StartsWith("persistent", StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// Fails the test if the load is not done within ten frames. A failed load also counts as done,
    /// so use it for scenes that are expected to load.
    /// </summary>
    private Scene Load(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = SceneManager.LoadSceneAsync(name, mode);
        Assert.True(Loop.RunUntil(() => op.IsDone, 10));
        return op.Scene!;
    }
}
