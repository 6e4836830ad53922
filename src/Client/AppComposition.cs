using System.Runtime.CompilerServices;
using Client.Accounts;
using Client.Accounts.Scenes;
using Client.DevTools;
using Client.Media.Caches;
using Client.Sound.Buttons;
using Client.Sound.Controller;
using Client.Presentation.Localization;
using Client.Presentation.Text;
using Client.Presentation.Widgets;
using Client.Session.Boot;
using Client.Session.Scenes;
using Client.Session.Shared;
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
        OnHostReady = PresentationElements.Register,
        BeforePersistentRoot = static () =>
        {
            ImageCacheHooks.BeforeFirstScene();
            GameSceneSound.BeforeFirstScene();
        },
        BeforeFirstScene = static () =>
        {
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
    /// mode adds the harnesses to the game scene, and a scripted run's commands are queued to run when offered.
    /// </summary>
    public static void AttachDeveloperTools(AppOptions options)
    {
        _options = options;
        DeveloperCommands.DeveloperMode = options.Developer || Environment.GetEnvironmentVariable("ZIBBET_DEVELOPER") == "1";
        DeveloperOptions.LoadingWaitSeconds = DeveloperOptions.ReadLoadingWait(Environment.GetEnvironmentVariable("ZIBBET_LOADING_WAIT"), LoadingScenePass.RealWaitSeconds);
        if (!DeveloperCommands.DeveloperMode) return;
        GameSceneParts.Additions += DeveloperGameParts.Add;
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
    /// The game scene's parts of the higher layers: the block stack, the card table, the in-game menu, sound and the
    /// camera shake (session tests keep the session core's stand-ins by not calling this).
    /// </summary>
    public static void RegisterGameSceneParts()
    {
        GameSceneParts.BlockStack = BlockStack.Stage.BlockStackStage.Build;
        GameSceneParts.BindBlockStack = BlockStack.Stage.BlockStackStage.Bind;
        CardTable.Table.GameTable.Register();
        GamePanels.Menu.GameMenu.Register();
        // The game scene's sound: music, cues and ambience.
        GameSceneParts.Additions = GameSceneSound.Build;
        GameSceneParts.Additions += GamePanels.Shake.CameraShakeRig.Add;
        // The attack presentation, the attack intake and the kill feed, after the table and the panels they bind to.
        GameSceneParts.Additions += GamePanels.Intake.AttackStage.Add;
        // Received attacks show their zibbets' effects with the scene's table parts; the own attack wraps them.
        GameSceneParts.Additions += GamePanels.Attacks.ReceivedAttackStage.Add;
        GameSceneParts.Additions += GamePanels.OwnAttack.OwnAttackScene.Add;
        if (Environment.GetEnvironmentVariable(GameSceneSound.FlagsVariable) == "1") GameSceneParts.Additions += GameSceneSound.AddFlagsOverlay;
        // Developer mode only: the view driver and the developer keys.
        GameSceneParts.Additions += DeveloperKeys.Add;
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
        table.Add(DevTools.Overlays.DevOverlaysScene.SceneName, DevTools.Overlays.DevOverlaysScene.Build);
        return table;
    }
}
