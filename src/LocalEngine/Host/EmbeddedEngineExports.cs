using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using LocalEngine.Core;

namespace LocalEngine.Host;

/// <summary>
/// The embedded engine's three entry points with the native library's shape, so the client's bridge
/// calls them through the same function pointers it would get from NativeLibrary.GetExport. Argument
/// texts are copied before an entry point returns; answers belong to the caller until free_string.
/// Nothing is thrown across the boundary: a failure is an error envelope.
/// </summary>
public static unsafe class EmbeddedEngineExports
{
    /// <summary>The function pointers of <see cref="request"/>, <see cref="request_async"/> and <see cref="free_string"/>.</summary>
    public static EngineEntryPoints GetEntryPoints() => new(
        (nint)(delegate* unmanaged[Cdecl]<byte*, byte*, byte*>)&request,
        (nint)(delegate* unmanaged[Cdecl]<byte*, byte*, byte*, delegate* unmanaged[Cdecl]<byte*, void>, void>)&request_async,
        (nint)(delegate* unmanaged[Cdecl]<byte*, void>)&free_string);

    /// <summary>Answer texts not yet handed back (for leak checks in tests).</summary>
    public static int OutstandingAnswers => NativeAnswers.OutstandingCount;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static byte* request(byte* method, byte* data)
    {
        try
        {
            var m = NativeAnswers.Read(method);
            var d = NativeAnswers.Read(data);
            var answer = EmbeddedEngine.TryGetShared(out var engine, out var error)
                ? engine.Request(m, d)
                : Host.Envelope.Error(null, error);
            return NativeAnswers.Allocate(answer);
        }
        catch (Exception e)
        {
            EngineLog.Write($"[EmbeddedEngineExports] request failed: {e.GetType().Name}: {e.Message}");
            return NativeAnswers.Allocate(Host.Envelope.Error(null, "internal error in request"));
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static void request_async(byte* requestId, byte* method, byte* data, delegate* unmanaged[Cdecl]<byte*, void> callback)
    {
        try
        {
            if (callback == null)
            {
                EngineLog.Write("[EmbeddedEngineExports] request_async without a callback dropped");
                return;
            }
            var id = NativeAnswers.Read(requestId);
            var m = NativeAnswers.Read(method);
            var d = NativeAnswers.Read(data);
            var target = (nint)callback;
            if (EmbeddedEngine.TryGetShared(out var engine, out var error))
                engine.RequestAsync(id, m, d, answer => Call(target, answer));
            else
                ThreadPool.QueueUserWorkItem(_ => Call(target, Host.Envelope.Error(id, error)));
        }
        catch (Exception e)
        {
            EngineLog.Write($"[EmbeddedEngineExports] request_async failed: {e.GetType().Name}: {e.Message}");
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static void free_string(byte* s)
    {
        try
        {
            NativeAnswers.Free(s);
        }
        catch (Exception e)
        {
            EngineLog.Write($"[EmbeddedEngineExports] free_string failed: {e.GetType().Name}: {e.Message}");
        }
    }

    private static void Call(nint callback, string answer)
    {
        var p = NativeAnswers.Allocate(answer);
        ((delegate* unmanaged[Cdecl]<byte*, void>)callback)(p);
    }
}
