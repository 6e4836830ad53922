using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace Client.Backend;

/// <summary>
/// The media library's bridge: the asynchronous request of <see cref="EngineKit"/> over "media_kit", with its
/// own pending map. Its request log masks URL query strings, since presigned URLs carry credentials there.
/// </summary>
public static unsafe partial class MediaKit
{
    private static readonly PendingRequests _taskCompletionSources = new();

    public static Task<string> AsyncRequest(string method, string data)
    {
        MediaEntryPoints entry;
        try
        {
            entry = Media.EntryPoints;
        }
        catch (InvalidOperationException e)
        {
            return Task.FromException<string>(e);
        }
        var id = EngineKit.RequestIdSource();
        if (!_taskCompletionSources.TryAdd(id, out var completion))
            return Task.FromException<string>(new InvalidOperationException(
                $"[MediaKit] request id {id} is already pending; \"{method}\" was not sent"));
        BackendLog.Info("RequesID: " + id + "; Method: " + method + "; Data: " + MaskUrlQueries(data));
        try
        {
            EngineKit.CallRequestAsync(new EngineEntryPoints(1, entry.RequestAsync, entry.FreeString), id, method, data,
                (nint)(delegate* unmanaged[Cdecl]<byte*, void>)&AsyncRequestCallback);
        }
        catch (Exception e)
        {
            _taskCompletionSources.Remove(id, completion);
            completion.TrySetException(e);
        }
        return completion.Task;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static void AsyncRequestCallback(byte* result)
    {
        try
        {
            var text = EngineKit.ReadAndFree(Media.EntryPoints.FreeString, (nint)result);
            EngineKit.Deliver(_taskCompletionSources, text, "MediaKit",
                id => BackendLog.Info("Set result of - " + id + " - successfully"));
        }
        catch (Exception e)
        {
            BackendLog.Error($"[MediaKit] callback failed: {e.Message}");
        }
    }

    /// <summary>Replaces the query string of every http(s) URL in the text with "?***".</summary>
    public static string MaskUrlQueries(string text) => UrlQuery().Replace(text, "$1?***");

    [GeneratedRegex("""(https?://[^\s"'?#<>]+)\?[^\s"'#<>]*""", RegexOptions.IgnoreCase)]
    private static partial Regex UrlQuery();
}
