namespace Runtime.Media;

/// <summary>
/// Limits checked before downloaded pictures are decoded, so a small file cannot make us allocate gigabytes:
/// canvas sides, frame count, the decoded size of all frames together (4 bytes per pixel) and a JPEG's scans (a
/// progressive decoder passes over the whole frame once per scan). A PNG's data may inflate only to the size its
/// header promises (<see cref="PngStructure"/>). The embedded engine refuses uploads by the same numbers.
/// </summary>
public sealed record DecodeBounds(int MaxSide, int MaxFrames, long MaxTotalBytes, int MaxScans = DecodeBounds.DefaultMaxScans)
{
    public const int DefaultMaxSide = 4096;
    public const int DefaultMaxFrames = 200;
    public const long DefaultMaxTotalBytes = 256L * 1024 * 1024;

    /// <summary>Encoders write about ten scans for a progressive JPEG; a hundred leaves room for any honest file.</summary>
    public const int DefaultMaxScans = 100;

    /// <summary>4096 × 4096, 200 frames, 256 MiB, 100 scans.</summary>
    public static DecodeBounds Default { get; } = new(DefaultMaxSide, DefaultMaxFrames, DefaultMaxTotalBytes);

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

    /// <summary>Throws <see cref="InvalidDataException"/> when a JPEG has more scans than the bound.</summary>
    public void CheckScans(int scans)
    {
        if (scans > MaxScans) throw new InvalidDataException($"[DecodeBounds] JPEG: {scans} scans is over {MaxScans}");
    }
}
