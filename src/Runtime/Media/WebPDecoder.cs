namespace Runtime.Media;

/// <summary>
/// Decodes WebP (animated or still) through libwebp's animation decoder, created with the library's default options
/// (RGBA, 8 bits per channel, not premultiplied, no threads). Blocking: run it on the thread pool. The input stays
/// pinned while the decoder lives; the decoder is deleted on every way out.
/// </summary>
public static unsafe class WebPDecoder
{
    /// <summary>
    /// Decodes every frame. The canvas and frame count are read from the headers and checked against
    /// <paramref name="bounds"/> before the decoder is created. A frame that fails to decode ends the list quietly.
    /// Throws <see cref="ArgumentException"/> "Empty WebP data", <see cref="InvalidDataException"/> over a bound, and
    /// <see cref="InvalidOperationException"/> "WebPAnimDecoderNewInternal failed", "WebPAnimDecoderGetInfo failed",
    /// "Invalid canvas".
    /// </summary>
    public static WebPAnimation Decode(byte[] webp, DecodeBounds? bounds = null, int maxFrames = int.MaxValue)
    {
        if (webp == null || webp.Length == 0) throw new ArgumentException("Empty WebP data", nameof(webp));
        bounds ??= DecodeBounds.Default;
        if (ImageHeader.TryRead(webp, out var format, out var w, out var h, out var frames) && format == ImageFormat.WebP)
            bounds.Check("WebP", w, h, Math.Min(frames, maxFrames));
        var api = WebPDemuxLibrary.Api;
        fixed (byte* p = webp)
        {
            var data = new WebPDemuxLibrary.WebPData { Bytes = p, Size = (nuint)webp.Length };
            var native = api.NewInternal(&data, null, WebPDemuxLibrary.AbiVersion);
            if (native == IntPtr.Zero) throw new InvalidOperationException("WebPAnimDecoderNewInternal failed");
            using var decoder = WebPAnimDecoderSafeHandle.Wrap(native);
            WebPDemuxLibrary.WebPAnimInfo info;
            if (api.GetInfo(native, &info) == 0) throw new InvalidOperationException("WebPAnimDecoderGetInfo failed");
            var width = (int)info.CanvasWidth;
            var height = (int)info.CanvasHeight;
            if (width <= 0 || height <= 0) throw new InvalidOperationException("Invalid canvas");
            // The header walk above may have missed a malformed layout; the decoder's own figures are checked too.
            bounds.Check("WebP", width, height, Math.Min((int)Math.Min(info.FrameCount, int.MaxValue), maxFrames));
            var size = width * height * 4;
            var list = new List<byte[]>();
            var stamps = new List<int>();
            api.Reset(native);
            while (list.Count < maxFrames && api.HasMoreFrames(native) != 0)
            {
                byte* buffer;
                int timestamp;
                if (api.GetNext(native, &buffer, &timestamp) == 0) break;
                var frame = new byte[size];
                new ReadOnlySpan<byte>(buffer, size).CopyTo(frame);
                list.Add(frame);
                stamps.Add(timestamp);
            }
            return new WebPAnimation(width, height, (int)info.LoopCount, stamps, list);
        }
    }
}
