using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Client.Backend.Bridge;
using LocalEngine.Clock;
using LocalEngine.Core;
using LocalEngine.Host;
using LocalEngine.World;

namespace Client.Tests.Scenes;

/// <summary>
/// The embedded engine with the game's own modules on a database in the scene's data folder, bound as the game binds
/// it, but driven by the scene: an asynchronous request is answered on the calling thread before the call returns (its
/// continuation runs in the next main-loop pump, as a fast engine's would), the engine clock moves with the frame clock
/// and the simulated world ticks between frames instead of on a thread of its own. So what the engine answers and when
/// depend on the frames run, never on the machine's speed.
/// </summary>
public sealed unsafe class SceneEngine : IDisposable
{
    /// <summary>The world ticks every 15 frames, as its thread wakes every 250 ms.</summary>
    public const int FramesPerWorldTick = 15;

    private static SceneEngine? _bound;
    private readonly EmbeddedEngine _engine;
    private int _frames;

    public SceneEngine(string dataFolder, string gameSeed, int bots, int extraCoins = 0)
    {
        var settings = new EngineSettings
        {
            DatabasePath = Path.Combine(dataFolder, EngineEnvironment.DatabaseFileName),
            DeveloperMode = true,
            GameSeed = gameSeed,
            ObjectStorePort = 0,
            ProvidersPort = 0,
            UpkeepInterval = TimeSpan.Zero,
            ExtraSeedCoins = extraCoins,
        };
        var world = new WorldSettings { Bots = bots, TimerThread = false };
        // The engine's tokens are checked against the client's clock: the engine's starts where that one stands.
        Clock = new ManualEngineClock(DateTimeOffset.UtcNow);
        _engine = new EmbeddedEngine(settings, Clock, DefaultModules.Create(settings, world: world));
        World = _engine.Host.Module<WorldModule>() ?? throw new InvalidOperationException("[SceneEngine] the engine runs no world");
        _bound = this;
        Engine.Bind(new Client.Backend.Bridge.EngineEntryPoints(
            (nint)(delegate* unmanaged[Cdecl]<nint, nint, nint>)&Request,
            (nint)(delegate* unmanaged[Cdecl]<nint, nint, nint, nint, void>)&RequestAsync,
            (nint)(delegate* unmanaged[Cdecl]<nint, void>)&FreeString), EngineBindingKind.Embedded);
    }

    public ManualEngineClock Clock { get; }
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
        var answer = Bound.Host.Dispatch(Marshal.PtrToStringUTF8(id), m, Marshal.PtrToStringUTF8(data), isAsync: true);
        if (answer != null) ((delegate* unmanaged[Cdecl]<nint, void>)callback)(Marshal.StringToCoTaskMemUTF8(answer));
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void FreeString(nint s) => Marshal.FreeCoTaskMem(s);
}
