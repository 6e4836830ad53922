namespace Runtime.Media;

/// <summary>RGBA pixels of one picture, rows from the top.</summary>
public sealed record DecodedImage(int Width, int Height, byte[] Rgba);
