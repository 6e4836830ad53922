/*
 * Builds a PNG in memory: signature, header chunk, compressed pixels and end chunk. Encode filters
 * each row and compresses all rows together, and WriteChunk frames each part with its length and a
 * checksum from Crc32.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace LocalEngine.Content.Seed;

/// <summary>Writes an 8-bit RGBA PNG: one IDAT of zlib-compressed rows, each with the "Sub" filter.</summary>
internal static class PngEncoder
{
    public static byte[] Encode(RgbaImage image)
    {
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);

        // The last three bytes stay zero: deflate, standard filtering, no interlacing.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, image.Width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), image.Height);
        ihdr[8] = 8; // bits per channel
        ihdr[9] = 6; // RGBA
        WriteChunk(png, "IHDR"u8, ihdr);

        var stride = image.Width * 4;
        var raw = new byte[(stride + 1) * image.Height];
        for (var y = 0; y < image.Height; y++)
        {
            var row = raw.AsSpan(y * (stride + 1), stride + 1);
            var src = image.Pixels.AsSpan(y * stride, stride);
            row[0] = 1; // Sub: neighbouring pixels of a gradient differ little, which compresses well
            // Each byte is stored as its difference from the same channel one pixel to the left,
            // wrapping modulo 256, so 10 after 12 becomes 254.
            for (var i = 0; i < stride; i++)
                row[i + 1] = (byte)(src[i] - (i >= 4 ? src[i - 4] : 0));
        }
        using (var packed = new MemoryStream())
        {
            // The stream must be disposed before packed is read, since closing it writes the final
            // compressed data.
            using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
                z.Write(raw);
            WriteChunk(png, "IDAT"u8, packed.ToArray());
        }
        WriteChunk(png, "IEND"u8, []);
        return png.ToArray();
    }

    private static void WriteChunk(Stream s, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        s.Write(type);
        s.Write(data);
        // The checksum covers type and data but not the length.
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32.Of(type, data));
        s.Write(word);
    }
}
