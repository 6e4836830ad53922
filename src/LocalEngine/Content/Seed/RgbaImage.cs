/*
 * Holds the pixel buffer that the encoders read, fully transparent until Set writes an opaque
 * colour.
 */
namespace LocalEngine.Content.Seed;

/// <summary>A picture as 8-bit RGBA rows, top row first.</summary>
internal sealed class RgbaImage(int width, int height)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public byte[] Pixels { get; } = new byte[width * height * 4];

    public void Set(int x, int y, uint rgb)
    {
        // Points outside are ignored; as uint, a negative coordinate becomes huge and fails the
        // same test.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        var i = (y * Width + x) * 4;
        Pixels[i] = (byte)(rgb >> 16);
        Pixels[i + 1] = (byte)(rgb >> 8);
        Pixels[i + 2] = (byte)rgb;
        Pixels[i + 3] = 255;
    }
}
