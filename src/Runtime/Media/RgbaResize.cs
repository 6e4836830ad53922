namespace Runtime.Media;

/// <summary>CPU area-average reduction of RGBA pixels (a decoder's shrink-to-fit; the GPU resizers are for the main
/// loop). Pure; any thread.</summary>
public static class RgbaResize
{
    /// <summary>The size that fits <paramref name="maxSide"/> on the longer side, keeping the aspect ratio (at least 1).</summary>
    public static (int Width, int Height) FitInside(int width, int height, int maxSide)
    {
        if (maxSide <= 0 || (width <= maxSide && height <= maxSide)) return (width, height);
        var scale = (double)maxSide / Math.Max(width, height);
        return (Math.Max(1, (int)Math.Round(width * scale)), Math.Max(1, (int)Math.Round(height * scale)));
    }

    public static byte[] Box(byte[] rgba, int width, int height, int dstW, int dstH)
    {
        if (dstW == width && dstH == height) return rgba;
        var result = new byte[dstW * dstH * 4];
        for (var y = 0; y < dstH; y++)
        {
            var y0 = y * height / dstH;
            var y1 = Math.Max(y0 + 1, (y + 1) * height / dstH);
            for (var x = 0; x < dstW; x++)
            {
                var x0 = x * width / dstW;
                var x1 = Math.Max(x0 + 1, (x + 1) * width / dstW);
                int r = 0, g = 0, b = 0, a = 0, n = 0;
                for (var sy = y0; sy < y1; sy++)
                {
                    for (var sx = x0; sx < x1; sx++)
                    {
                        var o = (sy * width + sx) * 4;
                        r += rgba[o]; g += rgba[o + 1]; b += rgba[o + 2]; a += rgba[o + 3];
                        n++;
                    }
                }
                var d = (y * dstW + x) * 4;
                result[d] = (byte)(r / n); result[d + 1] = (byte)(g / n); result[d + 2] = (byte)(b / n); result[d + 3] = (byte)(a / n);
            }
        }
        return result;
    }
}
