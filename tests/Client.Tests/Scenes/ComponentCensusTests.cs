using System.Reflection;
using Client.Accounts.Settings;
using Client.BlockStack.Blocks;
using Client.BlockStack.Scroller;
using Client.CardTable.Hand;
using Client.CardTable.Motion;
using Client.GamePanels.Shake;
using Client.Session.Game;
using Client.Session.Options;
using Client.Session.Scenes;
using Runtime.Canvas;
using Runtime.Core;

namespace Client.Tests.Scenes;

/// <summary>
/// The component census: the app's scenes run on the scene fixture (the normal start through home and the team choice
/// into the game, one block scored and claimed and a zibbet bought in the next; an attack defended; an own attack's
/// rewards; the settings; register; the menu bar's
/// screens; every developer scene) and every component type they add is collected. A component class of the client that
/// none of them adds is code no player reaches, unless it is listed below with the reason. The same game run checks
/// that the hubs the game wires have listeners.
/// </summary>
public sealed class ComponentCensusTests
{
    /// <summary>Classes no scene of the app adds, on purpose: each with the reason.</summary>
    internal static readonly Dictionary<string, string> Exceptions = new()
    {
        // Developer runs only: attached when a scripted run asks for its state lines or pictures through the environment.
        ["Client.DevTools.StateLines.SocialPanelStateLines"] = "developer runs: state lines of the account-link panel for scripted runs",
        ["Client.DevTools.StateLines.BlockCycleStateLines"] = "developer runs: state lines of the block cycle for scripted runs",
        ["Client.DevTools.StateLines.SpectatingStateLines"] = "developer runs: state lines of spectating for scripted runs",
        ["Client.DevTools.StateLines.TableStateLines"] = "developer runs: state lines and shots of the card table for scripted runs",
        ["Client.DevTools.StateLines.PanelStateLines"] = "developer runs: state lines of the game panels for scripted runs",
        ["Client.DevTools.StateLines.AttackShots"] = "developer runs: pictures of received attack effects (ZIBBET_ATTACK_SHOTS)",
        ["Client.DevTools.Commands.DeveloperCommandPanel"] = "developer runs: the command panel, made with --developer (F9)",
        ["Client.DevTools.HandTests.AutoTests"] = "developer runs: the hand-test harness of the game scene, added with --developer",
        ["Client.DevTools.HandTests.GameTestRunner"] = "developer runs: the hand-test runner of the game scene, added with --developer",
        ["Client.DevTools.MediaTests.DeviceCamera"] = "developer runs: the media-tests scene builds its parts only with --developer",
        ["Client.DevTools.MediaTests.MediaTestsReadout"] = "developer runs: the media-tests scene builds its parts only with --developer",
        ["Client.DevTools.MediaTests.TestAnimatedMediaLoader"] = "developer runs: the media-tests scene builds its parts only with --developer",
        ["Client.DevTools.MediaTests.TestImageLoading"] = "developer runs: the media-tests scene builds its parts only with --developer",
        ["Client.DevTools.MediaTests.TestMediaLoader"] = "developer runs: the media-tests scene builds its parts only with --developer",
        ["Client.DevTools.MediaTests.TextureScalerTest"] = "developer runs: the media-tests scene builds its parts only with --developer",
        ["Client.DevTools.MediaTests.VisualsTest"] = "developer runs: the media-tests scene builds its parts only with --developer",
        ["Client.DevTools.Neighbours.SpinTest"] = "developer runs: the spin test of the game scene, added with --developer",
        ["Client.DevTools.Neighbours.ZibbetGameNeighbourManualTest"] = "developer runs: the neighbour test of the game scene, added with --developer",
        ["Client.DevTools.Overlays.EditorDeepLinksTester"] = "developer runs: the link tester of the game scene, added with --developer",
        ["Client.DevTools.DebugSetSessionContext"] = "developer runs: the game view's driver, added with --developer",
        ["Client.DevTools.DeveloperKeys"] = "developer runs: the F-keys of the view driver and the hand, added with --developer",
        ["Client.Sound.Controller.MusicFlagsOverlay"] = "developer runs: the music flags readout, added with ZIBBET_MUSIC_FLAGS=1",
        ["Client.ProceduralMusic.Players.DefaultMusic"] = "developer runs: the music engine's default music, the game scene's music with --music engine",
        ["Client.ProceduralMusic.Players.CombinationMusic"] = "developer runs: the music engine's combination music, the game scene's music with --music engine",
        // Never placed by design.
        ["Client.Presentation.Tooltips.TooltipAutoSize"] = "a stretching part the tooltip view can direct; neither its template nor any screen names one",
        ["Client.GamePanels.Coins.ScoreCoinsParticles"] = "the score's coin burst that no other component calls; the reward coins fly with the shell emitter",
        ["Client.ProceduralMusic.Synth.Graph.SynthModuleRingMod"] = "the percussion voice's ring modulator, a slot its voice leaves empty in every music scene",
        ["Client.CardTable.Slots.PlayingCardsSlotsController"] = "an earlier playing-card-only slot row that nothing calls; the slot row of the table replaced it",
        ["Client.Session.Scenes.EraseGameAddress"] = "a marker without fields or behaviour",
        ["Client.Presentation.Widgets.MainMenu"] = "holds a current-screen reference and has no behaviour",
        ["Client.GamePanels.Coins.BezierArcPathProvider"] = "a designer's arc tool for laying out coin paths; the emitter builds its arcs itself",
        ["Client.BlockStack.Animations.AnimationSaveBP"] = "the saved-loss animation: the multiplayer visuals never report a saved loss here, so that branch of a lost block never runs",
        ["Client.BlockStack.Animations.MBPLoseAnimatorController"] = "a scene component that can start the save animation by itself; no screen places one (the block's animation controller spawns the save animation)",
        ["Client.Media.Vat.ReceiptVATAnimation"] = "pre-made receipt clip driven by animation events only; no screen plays it",
        ["Client.Media.Video.VideoPreparer"] = "pre-made video clips; no screen of the game plays one",
        ["Client.Media.Players.WebPPlayerBehaviour"] = "a self-contained WebP player for designers' scenes; the game's pictures play through the frame players",
        ["Client.BlockStack.PlayerList.PlayersDataHolder"] = "its live-list fetch is static; the component only carries developer operations bound to scene controls",
        // Kit pieces: their own description is used by no other, and no screen, template or view description places them.
        ["Client.Presentation.Animation.AttackLineController"] = "scene widget kit (the attack line): no screen's description places it",
        ["Client.Presentation.Animation.LineArrowSnapping"] = "scene widget kit (the attack line's arrow head): no screen's description places it",
        ["Client.Presentation.Device.BackgroundPlatformSwitcher"] = "scene widget kit (portrait or landscape background): no screen's description places it",
        ["Client.Presentation.Widgets.LoadSceneButtonLinker"] = "scene widget kit (a button that opens a scene): no screen's description places it",
        ["Client.Presentation.Widgets.InfiniteScrollingUI"] = "scene widget kit (an endless scroll list): no screen's description places it",
        ["Client.Presentation.Text.ChangeAlphaText"] = "scene widget kit (a text fade driven by animation events): no screen's description places it",
        ["Client.Presentation.Widgets.InputFieldButton"] = "scene widget kit (a button over an input field): no screen's description places it",
        ["Client.Presentation.Layout.DistributeChildrenArcWithProgression"] = "3D layout kit (arc with growing radius and rotation): no table part's description uses it",
        ["Client.Presentation.Layout.Scrollable3DContainer"] = "3D layout kit (a draggable container): no table part's description uses it",
        ["Client.Presentation.Pointer3D.ScaleOnHover"] = "3D button kit (grow under the pointer): no table part's description uses it",
        ["Client.Presentation.Widgets.ButtonVisualRunInfo"] = "button kit (the run-information variant of the two-look button): the run information's description names the plain two-look button",
        ["Client.Presentation.Widgets.ToggleBaseSpriteSwitcher"] = "button kit (toggle looks): no screen's description places it",
        ["Client.Presentation.Widgets.ToggleSpriteSwitcher"] = "button kit (toggle looks): no screen's description places it",
        ["Client.Presentation.Widgets.ToggleWithSlidingPanel"] = "tween widget kit (follows a sliding panel's state): no screen's description places it",
        ["Client.Presentation.Widgets.ScrollReset"] = "tween widget kit (scroll view reset): no screen's description places it",
        ["Client.Presentation.Device.UIElementAspectRatioScaler"] = "overlay kit (aspect-ratio scaling): no screen's description places it",
        ["Client.Presentation.Device.GPUInstancingActivator"] = "overlay kit (instanced meshes): no screen's description places it",
        ["Client.Presentation.Localization.RTLExtendedLocalizeStringEvent"] = "locale kit (a right-to-left localised string event): no screen's description places it",
        ["Client.Presentation.Text.ArabicTextFixerRuntime"] = "right-to-left kit (per-label shaping on locale change): no screen's description places it; labels use the shared processor",
        ["Client.Presentation.Text.ArabicTextLineBreaker"] = "right-to-left kit (per-label line breaking): no screen's description places it; labels use the shared processor",
        ["Client.Presentation.Localization.LocalizeLegacyFont"] = "localised fonts kit: no screen's description places it",
        ["Client.Presentation.Localization.LocalizeTextFont"] = "localised fonts kit: no screen's description places it",
        ["Client.Presentation.Animation.Rotator"] = "shared helpers (a spinning decoration): no screen's description places it",
        ["Client.Presentation.Device.DisableOnPlatform"] = "shared helpers (off on some platforms): no screen's description places it",
        ["Client.Presentation.Device.SafeAreaAdjuster"] = "shared helpers (cameras fitted to the safe area): no screen's description places it",
        ["Client.Presentation.Device.ScreenCameraAdjuster"] = "shared helpers (camera pulled back on narrow screens): no screen's description places it",
        ["Client.CardTable.Motion.JoinToObject"] = "card motion (keeps one object on another): no card template's or screen's description places it",
        ["Client.Media.Caches.SessionImageLoader"] = "developer: the memory tier's state is static; the component only carries its diagnostic commands",
    };

    private static readonly (string Scene, int Frames)[] PlainRuns =
    [
        (AppScenes.Register, 300),
        ("Boosts", 200),
        ("Zibbets", 200),
        ("Wallet", 200),
        ("TablePreview", 200),
        ("pointer-lab", 300),
        ("text-lab", 300),
        ("widget-gallery", 400),
        ("card-table", 600),
        ("cycle-lab", 1100),
        ("effects-lab", 300),
        ("block-model-lab", 1230),
        ("panels-lab", 510),
        ("account-panels", 330),
        ("music-lab", 300),
        ("dev-tools", 120),
        ("rtl-sample", 120),
        ("media-tests", 120),
        ("content-tour", 200),
        ("leaderboard-tour", 1040),
        ("dev-overlays", 120),
    ];

    [Fact]
    public void Every_component_class_of_the_client_is_added_by_a_scene_or_listed_with_its_reason()
    {
        var added = new HashSet<Type>();
        var hubs = new Dictionary<string, bool>();
        void Run(SceneRunOptions options, Action<SceneFixture> play)
        {
            using var app = new SceneFixture(options);
            play(app);
            added.UnionWith(app.AddedTypes);
        }

        Run(new SceneRunOptions { Autoplay = true, HoldAtBlock = 2 }, app => PlayOneBlockAndShop(app, hubs));
        Run(new SceneRunOptions
        {
            Autoplay = true, HoldAtBlock = 2, AwaitAttackSeconds = 12, SeedGame = GameSeed.Parse(WinningSeed), WorldScenario = "defence:146/125",
        }, DefendAnAttack);
        // The first block's own attack with the auto-attacking zibbet reaches a bot placed above; its rewards come back in the kill feed.
        Run(new SceneRunOptions { Autoplay = true, HoldAtBlock = 3, SeedGame = GameSeed.Parse("20:142"), WorldScenario = "above:2,3" }, app =>
            app.Until(() => app.AddedTypes.Contains(typeof(Client.GamePanels.KillFeed.KillFeedElement)), 9000, "the kill feed of the own attack's rewards"));
        Run(new SceneRunOptions(), OpenTheSettings);
        foreach (var (scene, frames) in PlainRuns) Run(new SceneRunOptions { Scene = scene }, app => app.Step(frames));
        // The media lab's pictures come over loopback from the engine's object store and decode on worker threads: the
        // frames wait for them with a millisecond between frames, so a busy machine only makes the run slower.
        Run(new SceneRunOptions { Scene = "media-lab" }, app => app.Until(() =>
        {
            Thread.Sleep(1);
            return app.LinesContaining("[MediaLab] ready:") > 0;
        }, 20000, "the media lab's pictures"));

        // The creation tour goes on once its pictures are uploaded to the object store and its zibcoins created: the
        // frames wait for its last step's chooser as the media lab's wait for its pictures.
        Run(new SceneRunOptions { Scene = Client.DevTools.Creation.CreationTour.SceneName }, app => app.Until(() =>
        {
            Thread.Sleep(1);
            return app.AddedTypes.Contains(typeof(Client.Media.Scaling.ImageFileChooser));
        }, 20000, "the creation tour's image chooser"));

        var classes = typeof(AppScenes).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(Component)) && !t.IsAbstract && !t.IsGenericTypeDefinition)
            .Select(t => t.FullName!).ToHashSet();
        var addedNames = added.Select(t => t.FullName!).ToHashSet();
        var listed = Exceptions.Keys.ToList();

        var unknown = listed.Where(n => !classes.Contains(n)).ToList();
        Assert.True(unknown.Count == 0, "Listed but no such component class: " + string.Join(", ", unknown));
        var placedAfterAll = Exceptions.Keys.Where(addedNames.Contains).ToList();
        Assert.True(placedAfterAll.Count == 0, "Listed as never added, but a scene adds them now (take them off the list): " + string.Join(", ", placedAfterAll));
        var orphans = classes.Where(n => !addedNames.Contains(n) && !listed.Contains(n)).Order().ToList();
        Assert.True(orphans.Count == 0, "Component classes that no scene adds (place them where they belong, or list them with the reason):\n" +
            string.Join('\n', orphans));

        var silent = hubs.Where(h => !h.Value).Select(h => h.Key).ToList();
        Assert.True(silent.Count == 0, "Hubs of the game view without a listener: " + string.Join(", ", silent));
    }

    /// <summary>The normal start under autoplay: block 1 scored and claimed with the receipt's button, block 2 discards and
    /// buys a zibbet, then holds. The hubs are read while the receipt stands.</summary>
    private static void PlayOneBlockAndShop(SceneFixture app, Dictionary<string, bool> hubs)
    {
        app.Until(() => app.SceneName == AppScenes.Game, 1500, "the game scene");
        var context = app.UntilFound<BlockSessionContext>(300, c => c.Mode == GameSessionController.GameMode.Game);
        var scroller = app.UntilFound<SlotsScrollController>(300);
        app.Until(() => scroller.OwnReceipt is { CanClaim: true }, 4000, "the first block's receipt");
        var receipt = scroller.OwnReceipt!;
        var hand = app.Find<PlayingHandController>()!;
        hubs["scoring cues"] = hand.layoutAnimationController?.Sounds != null;
        hubs["receipt claim"] = Listeners(receipt, "OnClaimClickButton").Length > 0;
        hubs["view claim"] = Listeners(context.LocalUIEvents, "OnClaimRewardClicked").Length > 0;
        hubs["limit rise"] = Listeners(null, typeof(BlockStackCues), "OnLimitColumnRise").Length > 0;
        hubs["panel shake"] = new[] { "OnShopOpened", "OnSessionInfoOpenClicked", "OnShowDeckClicked" }
            .All(e => Listeners(context.LocalUIEvents, e).Any(d => d.Target is CameraShakeDeckOpen));
        hubs["effects switch"] = Listeners(null, typeof(SettingsManager), "OnSettingChanged").Any(d => d.Target is VFXDisable);
        hubs["view shake"] = context.CameraShake != null;
        app.Until(() => app.LinesContaining("[TableAutoPlayer] Holding in block 2") > 0, 4000, "the hold in block 2");
        Assert.True(app.LinesContaining("[TableAutoPlayer] Bought zibbet") > 0, "no zibbet was bought in block 2:\n" + app.Tail(60));
    }

    /// <summary>A balance and owned zibbets with which the autoplayer's first block wins.</summary>
    private const string WinningSeed = "4:8";

    /// <summary>A bot below attacks in block 1 and the player is given an unchainer: block 1 is played and claimed, and at
    /// block 2's start the defence breaks the attack's chains.</summary>
    private static void DefendAnAttack(SceneFixture app)
    {
        app.Until(() => app.LinesContaining("[TableAutoPlayer] Holding in block 2") > 0, 6000, "the hold in block 2");
        app.Until(() => app.AddedTypes.Contains(typeof(BreakFreeFX)), 1500, "the defence breaking the chains");
    }

    /// <summary>The normal start without autoplay to home, then the settings opened with their button.</summary>
    private static void OpenTheSettings(SceneFixture app)
    {
        app.Until(() => app.SceneName == AppScenes.Home, 900, "the home scene");
        app.Click(app.UntilFound<UIButton>(120, b => b.SceneObject.Name == "Settings"));
        app.Until(() => app.LinesContaining("[HomeScene] Settings opened") > 0, 10, "the settings panel");
        app.Step(200);
    }

    private static Delegate[] Listeners(object owner, string eventName) => Listeners(owner, owner.GetType(), eventName);

    /// <summary>The handlers attached to an event (a static one when <paramref name="owner"/> is null), read from its backing field.</summary>
    private static Delegate[] Listeners(object? owner, Type type, string eventName)
    {
        var flags = BindingFlags.NonPublic | (owner == null ? BindingFlags.Static : BindingFlags.Instance);
        var field = type.GetField(eventName, flags) ?? throw new InvalidOperationException($"{type.Name}.{eventName} has no backing field");
        return (field.GetValue(owner) as Delegate)?.GetInvocationList() ?? [];
    }
}
