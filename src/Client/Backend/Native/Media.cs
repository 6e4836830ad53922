using System.Reflection;
using System.Runtime.InteropServices;

namespace Client.Backend.Native;

/// <summary>
/// Binding of the media library ("media_kit"): <c>request_async</c> and <c>free_string</c>. A native library
/// wins; otherwise a registered stand-in; with neither, calls fail with "media_kit is not available".
/// </summary>
internal static class Media
{
    public const string LibName = "media_kit";

    private static readonly Lock _lock = new();
    private static MediaEntryPoints _entryPoints;

    /// <summary>The stand-in's entry points, registered by the developer tools when they provide one.</summary>
    public static Func<MediaEntryPoints>? EmbeddedEntryPoints { get; set; }

    public static void Bind(MediaEntryPoints entryPoints)
    {
        if (!entryPoints.IsComplete) throw new ArgumentException("[Media] every entry point must be set", nameof(entryPoints));
        lock (_lock) _entryPoints = entryPoints;
    }

    public static void Unbind()
    {
        lock (_lock) _entryPoints = default;
    }

    public static MediaEntryPoints EntryPoints
    {
        get
        {
            lock (_lock)
            {
                if (_entryPoints.IsComplete) return _entryPoints;
                if (NativeLibrary.TryLoad(LibName, Assembly.GetExecutingAssembly(), null, out var handle)
                    && NativeLibrary.TryGetExport(handle, "request_async", out var requestAsync)
                    && NativeLibrary.TryGetExport(handle, "free_string", out var freeString))
                    return _entryPoints = new MediaEntryPoints(requestAsync, freeString);
                if (EmbeddedEntryPoints?.Invoke() is { IsComplete: true } embedded) return _entryPoints = embedded;
                throw new InvalidOperationException(
                    "[MediaKit] media_kit is not available: no native library \"media_kit\" and no stand-in registered");
            }
        }
    }
}
