namespace Runtime.Media;

/// <summary>Decoded GIF: full RGBA canvases (rows from the top) after each frame with disposal applied, each frame's
/// delay in seconds, and the NETSCAPE loop count (0 = endless; 1 when the file has no loop block).</summary>
public sealed record GifAnimation(int Width, int Height, int LoopCount, IReadOnlyList<float> DelaysSeconds, IReadOnlyList<byte[]> Frames);
