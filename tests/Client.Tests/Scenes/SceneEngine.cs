using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Client.Backend.Methods;
using LocalEngine.Clock;
using LocalEngine.Core;
using LocalEngine.Host;
using LocalEngine.World;
using Client.Backend.Native;

namespace Client.Tests.Scenes;

/// <summary>
/// The embedded engine with the game's own modules on a database in the scene's data folder, bound as the game binds
/// it, but driven by the scene: an asynchronous request is answered at once and the answer handed to the bridge at the start
/// of the next frame (its continuation runs in that frame's main-loop pump, as a fast engine's would), the engine clock moves with the frame clock
/// and the simulated world ticks between frames instead of on a thread of its own. So what the engine answers and when
/// depend on the frames run, never on the machine's speed.
/// </summary>
public sealed unsafe partial class SceneEngine : IDisposable
{
    /// <summary>The world ticks every 15 frames, as its thread wakes every 250 ms.</summary>
    public const int FramesPerWorldTick = 15;

    private static SceneEngine? _bound;
    private readonly List<(nint Callback, string Answer)> _answers = [];
    private readonly EmbeddedEngine _engine;
    private int _frames;

    /// <param name="world">The world's tunables; its own thread is turned off here.</param>
    /// <param name="storePort">The object store's loopback port; null: a free one.</param>
    /// <param name="serveStore">False: the engine runs no object store (its port is left to whatever listens there).</param>
    public SceneEngine(string dataFolder, string gameSeed, WorldSettings world, int extraCoins = 0, string? faults = null, int? creationLimit = null,
        int? storePort = null, bool serveStore = true)
    {
        ObjectStorePort = storePort ?? FreePort();
        var settings = new EngineSettings
        {
            DatabasePath = Path.Combine(dataFolder, EngineEnvironment.DatabaseFileName),
            DeveloperMode = true,
            GameSeed = gameSeed,
            ObjectStorePort = serveStore ? ObjectStorePort : 0,
            ProvidersPort = 0,
            UpkeepInterval = TimeSpan.Zero,
            ExtraSeedCoins = extraCoins,
            Faults = faults,
        };
        if (creationLimit is { } limit) settings.ZibbetCreationLimit = limit;
        world.TimerThread = false;
        // The engine's tokens are checked against the client's clock: the engine's starts where that one stands.
        Clock = new ManualEngineClock(DateTimeOffset.UtcNow);
        _engine = new EmbeddedEngine(settings, Clock, DefaultModules.Create(settings, world: world));
        World = _engine.Host.Module<WorldModule>() ?? throw new InvalidOperationException("[SceneEngine] the engine runs no world");
        _bound = this;
        Engine.Bind(new Client.Backend.Native.EngineEntryPoints(
            (nint)(delegate* unmanaged[Cdecl]<nint, nint, nint>)&Request,
            (nint)(delegate* unmanaged[Cdecl]<nint, nint, nint, nint, void>)&RequestAsync,
            (nint)(delegate* unmanaged[Cdecl]<nint, void>)&FreeString), EngineBindingKind.Embedded);
    }

    public ManualEngineClock Clock { get; }

    /// <summary>The loopback port of this engine's object store, free when chosen; the app's picture addresses are moved onto it.</summary>
    public int ObjectStorePort { get; }

    internal static int FreePort()
    {
        using var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        return ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
    }
    public WorldModule World { get; }
    public EngineHost Host => _engine.Host;

    /// <summary>Methods asked so far, in order (blocking and asynchronous).</summary>
    public List<string> Calls { get; } = [];

    /// <summary>A blocking call of the engine, as the bridge would make it (a test reads engine state with it).</summary>
    public string Call(string method, string data = "{}") => _engine.Request(method, data);

    /// <summary>One frame of the game passed: the engine's clock follows, and the world ticks when its time has come.</summary>
    public void AdvanceFrame(double seconds)
    {
        Clock.Advance(TimeSpan.FromSeconds(seconds));
        if (++_frames % FramesPerWorldTick == 0) World.Tick();
        ReleaseDue();
        DeliverAnswers();
    }

    public void Dispose()
    {
        Engine.Unbind();
        if (ReferenceEquals(_bound, this)) _bound = null;
        _engine.Dispose();
    }

    private static SceneEngine Bound => _bound ?? throw new InvalidOperationException("[SceneEngine] no scene engine is bound");

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static nint Request(nint method, nint data)
    {
        var m = Marshal.PtrToStringUTF8(method);
        Bound.Calls.Add(m ?? "");
        return Marshal.StringToCoTaskMemUTF8(Bound._engine.Request(m, Marshal.PtrToStringUTF8(data)));
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void RequestAsync(nint id, nint method, nint data, nint callback)
    {
        var m = Marshal.PtrToStringUTF8(method);
        Bound.Calls.Add(m ?? "");
        var (requestId, text) = (Marshal.PtrToStringUTF8(id), Marshal.PtrToStringUTF8(data));
        var fate = Bound.Host.Admit(m, isAsync: true);
        if (Bound.HoldBack(fate, requestId, m, text, callback)) return;
        var answer = Bound.Host.Answer(requestId, m, text, fate.Kind);
        if (answer == null) return;
        // Answered now, delivered at the next frame's start: never before the call that asked has returned.
        lock (Bound._answers) Bound._answers.Add((callback, answer));
    }

    /// <summary>Hands the answers of the asynchronous requests asked since the last frame to the bridge, in order.</summary>
    private void DeliverAnswers()
    {
        List<(nint Callback, string Answer)> due;
        lock (_answers)
        {
            if (_answers.Count == 0) return;
            due = [.. _answers];
            _answers.Clear();
        }
        foreach (var (callback, answer) in due)
            ((delegate* unmanaged[Cdecl]<nint, void>)callback)(Marshal.StringToCoTaskMemUTF8(answer));
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void FreeString(nint s) => Marshal.FreeCoTaskMem(s);
}
