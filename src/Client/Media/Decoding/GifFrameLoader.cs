using Runtime.Logging;
using Runtime.Media;
using Runtime.Rendering;

namespace Client.Media.Decoding;

/// <summary>
/// The GIF frame decoder behind the unified media loader: decodes (and shrinks) on a worker of its own, reports
/// in progress / succeeded / failed, and gives per frame a texture and its delay in seconds. Textures are made on the
/// main loop by <see cref="TakeTextures"/>; whoever takes them owns them. Over the decoding bounds the load fails.
/// </summary>
internal sealed class GifFrameLoader
{
    private Task<(int Width, int Height, List<byte[]> Frames, List<float> Delays)>? _work;
    private Texture?[] _textures = [];
    private float[] _delays = [];

    public GifLoadState State
    {
        get
        {
            if (_work == null || !_work.IsCompleted) return GifLoadState.InProgress;
            return _work.IsCompletedSuccessfully ? GifLoadState.Succeeded : GifLoadState.Failed;
        }
    }

    public int FrameCount => _delays.Length;

    public Exception? Error => _work?.Exception?.InnerException;

    public void Begin(Stream stream, GifDecoderSettings settings)
    {
        var bytes = ReadAll(stream);
        _work = Task.Run(() =>
        {
            var gif = GifDecoder.Decode(bytes, DecodeBounds.Default with { MaxFrames = Math.Min(DecodeBounds.Default.MaxFrames, settings.MaxTextures) });
            var (w, h) = settings.ShrinkToFit ? RgbaResize.FitInside(gif.Width, gif.Height, settings.MaxTextureSize) : (gif.Width, gif.Height);
            var frames = gif.Frames.Select(f => RgbaResize.Box(f, gif.Width, gif.Height, w, h)).ToList();
            return (w, h, frames, gif.DelaysSeconds.ToList());
        });
    }

    /// <summary>Makes the textures of a succeeded load (main loop); false otherwise.</summary>
    public bool TakeTextures()
    {
        if (State != GifLoadState.Succeeded) return false;
        var (w, h, frames, delays) = _work!.Result;
        _textures = new Texture?[frames.Count];
        for (var i = 0; i < frames.Count; i++) _textures[i] = Texture.FromPixels(w, h, frames[i], $"gif frame {i}");
        _delays = delays.ToArray();
        return true;
    }

    public Texture? GetTexture(int index) => index >= 0 && index < _textures.Length ? _textures[index] : null;

    public float GetDelaySeconds(int index) => index >= 0 && index < _delays.Length ? _delays[index] : 0f;

    private static byte[] ReadAll(Stream stream)
    {
        if (stream is MemoryStream ms) return ms.ToArray();
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        Log.Verbose("GifFrameLoader", $"[GifFrameLoader] Read {copy.Length} bytes");
        return copy.ToArray();
    }
}
