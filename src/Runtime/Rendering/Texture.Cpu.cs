using RL = Raylib_cs.Raylib;

namespace Runtime.Rendering;

// CPU access: pictures built or read pixel by pixel on the main thread (crops, previews). Coordinates of the pixel
// reads count rows from the bottom, as texture coordinates do; the raw pixel data runs from the top, as files do.
public sealed partial class Texture
{
    /// <summary>How <see cref="GetPixel"/> and <see cref="GetPixelBilinear"/> resolve coordinates outside the picture.</summary>
    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Clamp;

    /// <summary>A new readable texture of width × height, every pixel transparent black; write it through
    /// <see cref="PixelData"/> or <see cref="SetPixel"/>, then <see cref="Apply"/>.</summary>
    public static Texture CreateReadable(int width, int height, string name = "pixels")
    {
        if (width < 1 || height < 1) throw new ArgumentOutOfRangeException(nameof(width), $"[Texture] {name}: {width}x{height} is not a size");
        return FromPixels(width, height, new byte[width * height * 4], name, keepCpuCopy: true);
    }

    /// <summary>The CPU copy's RGBA bytes, row 0 at the top; writes show on the GPU after <see cref="Apply"/>.</summary>
    public Span<byte> PixelData => _cpuPixels ?? throw new InvalidOperationException($"[Texture] {Name} keeps no CPU copy of its pixels");

    /// <summary>The pixel at column x and row y counted from the bottom, through <see cref="WrapMode"/>.</summary>
    public Color GetPixel(int x, int y)
    {
        var pixels = PixelData;
        var i = Offset(Wrap(x, Width), Wrap(y, Height));
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    /// <summary>Sets the pixel at column x and row y from the bottom (inside the picture only).</summary>
    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        var c = color.ToRaylib();
        var pixels = PixelData;
        var i = Offset(x, y);
        pixels[i] = c.R;
        pixels[i + 1] = c.G;
        pixels[i + 2] = c.B;
        pixels[i + 3] = c.A;
    }

    /// <summary>The bilinear sample at (u, v) in 0..1, v from the bottom; pixel centres sit at (i + 0.5) / size, and
    /// the neighbours outside resolve through <see cref="WrapMode"/>.</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        var x = u * Width - 0.5f;
        var y = v * Height - 0.5f;
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = x - x0;
        var fy = y - y0;
        var pixels = PixelData;
        Span<float> result = stackalloc float[4];
        int a = Offset(Wrap(x0, Width), Wrap(y0, Height)), b = Offset(Wrap(x0 + 1, Width), Wrap(y0, Height));
        int c = Offset(Wrap(x0, Width), Wrap(y0 + 1, Height)), d = Offset(Wrap(x0 + 1, Width), Wrap(y0 + 1, Height));
        for (var k = 0; k < 4; k++)
        {
            var bottom = pixels[a + k] + (pixels[b + k] - pixels[a + k]) * fx;
            var top = pixels[c + k] + (pixels[d + k] - pixels[c + k]) * fx;
            result[k] = (bottom + (top - bottom) * fy) / 255f;
        }
        return new Color(result[0], result[1], result[2], result[3]);
    }

    /// <summary>A coordinate resolved into 0..size−1 by <see cref="WrapMode"/>.</summary>
    public int Wrap(int i, int size) =>
        WrapMode == TextureWrapMode.Repeat ? ((i % size) + size) % size : Math.Clamp(i, 0, size - 1);

    /// <summary>Uploads the CPU copy to the GPU (nothing to do headless).</summary>
    public unsafe void Apply()
    {
        var pixels = PixelData;
        Version++;
        if (!IsValid || !_ownsNative) return;
        fixed (byte* p = pixels) RL.UpdateTexture(_native, p);
    }

    private int Offset(int x, int yFromBottom) => ((Height - 1 - yFromBottom) * Width + x) * 4;
}
