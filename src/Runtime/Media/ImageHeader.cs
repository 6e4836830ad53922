/*
 * Finds a picture's size by looking only at header bytes. FormatOf picks the container from its
 * signature, and TryRead then reads PNG and GIF sizes at fixed offsets, or hands over to
 * TryReadJpeg and TryReadWebP, which step through segments or chunks by their stated lengths.
 * Bytes too short or malformed give false rather than an exception.
 */
using System.Buffers.Binary;

namespace Runtime.Media;

/// <summary>
/// Reads a picture's format, canvas size and (for WebP) frame count from its headers alone, without decoding, so
/// the decoding bounds can be checked first. Pure; any thread.
/// </summary>
public static class ImageHeader
{
    public static ImageFormat FormatOf(ReadOnlySpan<byte> b)
    {
        // Each length test comes before the indexing it protects. Only four signature bytes are
        // compared, so a match does not prove that the rest is well formed.
        if (b.Length >= 8 && b[0] == 0x89 && b[1] == (byte)'P' && b[2] == (byte)'N' && b[3] == (byte)'G') return ImageFormat.Png;
        if (b.Length >= 3 && b[0] == 0xFF && b[1] == 0xD8) return ImageFormat.Jpeg;
        if (b.Length >= 6 && b[0] == (byte)'G' && b[1] == (byte)'I' && b[2] == (byte)'F' && b[3] == (byte)'8') return ImageFormat.Gif;
        if (b.Length >= 12 && b[..4].SequenceEqual("RIFF"u8) && b.Slice(8, 4).SequenceEqual("WEBP"u8)) return ImageFormat.WebP;
        return ImageFormat.Unknown;
    }

    /// <summary>The canvas size and frame count (1 for stills; GIF frames are counted while decoding, so 1), or
    /// false when the header is missing or broken.</summary>
    public static bool TryRead(ReadOnlySpan<byte> b, out ImageFormat format, out int width, out int height, out int frames)
    {
        format = FormatOf(b);
        width = height = 0;
        frames = 1;
        switch (format)
        {
            case ImageFormat.Png:
                if (b.Length < 24) return false;
                width = BinaryPrimitives.ReadInt32BigEndian(b[16..]);
                height = BinaryPrimitives.ReadInt32BigEndian(b[20..]);
                // Sizes above int.MaxValue read as negative and fail here too.
                return width > 0 && height > 0;
            case ImageFormat.Gif:
                if (b.Length < 10) return false;
                width = BinaryPrimitives.ReadUInt16LittleEndian(b[6..]);
                height = BinaryPrimitives.ReadUInt16LittleEndian(b[8..]);
                return width > 0 && height > 0;
            case ImageFormat.Jpeg:
                return TryReadJpeg(b, out width, out height);
            case ImageFormat.WebP:
                return TryReadWebP(b, out width, out height, out frames);
            default:
                return false;
        }
    }

    /// <summary>
    /// Steps from segment to segment after the two start bytes until a frame header gives the size.
    /// </summary>
    private static bool TryReadJpeg(ReadOnlySpan<byte> b, out int width, out int height)
    {
        width = height = 0;
        var i = 2;
        // Keeps the furthest read, the width's second byte at i + 8, inside the data.
        while (i + 9 < b.Length)
        {
            if (b[i] != 0xFF) return false;
            var marker = b[i + 1];
            // Padding: move one byte only, as this second FF may itself begin the marker.
            if (marker == 0xFF) { i++; continue; }
            // These markers stand alone, with no length field to step over.
            if (marker is 0xD8 or 0x01 or (>= 0xD0 and <= 0xD7)) { i += 2; continue; }
            var length = BinaryPrimitives.ReadUInt16BigEndian(b[(i + 2)..]);
            // Start-of-frame markers carry the size; C4 (tables), C8 (reserved) and CC (arithmetic tables) do not.
            if (marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC)
            {
                // Marker, length and precision take five bytes; height is stored before width.
                height = BinaryPrimitives.ReadUInt16BigEndian(b[(i + 5)..]);
                width = BinaryPrimitives.ReadUInt16BigEndian(b[(i + 7)..]);
                return width > 0 && height > 0;
            }
            if (length < 2) return false;
            // The length counts its own two bytes but not the marker, so a length of 16 advances
            // 18.
            i += 2 + length;
        }
        return false;
    }

    /// <summary>
    /// Walks the RIFF chunks after the 12-byte file header. The first chunk that gives a size from
    /// VP8 or VP8L is kept, and neither replaces a VP8X canvas.
    /// </summary>
    private static bool TryReadWebP(ReadOnlySpan<byte> b, out int width, out int height, out int frames)
    {
        width = height = 0;
        frames = 0;
        var sawCanvas = false;
        var stillFrame = false;
        var i = 12;
        while (i + 8 <= b.Length)
        {
            var fourCc = b.Slice(i, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(b[(i + 4)..]);
            var data = i + 8;
            if (fourCc.SequenceEqual("VP8X"u8) && data + 10 <= b.Length)
            {
                // Stored as 24 bits, less one: 3F 01 00 is 319, so the width is 320.
                width = 1 + (b[data + 4] | b[data + 5] << 8 | b[data + 6] << 16);
                height = 1 + (b[data + 7] | b[data + 8] << 8 | b[data + 9] << 16);
                sawCanvas = true;
            }
            else if (fourCc.SequenceEqual("ANMF"u8))
            {
                frames++;
            }
            else if (fourCc.SequenceEqual("VP8 "u8) && !sawCanvas && data + 10 <= b.Length)
            {
                // Only the low 14 bits are the size; the top two hold a scaling hint.
                width = BinaryPrimitives.ReadUInt16LittleEndian(b[(data + 6)..]) & 0x3FFF;
                height = BinaryPrimitives.ReadUInt16LittleEndian(b[(data + 8)..]) & 0x3FFF;
                sawCanvas = stillFrame = true;
            }
            else if (fourCc.SequenceEqual("VP8L"u8) && !sawCanvas && data + 5 <= b.Length && b[data] == 0x2F)
            {
                var bits = BinaryPrimitives.ReadUInt32LittleEndian(b[(data + 1)..]);
                width = 1 + (int)(bits & 0x3FFF);
                height = 1 + (int)((bits >> 14) & 0x3FFF);
                sawCanvas = stillFrame = true;
            }
            else if (fourCc.SequenceEqual("VP8 "u8) || fourCc.SequenceEqual("VP8L"u8))
            {
                stillFrame = true;
            }
            // Chunks are padded to even length: a size of 5 advances 6. The sum is a long because
            // size can exceed an int.
            var next = (long)data + size + (size & 1);
            if (next > int.MaxValue) break;
            i = (int)next;
        }
        if (frames == 0 && stillFrame) frames = 1;
        // A canvas alone is enough, so frames can be 0 when no picture chunk was found.
        return sawCanvas && width > 0 && height > 0;
    }
}
