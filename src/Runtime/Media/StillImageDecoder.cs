using Runtime.Rendering;
using RL = Raylib_cs.Raylib;

namespace Runtime.Media;

/// <summary>
/// Decodes a still picture from memory: PNG and JPEG through raylib's image loader (CPU only, no window needed),
/// GIF and WebP as their first frame through our decoders, so an animated file is still a picture. The header is
/// checked against the decoding bounds first. Pure CPU work: any thread.
/// </summary>
public static class StillImageDecoder
{
    /// <summary>Throws <see cref="InvalidDataException"/> for bytes that are no picture we read, or over the bounds.</summary>
    public static unsafe DecodedImage Decode(byte[] data, DecodeBounds? bounds = null)
    {
        bounds ??= DecodeBounds.Default;
        if (!ImageHeader.TryRead(data, out var format, out var w, out var h, out var frames))
            throw new InvalidDataException($"[StillImageDecoder] Not a PNG, JPEG, GIF or WebP picture ({data.Length} bytes)");
        bounds.Check(format.ToString(), w, h, 1);
        switch (format)
        {
            case ImageFormat.Gif:
            {
                // A second frame tells an animation from a still GIF.
                var gif = GifDecoder.Decode(data, bounds, maxFrames: 2);
                return new DecodedImage(gif.Width, gif.Height, gif.Frames[0], gif.Frames.Count > 1);
            }
            case ImageFormat.WebP:
            {
                WebPAnimation webp;
                try
                {
                    webp = WebPDecoder.Decode(data, bounds, maxFrames: 1);
                }
                catch (InvalidOperationException e)
                {
                    throw new InvalidDataException("[StillImageDecoder] WebP: " + e.Message, e);
                }
                if (webp.Frames.Count == 0) throw new InvalidDataException("[StillImageDecoder] WebP without a frame");
                return new DecodedImage(webp.Width, webp.Height, webp.Frames[0], frames > 1);
            }
            default:
            {
                // raylib's decoder inflates and scans whatever the file holds: bound the work before it starts.
                if (format == ImageFormat.Png) PngStructure.CheckInflatedSize(data);
                else bounds.CheckScans(JpegStructure.ScanCount(data));
                var image = RL.LoadImageFromMemory(format == ImageFormat.Png ? ".png" : ".jpg", data);
                if (image.Width == 0 || image.Data == null)
                    throw new InvalidDataException($"[StillImageDecoder] Could not decode the {format} picture ({data.Length} bytes)");
                try
                {
                    if (image.Format != Raylib_cs.PixelFormat.UncompressedR8G8B8A8) RL.ImageFormat(ref image, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
                    var rgba = new byte[image.Width * image.Height * 4];
                    new ReadOnlySpan<byte>(image.Data, rgba.Length).CopyTo(rgba);
                    return new DecodedImage(image.Width, image.Height, rgba);
                }
                finally
                {
                    RL.UnloadImage(image);
                }
            }
        }
    }

    /// <summary>Decodes and uploads a new texture (main thread; headless it keeps the size only).</summary>
    public static Texture DecodeTexture(byte[] data, string name = "image") => Upload(Decode(data), name);

    /// <summary>Uploads a decoded picture as a new texture (main thread; headless it keeps the size only).</summary>
    public static Texture Upload(DecodedImage image, string name = "image")
    {
        var texture = Texture.FromPixels(image.Width, image.Height, image.Rgba, name);
        texture.IsFirstFrameOfAnimation = image.IsFirstFrameOfAnimation;
        return texture;
    }
}
