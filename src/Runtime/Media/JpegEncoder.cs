using StbImageWriteSharp;

namespace Runtime.Media;

/// <summary>JPEG encoding at a chosen quality (raylib's export has no quality setting): the managed stb writer.</summary>
public static class JpegEncoder
{
    /// <summary>Encodes RGBA pixels (rows from the top) at <paramref name="quality"/> 1–100 (clamped). Any thread.</summary>
    public static byte[] Encode(int width, int height, byte[] rgba, int quality)
    {
        if (rgba.Length < width * height * 4) throw new ArgumentException($"[JpegEncoder] {rgba.Length} bytes for {width}x{height} RGBA");
        using var stream = new MemoryStream();
        new ImageWriter().WriteJpg(rgba, width, height, ColorComponents.RedGreenBlueAlpha, stream, Math.Clamp(quality, 1, 100));
        return stream.ToArray();
    }
}
