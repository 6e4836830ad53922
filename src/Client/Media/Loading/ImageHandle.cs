using Runtime.Rendering;

namespace Client.Media.Loading;

/// <summary>
/// A loaded picture held on screen: while it lives its url counts as in use, so the memory cache keeps the texture.
/// It never owns the texture (the memory cache does). Dispose exactly when the picture is let go; a second Dispose
/// does nothing. No finaliser: a handle never disposed keeps its url in use for the run.
/// </summary>
public sealed class ImageHandle : IDisposable
{
    private readonly string _url;
    private bool _disposed;

    internal ImageHandle(string url, Texture texture)
    {
        _url = url;
        Texture = texture;
    }

    public Texture Texture { get; set; }

    public string Url => _url;

    public void Dispose()
    {
        if (_disposed) return;
        ZibbetImageLoader.UnCount(_url);
        _disposed = true;
    }
}
