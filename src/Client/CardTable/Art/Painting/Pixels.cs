using System.Runtime.InteropServices;
using SkiaSharp;

namespace Client.CardTable.Art.Painting;

/// <summary>Pixel-level helpers for the procedural textures.</summary>
internal static class Pixels
{
    /// <summary>A bitmap from RGBA bytes, row 0 at the top.</summary>
    public static SKBitmap ToBitmap(int width, int height, byte[] rgba)
    {
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        Marshal.Copy(rgba, 0, bitmap.GetPixels(), width * height * 4);
        return bitmap;
    }

    /// <summary>A bitmap whose every pixel is <paramref name="pixel"/>(x, y).</summary>
    public static SKBitmap Generate(int width, int height, Func<int, int, SKColor> pixel)
    {
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                var c = pixel(x, y);
                int i = (y * width + x) * 4;
                rgba[i] = c.Red; rgba[i + 1] = c.Green; rgba[i + 2] = c.Blue; rgba[i + 3] = c.Alpha;
            }
        return ToBitmap(width, height, rgba);
    }

    public static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public static SKColor Gray(float v) { byte b = Byte(v); return new SKColor(b, b, b); }

    public static SKColor Lerp(SKColor a, SKColor b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new SKColor(
            (byte)(a.Red + (b.Red - a.Red) * t), (byte)(a.Green + (b.Green - a.Green) * t),
            (byte)(a.Blue + (b.Blue - a.Blue) * t), (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));
    }

    /// <summary>A colour along a ramp of evenly spaced stops.</summary>
    public static SKColor Ramp(SKColor[] stops, float t)
    {
        t = Math.Clamp(t, 0f, 1f) * (stops.Length - 1);
        int i = Math.Min((int)t, stops.Length - 2);
        return Lerp(stops[i], stops[i + 1], t - i);
    }

    /// <summary>A new bitmap with a canvas the painter draws on; transparent to begin with.</summary>
    public static SKBitmap Paint(int width, int height, Action<SKCanvas> paint)
    {
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        paint(canvas);
        return bitmap;
    }
}
