using Runtime.Geometry;

namespace Client.Content.Cropper;

/// <summary>A crop of a picture: <see cref="Percent"/> in fractions of the displayed picture and <see cref="Pixel"/> in
/// the source texture's pixels; in both, X and Y are the frame's top-left corner from the picture's top-left, Y
/// growing downwards.</summary>
public sealed record CropArea(Rect Percent, PixelRect Pixel);

/// <summary>A rectangle of whole pixels.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height);
