/*
 * Decodes PNG screenshots into a flat RGBA array that tests can read by pixel, and saves such an
 * array again. Load walks the file's chunks, joins and inflates the compressed data, undoes each
 * row's filter with the help of Paeth, and expands the result to four bytes a pixel. The
 * constructor ties the array's length to the dimensions, which the indexer and Save rely on.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Client.Tests.Smoke;

/// <summary>
/// A decoded 8-bit RGB or RGBA, non-interlaced PNG (what the game's screenshots are), as RGBA pixels; written back as
/// 8-bit RGBA.
/// </summary>
internal sealed class PngImage
{
    public PngImage(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException($"{width}x{height} RGBA needs {width * height * 4} bytes, not {rgba.Length}");
        Width = width;
        Height = height;
        // The array is kept, not copied, so later changes by the caller show in the picture.
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            // Rows lie one after another from the top: with a width of 10, pixel (3, 2) starts at
            // (2 * 10 + 3) * 4 = 92.
            var i = (y * Width + x) * 4;
            return (Rgba[i], Rgba[i + 1], Rgba[i + 2]);
        }
    }

    public static PngImage Load(string path)
    {
        var data = File.ReadAllBytes(path);
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException($"{path} is not a PNG");
        int width = 0, height = 0, colorType = 0;
        using var idat = new MemoryStream();
        var pos = 8;
        while (pos + 8 <= data.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    var bitDepth = body[8];
                    colorType = body[9];
                    var interlace = body[12];
                    if (bitDepth != 8 || colorType is not (2 or 6) || interlace != 0)
                        throw new InvalidDataException($"{path}: unsupported PNG (depth {bitDepth}, colour type {colorType}, interlace {interlace})");
                    break;
                case "IDAT":
                    // The image data may be split over several IDAT chunks that form one zlib
                    // stream, so they are joined before inflating.
                    idat.Write(body);
                    break;
            }
            if (type == "IEND") break;
            // The 12 bytes beyond the body are the length, type and CRC fields, four each.
            pos += 12 + length;
        }

        var channels = colorType == 6 ? 4 : 3;
        var stride = width * channels;
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        // GetBuffer avoids a copy but may be longer than the data, so its length says nothing
        // about the rows.
        var src = raw.GetBuffer();
        var rows = new byte[height * stride];
        for (var y = 0; y < height; y++)
        {
            var filter = src[y * (stride + 1)];
            var line = src.AsSpan(y * (stride + 1) + 1, stride);
            var outRow = rows.AsSpan(y * stride, stride);
            // The row above must already be decoded, hence the top-down order; the first row uses
            // zeros instead.
            var prev = y > 0 ? rows.AsSpan((y - 1) * stride, stride) : new byte[stride];
            for (var i = 0; i < stride; i++)
            {
                // Filters work on bytes, not pixels: a is the same channel one pixel to the left,
                // b the one above, c the one above left, with 0 outside the picture.
                int a = i >= channels ? outRow[i - channels] : 0;
                int b = prev[i];
                int c = i >= channels ? prev[i - channels] : 0;
                var value = filter switch
                {
                    0 => line[i],
                    1 => line[i] + a,
                    2 => line[i] + b,
                    3 => line[i] + (a + b) / 2,
                    4 => line[i] + Paeth(a, b, c),
                    _ => throw new InvalidDataException($"{path}: bad filter {filter} on row {y}"),
                };
                // The cast keeps the sum modulo 256, as PNG filters require: 200 + 100 = 300
                // becomes 44.
                outRow[i] = (byte)value;
            }
        }

        var rgba = new byte[width * height * 4];
        for (var p = 0; p < width * height; p++)
        {
            rgba[p * 4] = rows[p * channels];
            rgba[p * 4 + 1] = rows[p * channels + 1];
            rgba[p * 4 + 2] = rows[p * channels + 2];
            rgba[p * 4 + 3] = channels == 4 ? rows[p * channels + 3] : (byte)255;
        }
        return new PngImage(width, height, rgba);
    }

    /// <summary>Writes the pixels as an 8-bit RGBA PNG (through raylib's encoder, which needs no window).</summary>
    public unsafe void Save(string path)
    {
        // The array stays pinned while native code reads it through the pointer, so the export
        // must finish inside this block.
        fixed (byte* pixels = Rgba)
        {
            var image = new Raylib_cs.Image { Data = pixels, Width = Width, Height = Height, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 };
            if (!Raylib_cs.Raylib.ExportImage(image, path)) throw new IOException($"The picture could not be written to {path}");
        }
    }

    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        // Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 100, b =
        // 120, c = 110 the estimate is 110, so c wins.
        if (pa <= pb && pa <= pc) return a;
        return pb <= pc ? b : c;
    }
}
