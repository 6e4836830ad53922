using System.Buffers;
using System.Buffers.Binary;
using System.IO.Compression;

namespace LocalEngine.ObjectStore;

/// <summary>
/// Bounds a PNG's compressed image data by the size its header promises, before the decoder inflates it all: a zlib
/// stream can inflate a thousandfold, so a file of two by two pixels can hold gigabytes.
/// </summary>
internal static class PngStructure
{
    /// <summary>Whether the IDAT data inflates to at most the filtered size of the header's canvas; false for
    /// malformed chunks or data.</summary>
    public static bool InflatesWithinHeader(byte[] png)
    {
        if (png.Length < 33 || !png.AsSpan(12, 4).SequenceEqual("IHDR"u8)) return false;
        var width = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16));
        var height = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20));
        if (width <= 0 || height <= 0) return false;
        var channels = png[25] switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        var rowBytes = ((long)width * channels * Math.Max((int)png[24], 1) + 7) / 8;
        // Adam7's seven passes add at most seven filter bytes a row.
        var limit = png[28] != 0 ? height * (rowBytes + 7) + 56 : height * (rowBytes + 1);
        var data = new MemoryStream();
        for (var at = 8; at + 12 <= png.Length;)
        {
            var length = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at));
            if (length > png.Length - at - 12) return false;
            var type = png.AsSpan(at + 4, 4);
            if (type.SequenceEqual("IEND"u8)) break;
            if (type.SequenceEqual("IDAT"u8)) data.Write(png, at + 8, (int)length);
            at += 12 + (int)length;
        }
        data.Position = 0;
        var buffer = ArrayPool<byte>.Shared.Rent(64 * 1024);
        try
        {
            using var zlib = new ZLibStream(data, CompressionMode.Decompress);
            var inflated = 0L;
            int read;
            while ((read = zlib.Read(buffer, 0, buffer.Length)) > 0)
                if ((inflated += read) > limit) return false;
            return true;
        }
        catch (InvalidDataException)
        {
            return false;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }
}
