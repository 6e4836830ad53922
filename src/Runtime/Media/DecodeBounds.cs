namespace Runtime.Media;

/// <summary>
/// Limits checked before downloaded pictures are decoded, so a small file cannot make us allocate gigabytes:
/// canvas sides, frame count and the decoded size of all frames together (4 bytes per pixel).
/// </summary>
public sealed record DecodeBounds(int MaxSide, int MaxFrames, long MaxTotalBytes)
{
    /// <summary>4096 × 4096, 200 frames, 256 MiB.</summary>
    public static DecodeBounds Default { get; } = new(4096, 200, 256L * 1024 * 1024);

    /// <summary>Throws <see cref="InvalidDataException"/> naming the bound when a picture of this shape is over it.</summary>
    public void Check(string format, int width, int height, int frames)
    {
        if (width <= 0 || height <= 0) throw new InvalidDataException($"[DecodeBounds] {format}: invalid canvas {width}x{height}");
        if (width > MaxSide || height > MaxSide)
            throw new InvalidDataException($"[DecodeBounds] {format}: canvas {width}x{height} is over {MaxSide}x{MaxSide}");
        if (frames > MaxFrames) throw new InvalidDataException($"[DecodeBounds] {format}: {frames} frames is over {MaxFrames}");
        var total = (long)width * height * 4 * Math.Max(frames, 1);
        if (total > MaxTotalBytes)
            throw new InvalidDataException($"[DecodeBounds] {format}: {total} decoded bytes is over {MaxTotalBytes}");
    }
}
