namespace Runtime.Tests.Media;

/// <summary>Writes small GIF89a files for tests: a 4-colour global palette, frames as sub-rectangles with a delay, a
/// disposal method and an optional transparent index. Pixel codes are written as literals with a clear code every two,
/// so the code width stays 3 bits and any decoder must follow the table rules exactly.</summary>
public sealed class GifBuilder(int width, int height)
{
    public static readonly byte[] Palette = [255, 0, 0, 0, 255, 0, 0, 0, 255, 255, 255, 255];
    private readonly List<byte[]> _blocks = [];
    private int? _loop;

    public GifBuilder Loop(int count)
    {
        _loop = count;
        return this;
    }

    /// <summary>A frame of palette indices (row by row), shown for <paramref name="delayCs"/> centiseconds.</summary>
    public GifBuilder Frame(int left, int top, int w, int h, byte[] indices, int delayCs, int disposal = 0, int transparent = -1, bool interlaced = false)
    {
        var block = new MemoryStream();
        block.Write([0x21, 0xF9, 0x04, (byte)((disposal << 2) | (transparent >= 0 ? 1 : 0)), (byte)delayCs, (byte)(delayCs >> 8), (byte)Math.Max(transparent, 0), 0]);
        block.WriteByte(0x2C);
        foreach (var v in new[] { left, top, w, h }) block.Write([(byte)v, (byte)(v >> 8)]);
        block.WriteByte(interlaced ? (byte)0x40 : (byte)0);
        block.WriteByte(2);
        var rows = interlaced ? InterlaceOrder(h) : Enumerable.Range(0, h).ToArray();
        var ordered = rows.SelectMany(r => indices.Skip(r * w).Take(w)).ToArray();
        var data = Lzw(ordered);
        for (var i = 0; i < data.Length; i += 255)
        {
            var n = Math.Min(255, data.Length - i);
            block.WriteByte((byte)n);
            block.Write(data, i, n);
        }
        block.WriteByte(0);
        _blocks.Add(block.ToArray());
        return this;
    }

    public byte[] Build()
    {
        var gif = new MemoryStream();
        gif.Write("GIF89a"u8);
        gif.Write([(byte)width, (byte)(width >> 8), (byte)height, (byte)(height >> 8), 0x81, 0, 0]);
        gif.Write(Palette);
        if (_loop is { } loop)
        {
            gif.Write([0x21, 0xFF, 0x0B]);
            gif.Write("NETSCAPE2.0"u8);
            gif.Write([0x03, 0x01, (byte)loop, (byte)(loop >> 8), 0x00]);
        }
        foreach (var b in _blocks) gif.Write(b);
        gif.WriteByte(0x3B);
        return gif.ToArray();
    }

    private static int[] InterlaceOrder(int h) =>
        [.. Enumerable.Range(0, h).Where(r => r % 8 == 0), .. Enumerable.Range(0, h).Where(r => r % 8 == 4),
         .. Enumerable.Range(0, h).Where(r => r % 4 == 2), .. Enumerable.Range(0, h).Where(r => r % 2 == 1)];

    private static byte[] Lzw(byte[] indices)
    {
        var codes = new List<int> { 4 };
        for (var i = 0; i < indices.Length; i++)
        {
            if (i > 0 && i % 2 == 0) codes.Add(4);
            codes.Add(indices[i]);
        }
        codes.Add(5);
        var bytes = new List<byte>();
        int buffer = 0, bits = 0;
        foreach (var code in codes)
        {
            buffer |= code << bits;
            bits += 3;
            while (bits >= 8)
            {
                bytes.Add((byte)buffer);
                buffer >>= 8;
                bits -= 8;
            }
        }
        if (bits > 0) bytes.Add((byte)buffer);
        return bytes.ToArray();
    }
}
