using System.Buffers.Binary;
using StbImageSharp;

namespace LocalEngine.ObjectStore;

/// <summary>
/// Checks that stored bytes are a picture the client's media road can show, not merely bytes that start
/// like one: PNG, JPEG and GIF (every frame) are decoded; WebP, which the engine has no decoder for, has
/// its container and every frame header walked. The size is read from the header first and bounded, so a
/// small file cannot make the decoder allocate gigabytes; and the work of the whole decode (canvas area times
/// frames or scans, read from the headers) is bounded before decoding starts, so a small file of many
/// full-canvas frames cannot keep the decoder busy for seconds; a PNG's data may inflate only to the size its header
/// promises. The bounds are the client's, so what is stored is what a client can show. Safe to call from any thread;
/// at most <see cref="MaxConcurrentDecodes"/> decodes run at once, the others wait.
/// </summary>
public static class PictureProbe
{
    public const int MaxSide = 4096;
    public const long MaxPixels = 16L * 1024 * 1024;

    /// <summary>Most frames of an animated picture; each is decoded at the full canvas size.</summary>
    public const int MaxFrames = 200;

    /// <summary>Most scans of a JPEG; encoders write about ten for a progressive one.</summary>
    public const int MaxScans = 100;

    /// <summary>Decodes at once across every upload; a decode holds a core and its pixels.</summary>
    public static readonly int MaxConcurrentDecodes = Math.Max(1, Environment.ProcessorCount / 4);

    private static readonly SemaphoreSlim _decodes = new(MaxConcurrentDecodes, MaxConcurrentDecodes);

    /// <summary>Most pixels one check may decode: a GIF's frames each cover the canvas, a JPEG's scans each the frame.</summary>
    public const long MaxDecodedPixels = 16 * MaxPixels;

    /// <summary>The media type of a well-formed picture of bounded size, or null.</summary>
    public static string? MimeOf(byte[] bytes)
    {
        var mime = MediaSniffer.ImageMimeOf(bytes);
        var ok = mime switch
        {
            MediaSniffer.WebP => IsWebP(bytes),
            null => false,
            _ => WorkAllowed(bytes, mime) && (mime != MediaSniffer.Png || PngStructure.InflatesWithinHeader(bytes)) && DecodesOneAtATime(bytes, mime == MediaSniffer.Gif),
        };
        return ok ? mime : null;
    }

    private static bool DecodesOneAtATime(byte[] bytes, bool animated)
    {
        _decodes.Wait();
        try
        {
            return Decodes(bytes, animated);
        }
        finally
        {
            _decodes.Release();
        }
    }

    /// <summary>Whether decoding stays within <see cref="MaxDecodedPixels"/>, judged from the headers alone.</summary>
    private static bool WorkAllowed(byte[] bytes, string mime)
    {
        int width, height;
        var passes = mime switch
        {
            MediaSniffer.Gif => GifStructure.FrameCount(bytes, out width, out height) is { } frames && frames <= MaxFrames ? frames : (int?)null,
            MediaSniffer.Jpeg => JpegStructure.ScanCount(bytes, out width, out height) is { } scans && scans <= MaxScans ? scans : (int?)null,
            _ => ImageArea(bytes, out width, out height),
        };
        return passes is { } n && SizeAllowed(width, height) && WorkWithin(n, width, height);
    }

    private static bool WorkWithin(long passes, long width, long height) => passes * width * height <= MaxDecodedPixels;

    /// <summary>One pass over a still picture of the size its header gives.</summary>
    private static int? ImageArea(byte[] bytes, out int width, out int height)
    {
        width = height = 0;
        try
        {
            using var head = new MemoryStream(bytes, writable: false);
            if (ImageInfo.FromStream(head) is not { } info) return null;
            (width, height) = (info.Width, info.Height);
            return 1;
        }
        catch (Exception e) when (IsDecoderFailure(e))
        {
            return null;
        }
    }

    private static bool SizeAllowed(long width, long height) =>
        width is > 0 and <= MaxSide && height is > 0 and <= MaxSide && width * height <= MaxPixels;

    private static bool Decodes(byte[] bytes, bool animated)
    {
        try
        {
            if (!animated)
                return ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha).Data.Length > 0;
            using var stream = new MemoryStream(bytes, writable: false);
            var frames = 0;
            foreach (var frame in ImageResult.AnimatedGifFramesFromStream(stream, ColorComponents.RedGreenBlueAlpha))
            {
                if (frame.Data.Length == 0 || ++frames > MaxFrames || !WorkWithin(frames, frame.Width, frame.Height)) return false;
            }
            return frames > 0;
        }
        catch (Exception e) when (IsDecoderFailure(e))
        {
            return false;
        }
    }

    // The decoder reports a broken file by throwing (plain exceptions among them): not a picture.
    private static bool IsDecoderFailure(Exception e) =>
        e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or OverflowException || e.GetType() == typeof(Exception);

    private static bool IsWebP(ReadOnlySpan<byte> b)
    {
        if (b.Length < 20) return false;
        var riffSize = BinaryPrimitives.ReadUInt32LittleEndian(b[4..]);
        if (riffSize < 12 || riffSize + 8L > b.Length) return false;
        var body = b[12..(int)(riffSize + 8)];
        if (!NextChunk(ref body, out var first, out var payload)) return false;
        switch (first)
        {
            case "VP8 ":
                return IsVp8(payload, out _, out _);
            case "VP8L":
                return IsVp8L(payload, out _, out _);
            case "VP8X":
                return IsExtended(payload, body);
            default:
                return false;
        }
    }

    /// <summary>The extended form: a canvas, then either one (alpha and) image, or ANIM and frames.</summary>
    private static bool IsExtended(ReadOnlySpan<byte> header, ReadOnlySpan<byte> rest)
    {
        if (header.Length < 10) return false;
        var animated = (header[0] & 0x02) != 0;
        var width = 1 + ReadUInt24(header[4..]);
        var height = 1 + ReadUInt24(header[7..]);
        if (!SizeAllowed(width, height)) return false;
        var sawAnim = false;
        var images = 0;
        while (rest.Length > 0)
        {
            if (!NextChunk(ref rest, out var id, out var payload)) return false;
            switch (id)
            {
                case "ANIM":
                    if (payload.Length < 6) return false;
                    sawAnim = true;
                    break;
                case "ANMF":
                    // The client composes every frame on the whole canvas, as it does a GIF's.
                    if (!animated || !sawAnim || !IsFrame(payload, width, height) || ++images > MaxFrames
                        || !WorkWithin(images, width, height)) return false;
                    break;
                case "VP8 ":
                    if (animated || !IsVp8(payload, out _, out _)) return false;
                    images++;
                    break;
                case "VP8L":
                    if (animated || !IsVp8L(payload, out _, out _)) return false;
                    images++;
                    break;
            }
        }
        return images > 0;
    }

    /// <summary>One animation frame: its placement on the canvas, then optional alpha and one image.</summary>
    private static bool IsFrame(ReadOnlySpan<byte> frame, long canvasWidth, long canvasHeight)
    {
        if (frame.Length < 16) return false;
        var x = 2L * ReadUInt24(frame);
        var y = 2L * ReadUInt24(frame[3..]);
        var width = 1 + ReadUInt24(frame[6..]);
        var height = 1 + ReadUInt24(frame[9..]);
        if (x + width > canvasWidth || y + height > canvasHeight) return false;
        var rest = frame[16..];
        while (rest.Length > 0)
        {
            if (!NextChunk(ref rest, out var id, out var payload)) return false;
            long w, h;
            switch (id)
            {
                case "ALPH":
                    continue;
                case "VP8 ":
                    if (!IsVp8(payload, out w, out h)) return false;
                    break;
                case "VP8L":
                    if (!IsVp8L(payload, out w, out h)) return false;
                    break;
                default:
                    return false;
            }
            return w == width && h == height;
        }
        return false;
    }

    private static bool IsVp8(ReadOnlySpan<byte> p, out long width, out long height)
    {
        width = height = 0;
        // A key frame: tag bit 0 clear, then the start code 9d 01 2a and two 14-bit sizes.
        if (p.Length < 10 || (p[0] & 0x01) != 0 || p[3] != 0x9d || p[4] != 0x01 || p[5] != 0x2a) return false;
        width = BinaryPrimitives.ReadUInt16LittleEndian(p[6..]) & 0x3fff;
        height = BinaryPrimitives.ReadUInt16LittleEndian(p[8..]) & 0x3fff;
        return SizeAllowed(width, height);
    }

    private static bool IsVp8L(ReadOnlySpan<byte> p, out long width, out long height)
    {
        width = height = 0;
        if (p.Length < 5 || p[0] != 0x2f) return false;
        var bits = BinaryPrimitives.ReadUInt32LittleEndian(p[1..]);
        width = 1 + (bits & 0x3fff);
        height = 1 + ((bits >> 14) & 0x3fff);
        return (bits >> 29) == 0 && SizeAllowed(width, height);
    }

    /// <summary>Takes one RIFF chunk (id, size, payload, pad byte) off the front of <paramref name="rest"/>.</summary>
    private static bool NextChunk(ref ReadOnlySpan<byte> rest, out string id, out ReadOnlySpan<byte> payload)
    {
        id = "";
        payload = default;
        if (rest.Length < 8) return false;
        var size = BinaryPrimitives.ReadUInt32LittleEndian(rest[4..]);
        if (size > rest.Length - 8) return false;
        id = System.Text.Encoding.ASCII.GetString(rest[..4]);
        payload = rest.Slice(8, (int)size);
        var padded = Math.Min(rest.Length, 8 + (int)size + (int)(size & 1));
        rest = rest[padded..];
        return true;
    }

    private static long ReadUInt24(ReadOnlySpan<byte> b) => b[0] | (b[1] << 8) | (b[2] << 16);
}
