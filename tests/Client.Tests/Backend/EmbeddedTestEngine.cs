using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Client.Backend.Methods;
using Client.Session.Game;
using LocalEngine.Accounts;
using LocalEngine.Content;
using LocalEngine.Core;
using LocalEngine.Game;
using LocalEngine.Host;
using LocalEngine.Providers;
using Client.Backend.Native;

namespace Client.Tests.Backend;

/// <summary>
/// The embedded engine with the accounts and game modules (and, when asked, content) on an in-memory database, behind three entry points of
/// the native shape, so the bridge runs its one code path against the real rules. Answers come on the engine's
/// worker thread.
/// </summary>
public static unsafe class EmbeddedTestEngine
{
    private static EmbeddedEngine? _engine;

    public static EmbeddedEngine Instance => _engine ?? throw new InvalidOperationException("not started");

    /// <summary>The running content module when started with content (its object store on a free port), else null.</summary>
    public static ContentModule? Content { get; private set; }

    /// <param name="providersPort">Loopback port of the sign-in provider pages; 0 leaves them off.</param>
    public static void Start(bool withContent = false, int providersPort = 0)
    {
        _engine?.Dispose();
        var settings = new EngineSettings { DatabasePath = ":memory:", DeveloperMode = true, ObjectStorePort = 0, ProvidersPort = providersPort };
        Content = withContent ? new ContentModule(_ => { }) : null;
        var accounts = new AccountsModule();
        IEngineModule[] modules = Content is null
            ? [accounts, new GameModule(settings)]
            : [accounts, Content, new GameModule(settings, teams: Content)];
        _engine = new EmbeddedEngine(settings, null, providersPort == 0 ? modules : [.. modules, new ProvidersModule(accounts, _ => { })]);
        Engine.Bind(new Client.Backend.Native.EngineEntryPoints(
            (nint)(delegate* unmanaged[Cdecl]<nint, nint, nint>)&Request,
            (nint)(delegate* unmanaged[Cdecl]<nint, nint, nint, nint, void>)&RequestAsync,
            (nint)(delegate* unmanaged[Cdecl]<nint, void>)&FreeString), EngineBindingKind.Embedded);
    }

    public static void Stop()
    {
        _engine?.Dispose();
        _engine = null;
        Content = null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static nint Request(nint method, nint data) =>
        Marshal.StringToCoTaskMemUTF8(Instance.Request(Marshal.PtrToStringUTF8(method), Marshal.PtrToStringUTF8(data)));

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void RequestAsync(nint id, nint method, nint data, nint callback)
    {
        Instance.RequestAsync(Marshal.PtrToStringUTF8(id), Marshal.PtrToStringUTF8(method), Marshal.PtrToStringUTF8(data),
            answer => ((delegate* unmanaged[Cdecl]<nint, void>)callback)(Marshal.StringToCoTaskMemUTF8(answer)));
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void FreeString(nint s) => Marshal.FreeCoTaskMem(s);
}
