namespace Runtime.Media;

/// <summary>Decoded WebP canvases: one full RGBA canvas per frame, rows from the top, with each frame's end timestamp
/// (cumulative milliseconds) as the decoder gives it.</summary>
public sealed record WebPAnimation(int Width, int Height, int LoopCount, IReadOnlyList<int> Timestamps, IReadOnlyList<byte[]> Frames);
