/*
 * Turns GIF bytes into full canvases in one forward pass over the file's blocks. Decode reads
 * through the nested Reader: extension blocks only set the delay, disposal, transparency or loop
 * count, while each image block goes through Lzw to palette indices, which Compose paints before
 * the canvas is copied out. One canvas carries over between frames, so they must be handled in
 * file order. Reader reports missing data with EndOfStreamException, which Decode turns into a
 * shorter result or an InvalidDataException.
 */
using System.Buffers.Binary;

namespace Runtime.Media;

/// <summary>
/// A GIF87a/89a decoder of our own: raylib's loader gives no frame delays. It composes every frame on the logical
/// screen (transparency, interlacing, local palettes) and applies the disposal methods (1 keep, 2 clear the frame's
/// rectangle, 3 restore what was under it). Blocking and pure: run it on a worker. A file cut off after some frames
/// yields those frames; one with none is an <see cref="InvalidDataException"/>.
/// </summary>
public static class GifDecoder
{
    /// <summary>
    /// Reading stops once maxFrames frames are held, so a loop block after that point has no
    /// effect; a maxFrames of 0 ends in the "No frames" exception.
    /// </summary>
    public static GifAnimation Decode(byte[] gif, DecodeBounds? bounds = null, int maxFrames = int.MaxValue)
    {
        bounds ??= DecodeBounds.Default;
        // The 6-byte signature and 7-byte screen descriptor make 13 bytes, so the fixed reads
        // below stay inside the array. FormatOf matches only "GIF8", hence the version test here.
        if (gif == null || gif.Length < 13 || ImageHeader.FormatOf(gif) != ImageFormat.Gif || gif[5] != (byte)'a' || (gif[4] != (byte)'9' && gif[4] != (byte)'7'))
            throw new InvalidDataException("[GifDecoder] Not a GIF");
        var width = BinaryPrimitives.ReadUInt16LittleEndian(gif.AsSpan(6));
        var height = BinaryPrimitives.ReadUInt16LittleEndian(gif.AsSpan(8));
        // Checked for one frame before the canvas is allocated: under the default bounds that is
        // at most 4096 × 4096 × 4 bytes = 64 MiB, well inside an int.
        bounds.Check("GIF", width, height, 1);
        var reader = new Reader(gif, 10);
        var packed = reader.Byte();
        // The background index and aspect byte: disposal 2 clears to transparent, as browsers do.
        reader.Byte();
        reader.Byte();
        // The low three bits give the table size: 7 means 3 << 8 = 768 bytes, or 256 colours.
        byte[]? globalPalette = (packed & 0x80) != 0 ? reader.Bytes(3 << ((packed & 7) + 1)) : null;

        var canvas = new byte[width * height * 4];
        var frames = new List<byte[]>();
        var delays = new List<float>();
        var loopCount = 1;
        // Set by a graphic control block for the image that follows it; -1 equals no palette
        // index, so nothing is transparent.
        int delay = 0, disposal = 0, transparent = -1;
        try
        {
            while (!reader.AtEnd && frames.Count < maxFrames)
            {
                var block = reader.Byte();
                if (block == 0x3B) break;
                if (block == 0x21)
                {
                    var label = reader.Byte();
                    if (label == 0xF9)
                    {
                        var sub = reader.SubBlock();
                        if (sub.Length >= 4)
                        {
                            // A packed byte of 0x09 gives disposal 2 and turns transparency on.
                            disposal = (sub[0] >> 2) & 7;
                            delay = BinaryPrimitives.ReadUInt16LittleEndian(sub.AsSpan(1));
                            transparent = (sub[0] & 1) != 0 ? sub[3] : -1;
                        }
                        reader.SkipSubBlocks();
                    }
                    else if (label == 0xFF)
                    {
                        var id = reader.SubBlock();
                        var isLoop = id.Length == 11 && (id.AsSpan().SequenceEqual("NETSCAPE2.0"u8) || id.AsSpan().SequenceEqual("ANIMEXTS1.0"u8));
                        byte[] sub;
                        // Sub-blocks are read even when this is no loop block, to get past the
                        // terminator. Data 01 05 00 sets a loop count of 5.
                        while ((sub = reader.SubBlock()).Length > 0)
                            if (isLoop && sub.Length >= 3 && sub[0] == 1) loopCount = BinaryPrimitives.ReadUInt16LittleEndian(sub.AsSpan(1));
                    }
                    else
                    {
                        reader.SkipSubBlocks();
                    }
                    continue;
                }
                if (block != 0x2C) throw new InvalidDataException($"[GifDecoder] Unknown block 0x{block:X2} at {reader.Position - 1}");

                var left = reader.UShort();
                var top = reader.UShort();
                var fw = reader.UShort();
                var fh = reader.UShort();
                var fp = reader.Byte();
                var palette = (fp & 0x80) != 0 ? reader.Bytes(3 << ((fp & 7) + 1)) : globalPalette
                    ?? throw new InvalidDataException("[GifDecoder] Frame without a palette");
                var minCodeSize = reader.Byte();
                // A frame is drawn on the canvas; one larger than it would only make us allocate its indices.
                if (left + fw > width || top + fh > height)
                    throw new InvalidDataException($"[GifDecoder] Frame {frames.Count + 1} ({fw}x{fh} at {left},{top}) leaves the {width}x{height} canvas");
                // LZW codes may straddle sub-block borders, so the pieces are joined before
                // decoding.
                var data = reader.AllSubBlocks();
                // Counts this frame before decoding it. At 1000 × 1000 a frame takes 4,000,000
                // bytes, so the default 256 MiB admits 67 frames; the 68th throws, and the earlier
                // ones are lost with it.
                bounds.Check("GIF", width, height, frames.Count + 1);
                var indices = Lzw(data, minCodeSize, fw * fh);
                // Must be copied before Compose paints, or disposal 3 would restore the frame
                // itself.
                var saved = disposal == 3 ? (byte[])canvas.Clone() : null;
                Compose(canvas, width, height, indices, palette, left, top, fw, fh, (fp & 0x40) != 0, transparent);
                // A copy, because later frames go on painting the same canvas.
                frames.Add((byte[])canvas.Clone());
                delays.Add(delay / 100f);
                // Disposal acts after the frame has been shown, before the next one is drawn.
                if (disposal == 2) ClearRect(canvas, width, height, left, top, fw, fh);
                else if (saved != null) canvas = saved;
                // A control block governs one image only; without this reset its values would leak
                // into the next frame.
                delay = 0;
                disposal = 0;
                transparent = -1;
            }
        }
        catch (EndOfStreamException) when (frames.Count > 0)
        {
            // A cut-off file keeps the frames decoded so far.
        }
        catch (EndOfStreamException)
        {
            throw new InvalidDataException("[GifDecoder] The file ends before its first frame");
        }
        if (frames.Count == 0) throw new InvalidDataException("[GifDecoder] No frames");
        return new GifAnimation(width, height, loopCount, delays, frames);
    }

    /// <summary>
    /// Paints opaque pixels only: a transparent index, or one past the palette's end, leaves what
    /// earlier frames put there.
    /// </summary>
    private static void Compose(byte[] canvas, int width, int height, byte[] indices, byte[] palette, int left, int top,
        int fw, int fh, bool interlaced, int transparent)
    {
        var colours = palette.Length / 3;
        for (var row = 0; row < fh; row++)
        {
            var y = top + (interlaced ? InterlacedRow(row, fh) : row);
            if (y >= height) continue;
            for (var x = 0; x < fw; x++)
            {
                var cx = left + x;
                if (cx >= width) continue;
                int index = indices[row * fw + x];
                if (index == transparent || index >= colours) continue;
                var o = (y * width + cx) * 4;
                canvas[o] = palette[index * 3];
                canvas[o + 1] = palette[index * 3 + 1];
                canvas[o + 2] = palette[index * 3 + 2];
                canvas[o + 3] = 255;
            }
        }
    }

    // Passes: every 8th row from 0, every 8th from 4, every 4th from 2, every 2nd from 1.
    private static int InterlacedRow(int row, int height)
    {
        // Each pass count is rounded up. For height 10 the passes hold 2, 1, 2 and 5 rows: 0 and
        // 8, then 4, then 2 and 6, then the odd rows.
        var pass1 = (height + 7) / 8;
        if (row < pass1) return row * 8;
        row -= pass1;
        var pass2 = (height + 3) / 8;
        if (row < pass2) return 4 + row * 8;
        row -= pass2;
        var pass3 = (height + 1) / 4;
        if (row < pass3) return 2 + row * 4;
        row -= pass3;
        return 1 + row * 2;
    }

    private static void ClearRect(byte[] canvas, int width, int height, int left, int top, int fw, int fh)
    {
        for (var y = top; y < Math.Min(top + fh, height); y++)
            for (var x = left; x < Math.Min(left + fw, width); x++)
                Array.Clear(canvas, (y * width + x) * 4, 4);
    }

    /// <summary>
    /// Expands variable-width codes to one palette index per pixel. A table entry is an earlier
    /// code (prefix) plus one byte (suffix), so walking a code yields its string backwards and the
    /// stack turns it round. If the data ends early, the remaining indices stay 0.
    /// </summary>
    private static byte[] Lzw(byte[] data, int minCodeSize, int pixelCount)
    {
        // Eleven already starts with 12-bit codes, the widest that the 4096-entry tables can hold.
        if (minCodeSize is < 1 or > 11) throw new InvalidDataException($"[GifDecoder] LZW code size {minCodeSize}");
        var output = new byte[pixelCount];
        var prefix = new short[4096];
        var suffix = new byte[4096];
        var stack = new byte[4097];
        var clear = 1 << minCodeSize;
        var end = clear + 1;
        var codeSize = minCodeSize + 1;
        var next = clear + 2;
        var old = -1;
        byte first = 0;
        int bits = 0, buffer = 0, pos = 0, outPos = 0;
        for (var i = 0; i < clear; i++) suffix[i] = (byte)i;
        while (outPos < pixelCount)
        {
            while (bits < codeSize)
            {
                if (pos >= data.Length) return output;
                // Codes are packed from the lowest bit up: with 9-bit codes, bytes 00 01 make 256,
                // the clear code for a minimum size of 8, and 7 bits stay for the next code.
                buffer |= data[pos++] << bits;
                bits += 8;
            }
            var code = buffer & ((1 << codeSize) - 1);
            buffer >>= codeSize;
            bits -= codeSize;
            if (code == clear)
            {
                // Old entries need no wiping, since a code above next is rejected until the table
                // grows back to it.
                codeSize = minCodeSize + 1;
                next = clear + 2;
                old = -1;
                continue;
            }
            if (code == end) break;
            // The first code after a clear has no predecessor, so it must be a plain index and
            // adds no entry.
            if (old == -1)
            {
                if (code >= clear) throw new InvalidDataException("[GifDecoder] Bad first LZW code");
                output[outPos++] = suffix[code];
                old = code;
                first = (byte)code;
                continue;
            }
            var top = 0;
            var current = code;
            // The code may name the entry about to be added: the previous string plus its own
            // first byte. With minimum size 2, codes 4, 1, 6 clear, emit 1, then emit 1 1.
            if (code >= next)
            {
                if (code > next) throw new InvalidDataException("[GifDecoder] Bad LZW code");
                stack[top++] = first;
                current = old;
            }
            while (current >= clear)
            {
                stack[top++] = suffix[current];
                current = prefix[current];
            }
            first = suffix[current];
            stack[top++] = first;
            // A full table stops growing, and codes stay 12 bits wide until a clear.
            if (next < 4096)
            {
                prefix[next] = (short)old;
                suffix[next] = first;
                next++;
                // With minimum size 2, codes widen from 3 to 4 bits when next reaches 8.
                if (next == 1 << codeSize && codeSize < 12) codeSize++;
            }
            old = code;
            while (top > 0 && outPos < pixelCount) output[outPos++] = stack[--top];
        }
        return output;
    }

    private sealed class Reader(byte[] data, int position)
    {
        public int Position { get; private set; } = position;
        public bool AtEnd => Position >= data.Length;

        public byte Byte() => Position < data.Length ? data[Position++] : throw new EndOfStreamException();

        /// <summary>
        /// Low byte first, relying on left-to-right evaluation: 2C 01 gives 300.
        /// </summary>
        public int UShort() => Byte() | Byte() << 8;

        public byte[] Bytes(int count)
        {
            if (Position + count > data.Length) throw new EndOfStreamException();
            var result = data.AsSpan(Position, count).ToArray();
            Position += count;
            return result;
        }

        /// <summary>
        /// An empty result stands for the zero-length terminator, which the loops below stop on.
        /// </summary>
        public byte[] SubBlock()
        {
            var size = Byte();
            return size == 0 ? [] : Bytes(size);
        }

        public void SkipSubBlocks()
        {
            while (SubBlock().Length > 0) { }
        }

        public byte[] AllSubBlocks()
        {
            using var ms = new MemoryStream();
            byte[] sub;
            while ((sub = SubBlock()).Length > 0) ms.Write(sub);
            return ms.ToArray();
        }
    }
}
