/*
 * Builds a complete game session without a window, so that tests can drive it frame by frame. The
 * constructor installs global state in order: loop, log capture, fake engine, static resets, then
 * preferences, timings and options, and last the manager objects. WithView adds the player's own
 * view on top, and time moves only when a test calls Frames, RunUntil or Run. Engine requests are
 * recorded in Calls and answered from the Backend table. Because much of this state is static,
 * Dispose must run before another world is built.
 */
using System.Text.Json;
using Client.Backend.Methods;
using Client.Backend.Connectivity;
using Client.Backend.Records;
using Client.Session.Game;
using Client.Session.Journal;
using Client.Session.Options;
using Client.Tests.Session.Doubles;
using Client.Tests.Backend;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Storage;
using Runtime.Timing;
using Client.Tests.TableView;
using Client.Backend.Native;
using Client.DevTools;

namespace Client.Tests.Session;

/// <summary>
/// A headless session world per test: a game loop on a manual clock, the fake engine answering by method at once,
/// a private preference store, the game-state manager and one own game view built from the stand-ins.
/// </summary>
public sealed class SessionWorld : IDisposable
{
    private readonly string _folder;

    public SessionWorld()
    {
        // Each frame advances the clock by 1/60 s, so the default limit of 1200 frames is 20 s of
        // game time.
        Loop = new GameLoop(new ManualFrameClock(1.0 / 60.0));
        Logs = LogCapture.Start();
        FakeEngine.Install();
        // A request is recorded before its answer is looked up, so Calls also holds methods that
        // nobody answers. An error text wins over any JSON, and an answer with neither is sent as
        // the JSON literal null.
        FakeEngine.AutoAnswer = (id, method, data) =>
        {
            Calls.Add((method, data));
            if (Backend.TryGetValue(method, out var answer))
            {
                var (json, error) = answer(data);
                return error != null ? FakeEngine.Error(id, error) : FakeEngine.Data(id, json ?? "null");
            }
            return FakeEngine.Error(id, "unknown method: " + method);
        };
        Runtime.Core.StaticResets.ResetAll();
        _folder = Path.Combine(Path.GetTempPath(), "zg-session-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        // The game-message queue of this world's own folder, never the data folder's.
        Runtime.Core.StaticResets.ResetAll();
        // The static settings from here on are assigned after the resets, so a reset cannot undo
        // them.
        GameMessagesSender.Folder = _folder;
        Store = new KeyValueStore(Path.Combine(_folder, "prefs.json"));
        Preferences.Use(Store);
        AnimationTimings.Use(new AnimationTimingsSO());
        GameSessionController.Mode = GameSessionController.GameMode.Game;
        DeveloperOptions.Autoplay = false;
        DeveloperOptions.HoldAtBlock = 0;
        DeveloperOptions.AwaitAttackSeconds = 0;

        var root = new SceneObject("Services");
        States = root.AddComponent<GameStateManager>();
        Info = root.AddComponent<GameSessionInfoHolder>().Info;
        Info.Activate();
        // The lambda reads Version at each request, so a test may change the version after
        // building the world.
        Backend["zibbetgame.get_version"] = _ => (Json(Version), null);
    }

    public GameLoop Loop { get; }
    public LogCapture Logs { get; }
    public KeyValueStore Store { get; }
    public GameStateManager States { get; }
    public GameSessionInfo Info { get; }
    public string Folder => _folder;
    public string Version { get; set; } = "engine-1";

    /// <summary>Answers by method: (data JSON, error text).</summary>
    public Dictionary<string, Func<string, (string? Json, string? Error)>> Backend { get; } = new();

    public List<(string Method, string Data)> Calls { get; } = new();

    /// <summary>
    /// These view members stay null until WithView has run, and Journal stays null even then unless
    /// it was asked for.
    /// </summary>
    public BlockSessionContext Context { get; private set; } = null!;
    public GameSessionController Controller { get; private set; } = null!;
    public StandInBlocksController Blocks { get; private set; } = null!;
    public StandInHand Hand { get; private set; } = null!;
    public RecordingAttacks Attacks { get; private set; } = null!;
    public LocalGameStateController? Journal { get; private set; }
    public PlayerInfoStorage Player { get; private set; } = null!;

    public static string Json<T>(T value) => BackendJson.Serialize(value);

    /// <summary>Builds the own view; the journal only when asked (it fetches the version when created).</summary>
    public SessionWorld WithView(bool journal = false)
    {
        var view = new SceneObject("OwnView");
        Blocks = view.AddComponent<StandInBlocksController>(b =>
        {
            b.StartingSeconds = 0.2f;
            b.FinishingSeconds = 0.2f;
            b.PlayersFetch = () => Runtime.Tasks.FrameTask.Delay(300);
        });
        Hand = view.AddComponent<StandInHand>();
        Attacks = view.AddComponent<RecordingAttacks>();
        // The context takes the blocks, hand and attacks in its initialiser, so those must exist
        // first. The references back to it, and its player storage, can only be filled in
        // afterwards.
        Context = view.AddComponent<BlockSessionContext>(c =>
        {
            c.BlocksController = Blocks;
            c.PlayingHandController = Hand;
            c.MultiplayerEventsVisual = Attacks;
            c.MPEventsHelper = Attacks;
        });
        Attacks.SessionContext = Context;
        Context.View();
        Player = view.AddComponent<PlayerInfoStorage>(p => p.SessionContext = Context);
        Context.PlayerInfoStorage = Player;
        Controller = view.AddComponent<GameSessionController>(g =>
        {
            g.SessionContext = Context;
            // A fixed seed gives the same random sequence in every run.
            g.HandAttackRandom = new Random(7);
        });
        if (journal) Journal = view.AddComponent<LocalGameStateController>(j => j.SessionContext = Context);
        return this;
    }

    public void Frames(int count) => Loop.RunFrames(count);

    /// <summary>Runs frames until the condition holds (at most 20 s of game time).</summary>
    public void RunUntil(Func<bool> condition, int maxFrames = 1200)
    {
        if (!Loop.RunUntil(condition, maxFrames)) throw new TimeoutException("the condition did not hold in time");
    }

    /// <summary>
    /// The task can need frames to progress, so they are run until it completes rather than
    /// blocking on it. GetResult then rethrows a failure as its own exception type, not wrapped in
    /// an AggregateException.
    /// </summary>
    public void Run(Task task, int maxFrames = 1200)
    {
        RunUntil(() => task.IsCompleted, maxFrames);
        task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Counts matching lines, not occurrences: a line that holds the text twice counts once.
    /// </summary>
    public int LinesContaining(string text) => Logs.Lines.Count(l => l.Contains(text, StringComparison.Ordinal));

    public static GameData Game(ulong height = 1, ushort available = 5, ushort unspent = 5, int handCards = 8, string address = "0:game")
    {
        // Ranks run from 2 to 14 and wrap, while suits cycle by four: card 13 is rank 2 again but
        // suit 1, so all twenty cards differ. With the default of 8, the hand is c0 to c7 and the
        // deck c8 to c19.
        var cards = Enumerable.Range(0, 20).Select(i => new Card { uniqueId = "c" + i, rank = (ushort)(2 + i % 13), suit = (CardSuit)(i % 4) }).ToList();
        return new GameData
        {
            address = address,
            height = height,
            limit = 20 + height,
            balance = 10,
            hand = cards.Take(handCards).ToList(),
            deck = cards.Skip(handCards).ToList(),
            discards = new Discards { available = available, unspent = unspent, cards = [] },
        };
    }

    /// <summary>
    /// A round trip through the backend's JSON options gives a copy that shares no objects with the
    /// source, so changing one leaves the other as it was.
    /// </summary>
    public static GameData Clone(GameData data) => JsonSerializer.Deserialize<GameData>(Json(data), BackendJson.Options)!;

    public void Dispose()
    {
        // An object is found once per component, hence Distinct, and ToList fixes the set before
        // destruction starts to change it.
        foreach (var obj in SceneObject.FindObjectsOfType<Component>(includeInactive: true).Select(c => c.SceneObject).Distinct().ToList())
            SceneObject.Destroy(obj);
        // One last frame runs while the loop, logs and store still exist, for any work that
        // destruction leaves to the next frame.
        Loop.RunFrame();
        Loop.Dispose();
        Logs.Dispose();
        FakeEngine.Reset();
        Engine.Unbind();
        Runtime.Core.StaticResets.ResetAll();
        Preferences.Use(null);
        AnimationTimings.Use(null);
        // The store's file lies in the folder, so the store is closed before the folder is
        // deleted.
        Store.Dispose();
        try
        {
            // A folder that cannot be removed because of an IOException is left behind without
            // failing the test; other exceptions still surface.
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
        }
    }
}
