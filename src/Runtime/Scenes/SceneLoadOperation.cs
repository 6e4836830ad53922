using System.Runtime.CompilerServices;

namespace Runtime.Scenes;

/// <summary>
/// A running scene load or unload. Progress rises over the frames after the request; while
/// <see cref="AllowSceneActivation"/> is false it stops at 0.9 and the scene is not built. Once allowed, the scene is
/// activated in the next MainLoopQueue phase: built, awake, and the load events raised; then <see cref="IsDone"/>,
/// <see cref="Progress"/> 1 and <see cref="Completed"/>. Awaiting the operation returns the scene or throws the failure
/// (a factory that threw). Main thread only.
/// </summary>
public sealed class SceneLoadOperation
{
    private readonly TaskCompletionSource<Scene> _completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private Action<SceneLoadOperation>? _completed;

    internal SceneLoadOperation(string sceneName, int buildIndex, LoadSceneMode mode, bool isUnload)
    {
        SceneName = sceneName;
        BuildIndex = buildIndex;
        Mode = mode;
        IsUnload = isUnload;
    }

    public string SceneName { get; }

    public int BuildIndex { get; }

    public LoadSceneMode Mode { get; }

    public bool IsUnload { get; }

    /// <summary>0 to 0.9 while loading, 1 when done.</summary>
    public float Progress { get; internal set; }

    /// <summary>When false the load holds at 0.9; setting it true lets the scene activate in the next frame.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    public bool IsDone { get; private set; }

    /// <summary>The scene that was loaded or unloaded, once known.</summary>
    public Scene? Scene { get; internal set; }

    public Exception? Error { get; private set; }

    /// <summary>Raised when the operation is done (at once for a late subscriber).</summary>
    public event Action<SceneLoadOperation> Completed
    {
        add
        {
            if (IsDone) value(this);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    public Task<Scene> Task => _completion.Task;

    public TaskAwaiter<Scene> GetAwaiter() => _completion.Task.GetAwaiter();

    internal void Complete(Scene scene)
    {
        Scene = scene;
        Progress = 1f;
        IsDone = true;
        _completion.TrySetResult(scene);
        Raise();
    }

    internal void Fail(Exception error)
    {
        Error = error;
        IsDone = true;
        _completion.TrySetException(error);
        Raise();
    }

    private void Raise()
    {
        var handlers = _completed;
        _completed = null;
        handlers?.Invoke(this);
    }
}
