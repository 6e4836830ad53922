using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text.Json;
using System.Text.Json.Nodes;
using Client.Backend.Methods;
using Runtime.Media;
using Client.Backend.Native;
using Runtime.Tasks;

namespace Client.DevTools.MediaTests;

/// <summary>
/// The media kit of developer runs, with the native library's entry points: "download" fetches an address of our
/// object store (loopback http only) and keeps its bytes; "convert" decodes a PNG, JPEG, GIF or WebP picture, given
/// by bytes or by a downloaded address, into frames of the asked size (JPEG) with their display times. It answers on
/// a worker thread, as the native library does. Registered on the media binding only in developer mode.
/// </summary>
internal static class MediaKitStandIn
{
    private const int MaxDownloadBytes = 32 * 1024 * 1024;
    private static readonly ConcurrentDictionary<string, byte[]> Downloads = new(StringComparer.Ordinal);
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(20) };

    /// <summary>Offers the stand-in to the media binding (a native media kit still wins).</summary>
    public static unsafe void Register() => Backend.Native.Media.EmbeddedEntryPoints = static () => new MediaEntryPoints(
        (nint)(delegate* unmanaged[Cdecl]<byte*, byte*, byte*, delegate* unmanaged[Cdecl]<byte*, void>, void>)&request_async,
        (nint)(delegate* unmanaged[Cdecl]<byte*, void>)&free_string);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void request_async(byte* requestId, byte* method, byte* data, delegate* unmanaged[Cdecl]<byte*, void> callback)
    {
        if (callback == null) return;
        Start(Marshal.PtrToStringUTF8((nint)requestId) ?? "", Marshal.PtrToStringUTF8((nint)method) ?? "",
            Marshal.PtrToStringUTF8((nint)data) ?? "", (nint)callback);
    }

    private static void Start(string id, string method, string data, nint callback) => Task.Run(async () =>
    {
        string answer;
        try
        {
            answer = Envelope(id, await AnswerAsync(method, data), null);
        }
        catch (Exception e) when (e is InvalidDataException or JsonException or HttpRequestException or TaskCanceledException or ArgumentException or NotSupportedException)
        {
            answer = Envelope(id, null, $"media_kit.{method}: {e.Message}");
        }
        Deliver(callback, answer);
    }).Forget("[MediaKitStandIn] " + method);

    private static unsafe void Deliver(nint callback, string answer) =>
        ((delegate* unmanaged[Cdecl]<byte*, void>)callback)((byte*)Marshal.StringToCoTaskMemUTF8(answer));

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void free_string(byte* text) => Marshal.FreeCoTaskMem((nint)text);

    /// <summary>The answer's data for one request; throws with a readable message on a bad request.</summary>
    internal static async Task<JsonNode?> AnswerAsync(string method, string data)
    {
        switch (method)
        {
            case "download":
                var url = JsonNode.Parse(data)?["url"]?.GetValue<string>() ?? throw new ArgumentException("\"url\" is missing");
                var bytes = await Download(url);
                return new JsonObject { ["url"] = url, ["size"] = bytes.Length };
            case "convert":
                var input = JsonSerializer.Deserialize<ImageInput>(data) ?? throw new ArgumentException("no input");
                var source = input.bytes ?? (Downloads.TryGetValue(input.url, out var kept) ? kept : await Download(input.url));
                return JsonSerializer.SerializeToNode(Convert(source, input.resize));
            default:
                throw new NotSupportedException("unknown method");
        }
    }

    /// <summary>The picture's frames at the asked size (the aspect kept when one side is missing), each as JPEG.</summary>
    internal static ResultOfConvert Convert(byte[] picture, ResizeOptions? resize)
    {
        var frames = new List<(byte[] Rgba, int Delay)>();
        int width, height;
        switch (ImageHeader.FormatOf(picture))
        {
            case ImageFormat.Gif:
                var gif = GifDecoder.Decode(picture);
                (width, height) = (gif.Width, gif.Height);
                for (var i = 0; i < gif.Frames.Count; i++) frames.Add((gif.Frames[i], (int)MathF.Round(gif.DelaysSeconds[i] * 1000f)));
                break;
            case ImageFormat.WebP:
                var webp = WebPDecoder.Decode(picture);
                (width, height) = (webp.Width, webp.Height);
                for (var i = 0; i < webp.Frames.Count; i++) frames.Add((webp.Frames[i], webp.Timestamps[i] - (i == 0 ? 0 : webp.Timestamps[i - 1])));
                break;
            case ImageFormat.Png or ImageFormat.Jpeg:
                var still = StillImageDecoder.Decode(picture);
                (width, height) = (still.Width, still.Height);
                frames.Add((still.Rgba, 0));
                break;
            default:
                throw new InvalidDataException("not a PNG, JPEG, GIF or WebP picture");
        }
        var (outW, outH) = OutputSize(width, height, resize);
        var result = new ResultOfConvert();
        foreach (var (rgba, delay) in frames)
        {
            var scaled = outW == width && outH == height ? rgba : RgbaResize.Box(rgba, width, height, outW, outH);
            result.frames.Add(new ImageOutput { bytes = JpegEncoder.Encode(outW, outH, scaled, 90), delay_ms = delay });
        }
        return result;
    }

    internal static (int Width, int Height) OutputSize(int width, int height, ResizeOptions? resize)
    {
        var w = resize?.output_width;
        var h = resize?.output_height;
        if (w is > 0 && h is > 0) return (w.Value, h.Value);
        if (h is > 0) return (Math.Max(1, (int)Math.Round((double)width * h.Value / height)), h.Value);
        if (w is > 0) return (w.Value, Math.Max(1, (int)Math.Round((double)height * w.Value / width)));
        return (width, height);
    }

    // Test files only: the stand-in fetches from our own object store on this machine, never from elsewhere.
    private static async Task<byte[]> Download(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttp || !uri.IsLoopback)
            throw new ArgumentException("only loopback http addresses of the object store are downloaded");
        using var response = await Http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead);
        response.EnsureSuccessStatusCode();
        if (response.Content.Headers.ContentLength > MaxDownloadBytes) throw new InvalidDataException("the file is larger than 32 MiB");
        var bytes = await response.Content.ReadAsByteArrayAsync();
        if (bytes.Length > MaxDownloadBytes) throw new InvalidDataException("the file is larger than 32 MiB");
        Downloads[url] = bytes;
        return bytes;
    }

    private static string Envelope(string id, JsonNode? data, string? error) =>
        new JsonObject { ["request_id"] = id, ["data"] = data, ["error"] = error }.ToJsonString();
}
