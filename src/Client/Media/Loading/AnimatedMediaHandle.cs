using Runtime.Rendering;

namespace Client.Media.Loading;

/// <summary>
/// Decoded media of one url: a still texture, or frame textures with per-frame durations (ms) and a loop count
/// (0 = endless). Each handle holds one use of its url. Handles of overlapping requests share the frames, which are
/// destroyed when the last of them is disposed; a still that the memory cache holds under the url stays the cache's.
/// Main loop only; a second Dispose does nothing.
/// </summary>
public sealed class AnimatedMediaHandle : IDisposable
{
    public enum MediaType
    {
        StaticImage = 0,
        AnimatedWebP = 1,
        AnimatedGif = 2,
    }

    private readonly SharedMedia _media;
    private readonly string _url;
    private bool _disposed;

    /// <summary>A still picture; the handle owns the texture unless the memory cache holds it under the url.</summary>
    public AnimatedMediaHandle(string url, Texture texture) : this(url, SharedMedia.Still(url, texture), holders: 1)
    {
    }

    /// <summary>Animated media whose frames this handle owns.</summary>
    public AnimatedMediaHandle(string url, List<Texture> frames, int[]? durations, int loopCount, MediaType type)
        : this(url, SharedMedia.Animated(url, frames, durations, loopCount, type), holders: 1)
    {
    }

    internal AnimatedMediaHandle(string url, SharedMedia media, int holders = 0)
    {
        _url = url;
        _media = media;
        if (holders > 0) media.SetHolders(holders);
    }

    public MediaType Type => _media.Type;
    public Texture? StaticTexture => _disposed ? null : _media.StaticTexture;
    public IReadOnlyList<Texture>? AnimatedFrames => _disposed ? null : _media.Frames;
    public int[]? FrameDurations => _media.Durations;
    public int LoopCount => _media.LoopCount;
    public string Url => _url;
    public bool IsAnimated => Type is MediaType.AnimatedWebP or MediaType.AnimatedGif;
    public bool IsDisposed => _disposed;

    public Texture? GetFirstFrame() =>
        Type == MediaType.StaticImage ? StaticTexture : AnimatedFrames is { Count: > 0 } frames ? frames[0] : null;

    public void Dispose()
    {
        if (_disposed) return;
        ZibbetImageLoader.UnCount(_url);
        _media.Release();
        _disposed = true;
    }
}
