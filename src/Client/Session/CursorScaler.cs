using Runtime.Logging;

namespace Client.Session;

/// <summary>Resizes the desktop window's resize cursors.</summary>
public static class CursorScaler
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
            var v = (y + 0.5f) / newHeight * source.Height - 0.5f;
            var y0 = (int)MathF.Floor(v);
            var fy = v - y0;
            var ya = Math.Clamp(y0, 0, source.Height - 1);
            var yb = Math.Clamp(y0 + 1, 0, source.Height - 1);
            for (var x = 0; x < newWidth; x++)
            {
                var u = (x + 0.5f) / newWidth * source.Width - 0.5f;
                var x0 = (int)MathF.Floor(u);
                var fx = u - x0;
                var xa = Math.Clamp(x0, 0, source.Width - 1);
                var xb = Math.Clamp(x0 + 1, 0, source.Width - 1);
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
}
