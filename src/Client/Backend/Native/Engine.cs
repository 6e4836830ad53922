using System.Reflection;
using System.Runtime.InteropServices;
using Client.Backend.Methods;

namespace Client.Backend.Native;

/// <summary>
/// Binding of the engine library's three entry points. A native library named "engine" wins when one can
/// be loaded; otherwise the embedded engine's entry points are bound. Both are called through the same
/// function pointers, so the bridge has one code path.
/// </summary>
internal static class Engine
{
    public const string LibNameIOS = "__Internal";
    public const string LibNameOther = "engine";

    public static string LibName => OperatingSystem.IsIOS() ? LibNameIOS : LibNameOther;

    private static readonly Lock _lock = new();
    private static EngineEntryPoints _entryPoints;
    private static EngineBindingKind _kind;

    /// <summary>The embedded engine's entry points; set by the app's start-up (and by tests).</summary>
    public static Func<EngineEntryPoints>? EmbeddedEntryPoints { get; set; } = static () =>
    {
        var points = LocalEngine.Host.EmbeddedEngineExports.GetEntryPoints();
        return new EngineEntryPoints(points.Request, points.RequestAsync, points.FreeString);
    };

    public static EngineBindingKind Kind
    {
        get { lock (_lock) return _kind; }
    }

    /// <summary>The bound entry points, binding on first use.</summary>
    public static EngineEntryPoints EntryPoints
    {
        get
        {
            lock (_lock)
            {
                if (_kind == EngineBindingKind.None) BindDefault();
                return _entryPoints;
            }
        }
    }

    /// <summary>Binds the given entry points (the embedded engine, or a test's fake engine).</summary>
    public static void Bind(EngineEntryPoints entryPoints, EngineBindingKind kind)
    {
        if (!entryPoints.IsComplete)
            throw new ArgumentException("[Engine] every entry point must be set", nameof(entryPoints));
        lock (_lock)
        {
            _entryPoints = entryPoints;
            _kind = kind;
        }
    }

    /// <summary>Forgets the binding, so the next call binds again (tests).</summary>
    public static void Unbind()
    {
        lock (_lock)
        {
            _entryPoints = default;
            _kind = EngineBindingKind.None;
        }
    }

    /// <summary>Whether error texts of the bound library mark lost connections by their prefix.</summary>
    internal static bool MarksLostConnections => Kind == EngineBindingKind.Embedded;

    private static void BindDefault()
    {
        if (TryLoadNative(LibName, out var native))
        {
            _entryPoints = native;
            _kind = EngineBindingKind.Native;
            BackendLog.Info($"[Engine] bound native library \"{LibName}\"");
            return;
        }
        var embedded = EmbeddedEntryPoints?.Invoke()
            ?? throw new InvalidOperationException(
                $"[Engine] no native library \"{LibName}\" and no embedded engine registered");
        if (!embedded.IsComplete)
            throw new InvalidOperationException("[Engine] the embedded engine gave an incomplete set of entry points");
        _entryPoints = embedded;
        _kind = EngineBindingKind.Embedded;
        BackendLog.Info("[Engine] bound the embedded engine");
    }

    internal static bool TryLoadNative(string name, out EngineEntryPoints entryPoints)
    {
        entryPoints = default;
        if (!NativeLibrary.TryLoad(name, Assembly.GetExecutingAssembly(), null, out var handle)) return false;
        if (NativeLibrary.TryGetExport(handle, "request", out var request)
            && NativeLibrary.TryGetExport(handle, "request_async", out var requestAsync)
            && NativeLibrary.TryGetExport(handle, "free_string", out var freeString))
        {
            entryPoints = new EngineEntryPoints(request, requestAsync, freeString);
            return true;
        }
        BackendLog.Error($"[Engine] library \"{name}\" lacks request, request_async or free_string; not used");
        NativeLibrary.Free(handle);
        return false;
    }
}
