using Client.Media.Caches;
using Runtime.Rendering;

namespace Client.Media.Loading;

/// <summary>
/// The decoded media of one load, shared by the handles of every caller that awaited it: the frames (or a still that
/// is not the memory cache's) are destroyed when the last holder releases them. Main loop only.
/// </summary>
internal sealed class SharedMedia
{
    private readonly string _url;
    private int _holders;

    private SharedMedia(string url, AnimatedMediaHandle.MediaType type, Texture? still, List<Texture>? frames, int[]? durations, int loopCount)
    {
        _url = url;
        Type = type;
        StaticTexture = still;
        Frames = frames;
        Durations = durations;
        LoopCount = loopCount;
    }

    public AnimatedMediaHandle.MediaType Type { get; }
    public Texture? StaticTexture { get; private set; }
    public List<Texture>? Frames { get; private set; }
    public int[]? Durations { get; }
    public int LoopCount { get; }

    public static SharedMedia Still(string url, Texture texture) =>
        new(url, AnimatedMediaHandle.MediaType.StaticImage, texture, null, null, 0);

    public static SharedMedia Animated(string url, List<Texture> frames, int[]? durations, int loopCount, AnimatedMediaHandle.MediaType type) =>
        new(url, type, null, frames, durations, loopCount);

    /// <summary>Sets how many handles will hold this media (once, when the load ends).</summary>
    public void SetHolders(int holders) => _holders = holders;

    public void Release()
    {
        if (--_holders > 0) return;
        if (Frames != null)
        {
            foreach (var frame in Frames) frame?.Dispose();
            Frames.Clear();
        }
        // A still that the memory cache holds under the url stays with the cache.
        if (StaticTexture != null && !SessionImageLoader.Holds(_url, StaticTexture)) StaticTexture.Dispose();
        StaticTexture = null;
    }

    /// <summary>Destroys what no handle received (a load whose result nobody took).</summary>
    public void DestroyUnclaimed()
    {
        _holders = 0;
        Release();
    }
}
