using Client.Session.Shared;
using Runtime.Logging;

namespace Client.Presentation.Device;

/// <summary>Resizes the desktop window's resize cursors.</summary>
internal static class CursorScaler
{
    /// <summary>
    /// A new picture of the given size in which pixel (x, y) is the bilinear sample of the source at
    /// ((x + 0.5) / width, (y + 0.5) / height), edges clamped. An unreadable source gives none.
    /// </summary>
    public static CursorImage? ResizeTexture(CursorImage source, int newWidth, int newHeight)
    {
        if (!source.Readable)
        {
            Log.Error("Source cursor texture is not readable! Включи Read/Write Enabled в импортере.");
            return null;
        }
        var result = new CursorImage(newWidth, newHeight, null);
        var src = source.Pixels;
        var dst = result.Pixels;
        for (var y = 0; y < newHeight; y++)
        {
            var (ya, yb, fy) = Taps(y, newHeight, source.Height);
            for (var x = 0; x < newWidth; x++)
            {
                var (xa, xb, fx) = Taps(x, newWidth, source.Width);
                for (var c = 0; c < 4; c++)
                {
                    float P(int px, int py) => src[(py * source.Width + px) * 4 + c];
                    var top = P(xa, ya) + (P(xb, ya) - P(xa, ya)) * fx;
                    var bottom = P(xa, yb) + (P(xb, yb) - P(xa, yb)) * fx;
                    dst[(y * newWidth + x) * 4 + c] = (byte)Math.Clamp(MathF.Round(top + (bottom - top) * fy), 0, 255);
                }
            }
        }
        return result;
    }

    /// <summary>The two source pixels, edges clamped, that output pixel <paramref name="i"/> blends along one axis, and the weight of the second.</summary>
    private static (int Low, int High, float Weight) Taps(int i, int newSize, int size)
    {
        var t = (i + 0.5f) / newSize * size - 0.5f;
        var i0 = (int)MathF.Floor(t);
        return (Math.Clamp(i0, 0, size - 1), Math.Clamp(i0 + 1, 0, size - 1), t - i0);
    }
}
