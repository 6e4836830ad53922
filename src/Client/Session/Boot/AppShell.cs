using System.Runtime.InteropServices;
using Client.Backend.Config;
using Client.Backend.Methods;
using Client.Backend.Native;
using Client.Session.DeepLinks;
using Client.Session.Options;
using Client.Session.Scenes;
using Client.Session.Shared;
using Runtime.Audio;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Platform;
using Runtime.Rendering;
using Runtime.Resources;
using Runtime.Scenes;
using Runtime.Tasks;
using Runtime.Timing;
using Runtime.UIDocuments;

namespace Client.Session.Boot;

/// <summary>
/// Start-up of the game: build the runtime (paths, log, frame loop, window), register the scenes, load the
/// first scene, run the loop until the window closes or the frame budget of the run is spent.
/// </summary>
public static class AppShell
{
    public const string WindowTitle = "ZibbetGame";

    /// <summary>One portrait view (76:135).</summary>
    public const int ViewWidth = 405;
    public const int ViewHeight = 720;

    /// <summary>The window of a run. A fixed-step run's time is its frame count, so its window draws each frame as soon
    /// as the last one is done instead of waiting for the wall clock.</summary>
    internal static WindowOptions WindowFor(AppOptions options) => new()
    {
        Title = WindowTitle,
        Width = ViewWidth,
        Height = ViewHeight,
        Headless = options.Headless,
        TargetFps = options.FixedStep ? 0 : ApplicationParametersSetter.TargetFrameRate,
    };

    /// <summary>Runs the game with what the layers above add; returns the process exit code.</summary>
    public static int Run(AppOptions options, AppLayers layers)
    {
        if (options.DataDirectory != null) AppPaths.SetDataFolder(options.DataDirectory);
        ApplyVerboseSwitches(options.VerboseClasses, LaunchEnvironment.Current.VerboseClasses);
        // A driver of the window waits for each press to be read before it releases it.
        Runtime.Input.Input.ReportButtons = LaunchEnvironment.Current.InputLines;
        try
        {
            _ = AppPaths.DataFolder; // created here, so a folder that cannot exist stops the start with one clear line
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"[AppShell] The data folder cannot be created ({e.Message}): settings and logs could not be kept. " +
                "Pass --data-dir DIR or set ZIBBET_DATA_DIR to a writable folder.");
            return 4;
        }
        var socketPath = DeepLinkInstanceChannel.DefaultSocketPath(dataFolder: AppPaths.DataFolder);
        if (options.DeepLink != null && socketPath != null && DeepLinkInstanceChannel.TryForward(socketPath, options.DeepLink))
        {
            Console.WriteLine("[AppShell] The link was handed to the running game");
            return 0;
        }
        // Two games on one data folder would run two engines on one database and one journal.
        InstanceLock? instance;
        try
        {
            instance = InstanceLock.TryAcquire(AppPaths.DataFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"[AppShell] The data folder '{AppPaths.DataFolder}' cannot be written ({e.Message}): the game could not " +
                "keep its progress there. Pass --data-dir DIR or set ZIBBET_DATA_DIR to a writable folder.");
            return 4;
        }
        using var instanceLock = instance;
        if (instance == null)
        {
            Console.Error.WriteLine($"[AppShell] Another ZibbetGame is already running on the data folder '{AppPaths.DataFolder}'; " +
                "this one exits. Pass --data-dir DIR to run a second game on a folder of its own.");
            return 5;
        }
        Log.StartFileLog();
        // A crash on any thread and a failed task nobody awaited end up in the log file, not only on stderr.
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
            Log.Error($"[AppShell] Unhandled exception, the game stops: {e.ExceptionObject}");
        TaskScheduler.UnobservedTaskException += (_, e) =>
        {
            Log.Exception("[AppShell] A task failed and nobody observed it:", e.Exception);
            e.SetObserved();
        };
        // The embedded engine's lines join the game's log (the file stamps them); its chatty ones follow --verbose.
        LocalEngine.Core.EngineLog.Sink = Log.Info;
        LocalEngine.Core.EngineLog.VerboseSwitch = Log.IsVerbose;
        LocalEngine.Core.EngineLog.VerboseSink = Log.Verbose;
        LocalEngine.Host.EmbeddedEngine.ConfigureFromEnvironment(AppPaths.DataFolder);
        // The embedded engine opens its database and seeds its world while the loading screen waits, so the first
        // call after the wait finds it running; the client's calls still come when they always did. A developer scene
        // has no wait and may set the engine's world up before its first call, so it starts the engine itself.
        if (options.SceneName is null && Engine.EntryPoints.IsComplete && Engine.Kind == EngineBindingKind.Embedded)
            Task.Run(() => LocalEngine.Host.EmbeddedEngine.TryGetShared(out _, out _)).Forget("[AppShell] Starting the embedded engine");
        Game.GameSeeding.Seed = options.SeedGame;
        layers.ApplyOptions(options);
        // A start of its own (not a developer scene, a test's shortened wait or a headless run) replays the last one's
        // compiling, or warms the code up while the loading screen waits.
        var usualStart = options.SceneName is null && !options.Headless && LoadingScene.ShortenedWaitSeconds is null;
        var replaysStart = usualStart && StartProfile.Begin(AppPaths.DataFolder);
        // The C heap is set before the threads started next first allocate from it.
        NativeHeap.Configure();
        layers.BeforeWindow();
        DeepLinkManager.SetLaunchUrl(options.DeepLink);
        // A played block's message is written to disk before it is sent and kept until the backend confirmed it.
        Client.Backend.Methods.ZibbetGame.QueueGameMessage = Game.GameMessagesSender.SendMessage;
        // Headless runs step a fixed 1/60 s per frame so they are deterministic and fast.
        IFrameClock clock = options.Headless || options.FixedStep ? new FixedStepFrameClock(60) : new RealFrameClock();
        using var loop = new GameLoop(clock);
        PlatformHost host;
        try
        {
            host = PlatformHost.Attach(loop, WindowFor(options));
        }
        catch (DisplayUnavailableException e)
        {
            Console.Error.WriteLine(e.Message);
            Log.StopFileLog();
            return 3;
        }

        using (host)
        {
            // Markup documents of every scene may use the custom elements.
            layers.OnHostReady();
            var table = SceneManager.Table = layers.CreateScenes();
            var first = options.SceneName ?? AppScenes.Loading;
            if (table.IndexOf(first) < 0)
            {
                var names = Enumerable.Range(0, table.Count).Select(table.NameOf);
                Console.Error.WriteLine($"[AppShell] No scene named \"{first}\"; scenes: {string.Join(", ", names)}");
                Log.StopFileLog();
                return 2;
            }
            // One audio device for the whole run (raylib allows one); with no sound card the mix goes to the null sink.
            using var audio = AudioDevice.Open(new AudioMixer(), useHardware: !options.Headless);
            layers.BeforePersistentRoot();
            ProjectContextInitializer.OnBeforeSceneLoad();
            layers.BeforeFirstScene();
            using var channel = socketPath == null ? null
                : DeepLinkInstanceChannel.Listen(socketPath, DeepLinkManager.OnDeepLinkFromOtherInstance, loop.SynchronizationContext);
            // A file written and a helper program asked: nothing the first scene waits for, so the pool does it.
            if (!options.Headless) Task.Run(RegisterScheme).Forget("[AppShell] Registering the link scheme");
            using var capture = FrameCapture.Install(loop, options);
            // Ctrl+C and a polite kill end the run like closing the window: the frame finishes, OnApplicationQuit
            // runs (stores flush), and the exit code is 0.
            using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, context => QuitOnSignal(loop, context));
            using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context => QuitOnSignal(loop, context));
            // The window's first picture is the first scene's: the scene loader's frames before it is built have nothing
            // new to show, so they neither draw nor wait for their slot (unless a picture of one is asked for).
            if (AppWindow.IsOpen && Renderer.DrawThisFrame is null) Renderer.DrawThisFrame = DrawOnceFirstSceneBuilt;
            // While the scene loader holds the shown scene until the next one is built, its frames carry the load forward
            // and need not wait for their slot: the next screen comes that much sooner.
            Renderer.PaceThisFrame ??= PacedUnlessLoading;
            Log.Info($"[AppShell] Starting with scene {first}{(options.Headless ? " (headless)" : "")}");
            SceneLoader.Instance!.LoadScene(new SceneReference(first)).Forget("[AppShell] LoadScene");
            // The game's code compiles while the loading screen waits; a shortened wait has no time to hide it in. A
            // replayed start compiles its code from its first moment instead, but the contracts and the markup reader
            // are still warmed: the profile holds compiled methods only.
            if (options.SceneName is null && LoadingScene.ShortenedWaitSeconds is null)
                CodeWarmup.Start(PrepareStart, replaysStart ? [] : [typeof(AppShell).Assembly, typeof(GameLoop).Assembly]).Forget("[AppShell] Compiling ahead");
            loop.Run(options.Frames);
            if (Renderer.DrawThisFrame == DrawOnceFirstSceneBuilt) Renderer.DrawThisFrame = null;
            if (Renderer.PaceThisFrame == PacedUnlessLoading) Renderer.PaceThisFrame = null;
        }
        // After the last frame and the stores' flush: the engine checkpoints and closes its database.
        LocalEngine.Host.EmbeddedEngine.ShutdownShared();
        AppPaths.ClearCacheFolder();
        Log.Info("[AppShell] Quit");
        Log.StopFileLog();
        return 0;
    }

    /// <summary>Turns on the verbose lines of the classes named by --verbose and by ZIBBET_VERBOSE (a comma list);
    /// "*" turns on every class.</summary>
    internal static void ApplyVerboseSwitches(IEnumerable<string> fromOptions, string? fromEnvironment)
    {
        var names = fromOptions.Concat((fromEnvironment ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        foreach (var name in names)
        {
            if (name == "*") Log.AllVerbose = true;
            else Log.SetVerbose(name, true);
        }
    }

    private static readonly Func<bool> PacedUnlessLoading = static () => SceneLoader.Instance is not { IsLoading: true };

    /// <summary>What the first frames after the wait need beside their code: the JSON contracts of the engine's start,
    /// the version gate and the guest sign-in, and the markup reader, warmed on the bootstrap's overlay.</summary>
    private static void PrepareStart()
    {
        BackendJson.Prepare(typeof(EngineConfig), typeof(EngineResponse), typeof(bool), typeof(AppVersion), typeof(JwtAuth));
        try
        {
            _ = MarkupDocument.FromFile(Path.Combine(AppPaths.ResourcesFolder, "ui", "overlay.xml"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            // The bootstrap reads it again and reports what is wrong.
        }
    }

    private static readonly Func<bool> DrawOnceFirstSceneBuilt = static () =>
    {
        if (SceneManager.ActiveScene is not { BuildIndex: >= 0 }) return Screenshot.PendingCount > 0;
        Renderer.DrawThisFrame = null;
        return true;
    };

    private static void QuitOnSignal(GameLoop loop, PosixSignalContext context)
    {
        context.Cancel = true;
        Log.Info($"[AppShell] {context.Signal}: quitting");
        // Asked from the main loop's queue, so the quit lands before the frame's Update and that frame is the last
        // one drawn (and saved by --screenshot).
        loop.SynchronizationContext.Post(loop.RequestQuit);
    }

    private static void RegisterScheme()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            DeepLinkRegistrar.EnsureRegistered(DeepLinksInitializer.TrustedScheme, WindowTitle);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("[AppShell] The link scheme could not be registered: " + e.Message);
        }
    }
}
