using Client.Media.Loading;
using Runtime.Canvas;
using Runtime.Rendering;

namespace Client.Media.Players;

/// <summary>
/// Frames on a canvas image element. Our image elements show textures directly, so the sprite made for a frame is
/// the texture itself (whole rectangle, centred pivot): the cache maps each frame to it and owns nothing, so emptying
/// it on Dispose leaves nothing to destroy.
/// </summary>
public sealed class UIImageFrameRenderer(UIImage image) : IFrameRenderer, IDisposable
{
    private readonly Dictionary<Texture, Texture> spriteCache = new(ReferenceEqualityComparer.Instance);

    public bool IsValid => image.IsAlive;

    internal int CachedSprites => spriteCache.Count;

    public void ApplyFrame(Texture texture, AnimatedMediaHandle.MediaType mediaType)
    {
        if (!image.IsAlive) return;
        if (!spriteCache.TryGetValue(texture, out var sprite)) spriteCache[texture] = sprite = texture;
        image.Texture = sprite;
    }

    public void Dispose() => spriteCache.Clear();
}
