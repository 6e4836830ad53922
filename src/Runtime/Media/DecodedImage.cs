namespace Runtime.Media;

/// <summary>RGBA pixels of one picture, rows from the top; of an animation's first frame when the file has more.</summary>
public sealed record DecodedImage(int Width, int Height, byte[] Rgba, bool IsFirstFrameOfAnimation = false);
