using System.Collections;
using Runtime.Media;
using Runtime.Rendering;

namespace Client.Media.Decoding;

/// <summary>
/// Animated WebP into frame textures: the native decoding (libwebp's demux library, "webpdemux") runs on the thread
/// pool, bounded before it starts (<see cref="DecodeBounds.Default"/>); textures are made on the main loop a batch per
/// frame. Stateless.
/// </summary>
public static class AnimatedWebP
{
    /// <summary>Decoded canvases: rows from the top down, one duration (≥ 10 ms) per frame, the file's loop count.</summary>
    public sealed record RawFrames(int width, int height, int loopCount, int[] durationsMs, IReadOnlyList<byte[]> framesRgba);

    /// <summary>Raises <see cref="ArgumentException"/> "Empty WebP data" at once; otherwise decodes on the pool and
    /// resumes on the caller's loop. Decode errors reach the awaiter.</summary>
    public static Task<RawFrames> DecodeRawAsync(byte[]? webpBytes)
    {
        if (webpBytes == null || webpBytes.Length == 0) throw new ArgumentException("Empty WebP data", nameof(webpBytes));
        return Task.Run(() =>
        {
            var anim = WebPDecoder.Decode(webpBytes);
            return new RawFrames(anim.Width, anim.Height, anim.LoopCount, DurationsFromTimestamps(anim.Timestamps), anim.Frames);
        });
    }

    /// <summary>duration[0] = max(t0, 10); duration[i] = max(t[i] − t[i−1], 10).</summary>
    public static int[] DurationsFromTimestamps(IReadOnlyList<int> timestamps)
    {
        var durations = new int[timestamps.Count];
        for (var i = 0; i < durations.Length; i++)
            durations[i] = Math.Max(i == 0 ? timestamps[0] : timestamps[i] - timestamps[i - 1], 10);
        return durations;
    }

    /// <summary>
    /// A frame-stepped routine: waits for the decode, then makes batchSize textures per frame (all at once when ≤ 0)
    /// and calls onReady one frame after the last batch; onReady owns the textures. Stopped before that, the routine
    /// destroys the textures it made. Our textures take rows from the top, so the canvases are uploaded as decoded.
    /// Colour space (linear) and read-back (makeNoLongerReadable) are settings our textures do not have: textures keep
    /// no CPU copy and are sampled as stored.
    /// </summary>
    public static IEnumerator CreateTexturesCoroutine(byte[]? webpBytes, int batchSize, Action<Texture[], int[], int>? onReady, bool linear,
        bool makeNoLongerReadable)
    {
        var decode = DecodeRawAsync(webpBytes);
        while (!decode.IsCompleted) yield return null;
        if (!decode.IsCompletedSuccessfully)
            throw new InvalidOperationException("Decode task failed", decode.Exception?.InnerException ?? decode.Exception);
        var raw = decode.Result;
        var n = raw.framesRgba.Count;
        var textures = new Texture[n];
        var built = 0;
        var handedOver = false;
        try
        {
            while (true)
            {
                if (built >= n)
                {
                    handedOver = true;
                    onReady?.Invoke(textures, raw.durationsMs, raw.loopCount);
                    yield break;
                }
                var count = batchSize <= 0 ? n : Math.Min(batchSize, n - built);
                for (var k = 0; k < count; k++)
                    textures[built + k] = Texture.FromPixels(raw.width, raw.height, raw.framesRgba[built + k], $"webp frame {built + k}");
                built += count;
                yield return null;
            }
        }
        finally
        {
            if (!handedOver)
                for (var i = 0; i < built; i++) textures[i]?.Dispose();
        }
    }

    /// <summary>Reads the file on the main loop and runs <see cref="CreateTexturesCoroutine"/> as a nested routine.</summary>
    public static IEnumerator CreateTexturesFromFileCoroutine(string path, int batchSize, Action<Texture[], int[], int>? onReady, bool linear,
        bool makeNoLongerReadable)
    {
        var bytes = File.ReadAllBytes(path);
        yield return CreateTexturesCoroutine(bytes, batchSize, onReady, linear, makeNoLongerReadable);
    }

    /// <summary>A copy with row r moved to row height − 1 − r (for uploads that expect the bottom row first).</summary>
    public static byte[] FlipImageVertically(byte[] imageData, int width, int height)
    {
        var stride = width * 4;
        var flipped = new byte[imageData.Length];
        for (var r = 0; r < height; r++)
            Array.Copy(imageData, r * stride, flipped, (height - 1 - r) * stride, stride);
        return flipped;
    }
}
