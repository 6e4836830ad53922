using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Client.Backend.Methods;
using Client.Session.Game;
using Client.Backend.Native;

namespace Client.Tests.Backend;

/// <summary>
/// An engine library of our own with the native shape: three unmanaged entry points. Synchronous answers
/// come from <see cref="SyncHandler"/>; asynchronous requests are recorded and answered by the test (in any
/// order, on any thread) or at once by <see cref="AutoAnswer"/>. Counts every answer text handed out and freed.
/// </summary>
public static unsafe class FakeEngine
{
    private static readonly ConcurrentDictionary<nint, byte> Live = new();
    private static nint _callback;
    private static int _allocated;
    private static int _freed;

    public static Func<string, string, string>? SyncHandler { get; set; }

    /// <summary>When set, answers each asynchronous request at once: (id, method, data) → envelope, or null to hold it.</summary>
    public static Func<string, string, string, string?>? AutoAnswer { get; set; }

    public static ConcurrentQueue<(string Id, string Method, string Data)> AsyncCalls { get; } = new();
    public static ConcurrentQueue<(string Method, string Data)> SyncCalls { get; } = new();

    public static int Allocated => _allocated;
    public static int Freed => _freed;
    public static int Outstanding => Live.Count;

    public static EngineEntryPoints EntryPoints => new(
        (nint)(delegate* unmanaged[Cdecl]<nint, nint, nint>)&Request,
        (nint)(delegate* unmanaged[Cdecl]<nint, nint, nint, nint, void>)&RequestAsync,
        (nint)(delegate* unmanaged[Cdecl]<nint, void>)&FreeString);

    public static void Reset()
    {
        SyncHandler = null;
        AutoAnswer = null;
        AsyncCalls.Clear();
        SyncCalls.Clear();
        SyncCallsOfAsync.Clear();
    }

    /// <summary>Binds this fake as the embedded engine (errors are classified by their prefix).</summary>
    public static void Install()
    {
        Reset();
        Engine.Bind(EntryPoints, EngineBindingKind.Embedded);
    }

    /// <summary>Calls the library callback with an envelope text, as the library's thread would.</summary>
    public static void Answer(string envelope)
    {
        var callback = _callback;
        if (callback == 0) throw new InvalidOperationException("no asynchronous request was made yet");
        ((delegate* unmanaged[Cdecl]<nint, void>)callback)(Allocate(envelope));
    }

    public static void AnswerOnOtherThread(string envelope)
    {
        var thread = new Thread(() => Answer(envelope));
        thread.Start();
        thread.Join();
    }

    public static (string Id, string Method, string Data) TakeCall() =>
        AsyncCalls.TryDequeue(out var call) ? call : throw new InvalidOperationException("no asynchronous call was made");

    public static string Data(string? id, string dataJson) => $"{{\"request_id\":{Quote(id)},\"data\":{dataJson},\"error\":null}}";

    public static string Error(string? id, string error) => $"{{\"request_id\":{Quote(id)},\"data\":null,\"error\":{Quote(error)}}}";

    private static string Quote(string? text) => text is null ? "null" : System.Text.Json.JsonSerializer.Serialize(text);

    private static nint Allocate(string text)
    {
        var p = Marshal.StringToCoTaskMemUTF8(text);
        Live[p] = 0;
        Interlocked.Increment(ref _allocated);
        return p;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static nint Request(nint method, nint data)
    {
        var m = Marshal.PtrToStringUTF8(method) ?? "";
        var d = Marshal.PtrToStringUTF8(data) ?? "";
        SyncCalls.Enqueue((m, d));
        var handler = SyncHandler;
        return Allocate(handler is null ? Data(null, "null") : handler(m, d));
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void RequestAsync(nint id, nint method, nint data, nint callback)
    {
        _callback = callback;
        var i = Marshal.PtrToStringUTF8(id) ?? "";
        var m = Marshal.PtrToStringUTF8(method) ?? "";
        var d = Marshal.PtrToStringUTF8(data) ?? "";
        var auto = AutoAnswer;
        var answer = auto?.Invoke(i, m, d);
        if (answer is null)
        {
            AsyncCalls.Enqueue((i, m, d));
            return;
        }
        SyncCallsOfAsync.Enqueue((i, m, d));
        ((delegate* unmanaged[Cdecl]<nint, void>)callback)(Allocate(answer));
    }

    /// <summary>Asynchronous requests answered by <see cref="AutoAnswer"/>, in order.</summary>
    public static ConcurrentQueue<(string Id, string Method, string Data)> SyncCallsOfAsync { get; } = new();

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void FreeString(nint s)
    {
        if (Live.TryRemove(s, out _))
        {
            Interlocked.Increment(ref _freed);
            Marshal.FreeCoTaskMem(s);
        }
    }
}
