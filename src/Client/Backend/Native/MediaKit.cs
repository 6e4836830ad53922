using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Client.Backend.Methods;

namespace Client.Backend.Native;

/// <summary>
/// The media library's bridge: the asynchronous request of <see cref="EngineKit"/> over "media_kit", with its
/// own pending map. Its request log masks URL query strings, since presigned URLs carry credentials there.
/// </summary>
internal static unsafe partial class MediaKit
{
    private static readonly PendingRequests _taskCompletionSources = new();

    internal static void WaitForAnswers(TimeSpan bound) => _taskCompletionSources.WaitForAnswers(bound);

    public static Task<string> AsyncRequest(string method, string data) =>
        EngineKit.SendAsync(_taskCompletionSources, "MediaKit", static () => AsEngineEntryPoints(Media.EntryPoints), method, data,
            (nint)(delegate* unmanaged[Cdecl]<byte*, void>)&AsyncRequestCallback,
            id => BackendLog.Info("RequesID: " + id + "; Method: " + method + "; Data: " + MaskUrlQueries(data)));

    // The media library has no synchronous entry point; the engine's send path never calls it.
    private static EngineEntryPoints AsEngineEntryPoints(MediaEntryPoints entry) => new(1, entry.RequestAsync, entry.FreeString);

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
