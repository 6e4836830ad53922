using System.Runtime.CompilerServices;
using Client.Accounts;
using Client.Accounts.Scenes;
using Client.Backend.Config;
using Client.DevTools;
using Client.Media.Caches;
using Runtime.Core;
using Client.Sound.Buttons;
using Client.Sound.Controller;
using Client.Presentation.Localization;
using Client.Presentation.Text;
using Client.Presentation.Tooltips;
using Client.Presentation.Widgets;
using Client.Session.Boot;
using Client.Session.Scenes;
using Client.Session.Shared;
using Client.DevTools.Autoplay;
using Client.DevTools.Commands;
using Client.DevTools.Samples;
using Client.DevTools.Window;
using Client.Session.Options;
using Runtime.Diagnostics;
using Runtime.Scenes;

namespace Client;

/// <summary>
/// The composition root: the one place that names every layer. It hands the session core the services and
/// scenes of the layers above it, so no lower layer names a higher one.
/// </summary>
internal static class AppComposition
{
    private static AppOptions _options = new();

    /// <summary>The scene table: the session core's scenes, then the developer scenes.</summary>
    public static AppLayers Layers { get; } = new()
    {
        CreateScenes = CreateScenes,
        ApplyOptions = static options =>
        {
            DeveloperOptions.Apply(options);
            // A game that plays itself retries a failed call on its own.
            ErrorRetryPanel.AutoRetrySeconds = options.Autoplay ? 2f : 0f;
            TooltipReplacementMap.FixedStepRun = options.Headless || options.FixedStep;
        },
        BeforeWindow = static () =>
        {
            GameSceneSound.StartRendering();
            GameLocalization.Prepare();
        },
        OnHostReady = PresentationElements.Register,
        BeforePersistentRoot = static () =>
        {
            ImageCacheHooks.BeforeFirstScene();
            GameSceneSound.BeforeFirstScene();
        },
        BeforeFirstScene = static () =>
        {
            // A fixed-step run is shot frame by frame: the engine's answers must not arrive later on a busy machine.
            if (_options.FixedStep) SettledAnswers.Attach(GameLoop.Current);
            AutoAudioUnloader.CreateWhenFirstSceneLoads();
            // The desktop window's own parts live for the whole run; a frameless window gets its chrome before the
            // first screen shows.
            if (_options.Frameless) WindowChromeRemover.Init();
            DesktopWindowRig.Create();
            if (DeveloperCommands.DeveloperMode) DeveloperCommandPanel.Create();
        },
    };

    /// <summary>
    /// Reads the developer switches once at start (the options, and ZIBBET_DEVELOPER=1 for developer mode): developer
    /// mode adds the developer parts to the game scene, and the developer commands asked for are queued to run when offered.
    /// </summary>
    public static void AttachDeveloperTools(AppOptions options)
    {
        _options = options;
        if (options.EngineMusic) GameSceneSound.ReplacementMusic = EngineMusicOption.Add;
        DeveloperCommands.DeveloperMode = options.Developer || LaunchEnvironment.Current.Developer;
        LoadingScene.ShortenedWaitSeconds = LoadingScene.ReadShortenedWait(LaunchEnvironment.Current.LoadingWait, LoadingScenePass.RealWaitSeconds);
        if (!DeveloperCommands.DeveloperMode) return;
        Session.Game.GameSessionController.RestartOnAppBlockStarting = true;
        // The hand tests write game states through the embedded engine's developer call.
        Environment.SetEnvironmentVariable("ZIBBET_ENGINE_DEV", "1");
        DeveloperCommands.Queue(options.DevCommands);
    }

    // Runs when the app's code loads, in the game and in every test host alike, so the session core's services
    // are never seen unset.
#pragma warning disable CA2255 // the app's own module: its wiring must precede any use of the session core
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void InstallServices()
    {
        // The one read of the process environment: every layer asks the values read here.
        LaunchEnvironment.Current = LaunchEnvironment.Read(Environment.GetEnvironmentVariable);
        Accounts.Scenes.SocialPanelBuilder.DeveloperParts = DevTools.StateLines.SocialPanelStateLines.AttachIfAsked;
        HomeScene.DeveloperParts = HomeAutoplay.AttachIfAsked;
        Content.Scenes.ContentScenes.TeamChoiceDeveloperParts = SelectTeamAutoplay.AttachIfAsked;
        AppServices.Localization = static () => GameLocalization.Service;
        AppServices.AppVersionText = static () => AppversionsController.AppVersionText;
        AppServices.IsCurrentPlatformOutdated = AppversionsController.IsCurrentPlatformOutdated;
        AppServices.AddButtonSounds = static button => button.SceneObject.AddComponent<ButtonSounds>();
        CustomUtils.SelectedLocaleCode = static () => GameLocalization.Service.SelectedLocale?.Code;
        CustomUtils.ArabicTextProcessor = ArabicTextProcessor.ProcessArabicText;
        CustomUtils.LabelArabicTextProcessor = ArabicTextProcessor.ProcessArabicText;
        CustomUtils.RichLabelArabicTextProcessor = ArabicTextProcessor.ProcessArabicText;
    }

    /// <summary>
    /// The game scene's view builder: the block stack, the card table, the panels, the in-game menu, sound, the camera
    /// shake and the attacks, with the developer's parts joined to every view it builds.
    /// </summary>
    public static void RegisterGameSceneParts()
    {
        GameScene.ViewBuilder = new TableView.GameViewBuilder
        {
            MusicFlags = LaunchEnvironment.Current.MusicFlags,
            Attach = GameViewHarness.Attach,
        };
    }

    private static SceneTable CreateScenes()
    {
        var table = AccountsScenes.Create();
        table.Add(TablePreview.SceneName, TablePreview.Build);
        table.Add(PointerLab.SceneName, PointerLab.Build);
        table.Add(TextLab.SceneName, TextLab.Build);
        table.Add(WidgetGallery.SceneName, WidgetGallery.Build);
        table.Add(MediaLab.SceneName, MediaLab.Build);
        table.Add(CardTableLab.SceneName, CardTableLab.Build);
        table.Add(CycleLab.SceneName, CycleLab.Build);
        table.Add(EffectsLab.SceneName, EffectsLab.Build);
        table.Add(BlockModelLab.SceneName, BlockModelLab.Build);
        table.Add(PanelsLab.SceneName, PanelsLab.Build);
        table.Add(MusicLab.SceneName, MusicLab.Build);
        table.Add(DevToolsScene.SceneName, DevToolsScene.Build);
        table.Add(RtlSampleScene.SceneName, RtlSampleScene.Build);
        table.Add(DevTools.MediaTests.MediaTestsScene.SceneName, DevTools.MediaTests.MediaTestsScene.Build);
        table.Add(ContentTour.SceneName, ContentTour.Build);
        table.Add(DevTools.Creation.CreationTour.SceneName, DevTools.Creation.CreationTour.Build);
        table.Add(DevTools.Creation.CreationTour.FailureSceneName, DevTools.Creation.CreationTour.BuildFailure);
        table.Add(DevTools.Creation.CreationTour.LimitSceneName, DevTools.Creation.CreationTour.BuildLimit);
        table.Add(LeaderboardTour.SceneName, LeaderboardTour.Build);
        table.Add(DevTools.Overlays.DevOverlaysScene.SceneName, DevTools.Overlays.DevOverlaysScene.Build);
        return table;
    }
}
