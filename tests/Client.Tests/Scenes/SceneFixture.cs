using System.Numerics;
using Client.Presentation.Pointer3D;
using Client.Session.Boot;
using Client.Session.DeepLinks;
using Client.Session.Game;
using Client.Session.Options;
using Client.Session.Scenes;
using Client.Tests.Content;
using Runtime.Audio;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Input;
using Runtime.UIDocuments;
using Runtime.Logging;
using Runtime.Physics;
using Runtime.Platform;
using Runtime.Rendering;
using Runtime.Resources;
using Runtime.Scenes;
using Runtime.Timing;
using Client.DevTools;

namespace Client.Tests.Scenes;

/// <summary>What a scene run starts with: the first scene and the developer switches the command line would give.</summary>
public sealed record SceneRunOptions
{
    /// <summary>The first scene; the normal start (the loading scene) when null.</summary>
    public string? Scene { get; init; }

    public bool Autoplay { get; init; }
    public int HoldAtBlock { get; init; }

    public GameSeed? SeedGame { get; init; }

    /// <summary>Seed of new games: the same seed deals the same decks and shops.</summary>
    public string GameSeed { get; init; } = "scene-fixture";

    /// <summary>Simulated players of the engine's world, seeded on the fresh database.</summary>
    public int Bots { get; init; } = 24;

    /// <summary>Generated zibcoins the engine seeds beyond its catalogue (long lists that page).</summary>
    public int ExtraCoins { get; init; }

    /// <summary>A developer scenario of the engine's world (bots that attack or defend); none: the world as seeded.</summary>
    public string? WorldScenario { get; init; }

    /// <summary>With autoplay: seconds each block waits for an attack or a defence before it is played.</summary>
    public int AwaitAttackSeconds { get; init; }

    /// <summary>Blocks every simulated player has stored before the run starts (blocks to watch); 0: none.</summary>
    public int WorldWarmUpBlocks { get; init; }

    /// <summary>The engine's fault plan (inline JSON); none: every call answers as it should.</summary>
    public string? EngineFaults { get; init; }

    /// <summary>How many zibbets a player may create; null: the engine's default.</summary>
    public int? CreationLimit { get; init; }

    /// <summary>Seconds between a simulated player's moves (least, most); null: the world's own pace.</summary>
    public (int Min, int Max)? WorldPace { get; init; }

    /// <summary>Classes whose verbose lines the run logs (as --verbose does).</summary>
    public IReadOnlyList<string> Verbose { get; init; } = [];

    /// <summary>A data folder the run keeps (the app's preferences and the engine's database): a later run on the same
    /// folder is the app started again; null: a fresh folder deleted with the run.</summary>
    public string? DataFolder { get; init; }

    /// <summary>The loading screen's wait when shortened (as ZIBBET_LOADING_WAIT does); null: the real wait. A run that is
    /// not about the loading screen does not sit through it, as the smoke runs' games do not.</summary>
    public float? LoadingWaitSeconds { get; init; } = ShortLoadingWaitSeconds;

    /// <summary>The wait of a run that is not about the loading screen (the smoke runs' ZIBBET_LOADING_WAIT).</summary>
    public const float ShortLoadingWaitSeconds = 0.25f;

    /// <summary>The object store's loopback port, the same for runs that share a data folder (cached pictures are kept by
    /// address); null: a free one.</summary>
    public int? ObjectStorePort { get; init; }

    /// <summary>The object store is gone: the engine serves none, and its port answers every request with 503.</summary>
    public bool ObjectStoreDown { get; init; }

    /// <summary>With <see cref="Windowed"/>: only the frames <see cref="SceneFixture.Shot"/> takes are drawn, the others run
    /// as headless ones do (a run about a few pictures need not pay software GL for every frame).</summary>
    public bool DrawShotsOnly { get; init; }

    /// <summary>Draws every frame into a real window (unpaced, still on the fixed step and the scripted pointer), so a
    /// run can take pictures with <see cref="SceneFixture.Shot"/>; needs a display.</summary>
    public bool Windowed { get; init; }
}

/// <summary>
/// The whole app run in-process, headless, on the fixed 1/60 s step: the app's own scene table and start (the persistent
/// root, the first scene), the embedded engine on a fresh data folder (<see cref="SceneEngine"/>) and the runtime's
/// scripted input, which the app reads once per frame as it reads the mouse. <see cref="Click"/>, <see cref="Drag"/> and
/// <see cref="Wheel"/> move that pointer onto what a component shows (its rectangle on the screen, or its collider as a
/// camera sees it) and press there, so the app's own hit tests decide what is hit. Nothing waits on the wall clock:
/// <see cref="Until"/> counts frames. One run at a time per process (the app's services are process-wide).
/// </summary>
public sealed partial class SceneFixture : IDisposable
{
    private readonly GameLoop _loop;
    private readonly PlatformHost _host;
    private readonly AudioDevice _audio;
    private readonly IDisposable _engineClock;
    private readonly HashSet<Type> _added = [];
    private readonly Action _restoreParts;
    private readonly Action<string> _previousEngineSink;
    private readonly (Func<string, bool> Switch, Action<string, string>? Sink) _previousEngineVerbose;
    private readonly Func<global::Client.Backend.Config.AppConfigSO?> _previousConfigLoader;
    private readonly IDisposable? _downStore;
    private bool _disposed;

    public SceneFixture(SceneRunOptions? options = null)
    {
        Options = options ?? new SceneRunOptions();
        var runs = Path.Combine(Smoke.RepoPaths.Scratch, "scenes");
        // A run's last saves can land after its folder was deleted; runs are one at a time, so what is left goes now.
        if (Directory.Exists(runs))
            foreach (var left in Directory.GetDirectories(runs)) TryDelete(left);
        DataFolder = Options.DataFolder ?? Path.Combine(runs, Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(DataFolder);
        Logs = LogCapture.Start();
        foreach (var name in Options.Verbose) Log.SetVerbose(name, true);
        AppPaths.SetDataFolder(DataFolder);
        AppPaths.SetCacheFolder(Path.Combine(DataFolder, "cache"));
        // The picture caches live in this run's folders, not in those of the run that first asked for them.
        global::Client.Media.Caches.PersistentImageLoader.ConfigureForTests(Path.Combine(DataFolder, "Permanent"),
            Path.Combine(DataFolder, "cache", global::Client.Media.Caches.PersistentImageLoader.TemporaryFolderName));
        Preferences.Use(null);
        // The account's encrypted store is the one in this run's data folder, opened on first use.
        global::Client.Accounts.Tokens.SecureStore.Use(null);
        // The locale the data folder's player chose, as at a process start: not the one an earlier run left selected.
        global::Client.Presentation.Localization.GameLocalization.Reset();
        AnimationTimings.Use(null);
        _previousEngineSink = LocalEngine.Core.EngineLog.Sink;
        _previousEngineVerbose = (LocalEngine.Core.EngineLog.VerboseSwitch, LocalEngine.Core.EngineLog.VerboseSink);
        // The engine's lines join the run's log; its chatty ones follow the run's verbose classes, as in the game.
        LocalEngine.Core.EngineLog.Sink = Log.Info;
        LocalEngine.Core.EngineLog.VerboseSwitch = Log.IsVerbose;
        LocalEngine.Core.EngineLog.VerboseSink = Log.Verbose;
        // Developer scenes read the process-wide engine's files: it lives in the scratch folder, never in the user's.
        LocalEngine.Host.EmbeddedEngine.TryConfigure(new LocalEngine.Core.EngineSettings
        {
            DatabasePath = Path.Combine(runs + "-shared-engine", LocalEngine.Host.EngineEnvironment.DatabaseFileName),
            DeveloperMode = true,
            ObjectStorePort = 0,
            ProvidersPort = 0,
        });
        Directory.CreateDirectory(runs + "-shared-engine");
        Engine = new SceneEngine(DataFolder, Options.GameSeed, new LocalEngine.World.WorldSettings
        {
            Bots = Options.Bots,
            Scenario = Options.WorldScenario,
            WarmUpBlocks = Options.WorldWarmUpBlocks,
            PaceOverride = Options.WorldPace,
        }, Options.ExtraCoins, Options.EngineFaults, Options.CreationLimit, Options.ObjectStorePort, !Options.ObjectStoreDown);
        _downStore = Options.ObjectStoreDown ? DownStore.Listen(Engine.ObjectStorePort) : null;

        // The app's picture addresses point at this run's object store.
        _previousConfigLoader = global::Client.Backend.Config.AppConfigBase.Loader;
        var port = Engine.ObjectStorePort;
        global::Client.Backend.Config.AppConfigBase.Loader = () =>
        {
            var config = _previousConfigLoader();
            config?.MoveLoopbackStore(port);
            return config;
        };
        global::Client.Backend.Config.AppConfigBase.Forget();
        DeveloperOptions.Autoplay = Options.Autoplay;
        DeveloperOptions.HoldAtBlock = Options.HoldAtBlock;
        DeveloperOptions.AwaitAttackSeconds = Options.AwaitAttackSeconds;
        GameSeeding.Seed = Options.SeedGame;
        LoadingScene.ShortenedWaitSeconds = Options.LoadingWaitSeconds;
        ErrorRetryPanel.AutoRetrySeconds = Options.Autoplay ? 2f : 0f;
        DeepLinkManager.SetLaunchUrl(null);
        var viewBuilder = GameScene.ViewBuilder;
        _restoreParts = () => GameScene.ViewBuilder = viewBuilder;
        AppComposition.RegisterGameSceneParts();

        _loop = new GameLoop(new FixedStepFrameClock(60));
        _loop.ComponentAdded += c => _added.Add(c.GetType());
        _engineClock = _loop.AddPhaseHandler(FramePhase.Input, () => Engine.AdvanceFrame(Time.DeltaTime));
        if (Options.Windowed) Smoke.GameProcess.AssertDisplay();
        _host = PlatformHost.Attach(_loop, new WindowOptions
        {
            Title = AppShell.WindowTitle,
            Width = AppShell.ViewWidth,
            Height = AppShell.ViewHeight,
            Headless = !Options.Windowed,
            HeadlessInput = Input,
            // The fixed step decides the frames' times: a window drawing them need not wait for the wall clock.
            TargetFps = Options.Windowed ? 0 : 60,
        });
        // A window reads the real devices; the run's pointer is the scripted one all the same.
        if (Options.Windowed) Runtime.Input.Input.Source = Input;
        if (Options.Windowed && Options.DrawShotsOnly) Renderer.DrawThisFrame = () => Screenshot.PendingCount > 0;
        var layers = AppComposition.Layers;
        layers.OnHostReady();
        var scenes = SceneManager.Table = layers.CreateScenes();
        var first = Options.Scene ?? AppScenes.Loading;
        if (scenes.IndexOf(first) < 0) throw new ArgumentException($"[SceneFixture] no scene named \"{first}\"", nameof(options));
        _audio = AudioDevice.Open(new AudioMixer(), useHardware: false);
        layers.BeforePersistentRoot();
        ProjectContextInitializer.OnBeforeSceneLoad();
        layers.BeforeFirstScene();
        // Nothing hovers until a test moves the pointer: it waits outside the view.
        Input.PointerPosition = new Vector2(-50f, -50f);
        _ = SceneLoader.Instance!.LoadScene(new SceneReference(first));
    }

    public SceneRunOptions Options { get; }
    public SceneEngine Engine { get; }

    /// <summary>The pointer and buttons the app reads in each frame's Input phase (GUI points, top-left origin).</summary>
    public ScriptedInputSource Input { get; } = new();

    public LogCapture Logs { get; }
    public string DataFolder { get; }

    /// <summary>Saves the next frame as drawn to <paramref name="path"/> (a windowed run) and gives the path.</summary>
    public string Shot(string path)
    {
        if (!Options.Windowed) throw new InvalidOperationException("[SceneFixture] a headless run draws nothing to shoot");
        Screenshot.Request(path);
        Step();
        if (!File.Exists(path)) throw new Xunit.Sdk.XunitException($"[SceneFixture] no picture was saved to {path}. Last log lines:\n" + Tail(40));
        return path;
    }

    /// <summary>Frames run so far.</summary>
    public int Frame { get; private set; }

    /// <summary>Every component type added to an object since the run started (destroyed ones included).</summary>
    public IReadOnlySet<Type> AddedTypes => _added;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            _loop.RunFrame();
            Frame++;
        }
    }

    /// <summary>Runs frames until the condition holds (checked before each frame); fails naming <paramref name="what"/>
    /// with the run's last log lines when it has not held after <paramref name="maxFrames"/>. A costly condition (one that
    /// reads the whole log) may be checked only every <paramref name="every"/> frames.</summary>
    public void Until(Func<bool> condition, int maxFrames, string what = "the condition", int every = 1)
    {
        for (var i = 0; i < maxFrames; i += every)
        {
            if (condition()) return;
            Step(Math.Min(every, maxFrames - i));
        }
        if (condition()) return;
        throw new Xunit.Sdk.XunitException($"{what} did not hold within {maxFrames} frames (frame {Frame}). Last log lines:\n" + Tail(120));
    }

    /// <summary>Runs until a component of type T is alive and active in the hierarchy, and gives it.</summary>
    public T UntilFound<T>(int maxFrames, Func<T, bool>? where = null) where T : Component
    {
        T? found = null;
        Until(() => (found = Find(where)) != null, maxFrames, "an active " + typeof(T).Name);
        return found!;
    }

    public T? Find<T>(Func<T, bool>? where = null) where T : Component =>
        SceneObject.FindObjectsOfType<T>().FirstOrDefault(c => c.SceneObject.ActiveInHierarchy && (where?.Invoke(c) ?? true));

    public List<T> FindAll<T>(bool includeInactive = false) where T : Component => SceneObject.FindObjectsOfType<T>(includeInactive);

    /// <summary>The active scene's name.</summary>
    public string SceneName => SceneManager.ActiveScene.Name;

    /// <summary>
    /// The normal start played by clicks as a player plays it: Play on home, a new game in the team choice, continue in
    /// the in-game menu; returns the own view once its dealt hand waits for a play.
    /// </summary>
    public global::Client.Session.Game.BlockSessionContext EnterTheGame()
    {
        Until(() => SceneName == AppScenes.Home, 900, "the home scene");
        Click(UntilFound<UIButton>(120, b => b.SceneObject.Name == "Play"));
        ChooseNoTeam();
        var menu = UntilFound<global::Client.GamePanels.Menu.MenuUI>(600);
        Until(() => menu._continueButton!.SceneObject.ActiveInHierarchy, 600, "the menu's continue button");
        Click(menu._continueButton!);
        var context = UntilFound<global::Client.Session.Game.BlockSessionContext>(60, c => c.Mode == global::Client.Session.Game.GameSessionController.GameMode.Game);
        var hand = UntilFound<global::Client.CardTable.Hand.PlayingHandController>(600);
        Until(() => hand.HandCards.Count == 8 && context.State == global::Client.Session.Game.GameState.WaitingForPlayerInput, 1800, "a dealt hand waiting for a play");
        return context;
    }

    /// <summary>Moves the pointer (GUI points) and runs a frame, so the app sees the move before any press.</summary>
    public void MoveTo(Vector2 gui, int frames = 1)
    {
        Input.PointerPosition = gui;
        Step(frames);
    }

    /// <summary>Puts the pointer on what <paramref name="target"/> shows (see <see cref="PointAt"/>) and lets a few frames pass.</summary>
    public void Hover(Component target, int frames = 2)
    {
        PointAt(target);
        Step(frames);
    }

    /// <summary>
    /// A short click on what <paramref name="target"/> shows: the pointer goes onto it (<see cref="PointAt"/>), the left
    /// button goes down for <paramref name="holdFrames"/> frames and comes up, each step a frame the app reads.
    /// </summary>
    public void Click(Component target, int holdFrames = 2) => Press(PointAt(target), holdFrames);

    /// <summary>A short click at a point (GUI points).</summary>
    public void ClickAt(Vector2 gui, int holdFrames = 2)
    {
        MoveTo(gui);
        Press(gui, holdFrames);
    }

    private void Press(Vector2 gui, int holdFrames)
    {
        Input.PointerPosition = gui;
        Input.SetButton(PointerButton.Left, true);
        Step(Math.Max(1, holdFrames));
        Input.SetButton(PointerButton.Left, false);
        Step();
    }

    /// <summary>Presses on <paramref name="from"/>, moves in <paramref name="steps"/> frames to <paramref name="to"/>
    /// (GUI points) and releases there.</summary>
    public void Drag(Component from, Vector2 to, int steps = 12) => DragFrom(PointAt(from), to, steps);

    public void Drag(Component from, Component to, int steps = 12)
    {
        var start = PointAt(from);
        DragFrom(start, Aim(to).First(), steps);
    }

    public void DragAt(Vector2 from, Vector2 to, int steps = 12)
    {
        MoveTo(from);
        DragFrom(from, to, steps);
    }

    private void DragFrom(Vector2 from, Vector2 to, int steps)
    {
        Input.SetButton(PointerButton.Left, true);
        Step();
        for (var i = 1; i <= steps; i++) MoveTo(Vector2.Lerp(from, to, i / (float)steps));
        Input.SetButton(PointerButton.Left, false);
        Step();
    }

    /// <summary>Turns the wheel over <paramref name="over"/> (where the pointer is when none) by <paramref name="delta"/>
    /// notches (positive: away from the player), read in the next frame.</summary>
    public void Wheel(float delta, Component? over = null, int frames = 1)
    {
        if (over != null) PointAt(over);
        Input.Scroll(delta);
        Step(frames);
    }

    /// <summary>
    /// Moves the pointer onto what the component shows and gives the point (GUI points): the points of <see cref="Aim"/>
    /// are tried in turn, a frame each, until the app's own hit test reports the component (or one of its children)
    /// under the pointer: the canvas's hovered graphic, the 3D pointer's object or the physics raycaster's object. Fails
    /// naming what the app found there instead.
    /// </summary>
    public Vector2 PointAt(Component target)
    {
        WaitUntilStill(target);
        string? found = null;
        foreach (var point in Aim(target))
        {
            MoveTo(point);
            if (Hit(target, out var what)) return point;
            found ??= what;
        }
        throw new Xunit.Sdk.XunitException($"[SceneFixture] the pointer never found {Describe(target)}: it found {found ?? "nothing"} there");
    }

    /// <summary>A player aims at what stands still: waits (up to two seconds) until the target's place on the screen
    /// has not changed for two frames, so a card still flying to its slot is not clicked where it was.</summary>
    private void WaitUntilStill(Component target)
    {
        var still = 0;
        var last = Place(target);
        for (var i = 0; i < 120 && still < 2; i++)
        {
            Step();
            var now = Place(target);
            still = Vector3.DistanceSquared(now, last) < 1e-8f ? still + 1 : 0;
            last = now;
        }
    }

    private static Vector3 Place(Component target) =>
        target.SceneObject.GetComponent<RectTransform>() is { } rect ? new Vector3(rect.ScaledScreenRect.Center, 0f) : target.Transform.Position;

    private static bool Hit(Component target, out string what)
    {
        var graphic = CanvasEventSystem.HoveredGraphic;
        var pointed = UI3DPointer.Instance?.LastInteractable?.SceneObject ?? CanvasEventSystem.HoveredObject;
        what = graphic != null ? Describe(graphic) : pointed != null ? $"'{PathOf(pointed)}'" : "nothing";
        return graphic != null && IsSelfOrBelow(graphic.SceneObject, target.SceneObject)
            || pointed != null && IsSelfOrBelow(pointed, target.SceneObject);
    }

    /// <summary>
    /// Points where a click on the component may land (GUI points), best first: on its on-screen rectangle the centre,
    /// then a grid over it, where the canvas hit test finds it or a child on top; for an object in the 3D scene, its
    /// collider's centre and a grid around it as the cameras see it, where a ray meets that collider first (first where
    /// it meets nothing else behind). Fails when
    /// nothing of it can be hit, naming what is in the way.
    /// </summary>
    public IReadOnlyList<Vector2> Aim(Component target)
    {
        if (!target.IsAlive || !target.SceneObject.ActiveInHierarchy)
            throw new Xunit.Sdk.XunitException($"[SceneFixture] {Describe(target)} is not shown (inactive or destroyed)");
        var rect = target.SceneObject.GetComponent<RectTransform>();
        if (rect != null && rect.Canvas is { IsWorldSpace: false }) return AimAtCanvas(target, rect);
        if (rect != null && rect.Canvas is { IsWorldSpace: true } world) return AimAtWorldCanvas(target, rect, world);
        var collider = target.SceneObject.GetComponent<Collider>() ?? target.SceneObject.GetComponentInChildren<Collider>();
        if (collider != null) return AimAtCollider(target, collider);
        throw new Xunit.Sdk.XunitException($"[SceneFixture] {Describe(target)} has neither a screen rectangle nor a collider to aim at");
    }

    private static List<Vector2> AimAtCanvas(Component target, RectTransform rect)
    {
        var screen = rect.ScaledScreenRect;
        string? blocker = null;
        var points = new List<Vector2>();
        foreach (var point in Grid(screen.Center, screen.Width, screen.Height))
        {
            var top = CanvasEventSystem.TopMost(point);
            if (top != null && IsSelfOrBelow(top.SceneObject, target.SceneObject)) points.Add(Screen.ToGui(point));
            else blocker ??= top == null ? "nothing that takes hits" : Describe(top);
        }
        if (points.Count == 0) throw new Xunit.Sdk.XunitException($"[SceneFixture] {Describe(target)} at {screen} cannot be hit: {blocker} is on top");
        return points;
    }

    /// <summary>A rectangle on a world-space canvas (a block's receipt): a grid over it as its event camera sees it,
    /// where the world-canvas hit test finds it or a child on top.</summary>
    private static List<Vector2> AimAtWorldCanvas(Component target, RectTransform rect, Canvas canvas)
    {
        var local = rect.ScaledRect;
        var points = new List<Vector2>();
        string? blocker = null;
        foreach (var camera in (canvas.EventCamera is { } own ? [own] : Camera.AllCameras.Where(c => c.IsActiveAndEnabled && c.TargetTexture == null)))
        {
            Vector2 ToScreen(Vector2 p)
            {
                var world = Vector3.Transform(new Vector3(p.X - canvas.WorldSize.X / 2f, p.Y - canvas.WorldSize.Y / 2f, 0f), canvas.Transform.LocalToWorld);
                var s = camera.WorldToScreenPoint(world);
                return new Vector2(s.X, s.Y);
            }
            var min = ToScreen(new Vector2(local.X, local.Y));
            var max = ToScreen(new Vector2(local.X + local.Width, local.Y + local.Height));
            var centre = (min + max) / 2f;
            foreach (var point in Grid(centre, MathF.Abs(max.X - min.X), MathF.Abs(max.Y - min.Y)))
            {
                var top = CanvasEventSystem.TopMostInWorld(point, out _);
                if (top != null && IsSelfOrBelow(top.SceneObject, target.SceneObject)) points.Add(Screen.ToGui(point));
                else blocker ??= top == null ? "nothing that takes hits" : Describe(top);
            }
        }
        if (points.Count == 0) throw new Xunit.Sdk.XunitException($"[SceneFixture] {Describe(target)} on a world canvas cannot be hit: {blocker} is on top");
        return points;
    }

    private static List<Vector2> AimAtCollider(Component target, Collider collider)
    {
        var (centre, extent) = Bounds(collider);
        var points = new List<Vector2>();
        var behind = new List<Vector2>();
        foreach (var camera in Camera.AllCameras.Where(c => c.IsActiveAndEnabled && c.TargetTexture == null).OrderByDescending(c => c.Depth))
        {
            var middle = camera.WorldToScreenPoint(centre);
            if (middle.Z <= 0f) continue;
            var edge = camera.WorldToScreenPoint(centre + camera.Transform.Right * extent);
            var radius = MathF.Max(2f, MathF.Abs(edge.X - middle.X));
            foreach (var point in Grid(new Vector2(middle.X, middle.Y), radius, radius))
            {
                if (!camera.ContainsScreenPoint(point)) continue;
                var ray = camera.ScreenPointToRay(point);
                if (!Physics.Raycast(ray, out var hit) || !IsSelfOrBelow(hit.Collider.SceneObject, target.SceneObject)) continue;
                // Where nothing else lies behind, a press that moves the object (a card sinking in) keeps it under the pointer.
                var alone = Physics.RaycastAll(ray).All(h => IsSelfOrBelow(h.Collider.SceneObject, target.SceneObject));
                (alone ? points : behind).Add(Screen.ToGui(point));
            }
            // Nearest the collider's own origin first: a press that scales the object about it keeps that point covered.
            var origin = camera.WorldToScreenPoint(collider.Transform.Position);
            var pivot = Screen.ToGui(new Vector2(origin.X, origin.Y));
            points.Sort((a, b) => Vector2.DistanceSquared(a, pivot).CompareTo(Vector2.DistanceSquared(b, pivot)));
            behind.Sort((a, b) => Vector2.DistanceSquared(a, pivot).CompareTo(Vector2.DistanceSquared(b, pivot)));
        }
        points.AddRange(behind);
        if (points.Count == 0) throw new Xunit.Sdk.XunitException($"[SceneFixture] {Describe(target)}'s collider at {centre} cannot be hit from any camera");
        return points;
    }

    private static (Vector3 Centre, float Extent) Bounds(Collider collider)
    {
        var world = collider.Transform.LocalToWorld;
        return collider switch
        {
            BoxCollider box => (Vector3.Transform(box.Center, world), 0.5f * MathF.Min(box.Size.X, box.Size.Y) * RayIntersection.MaxAxisScale(world)),
            SphereCollider sphere => (Vector3.Transform(sphere.Center, world), sphere.Radius * RayIntersection.MaxAxisScale(world)),
            _ => (collider.Transform.Position, 0.1f),
        };
    }

    /// <summary>The centre, then a 5 × 5 grid inside the box (80% of its size), centre outwards.</summary>
    private static IEnumerable<Vector2> Grid(Vector2 centre, float width, float height)
    {
        yield return centre;
        var points = new List<Vector2>();
        for (var y = -2; y <= 2; y++)
            for (var x = -2; x <= 2; x++)
                if (x != 0 || y != 0) points.Add(centre + new Vector2(x * width * 0.2f, y * height * 0.2f));
        foreach (var p in points.OrderBy(p => Vector2.DistanceSquared(p, centre))) yield return p;
    }

    private static bool IsSelfOrBelow(SceneObject hit, SceneObject target)
    {
        for (var o = hit; o != null; o = o.Parent)
            if (ReferenceEquals(o, target)) return true;
        return false;
    }

    private static string Describe(Component c) => $"{c.GetType().Name} on '{PathOf(c.SceneObject)}'";

    private static string PathOf(SceneObject o) => o.Parent == null ? o.Name : PathOf(o.Parent) + "/" + o.Name;

    /// <summary>The last log lines of the run, one a line.</summary>
    public string Tail(int lines) => string.Join('\n', Logs.Lines.TakeLast(lines));

    public int LinesContaining(string text) => Logs.Lines.Count(l => l.Contains(text, StringComparison.Ordinal));

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try
        {
            // The persistent root goes too: the next run starts the app's services afresh.
            foreach (var obj in SceneObject.FindObjectsOfType<Component>(includeInactive: true).Select(c => c.SceneObject.Root).Distinct().ToList())
                SceneObject.Destroy(obj);
            _loop.RunFrame();
            _loop.Quit();
        }
        finally
        {
            _engineClock.Dispose();
            Renderer.DrawThisFrame = null;
            _host.Dispose();
            _audio.Dispose();
            _loop.Dispose();
            Engine.Dispose();
            _downStore?.Dispose();
            Runtime.Input.Input.Reset();
            Preferences.Use(null);
            // The language the run ended in (a run may switch it) goes with it: the next test starts in the saved one.
            global::Client.Presentation.Localization.GameLocalization.Reset();
            global::Client.Accounts.Tokens.SecureStore.Use(null);
            // Autoplay speeds the loaded timings up; the next run reads them afresh.
            AnimationTimings.Use(null);
            _restoreParts();
            DeveloperOptions.Autoplay = false;
            DeveloperOptions.HoldAtBlock = 0;
            DeveloperOptions.AwaitAttackSeconds = 0;
            GameSeeding.Seed = null;
            LoadingScene.ShortenedWaitSeconds = null;
            ErrorRetryPanel.AutoRetrySeconds = 0f;
            LocalEngine.Core.EngineLog.Sink = _previousEngineSink;
            (LocalEngine.Core.EngineLog.VerboseSwitch, LocalEngine.Core.EngineLog.VerboseSink) = _previousEngineVerbose;
            global::Client.Backend.Config.AppConfigBase.Loader = _previousConfigLoader;
            global::Client.Backend.Config.AppConfigBase.Forget();
            foreach (var name in Options.Verbose) Log.SetVerbose(name, false);
            Logs.Dispose();
            AppPaths.SetDataFolder(null);
            AppPaths.SetCacheFolder(null);
            if (Options.DataFolder == null) TryDelete(DataFolder);
        }
    }

    private static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

}
