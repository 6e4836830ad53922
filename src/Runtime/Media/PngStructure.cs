using System.Buffers;
using System.Buffers.Binary;
using System.IO.Compression;

namespace Runtime.Media;

/// <summary>
/// Checks a PNG's compressed image data against the size its header promises before a decoder inflates it: a zlib
/// stream can inflate a thousandfold, so a small file of two by two pixels can otherwise hold gigabytes. Inflates
/// into a small reused buffer, stopping at the first byte over the bound. Pure; any thread.
/// </summary>
public static class PngStructure
{
    /// <summary>The filtered image bytes a PNG of this header holds (every Adam7 pass adds a filter byte a row).</summary>
    public static long RawSize(int width, int height, byte bitDepth, byte colourType, bool interlaced)
    {
        var channels = colourType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 4 };
        var rowBytes = ((long)width * channels * Math.Max((int)bitDepth, 1) + 7) / 8;
        // Adam7's seven passes cover the same pixels with at most seven filter bytes a row and some rounding.
        return interlaced ? height * (rowBytes + 7) + 7 * 8 : height * (rowBytes + 1);
    }

    /// <summary>Throws <see cref="InvalidDataException"/> when the image data inflates past what the header
    /// promises, or the chunks are malformed.</summary>
    public static void CheckInflatedSize(ReadOnlySpan<byte> png)
    {
        if (png.Length < 33 || !png[12..16].SequenceEqual("IHDR"u8))
            throw new InvalidDataException("[PngStructure] No IHDR chunk");
        var width = BinaryPrimitives.ReadInt32BigEndian(png[16..]);
        var height = BinaryPrimitives.ReadInt32BigEndian(png[20..]);
        if (width <= 0 || height <= 0) throw new InvalidDataException($"[PngStructure] Invalid size {width}x{height}");
        var limit = RawSize(width, height, png[24], png[25], png[28] != 0);
        using var data = new MemoryStream();
        var at = 8;
        while (at + 12 <= png.Length)
        {
            var length = BinaryPrimitives.ReadUInt32BigEndian(png[at..]);
            if (length > png.Length - at - 12) throw new InvalidDataException($"[PngStructure] A chunk at {at} runs past the file");
            var type = png.Slice(at + 4, 4);
            if (type.SequenceEqual("IDAT"u8)) data.Write(png.Slice(at + 8, (int)length));
            if (type.SequenceEqual("IEND"u8)) break;
            at += 12 + (int)length;
        }
        data.Position = 0;
        var inflated = 0L;
        var buffer = ArrayPool<byte>.Shared.Rent(64 * 1024);
        try
        {
            using var zlib = new ZLibStream(data, CompressionMode.Decompress);
            int read;
            while ((read = zlib.Read(buffer, 0, buffer.Length)) > 0)
            {
                inflated += read;
                if (inflated > limit)
                    throw new InvalidDataException($"[PngStructure] The image data of a {width}x{height} PNG inflates past {limit} bytes");
            }
        }
        catch (InvalidDataException)
        {
            throw;
        }
        catch (IOException e)
        {
            throw new InvalidDataException("[PngStructure] Broken image data: " + e.Message, e);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }
}
