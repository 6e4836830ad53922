/*
 * Turns equally sized frames into the bytes of one GIF. Encode writes the header, palette and loop
 * block, then for each frame a delay, a frame header and the compressed pixels. Indices and
 * PaletteColour must agree on the index layout (r * 7 + g) * 6 + b, or colours come out wrong. Lzw
 * packs the indices into a bit stream, which WriteSubBlocks cuts into the lengths GIF allows.
 */
namespace LocalEngine.Content.Seed;

/// <summary>
/// Writes a looping animated GIF89a. Colours are mapped to a fixed 6×7×6 colour cube (one global table),
/// which suits the seed's flat shapes and gradients; pixel data is LZW-coded with 8-bit roots.
/// </summary>
internal static class GifEncoder
{
    /// <summary>
    /// The product, 252, must not exceed 256, since an index is one byte.
    /// </summary>
    private const int Reds = 6, Greens = 7, Blues = 6;

    public static byte[] Encode(IReadOnlyList<RgbaImage> frames, int delayCentiseconds)
    {
        if (frames.Count == 0) throw new ArgumentException("[GifEncoder] no frames", nameof(frames));
        // The first frame sets the size written for all, so the others must match it.
        var w = frames[0].Width;
        var h = frames[0].Height;
        using var gif = new MemoryStream();
        gif.Write("GIF89a"u8);
        WriteU16(gif, w);
        WriteU16(gif, h);
        gif.WriteByte(0xF7); // global table of 256 entries, 8 bits of colour resolution
        gif.WriteByte(0);
        gif.WriteByte(0);
        for (var i = 0; i < 256; i++)
        {
            var (r, g, b) = PaletteColour(i);
            gif.WriteByte(r);
            gif.WriteByte(g);
            gif.WriteByte(b);
        }
        // Loop forever.
        gif.Write([0x21, 0xFF, 0x0B]);
        gif.Write("NETSCAPE2.0"u8);
        gif.Write([0x03, 0x01, 0x00, 0x00, 0x00]);

        foreach (var frame in frames)
        {
            gif.Write([0x21, 0xF9, 0x04, 0x04]); // graphic control: no disposal, no transparency
            WriteU16(gif, delayCentiseconds);
            gif.Write([0x00, 0x00]);
            gif.WriteByte(0x2C);
            WriteU16(gif, 0);
            WriteU16(gif, 0);
            WriteU16(gif, w);
            WriteU16(gif, h);
            gif.WriteByte(0);
            // Root size 8 fixes the clear code at 256, the end code at 257 and the first code
            // width at 9 bits, as Lzw assumes.
            gif.WriteByte(8);
            WriteSubBlocks(gif, Lzw(Indices(frame)));
        }
        gif.WriteByte(0x3B);
        return gif.ToArray();
    }

    private static (byte R, byte G, byte B) PaletteColour(int i)
    {
        // Entries 252 to 255 only pad the table to 256; Indices does not produce them.
        if (i >= Reds * Greens * Blues) return (0, 0, 0);
        // Undoes the index layout: 100 gives r = 2, g = 2, b = 4, which is the colour (102, 85,
        // 204).
        var r = i / (Greens * Blues);
        var g = i / Blues % Greens;
        var b = i % Blues;
        return ((byte)(r * 255 / (Reds - 1)), (byte)(g * 255 / (Greens - 1)), (byte)(b * 255 / (Blues - 1)));
    }

    private static byte[] Indices(RgbaImage frame)
    {
        // Ordered (Bayer 4×4) dithering hides the bands a coarse cube leaves in gradients.
        ReadOnlySpan<byte> bayer = [0, 8, 2, 10, 12, 4, 14, 6, 3, 11, 1, 9, 15, 7, 13, 5];
        var px = frame.Pixels;
        var result = new byte[frame.Width * frame.Height];
        for (var i = 0; i < result.Length; i++)
        {
            var x = i % frame.Width;
            var y = i / frame.Width;
            // The threshold runs from 8 to 248, below 255, so 0 stays at level 0 and 255 at the
            // top level. A red of 128 gives 640 + t, which lands on level 2 or 3 in equal shares
            // across the 4×4 tile.
            var t = bayer[(y & 3) * 4 + (x & 3)] * 16 + 8;
            var r = (px[i * 4] * (Reds - 1) + t) / 255;
            var g = (px[i * 4 + 1] * (Greens - 1) + t) / 255;
            var b = (px[i * 4 + 2] * (Blues - 1) + t) / 255;
            result[i] = (byte)((r * Greens + g) * Blues + b);
        }
        return result;
    }

    /// <summary>
    /// Needs at least one pixel, because the first index starts the prefix.
    /// </summary>
    private static byte[] Lzw(byte[] indices)
    {
        const int clear = 256, end = 257;
        var output = new List<byte>(indices.Length / 2);
        var bitBuffer = 0;
        var bitCount = 0;
        var codeSize = 9;
        var nextCode = 258;
        var table = new Dictionary<int, int>(4096);

        void Emit(int code)
        {
            // Codes are packed from the lowest bit up, as GIF requires.
            bitBuffer |= code << bitCount;
            bitCount += codeSize;
            while (bitCount >= 8)
            {
                output.Add((byte)bitBuffer);
                bitBuffer >>= 8;
                bitCount -= 8;
            }
        }

        Emit(clear);
        var prefix = (int)indices[0];
        for (var i = 1; i < indices.Length; i++)
        {
            var k = indices[i];
            var entry = (prefix << 8) | k;
            if (table.TryGetValue(entry, out var code))
            {
                prefix = code;
                continue;
            }
            Emit(prefix);
            if (nextCode < 4096)
            {
                table[entry] = nextCode++;
                // The decoder's table lags one entry behind, so the width grows only once code 512
                // is assigned and nextCode is 513, not when it reaches 512.
                if (nextCode > (1 << codeSize) && codeSize < 12) codeSize++;
            }
            else
            {
                // With the 12-bit codes used up, the clear code must go out at the old width
                // before the width is reset.
                Emit(clear);
                table.Clear();
                nextCode = 258;
                codeSize = 9;
            }
            prefix = k;
        }
        Emit(prefix);
        Emit(end);
        if (bitCount > 0) output.Add((byte)bitBuffer);
        return output.ToArray();
    }

    private static void WriteSubBlocks(Stream s, byte[] data)
    {
        // A block's length is one byte: 600 bytes become blocks of 255, 255 and 90, and a zero
        // length ends them.
        for (var i = 0; i < data.Length; i += 255)
        {
            var n = Math.Min(255, data.Length - i);
            s.WriteByte((byte)n);
            s.Write(data, i, n);
        }
        s.WriteByte(0);
    }

    private static void WriteU16(Stream s, int v)
    {
        // Low byte first: 320 is written as 0x40, 0x01.
        s.WriteByte((byte)v);
        s.WriteByte((byte)(v >> 8));
    }
}
