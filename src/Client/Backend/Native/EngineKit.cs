using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text.Json;
using Client.Backend.Config;
using Client.Backend.Methods;

namespace Client.Backend.Native;

/// <summary>
/// The client's door to the engine library: a synchronous and an asynchronous request that return the
/// envelope's data as compact JSON text or fail with the backend's error text. Knows nothing of methods.
/// Requests are issued from the main loop; answers of asynchronous requests arrive on the library's thread
/// and are handed back through the pending map. No request has a time limit.
/// </summary>
public unsafe class EngineKit
{
    protected EngineKit()
    {
    }

    private static readonly PendingRequests _taskCompletionSources = new();
    private static volatile bool _initialized;

    /// <summary>Result of the last initialisation ("init").</summary>
    public static bool Initialized => _initialized;

    /// <summary>Draws request ids; tests replace it to force a duplicate.</summary>
    internal static Func<string> RequestIdSource { get; set; } = Utf8Interop.NewRequestId;

    internal static int PendingCount => _taskCompletionSources.Count;

    /// <summary>Blocks until every pending engine and media request has its answer, each waited for once for at most
    /// <paramref name="bound"/> (see <see cref="PendingRequests.WaitForAnswers"/>).</summary>
    internal static void WaitForAnswers(TimeSpan bound)
    {
        _taskCompletionSources.WaitForAnswers(bound);
        MediaKit.WaitForAnswers(bound);
    }

    /// <summary>Synchronous call; blocks the calling thread until the library answers.</summary>
    public static string Request(string method, string data)
    {
        var entry = Engine.EntryPoints;
        var answer = CallRequest(entry, method, data);
        var response = ReadEnvelope(answer, $"the answer of \"{method}\"");
        if (response.error is not null)
        {
            BackendLog.Error(response.error);
            throw EngineException.FromAnswer(response.error, Engine.MarksLostConnections);
        }
        return DataText(response);
    }

    /// <summary>Asynchronous call; the task completes with the data text or fails with the error text.</summary>
    public static Task<string> AsyncRequest(string method, string data) =>
        SendAsync(_taskCompletionSources, "EngineKit", static () => Engine.EntryPoints, method, data,
            (nint)(delegate* unmanaged[Cdecl]<byte*, void>)&AsyncRequestCallback);

    /// <summary>The one callback handed to the library; runs on the library's thread and never throws into it.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static void AsyncRequestCallback(byte* result)
    {
        try
        {
            Deliver(_taskCompletionSources, ReadAndFree(Engine.EntryPoints.FreeString, (nint)result), "EngineKit", null);
        }
        catch (Exception e)
        {
            // Last line of defence: nothing may escape into the library's thread.
            BackendLog.Error($"[EngineKit] callback failed: {e.Message}");
        }
    }

    /// <summary>Sends "init" with the configuration; stores and returns the library's answer.</summary>
    public static bool Init(EngineConfig config)
    {
        var data = Request("init", BackendJson.Serialize(config));
        var ok = BackendJson.ParseValue<bool>(data, "the answer of \"init\"");
        _initialized = ok;
        return ok;
    }

    /// <summary>
    /// Sends one asynchronous request under a fresh id registered in <paramref name="pending"/>. Entry points that
    /// are not bound and an id already pending fail the task without sending; a send that throws fails it and
    /// frees the id. <paramref name="beforeSend"/> sees the id once it is registered.
    /// </summary>
    internal static Task<string> SendAsync(PendingRequests pending, string owner, Func<EngineEntryPoints> entryPoints,
        string method, string data, nint callback, Action<string>? beforeSend = null)
    {
        EngineEntryPoints entry;
        try
        {
            entry = entryPoints();
        }
        catch (InvalidOperationException e)
        {
            return Task.FromException<string>(e);
        }
        var id = RequestIdSource();
        if (!pending.TryAdd(id, out var completion))
            return Task.FromException<string>(new InvalidOperationException(
                $"[{owner}] request id {id} is already pending; \"{method}\" was not sent"));
        beforeSend?.Invoke(id);
        try
        {
            CallRequestAsync(entry, id, method, data, callback);
        }
        catch (Exception e)
        {
            pending.Remove(id, completion);
            completion.TrySetException(e);
        }
        return completion.Task;
    }

    /// <summary>Copies the answer text out and hands the pointer back before anything is parsed.</summary>
    internal static string ReadAndFree(nint freeString, nint answer)
    {
        if (answer == 0) return "";
        try
        {
            return Utf8Interop.Read(answer);
        }
        finally
        {
            ((delegate* unmanaged[Cdecl]<nint, void>)freeString)(answer);
        }
    }

    /// <summary>
    /// Delivers one callback answer to its pending request. An unreadable answer or one without a request id
    /// is logged and dropped (its request stays pending); an answer for an id that is not pending is dropped
    /// without a log.
    /// </summary>
    internal static void Deliver(PendingRequests pending, string text, string owner, Action<string>? onSuccess)
    {
        EngineResponse response;
        try
        {
            response = BackendJson.Parse<EngineResponse>(text, "an asynchronous answer");
        }
        catch (BackendParseException e)
        {
            BackendLog.Error($"[{owner}] dropped an unreadable answer ({text.Length} bytes): {e.Message}");
            return;
        }
        if (response.requestId is null)
        {
            BackendLog.Error($"[{owner}] dropped an answer without a request id");
            return;
        }
        if (!pending.TryTake(response.requestId, out var completion)) return;
        if (response.error is not null)
        {
            var refused = EngineException.FromAnswer(response.error, Engine.MarksLostConnections);
            // A sign-in poll is refused until the player approves it elsewhere: that is its normal waiting state.
            BackendLog.Write(refused.IsAwaitingApproval ? BackendLogLevel.Info : BackendLogLevel.Error,
                "RequestID: " + response.requestId + "; Error: " + response.error);
            completion.TrySetException(refused);
            return;
        }
        onSuccess?.Invoke(response.requestId);
        completion.TrySetResult(DataText(response));
    }

    internal static EngineResponse ReadEnvelope(string text, string context) => BackendJson.Parse<EngineResponse>(text, context);

    internal static string DataText(EngineResponse response) =>
        response.data is { } data ? JsonSerializer.Serialize(data, BackendJson.Options) : "null";

    private static string CallRequest(EngineEntryPoints entry, string method, string data)
    {
        var m = Utf8Interop.Alloc(method);
        var d = Utf8Interop.Alloc(data);
        nint answer;
        try
        {
            answer = ((delegate* unmanaged[Cdecl]<nint, nint, nint>)entry.Request)(m, d);
        }
        finally
        {
            Utf8Interop.Free(m);
            Utf8Interop.Free(d);
        }
        return ReadAndFree(entry.FreeString, answer);
    }

    internal static void CallRequestAsync(EngineEntryPoints entry, string id, string method, string data, nint callback)
    {
        var i = Utf8Interop.Alloc(id);
        var m = Utf8Interop.Alloc(method);
        var d = Utf8Interop.Alloc(data);
        try
        {
            ((delegate* unmanaged[Cdecl]<nint, nint, nint, nint, void>)entry.RequestAsync)(i, m, d, callback);
        }
        finally
        {
            Utf8Interop.Free(i);
            Utf8Interop.Free(m);
            Utf8Interop.Free(d);
        }
    }
}
