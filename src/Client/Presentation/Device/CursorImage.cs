namespace Client.Presentation.Device;

/// <summary>An RGBA 8-bit picture in memory (row 0 at the top), as the cursor scaler reads and writes it.</summary>
internal sealed class CursorImage
{
    public CursorImage(int width, int height, byte[]? rgba, bool readable = true)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "the picture needs a positive size");
        if (rgba != null && rgba.Length != width * height * 4) throw new ArgumentException("[CursorImage] 4 bytes per pixel", nameof(rgba));
        Width = width;
        Height = height;
        Pixels = rgba ?? new byte[width * height * 4];
        Readable = readable;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    /// <summary>False for a picture whose pixels live only on the GPU.</summary>
    public bool Readable { get; }
}
