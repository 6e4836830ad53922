using Client.Presentation.Device;

namespace Client.DevTools.Window;

/// <summary>The resize zones' cursor: a white double arrow with a dark outline, painted here so no picture file is needed.</summary>
internal static class CursorPictures
{
    private const int Size = 32;

    /// <summary>A double arrow along the direction the zone resizes (horizontal, vertical or diagonal).</summary>
    public static CursorImage Resize(ResizeDirection direction)
    {
        var (dx, dy) = direction switch
        {
            ResizeDirection.Left or ResizeDirection.Right => (1f, 0f),
            ResizeDirection.Top or ResizeDirection.Bottom => (0f, 1f),
            ResizeDirection.TopLeft or ResizeDirection.BottomRight => (0.7071f, 0.7071f),
            _ => (0.7071f, -0.7071f),
        };
        var pixels = new byte[Size * Size * 4];
        for (var y = 0; y < Size; y++)
        for (var x = 0; x < Size; x++)
        {
            // Distance along and across the arrow's axis, from the picture's centre.
            float px = x + 0.5f - Size / 2f, py = y + 0.5f - Size / 2f;
            var along = MathF.Abs(px * dx + py * dy);
            var across = MathF.Abs(-px * dy + py * dx);
            var shaft = along <= 11f && across <= 1.5f;
            var head = along is >= 6f and <= 13f && across <= 13f - along;
            var inside = shaft || head;
            var outline = !inside && (along <= 12.5f && across <= 3f || along is >= 5f and <= 14.5f && across <= 15f - along);
            if (!inside && !outline) continue;
            var i = (y * Size + x) * 4;
            var value = inside ? (byte)255 : (byte)20;
            pixels[i] = pixels[i + 1] = pixels[i + 2] = value;
            pixels[i + 3] = 255;
        }
        return new CursorImage(Size, Size, pixels);
    }
}
