using Runtime.Scenes;

namespace Client.Session.Boot;

/// <summary>
/// What the subsystems above the session core add to a run; the app's composition root hands it to
/// <see cref="AppShell.Run"/>, so the session core names none of them.
/// </summary>
public sealed class AppLayers
{
    /// <summary>The scene table: the session core's scenes and those of the layers above.</summary>
    public required Func<SceneTable> CreateScenes { get; init; }

    /// <summary>Hands the run's options to the layers above (their switches), before the frame loop exists.</summary>
    public Action<Options.AppOptions> ApplyOptions { get; init; } = static _ => { };

    /// <summary>Runs before the window opens (and before the frame loop exists): starts work for the thread pool that
    /// needs neither, so it runs while the window opens.</summary>
    public Action BeforeWindow { get; init; } = static () => { };

    /// <summary>Runs once the window (or the headless host) exists, before the scene table is set.</summary>
    public Action OnHostReady { get; init; } = static () => { };

    /// <summary>Runs on the main loop before the persistent root is made (folders and caches the root's services
    /// may use).</summary>
    public Action BeforePersistentRoot { get; init; } = static () => { };

    /// <summary>Runs once the project context exists, just before the first scene loads.</summary>
    public Action BeforeFirstScene { get; init; } = static () => { };
}
