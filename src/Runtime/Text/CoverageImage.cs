using System.Runtime.InteropServices;
using Raylib_cs;

namespace Runtime.Text;

/// <summary>
/// A glyph atlas's coverage (one byte a texel: the alpha of raylib's grey-and-alpha atlas, whose grey is always white),
/// with its mipmap levels one after another when asked for: what <see cref="CoverageTexture"/> uploads. Made on the CPU,
/// so any thread may make it while the main thread does other work; the software GL would otherwise build the mipmaps
/// in the first upload, compiling its own filter code at start. Owns native memory until disposed.
/// </summary>
internal sealed unsafe class CoverageImage : IDisposable
{
    private CoverageImage(byte* data, int width, int height, int levels)
    {
        Data = data;
        Width = width;
        Height = height;
        Levels = levels;
    }

    public byte* Data { get; private set; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>1 without mipmaps; else every level down to 1 × 1.</summary>
    public int Levels { get; }

    /// <summary>The coverage of a grey-and-alpha <paramref name="atlas"/>, or none for any other format (the atlas is then
    /// uploaded as it is). The atlas stays the caller's.</summary>
    public static CoverageImage? Of(Image atlas, bool mipmapped)
    {
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha || atlas.Data == null || atlas.Width <= 0 || atlas.Height <= 0) return null;
        var levels = mipmapped ? LevelCount(atlas.Width, atlas.Height) : 1;
        var bytes = BytesOf(atlas.Width, atlas.Height, levels);
        var data = (byte*)NativeMemory.Alloc((nuint)bytes);
        Extract(new ReadOnlySpan<byte>(atlas.Data, 2 * atlas.Width * atlas.Height), atlas.Width, atlas.Height, levels, new Span<byte>(data, (int)bytes));
        return new CoverageImage(data, atlas.Width, atlas.Height, levels);
    }

    /// <summary>The coverage of <paramref name="grayAlpha"/> (its alpha bytes) into <paramref name="into"/>, followed by
    /// the next <paramref name="levels"/> − 1 mipmap levels (<see cref="BytesOf"/> bytes in all).</summary>
    public static void Extract(ReadOnlySpan<byte> grayAlpha, int width, int height, int levels, Span<byte> into)
    {
        var texels = width * height;
        if (grayAlpha.Length < 2 * texels || into.Length < BytesOf(width, height, levels))
            throw new ArgumentException($"[CoverageImage] a {width}x{height} atlas of {levels} levels does not fit the buffers given");
        for (var i = 0; i < texels; i++) into[i] = grayAlpha[2 * i + 1];
        var offset = 0;
        for (var l = 1; l < levels; l++)
        {
            var size = width * height;
            Halve(into.Slice(offset, size), width, height, into.Slice(offset + size, Half(width) * Half(height)));
            offset += size;
            width = Half(width);
            height = Half(height);
        }
    }

    /// <summary>Levels of a full mipmap chain, as the GL counts them: down to 1 × 1 along the longer side.</summary>
    public static int LevelCount(int width, int height)
    {
        var levels = 1;
        for (var size = Math.Max(width, height); size > 1; size /= 2) levels++;
        return levels;
    }

    /// <summary>Bytes of <paramref name="levels"/> levels from <paramref name="width"/> × <paramref name="height"/>.</summary>
    public static long BytesOf(int width, int height, int levels)
    {
        long bytes = 0;
        for (var l = 0; l < levels; l++)
        {
            bytes += (long)width * height;
            width = Half(width);
            height = Half(height);
        }
        return bytes;
    }

    /// <summary>
    /// The next mipmap level: each texel the rounded mean of the 2 × 2 texels it covers (a side of 1 stays 1, its
    /// texels are averaged along the other side), as the GL's own mipmaps filter a power-of-two atlas.
    /// </summary>
    public static void Halve(ReadOnlySpan<byte> source, int width, int height, Span<byte> target)
    {
        int halfWidth = Half(width), halfHeight = Half(height);
        if (source.Length < width * height || target.Length < halfWidth * halfHeight)
            throw new ArgumentException($"[CoverageImage] a {width}x{height} level needs {width * height} bytes and {halfWidth * halfHeight} for the next");
        for (var y = 0; y < halfHeight; y++)
        {
            var top = source.Slice(Math.Min(2 * y, height - 1) * width, width);
            var bottom = source.Slice(Math.Min(2 * y + 1, height - 1) * width, width);
            var row = target.Slice(y * halfWidth, halfWidth);
            for (var x = 0; x < halfWidth; x++)
            {
                int left = Math.Min(2 * x, width - 1), right = Math.Min(2 * x + 1, width - 1);
                row[x] = (byte)((top[left] + top[right] + bottom[left] + bottom[right] + 2) >> 2);
            }
        }
    }

    private static int Half(int size) => Math.Max(1, size / 2);

    public void Dispose()
    {
        if (Data == null) return;
        NativeMemory.Free(Data);
        Data = null;
    }
}
