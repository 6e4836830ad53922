/*
 * Takes the game from parsed options to an exit code. Run first tries to pass a link to a running
 * game, and only if that fails starts the log, engine settings, loop and window. Inside the host
 * it sets the scene table, checks the first scene's name, requests that scene and blocks in the
 * loop. It returns 0 after a normal or forwarded run, 2 for an unknown scene and 3 without a
 * display; exits after the log has started also stop it.
 */
using Runtime.Core;
using Runtime.Logging;
using Runtime.Platform;
using Runtime.Resources;
using Runtime.Scenes;
using Runtime.Timing;

namespace Client.Session;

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
        // Must come before the engine is configured, which is given AppPaths.DataFolder below.
        if (options.DataDirectory != null) AppPaths.SetDataFolder(options.DataDirectory);
        var socketPath = DeepLinkInstanceChannel.DefaultSocketPath();
        if (options.DeepLink != null && socketPath != null && DeepLinkInstanceChannel.TryForward(socketPath, options.DeepLink))
        {
            Console.WriteLine("[AppShell] The link was handed to the running game");
            return 0;
        }
        Log.StartFileLog();
        LocalEngine.Host.EmbeddedEngine.ConfigureFromEnvironment(AppPaths.DataFolder);
        DeveloperOptions.Autoplay = options.Autoplay;
        DeveloperOptions.HoldAtBlock = options.HoldAtBlock;
        ErrorRetryPanel.AutoRetrySeconds = options.Autoplay ? 2f : 0f;
        DeepLinkManager.SetLaunchUrl(options.DeepLink);
        // Headless runs step a fixed 1/60 s per frame so they are deterministic and fast.
        IFrameClock clock = options.Headless || options.FixedStep ? new FixedStepFrameClock(60) : new RealFrameClock();
        // Declared outside the host's using block, so the loop is disposed after the host attached
        // to it.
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
            SceneManager.Table = AppScenes.Create();
            var first = options.SceneName ?? AppScenes.Loading;
            // A negative index means the name is not in the table, so the run ends here before the
            // project context is set up.
            if (SceneManager.Table.IndexOf(first) < 0)
            {
                Console.Error.WriteLine($"[AppShell] No scene named \"{first}\"; scenes: {string.Join(", ", AppScenes.Names)}");
                Log.StopFileLog();
                return 2;
            }
            ProjectContextInitializer.OnBeforeSceneLoad();
            Presentation.AutoAudioUnloader.CreateWhenFirstSceneLoads();
            // Without a socket path there is no channel, and using accepts the null. Otherwise
            // links from other instances reach DeepLinkManager, with the loop's synchronization
            // context passed along.
            using var channel = socketPath == null ? null
                : DeepLinkInstanceChannel.Listen(socketPath, DeepLinkManager.OnDeepLinkFromOtherInstance, loop.SynchronizationContext);
            if (!options.Headless) RegisterScheme();
            using var capture = FrameCapture.Install(loop, options);
            Log.Info($"[AppShell] Starting with scene {first}{(options.Headless ? " (headless)" : "")}");
            // The result is discarded, so control goes straight on to the loop;
            // SceneLoader.Instance has to exist by now.
            _ = SceneLoader.Instance!.LoadScene(new SceneReference(first));
            loop.Run(options.Frames);
        }
        Log.Info("[AppShell] Quit");
        Log.StopFileLog();
        return 0;
    }

    private static void RegisterScheme()
    {
        // Registration is optional: other systems skip it, and an I/O or access failure only logs
        // a warning so the game still starts. Other exceptions pass through to Run.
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
