/*
 * Checks which instance of a Singleton holds the place, what happens to a second one, and when the
 * place becomes free. Board leaves the scope at its default and gets one winner per scene, while
 * Hub is persistent and has one winner across scene loads. Both record through Service into the
 * shared Calls list. Scenes are loaded by name from the table that the constructor installs, so
 * that must happen before Load is used.
 */
using Runtime.Core;
using Runtime.Logging;
using Runtime.Scenes;
using Runtime.Timing;

namespace Runtime.Tests.Core;

public sealed class SingletonTests : RecorderTest
{
    /// <summary>
    /// The builders are empty, so the scenes start without objects and a test's own Board or Hub
    /// instances are the sole candidates.
    /// </summary>
    public SingletonTests()
    {
        var table = new SceneTable();
        table.Add("Lobby", _ => { });
        table.Add("Table", _ => { });
        SceneManager.Table = table;
    }

    /// <summary>
    /// Calls is set in the configure callback because Awake already writes to it; set after
    /// AddComponent returns, the Awake and OnEnable entries would go to the component's own list.
    /// </summary>
    private T Add<T>(SceneObject obj) where T : Service<T>, new() => obj.AddComponent<T>(s => s.Calls = Calls);

    /// <summary>
    /// Loading needs the loop to run, so this pumps it until the operation is done, with a limit of
    /// 10 so that a stuck load fails the test instead of hanging. Scene is read only after that.
    /// </summary>
    private Scene Load(string name, LoadSceneMode mode)
    {
        var op = SceneManager.LoadSceneAsync(name, mode);
        Assert.True(Loop.RunUntil(() => op.IsDone, 10));
        return op.Scene!;
    }

    [Fact]
    public void A_second_scene_instance_loses_only_its_component_and_never_runs()
    {
        using var capture = LogCapture.Start();
        var first = Add<Board>(new SceneObject("first"));
        var copyObject = new SceneObject("copy");
        var copy = Add<Board>(copyObject);

        Loop.RunFrame();

        // The copy records Awake but neither OnEnable nor Start. Its OnDestroy follows first.Start
        // because the destruction is carried out later in the frame.
        Assert.Equal(["first.Awake", "first.OnEnable", "copy.Awake", "first.Start", "copy.OnDestroy"], Take());
        Assert.True(capture.Contains(LogLevel.Warning, "[Board] A second instance on 'copy' was destroyed: 'first' is already the Board"));
        Assert.False(copy.Alive());
        Assert.True(copyObject.Alive());
        Assert.Same(first, Board.Instance);
        Assert.Equal([first], Board.Instances);
    }

    [Fact]
    public void A_second_persistent_instance_loses_its_whole_object_and_the_winner_survives_scene_loads()
    {
        var winnerRoot = new SceneObject("services");
        // The winner sits on a child on purpose: persistence has to reach the root, as a child
        // would otherwise go down with its parent on a Single load.
        var winner = Add<Hub>(new SceneObject("hub", winnerRoot));
        var copyObject = new SceneObject("copy");
        Add<Hub>(copyObject);
        Loop.RunFrame();

        Assert.False(copyObject.Alive());
        Assert.True(winnerRoot.IsPersistent);

        Load("Lobby", LoadSceneMode.Single);
        var lobbyCopy = new SceneObject("lobby copy");
        Add<Hub>(lobbyCopy);
        Load("Table", LoadSceneMode.Single);

        Assert.True(winner.Alive());
        Assert.False(lobbyCopy.Alive());
        Assert.Same(winner, Hub.Instance);
    }

    [Fact]
    public void Each_scene_has_its_own_winner_and_instance_prefers_the_active_scene()
    {
        var lobby = Load("Lobby", LoadSceneMode.Single);
        var inLobby = Add<Board>(new SceneObject("lobby board"));
        var table = Load("Table", LoadSceneMode.Additive);
        // CreateObject puts the board into the additively loaded scene. A plain new SceneObject
        // would land in the active one, still the lobby, and compete with the lobby board.
        var inTable = Add<Board>(table.CreateObject("table board"));
        Loop.RunFrame();

        Assert.Same(inLobby, Board.Instance);
        Assert.Same(inTable, Board.ForScene(table));
        Assert.Same(inLobby, Board.ForScene(lobby));

        SceneManager.SetActiveScene(table);
        Assert.Same(inTable, Board.Instance);

        // Unloading the active scene takes its winner along, so Instance has to fall back to the
        // lobby's board.
        SceneManager.UnloadSceneAsync(table);
        Loop.RunFrame();
        Assert.Same(inLobby, Board.Instance);
    }

    [Fact]
    public void Instance_clears_when_the_winner_dies_even_if_its_on_destroy_skips_the_base()
    {
        var obj = new SceneObject("hub");
        Add<Hub>(obj);
        Hub? seenInOnDestroy = null;
        // Hub runs this inside its OnDestroy, which lets the test read Instance at that moment:
        // the place must be free before the destroyed winner's own code runs.
        Hub.DuringOnDestroy = () => seenInOnDestroy = Hub.Instance;

        SceneObject.Destroy(obj);
        Loop.RunFrame();

        Assert.Null(Hub.Instance);
        Assert.Null(seenInOnDestroy);
        Assert.Empty(Hub.Instances);
    }

    [Fact]
    public void A_replacement_made_in_the_frame_the_winner_is_destroyed_takes_the_place()
    {
        var old = new SceneObject("old");
        var oldHub = Add<Hub>(old);
        Loop.RunFrame();

        SceneObject.Destroy(old);
        // A destroyed winner keeps the place until its destruction is carried out or a new
        // instance arrives. The replacement must not be treated as a duplicate, or the frame would
        // end with no Hub.
        Assert.Same(oldHub, Hub.Instance);
        var replacement = Add<Hub>(new SceneObject("new"));
        Assert.Same(replacement, Hub.Instance);
        Loop.RunFrame();

        Assert.True(replacement.Alive());
        Assert.Same(replacement, Hub.Instance);
    }

    [Fact]
    public void A_winner_left_behind_by_an_earlier_loop_does_not_hold_the_place()
    {
        var stale = Add<Hub>(new SceneObject("stale"));
        // Disposing the loop does not destroy the component, so stale stays alive. Being alive is
        // thus not enough to hold the place; the winner must also belong to the current loop.
        Loop.Dispose();

        using var next = new GameLoop(new ManualFrameClock(0.1));
        Assert.Null(Hub.Instance);
        var fresh = Add<Hub>(new SceneObject("fresh"));
        next.RunFrame();

        Assert.True(fresh.Alive());
        Assert.Same(fresh, Hub.Instance);
        Assert.True(stale.Alive());
    }

    /// <summary>Records its lifecycle like <see cref="Recorder"/>; OnDestroy deliberately does not call the base.</summary>
    public abstract class Service<T> : Singleton<T> where T : Service<T>
    {
        public List<string> Calls = [];

        protected override void Awake()
        {
            // The base call settles who holds the place. The entry is added afterwards, and a
            // losing copy still gets it because the base returns normally.
            base.Awake();
            Calls.Add(Name + ".Awake");
        }

        protected override void OnEnable() => Calls.Add(Name + ".OnEnable");

        protected override void Start() => Calls.Add(Name + ".Start");

        /// <summary>
        /// Since the base is skipped here, freeing the place cannot depend on the singleton's own
        /// OnDestroy.
        /// </summary>
        protected override void OnDestroy() => Calls.Add(Name + ".OnDestroy");
    }

    public sealed class Board : Service<Board>;

    public sealed class Hub : Service<Hub>
    {
        public static Action? DuringOnDestroy;

        protected override SingletonScope Scope => SingletonScope.Persistent;

        protected override void OnDestroy()
        {
            base.OnDestroy();
            DuringOnDestroy?.Invoke();
            // Static state outlives the test, so the callback is dropped after one use; a later
            // Hub would otherwise run a closure from an earlier test.
            DuringOnDestroy = null;
        }
    }
}
