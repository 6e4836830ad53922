using System.Collections;
using Runtime.Logging;
using Runtime.Routines;
using Runtime.Tasks;

namespace Runtime.Core;

/// <summary>
/// Behaviour attached to a <see cref="Core.SceneObject"/>. The runtime calls the lifecycle methods on the main thread:
/// <list type="bullet">
/// <item><see cref="Awake"/> once, when the component is added to an object that is active in the hierarchy (inside
/// <see cref="SceneObject.Instantiate(Template, SceneObject?)"/> or a scene build: after the whole tree is built), else
/// when its object first becomes active.</item>
/// <item><see cref="OnEnable"/> each time it becomes enabled and active in the hierarchy (right after Awake the first
/// time); <see cref="OnDisable"/> each time that ends, and before <see cref="OnDestroy"/>.</item>
/// <item><see cref="Start"/> once, before its first <see cref="Update"/>: in the first Start phase after its Awake in
/// which it is enabled and active. That is the next frame for a component created during Update, a routine or later;
/// the same frame for one created before that frame's Start phase (a scene load, an await continuation).</item>
/// <item><see cref="Update"/> and <see cref="LateUpdate"/> every frame while enabled and active, from the frame of
/// Start on. An object whose destruction was requested gets no more updates.</item>
/// <item><see cref="OnDestroy"/> at the end of the frame in which it or its object was destroyed (only if it had
/// Awake), then <see cref="DestroyCancellationToken"/> is cancelled.</item>
/// <item><see cref="OnApplicationQuit"/> when the loop quits, on every component that had Awake and is not destroyed,
/// disabled and inactive ones too (they may hold data to save).</item>
/// <item><see cref="OnBecameVisible"/> and <see cref="OnBecameInvisible"/> on the enabled components of an object
/// whose renderer starts or stops being seen by a camera (see <see cref="Rendering.RenderVisibility"/>).</item>
/// </list>
/// Routines started here end when the object is deactivated or destroyed; disabling only the component leaves them
/// running. Disposables handed to <see cref="Own{T}"/> are released just before OnDestroy, those handed to
/// <see cref="OwnWhileEnabled{T}"/> just before OnDisable, newest first. The waits <see cref="NextFrame"/>,
/// <see cref="WaitFrames"/>, <see cref="Delay"/>, <see cref="WaitUntil"/> and <see cref="WaitWhile"/> end with
/// <see cref="OperationCanceledException"/> when the component is destroyed. A component whose destruction was requested
/// is not enabled again. An exception thrown by a lifecycle method is logged and the frame goes on.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private CancellationTokenSource? _destroyCts;
    internal List<Routine>? RoutinesOwned;
    internal bool Awoken;
    internal bool Started;
    private bool _live;

    /// <summary>Awake, enabled, on an active object and not destroyed, as OnEnable/OnDisable last told it.</summary>
    internal bool Live
    {
        get => _live;
        set => Core.SceneObject.SetStructural(ref _live, value);
    }
    internal bool Destroyed;
    internal bool DestroyRequested;
    internal bool QueuedForStart;

    private SceneObject? _sceneObject;
    private List<IDisposable>? _owned;
    private List<IDisposable>? _ownedWhileEnabled;
    // Set when the release before OnDestroy begins: anything owned from then on (in OnDestroy, or by a disposable being
    // released) would otherwise land in a list nobody releases again.
    private bool _ownershipClosed;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"[Component] {GetType().Name} is not attached to a scene object");

    public Transform Transform => SceneObject.Transform;

    public string Name => _sceneObject?.Name ?? GetType().Name;

    /// <summary>Enabled components of active objects receive OnEnable, Start and the updates. Setting it calls
    /// OnEnable/OnDisable at once when that changes whether the component is live.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_sceneObject != null) GameLoop.ForObject(_sceneObject).RefreshLive(this);
        }
    }

    /// <summary>Enabled, awake, on an object active in the hierarchy, and not destroyed.</summary>
    public bool IsActiveAndEnabled => Live;

    /// <summary>False once the component or its object has been destroyed (at the end of the frame of the request).</summary>
    public bool IsAlive => !Destroyed && _sceneObject != null;

    /// <summary>Cancelled when this component is destroyed; pass it to the component's async work. Already cancelled
    /// for a destroyed component.</summary>
    public CancellationToken DestroyCancellationToken
    {
        get
        {
            if (Destroyed) return new CancellationToken(canceled: true);
            _destroyCts ??= new CancellationTokenSource();
            return _destroyCts.Token;
        }
    }

    /// <summary>Keeps <paramref name="disposable"/> until this component is destroyed: it is disposed just before
    /// OnDestroy (newest first). Owning once that release has begun (in OnDestroy, or on a destroyed component)
    /// disposes it at once. Returns it for chaining.</summary>
    public T Own<T>(T disposable) where T : IDisposable
    {
        ArgumentNullException.ThrowIfNull(disposable);
        if (_ownershipClosed || Destroyed)
        {
            disposable.Dispose();
            return disposable;
        }
        (_owned ??= []).Add(disposable);
        return disposable;
    }

    /// <summary>Keeps <paramref name="disposable"/> while this component is live: it is disposed just before the next
    /// OnDisable (or before OnDestroy). Call it from OnEnable or later; on a component that is not live it is disposed
    /// at once.</summary>
    public T OwnWhileEnabled<T>(T disposable) where T : IDisposable
    {
        ArgumentNullException.ThrowIfNull(disposable);
        if (!Live)
        {
            disposable.Dispose();
            return disposable;
        }
        (_ownedWhileEnabled ??= []).Add(disposable);
        return disposable;
    }

    /// <summary>Adds <paramref name="handler"/> to an event through <paramref name="add"/> and owns the subscription
    /// until destroy (see <see cref="Own{T}"/>). Call it once (Awake or Start), not from OnEnable.</summary>
    public Subscription Subscribe<THandler>(THandler handler, Action<THandler> add, Action<THandler> remove)
        where THandler : Delegate => Own(Subscription.Of(handler, add, remove));

    /// <summary>Adds <paramref name="handler"/> to an event and removes it at the next OnDisable (see
    /// <see cref="OwnWhileEnabled{T}"/>): call it from OnEnable, so each enable subscribes once. On a component that is
    /// not live it does not subscribe.</summary>
    public Subscription SubscribeWhileEnabled<THandler>(THandler handler, Action<THandler> add, Action<THandler> remove)
        where THandler : Delegate => OwnWhileEnabled(Subscription.Of(handler, add, remove));

    /// <summary>Completes in the next frame; cancelled when this component is destroyed.</summary>
    public Task NextFrame() => FrameTask.NextFrame(DestroyCancellationToken);

    /// <summary>Completes <paramref name="frames"/> frames from now; cancelled when this component is destroyed.</summary>
    public Task WaitFrames(int frames) => FrameTask.Frames(frames, DestroyCancellationToken);

    /// <summary>Completes on the first frame after <paramref name="seconds"/> of frame time (scaled, unless
    /// <paramref name="ignoreTimeScale"/>); cancelled when this component is destroyed.</summary>
    public Task Delay(float seconds, bool ignoreTimeScale = false) =>
        FrameTask.DelaySeconds(seconds, ignoreTimeScale, DestroyCancellationToken);

    /// <summary>Completes on the first frame at which <paramref name="condition"/> holds (at once when it already
    /// does); cancelled when this component is destroyed.</summary>
    public Task WaitUntil(Func<bool> condition) => FrameTask.WaitUntil(condition, DestroyCancellationToken);

    /// <summary>Completes once <paramref name="condition"/> is false; cancelled when this component is destroyed.</summary>
    public Task WaitWhile(Func<bool> condition) => FrameTask.WaitWhile(condition, DestroyCancellationToken);

    protected virtual void Awake() { }

    protected virtual void OnEnable() { }

    protected virtual void Start() { }

    protected virtual void Update() { }

    protected virtual void LateUpdate() { }

    protected virtual void OnDisable() { }

    protected virtual void OnDestroy() { }

    protected virtual void OnApplicationQuit() { }

    protected virtual void OnBecameVisible() { }

    protected virtual void OnBecameInvisible() { }

    /// <summary>Starts a frame-stepped routine owned by this component: it runs at once up to its first yield, then in
    /// the Routines phase of each frame whose wait is over. On an inactive or destroyed object it logs a warning and
    /// returns a handle that is not running.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var handle = new Routine(this, routine);
        if (Destroyed || DestroyRequested || _sceneObject == null || !_sceneObject.ActiveInHierarchy)
        {
            Log.Warning($"[Routine] Routine not started on '{Name}' ({GetType().Name}): the object is inactive or destroyed");
            handle.MarkFinished();
            return handle;
        }
        GameLoop.ForObject(_sceneObject).Routines.Start(handle);
        return handle;
    }

    /// <summary>Stops a routine of this component; a null or finished handle is ignored.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine == null || !ReferenceEquals(routine.Owner, this)) return;
        routine.Stop();
    }

    /// <summary>Stops every routine this component started.</summary>
    public void StopAllRoutines()
    {
        if (RoutinesOwned == null || RoutinesOwned.Count == 0) return;
        foreach (var routine in RoutinesOwned.ToArray()) routine.Stop();
        RoutinesOwned.Clear();
    }

    // Shortcuts so component code reads like the object's API.
    public T? GetComponent<T>() where T : class => _sceneObject?.GetComponent<T>();

    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        _sceneObject?.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class =>
        _sceneObject?.GetComponentInParent<T>(includeInactive);

    public override string ToString() => $"{GetType().Name} on '{Name}'";

    internal void InvokeAwake() => Awake();

    internal void InvokeOnEnable() => OnEnable();

    internal void InvokeStart() => Start();

    internal void InvokeUpdate() => Update();

    internal void InvokeLateUpdate() => LateUpdate();

    internal void InvokeOnDisable() => OnDisable();

    internal void InvokeOnDestroy() => OnDestroy();

    internal void InvokeOnApplicationQuit() => OnApplicationQuit();

    internal void InvokeOnBecameVisible() => OnBecameVisible();

    internal void InvokeOnBecameInvisible() => OnBecameInvisible();

    internal bool IsAttached => _sceneObject != null;

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    internal void ReleaseOwnedWhileEnabled() => Release(ref _ownedWhileEnabled);

    internal void ReleaseOwned()
    {
        _ownershipClosed = true;
        Release(ref _ownedWhileEnabled);
        Release(ref _owned);
    }

    private void Release(ref List<IDisposable>? list)
    {
        if (list == null) return;
        var items = list;
        list = null;
        for (var i = items.Count - 1; i >= 0; i--)
        {
            try
            {
                items[i].Dispose();
            }
            catch (Exception e)
            {
                Log.Exception($"[Component] Releasing a disposable owned by {this} failed:", e);
            }
        }
    }

    internal void CancelDestroyToken()
    {
        if (_destroyCts == null) return;
        try
        {
            _destroyCts.Cancel();
        }
        catch (AggregateException e)
        {
            Log.Exception($"[Component] A cancellation callback of {this} failed:", e);
        }
        _destroyCts.Dispose();
        _destroyCts = null;
    }
}
