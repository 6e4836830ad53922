using Runtime.Logging;
using Runtime.Routines;
using Runtime.Scenes;
using Runtime.Tasks;
using Runtime.Timing;

namespace Runtime.Core;

/// <summary>
/// The frame loop. One loop is current at a time (<see cref="Current"/>, set by the constructor, cleared by
/// <see cref="Dispose"/>); the thread that creates it is the main thread, and it installs its
/// <see cref="MainLoopSynchronizationContext"/> there. <see cref="RunFrame"/> runs one frame in this order:
/// <list type="number">
/// <item><b>Input</b>: the clock gives the frame time (<see cref="Time"/> is fixed for the frame), then the input
/// handlers run (the window layer polls events here; headless runs have none).</item>
/// <item><b>MainLoopQueue</b>: scene loads and unloads advance, frame-counted awaits (<see cref="FrameTask"/>) whose
/// time has come complete, then the main-loop queue is pumped, so every await continuation runs here.</item>
/// <item><b>Start</b>: Start of every component awoken since the last Start phase (and enabled, active).</item>
/// <item><b>Update</b>: Update of every started, enabled, active component, in the order they awoke.</item>
/// <item><b>Routines</b>: every routine whose wait is over resumes, in the order the routines started.</item>
/// <item><b>Tweens</b>: the tween handlers.</item>
/// <item><b>LateUpdate</b>: LateUpdate of every started, enabled, active component.</item>
/// <item><b>Draw</b>: the draw handlers (cameras, 2D overlay, debug labels); headless runs have none.</item>
/// <item><b>EndOfFrame</b>: routines waiting for the end of the frame resume, the end-of-frame handlers run, then
/// requested destructions take effect (for each component: what it owns while enabled is released, OnDisable, what it
/// owns is released, OnDestroy, its destroy token is cancelled).</item>
/// </list>
/// In each phase the runtime's own work comes first, then the handlers added with <see cref="AddPhaseHandler"/> in
/// the order they were added. An exception from a component, routine or handler is logged and the frame goes on.
/// Objects and components created during a frame get their Start in the next frame's Start phase (those created
/// before the Start phase, or during it, get it in this one).
/// </summary>
public sealed class GameLoop : IDisposable
{
    private static GameLoop? _current;

    private readonly PhaseHandlerList[] _handlers;
    private readonly List<Component> _behaviours = [];
    private List<Component> _pendingStart = [];
    private List<Component> _carryStart = [];
    private readonly List<Component> _pendingAwake = [];
    private readonly List<object> _destroyQueue = [];
    private readonly List<(SceneObject Target, double Due)> _delayedDestroys = [];
    private readonly SynchronizationContext? _previousContext;
    private int _buildDepth;
    private int _removedBehaviours;
    private bool _quitDone;
    private bool _disposed;

    /// <summary>Creates the loop, makes it <see cref="Current"/> and installs its synchronization context on the
    /// calling thread, which becomes the main thread.</summary>
    public GameLoop(IFrameClock clock)
    {
        Clock = clock;
        MainThreadId = Environment.CurrentManagedThreadId;
        _handlers = new PhaseHandlerList[Enum.GetValues<FramePhase>().Length];
        for (var i = 0; i < _handlers.Length; i++) _handlers[i] = new PhaseHandlerList();
        TimeState = new TimeState();
        Routines = new RoutineScheduler(this);
        Waiters = new FrameWaiters(this);
        SynchronizationContext = new MainLoopSynchronizationContext(this);
        _current = this;
        Scenes = new SceneRegistry(this);
        _previousContext = System.Threading.SynchronizationContext.Current;
        System.Threading.SynchronizationContext.SetSynchronizationContext(SynchronizationContext);
    }

    /// <summary>The current loop; throws when none was created.</summary>
    public static GameLoop Current =>
        _current ?? throw new InvalidOperationException("[GameLoop] No game loop: create one with new GameLoop(clock) first");

    public static GameLoop? CurrentOrNull => _current;

    public IFrameClock Clock { get; }

    /// <summary>Compacts the heaps once a burst of building is over (scene loads ask for it; so may any heavy build).</summary>
    public Platform.HeapSettling HeapSettling { get; } = new();

    public int MainThreadId { get; }

    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    public MainLoopSynchronizationContext SynchronizationContext { get; }

    /// <summary>The phase running now, or null between frames.</summary>
    public FramePhase? CurrentPhase { get; private set; }

    public bool QuitRequested { get; private set; }

    /// <summary>Raised once by <see cref="Quit"/>, after every component's OnApplicationQuit.</summary>
    public event Action? Quitting;

    internal TimeState TimeState { get; }

    internal RoutineScheduler Routines { get; }

    internal FrameWaiters Waiters { get; }

    internal SceneRegistry Scenes { get; }

    internal static GameLoop ForObject(SceneObject obj) => obj.Loop;

    /// <summary>Adds a handler to a phase; it runs every frame after the runtime's own work of that phase, from the
    /// phase's next run on (one added while its phase runs waits for the next frame). Disposing the result removes it
    /// (a removal during its phase takes effect from the next frame). Main thread only.</summary>
    public IDisposable AddPhaseHandler(FramePhase phase, Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        return _handlers[(int)phase].Add(handler);
    }

    /// <summary>Asks the loop to stop; <see cref="Run"/> returns after the current frame. Any thread.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Runs frames until <see cref="RequestQuit"/> (or <paramref name="maxFrames"/> frames when it is
    /// positive), then <see cref="Quit"/>.</summary>
    public void Run(int maxFrames = 0)
    {
        var frames = 0;
        while (!QuitRequested && (maxFrames <= 0 || frames < maxFrames))
        {
            RunFrame();
            frames++;
        }
        Quit();
    }

    /// <summary>Runs <paramref name="count"/> frames.</summary>
    public void RunFrames(int count)
    {
        for (var i = 0; i < count; i++) RunFrame();
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds after a frame; false when it still does not after
    /// <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            RunFrame();
        }
        return condition();
    }

    /// <summary>Runs one frame (see the class summary for the order). Main thread only.</summary>
    public void RunFrame()
    {
        if (!IsMainThread) throw new InvalidOperationException("[GameLoop] RunFrame must be called on the main thread");
        var previousContext = System.Threading.SynchronizationContext.Current;
        System.Threading.SynchronizationContext.SetSynchronizationContext(SynchronizationContext);
        try
        {
            TimeState.Advance(Clock.BeginFrame(TimeState.TargetFrameRate));

            CurrentPhase = FramePhase.Input;
            RunHandlers(FramePhase.Input);

            CurrentPhase = FramePhase.MainLoopQueue;
            Scenes.Tick();
            Waiters.Tick();
            SynchronizationContext.Pump();
            RunHandlers(FramePhase.MainLoopQueue);

            CurrentPhase = FramePhase.Start;
            RunStarts();
            RunHandlers(FramePhase.Start);

            CurrentPhase = FramePhase.Update;
            RunUpdates(late: false);
            RunHandlers(FramePhase.Update);

            CurrentPhase = FramePhase.Routines;
            Routines.Tick();
            RunHandlers(FramePhase.Routines);

            CurrentPhase = FramePhase.Tweens;
            RunHandlers(FramePhase.Tweens);

            CurrentPhase = FramePhase.LateUpdate;
            RunUpdates(late: true);
            RunHandlers(FramePhase.LateUpdate);

            CurrentPhase = FramePhase.Draw;
            RunHandlers(FramePhase.Draw);

            CurrentPhase = FramePhase.EndOfFrame;
            Routines.TickEndOfFrame();
            RunHandlers(FramePhase.EndOfFrame);
            ProcessDestroyQueue();
            CompactBehaviours();
            HeapSettling.OnFrameEnd();
        }
        finally
        {
            CurrentPhase = null;
            System.Threading.SynchronizationContext.SetSynchronizationContext(previousContext);
        }
        Clock.EndFrame(TimeState.TargetFrameRate);
    }

    /// <summary>Calls OnApplicationQuit on every component that had Awake and is not destroyed (disabled and inactive
    /// ones too) and raises <see cref="Quitting"/>; once per loop.</summary>
    public void Quit()
    {
        if (_quitDone) return;
        _quitDone = true;
        QuitRequested = true;
        foreach (var c in _behaviours.ToArray())
        {
            if (c.Destroyed) continue;
            Invoke(c, static x => x.InvokeOnApplicationQuit(), "OnApplicationQuit");
        }
        try
        {
            Quitting?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception("[GameLoop] A quit handler failed:", e);
        }
    }

    /// <summary>Leaves the loop: it stops being <see cref="Current"/> and the thread's previous synchronization context
    /// is restored. Objects are not destroyed (their callbacks do not run), but what every component owns is released
    /// (see <see cref="Component.Own{T}"/>), so nothing of a left loop stays hooked to an app-wide event. Main thread.</summary>
    public void Dispose()
    {
        if (!_disposed)
        {
            _disposed = true;
            foreach (var scene in Scenes.AllLoadedScenes())
            {
                foreach (var root in scene.RootList.ToArray()) ReleaseOwnedBelow(root);
            }
        }
        if (ReferenceEquals(_current, this)) _current = null;
        if (IsMainThread && ReferenceEquals(System.Threading.SynchronizationContext.Current, SynchronizationContext))
            System.Threading.SynchronizationContext.SetSynchronizationContext(_previousContext);
    }

    internal void BeginBuild() => _buildDepth++;

    internal void EndBuild()
    {
        if (--_buildDepth > 0 || _pendingAwake.Count == 0) return;
        // Awake in the order the components were added. The batch is taken out of the list first, so an Awake that
        // instantiates awakes only its own tree before that call returns, never the rest of this batch.
        var batch = _pendingAwake.ToArray();
        _pendingAwake.Clear();
        foreach (var c in batch)
        {
            if (c.Destroyed || c.Awoken) continue;
            if (c.SceneObject.ActiveInHierarchy) AwakeComponent(c);
        }
    }

    /// <summary>
    /// Raised for every component attached to an object of this loop, before its Awake (diagnostics: a census of what
    /// the scenes place). Main thread only.
    /// </summary>
    public event Action<Component>? ComponentAdded;

    internal void OnComponentAdded(Component component)
    {
        ComponentAdded?.Invoke(component);
        if (_buildDepth > 0)
        {
            _pendingAwake.Add(component);
            return;
        }
        if (component.SceneObject.ActiveInHierarchy) AwakeComponent(component);
    }

    /// <summary>Recomputes the active-in-hierarchy state below <paramref name="obj"/> and runs Awake, OnEnable and
    /// OnDisable where it changed; deactivated objects lose their routines.</summary>
    internal void RefreshHierarchy(SceneObject obj)
    {
        var active = obj.ActiveSelf && obj.ParentActiveInHierarchy && !obj.Destroyed;
        if (active == obj.ActiveInHierarchyCached) return;
        obj.ActiveInHierarchyCached = active;
        var components = obj.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.Destroyed) continue;
            if (active)
            {
                if (!c.Awoken)
                {
                    // Activated inside a build: Awake waits for the end of the build like the build's own components.
                    if (_buildDepth == 0) AwakeComponent(c);
                    else _pendingAwake.Add(c);
                }
                else
                {
                    RefreshLive(c);
                }
            }
            else
            {
                RefreshLive(c);
                c.StopAllRoutines();
            }
            if (active != obj.ActiveInHierarchyCached) return; // a callback flipped it again; that call finished the job
        }
        foreach (var child in obj.ChildList.ToArray()) RefreshHierarchy(child);
    }

    /// <summary>Calls OnEnable or OnDisable when the component's live state (awake, enabled, active, not destroyed)
    /// differs from what it was told last. A component whose destruction was requested only ever goes down.</summary>
    internal void RefreshLive(Component c)
    {
        var shouldBeLive = c.Awoken && !c.Destroyed && c.Enabled && c.SceneObject.ActiveInHierarchy;
        if (shouldBeLive == c.Live) return;
        // On its way out (a singleton copy destroyed in its own Awake, a re-enable after Destroy): never live again,
        // so it cannot subscribe or start work for the rest of the frame.
        if (shouldBeLive && c.DestroyRequested) return;
        c.Live = shouldBeLive;
        if (shouldBeLive)
        {
            Invoke(c, static x => x.InvokeOnEnable(), "OnEnable");
            if (!c.Started && !c.QueuedForStart)
            {
                c.QueuedForStart = true;
                _pendingStart.Add(c);
            }
        }
        else
        {
            InvokeOnDisable(c);
        }
    }

    internal void QueueDestroy(object target) => _destroyQueue.Add(target);

    internal void QueueDelayedDestroy(SceneObject target, float delaySeconds) =>
        _delayedDestroys.Add((target, TimeState.ScaledTime + delaySeconds));

    /// <summary>Destroys at once (scene unloads): OnDisable, then OnDestroy, for the whole subtree.</summary>
    internal void DestroyNow(SceneObject root)
    {
        if (root.Destroyed) return;
        var objects = new List<SceneObject>();
        Collect(root, objects);
        foreach (var o in objects)
        {
            o.DestroyRequested = true;
            foreach (var c in o.ComponentList.ToArray())
            {
                c.DestroyRequested = true;
                if (c.Live)
                {
                    c.Live = false;
                    InvokeOnDisable(c);
                }
            }
        }
        foreach (var o in objects)
        {
            foreach (var c in o.ComponentList.ToArray()) FinishComponent(c);
            o.Destroyed = true;
            o.ActiveInHierarchyCached = false;
        }
        root.DetachAfterDestroy();

        static void Collect(SceneObject o, List<SceneObject> into)
        {
            into.Add(o);
            foreach (var child in o.ChildList) Collect(child, into);
        }
    }

    private static void ReleaseOwnedBelow(SceneObject obj)
    {
        foreach (var c in obj.ComponentList)
        {
            if (!c.Destroyed) c.ReleaseOwned();
        }
        foreach (var child in obj.ChildList) ReleaseOwnedBelow(child);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.Destroyed) return;
        if (c.Live)
        {
            c.Live = false;
            InvokeOnDisable(c);
        }
        FinishComponent(c);
        c.SceneObject.ComponentList.Remove(c);
    }

    private void FinishComponent(Component c)
    {
        if (c.Destroyed) return;
        c.StopAllRoutines();
        c.ReleaseOwned();
        if (c.Awoken) Invoke(c, static x => x.InvokeOnDestroy(), "OnDestroy");
        c.Destroyed = true;
        c.Live = false;
        if (c.Awoken) _removedBehaviours++;
        c.CancelDestroyToken();
    }

    private void InvokeOnDisable(Component c)
    {
        c.ReleaseOwnedWhileEnabled();
        Invoke(c, static x => x.InvokeOnDisable(), "OnDisable");
    }

    private void AwakeComponent(Component c)
    {
        c.Awoken = true;
        _behaviours.Add(c);
        Invoke(c, static x => x.InvokeAwake(), "Awake");
        if (!c.Destroyed) RefreshLive(c);
    }

    private void RunStarts()
    {
        var list = _pendingStart;
        // Starts may create components; those are appended to this list and start in this phase too.
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.Destroyed || c.Started || c.DestroyRequested)
            {
                c.QueuedForStart = false;
                continue;
            }
            if (!c.Live)
            {
                _carryStart.Add(c); // stays queued until it is live in some Start phase
                continue;
            }
            c.Started = true;
            c.QueuedForStart = false;
            Invoke(c, static x => x.InvokeStart(), "Start");
        }
        list.Clear();
        _pendingStart = _carryStart;
        _carryStart = list;
    }

    private void RunUpdates(bool late)
    {
        var count = _behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _behaviours[i];
            if (!c.Started || !c.Live || c.DestroyRequested) continue;
            if (late) Invoke(c, static x => x.InvokeLateUpdate(), "LateUpdate");
            else Invoke(c, static x => x.InvokeUpdate(), "Update");
        }
    }

    private void ProcessDestroyQueue()
    {
        if (_delayedDestroys.Count > 0)
        {
            var now = TimeState.ScaledTime;
            for (var i = _delayedDestroys.Count - 1; i >= 0; i--)
            {
                var (target, due) = _delayedDestroys[i];
                if (target.Destroyed)
                {
                    _delayedDestroys.RemoveAt(i);
                }
                else if (now >= due - 1e-6)
                {
                    _delayedDestroys.RemoveAt(i);
                    SceneObject.Destroy(target);
                }
            }
        }
        // Destroys requested by OnDestroy handlers are done in the same pass.
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            switch (_destroyQueue[i])
            {
                case SceneObject o:
                    DestroyNow(o);
                    break;
                case Component c:
                    DestroyComponentNow(c);
                    break;
            }
        }
        _destroyQueue.Clear();
    }

    private void CompactBehaviours()
    {
        if (_removedBehaviours == 0) return;
        _behaviours.RemoveAll(static c => c.Destroyed);
        _removedBehaviours = 0;
    }

    private void RunHandlers(FramePhase phase)
    {
        var list = _handlers[(int)phase];
        if (list.Count == 0) return;
        foreach (var handler in list.Snapshot())
        {
            try
            {
                handler();
            }
            catch (Exception e)
            {
                Log.Exception($"[GameLoop] A {phase} handler failed:", e);
            }
        }
    }

    private static void Invoke(Component c, Action<Component> call, string what)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            Log.Exception($"[GameLoop] {c.GetType().Name}.{what} on '{c.Name}' failed:", e);
        }
    }
}
