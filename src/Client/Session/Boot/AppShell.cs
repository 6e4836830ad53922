using System.Runtime.InteropServices;
using Client.Presentation.Localization;
using Client.Presentation.Widgets;
using Client.Session.DeepLinks;
using Client.Session.Options;
using Client.Session.Scenes;
using Client.Session.Shared;
using Runtime.Audio;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Platform;
using Runtime.Resources;
using Runtime.Scenes;
using Runtime.Timing;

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

    /// <summary>Runs the game; returns the process exit code.</summary>
    public static int Run(AppOptions options)
    {
        if (options.DataDirectory != null) AppPaths.SetDataFolder(options.DataDirectory);
        var socketPath = DeepLinkInstanceChannel.DefaultSocketPath();
        if (options.DeepLink != null && socketPath != null && DeepLinkInstanceChannel.TryForward(socketPath, options.DeepLink))
        {
            Console.WriteLine("[AppShell] The link was handed to the running game");
            return 0;
        }
        ApplyVerboseSwitches(options.VerboseClasses, Environment.GetEnvironmentVariable("ZIBBET_VERBOSE"));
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
        Log.StartFileLog();
        // A crash on any thread and a failed task nobody awaited end up in the log file, not only on stderr.
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
            Log.Error($"[AppShell] Unhandled exception, the game stops: {e.ExceptionObject}");
        TaskScheduler.UnobservedTaskException += (_, e) =>
        {
            Log.Exception("[AppShell] A task failed and nobody observed it:", e.Exception);
            e.SetObserved();
        };
        LocalEngine.Host.EmbeddedEngine.ConfigureFromEnvironment(AppPaths.DataFolder);
        DeveloperOptions.Autoplay = options.Autoplay;
        DeveloperOptions.HoldAtBlock = options.HoldAtBlock;
        ErrorRetryPanel.AutoRetrySeconds = options.Autoplay ? 2f : 0f;
        DeepLinkManager.SetLaunchUrl(options.DeepLink);
        // Headless runs step a fixed 1/60 s per frame so they are deterministic and fast.
        IFrameClock clock = options.Headless || options.FixedStep ? new FixedStepFrameClock(60) : new RealFrameClock();
        using var loop = new GameLoop(clock);
        PlatformHost host;
        try
        {
            host = PlatformHost.Attach(loop, new WindowOptions
            {
                Title = WindowTitle,
                Width = ViewWidth,
                Height = ViewHeight,
                Headless = options.Headless,
            });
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
            Presentation.Widgets.PresentationElements.Register();
            SceneManager.Table = AppScenes.Create();
            var first = options.SceneName ?? AppScenes.Loading;
            if (SceneManager.Table.IndexOf(first) < 0)
            {
                Console.Error.WriteLine($"[AppShell] No scene named \"{first}\"; scenes: {string.Join(", ", AppScenes.Names)}");
                Log.StopFileLog();
                return 2;
            }
            // One audio device for the whole run (raylib allows one); with no sound card the mix goes to the null sink.
            using var audio = AudioDevice.Open(new AudioMixer(), useHardware: !options.Headless);
            BeforeFirstScene?.Invoke();
            ProjectContextInitializer.OnBeforeSceneLoad();
            Presentation.Localization.AutoAudioUnloader.CreateWhenFirstSceneLoads();
            using var channel = socketPath == null ? null
                : DeepLinkInstanceChannel.Listen(socketPath, DeepLinkManager.OnDeepLinkFromOtherInstance, loop.SynchronizationContext);
            if (!options.Headless) RegisterScheme();
            using var capture = FrameCapture.Install(loop, options);
            // Ctrl+C and a polite kill end the run like closing the window: the frame finishes, OnApplicationQuit
            // runs (stores flush), and the exit code is 0.
            using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, context => QuitOnSignal(loop, context));
            using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context => QuitOnSignal(loop, context));
            Log.Info($"[AppShell] Starting with scene {first}{(options.Headless ? " (headless)" : "")}");
            _ = SceneLoader.Instance!.LoadScene(new SceneReference(first));
            loop.Run(options.Frames);
        }
        AppPaths.ClearCacheFolder();
        Log.Info("[AppShell] Quit");
        Log.StopFileLog();
        return 0;
    }

    /// <summary>Runs on the main loop before the first scene loads and before the persistent root is made: the
    /// subsystems above the session core hook their start-up in here (the program sets it).</summary>
    public static Action? BeforeFirstScene { get; set; }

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
