using System.Numerics;
using Runtime.Geometry;

namespace Runtime.Canvas;

/// <summary>
/// Nine-slice geometry: corners keep their size, edges stretch along one axis, the centre along both. Borders
/// are in texture pixels (left, bottom, right, top) and drawn at <c>scale</c> GUI pixels per texture pixel;
/// when the target is smaller than two borders they shrink in proportion.
/// </summary>
public static class NineSlice
{
    /// <summary>The nine (source, target) pairs; sources in texture pixels from the top-left, targets in GUI pixels.</summary>
    public static List<(Rect Source, Rect Target)> Compute(Rect target, Vector2 textureSize, Vector4 border, float scale)
    {
        Span<(Rect Source, Rect Target)> parts = stackalloc (Rect, Rect)[9];
        int count = Compute(parts, target, textureSize, border, scale);
        return [.. parts[..count]];
    }

    /// <summary>The same pairs written into <paramref name="parts"/> (room for nine); answers how many there are.
    /// For drawing every frame without allocating.</summary>
    public static int Compute(Span<(Rect Source, Rect Target)> parts, Rect target, Vector2 textureSize, Vector4 border, float scale)
    {
        float l = border.X, b = border.Y, r = border.Z, t = border.W;
        float tl = l * scale, tr = r * scale, tt = t * scale, tb = b * scale;
        var kx = tl + tr > target.Width && tl + tr > 0f ? target.Width / (tl + tr) : 1f;
        var ky = tt + tb > target.Height && tt + tb > 0f ? target.Height / (tt + tb) : 1f;
        tl *= kx; tr *= kx; tt *= ky; tb *= ky;

        Span<float> sx = [0f, l, textureSize.X - r, textureSize.X];
        Span<float> sy = [0f, t, textureSize.Y - b, textureSize.Y];
        Span<float> dx = [target.X, target.X + tl, target.XMax - tr, target.XMax];
        Span<float> dy = [target.Y, target.Y + tt, target.YMax - tb, target.YMax];
        int count = 0;
        for (var row = 0; row < 3; row++)
        for (var col = 0; col < 3; col++)
        {
            var source = Rect.MinMax(sx[col], sy[row], sx[col + 1], sy[row + 1]);
            var dest = Rect.MinMax(dx[col], dy[row], dx[col + 1], dy[row + 1]);
            if (source.Width > 0f && source.Height > 0f && dest.Width > 0f && dest.Height > 0f) parts[count++] = (source, dest);
        }
        return count;
    }
}
