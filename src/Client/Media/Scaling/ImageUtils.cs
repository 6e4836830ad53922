using Runtime.Rendering;

namespace Client.Media.Scaling;

/// <summary>Fitting a picture into a box before upload and cutting its centred square. Main loop only.</summary>
public static class ImageUtils
{
    /// <summary>The input itself when it fits; otherwise a new texture whose width (landscape) or height (portrait
    /// or square) is the maximum, the other side following the aspect ratio: one side bounds, the other may exceed its
    /// maximum.</summary>
    public static Texture ResizeImage(Texture originalImage, int maxWidth, int maxHeight)
    {
        var size = ResizedSize(originalImage.Width, originalImage.Height, maxWidth, maxHeight);
        if (size == null) return originalImage;
        var (w, h) = size.Value;
        using var target = new RenderTexture(w, h);
        Blitter.Blit(originalImage, target);
        return target.ToTexture($"{originalImage.Name} {w}x{h}");
    }

    /// <summary>Null when the picture fits the box; else the new size, rounded half to even.</summary>
    internal static (int Width, int Height)? ResizedSize(int width, int height, int maxWidth, int maxHeight)
    {
        if (maxWidth >= width && maxHeight >= height) return null;
        if (height < width)
            return (maxWidth, (int)MathF.Round(maxWidth / ((float)width / height), MidpointRounding.ToEven));
        return ((int)MathF.Round((float)width / height * maxHeight, MidpointRounding.ToEven), maxHeight);
    }

    /// <summary>A new side × side texture of the centred square (side = the shorter side).</summary>
    public static Texture GetMaxSquareCrop(Texture originalTexture)
    {
        var side = Math.Min(originalTexture.Width, originalTexture.Height);
        if (!originalTexture.IsValid) return Texture.FromPixels(side, side, new byte[side * side * 4], originalTexture.Name + " square");
        var (x, yFromBottom) = SquareCropCorner(originalTexture.Width, originalTexture.Height);
        var pixels = originalTexture.ReadPixels();
        // Our pixels run from the top; the corner is counted from the bottom.
        var top = originalTexture.Height - yFromBottom - side;
        var square = new byte[side * side * 4];
        for (var row = 0; row < side; row++)
            Array.Copy(pixels, ((top + row) * originalTexture.Width + x) * 4, square, row * side * 4, side * 4);
        return Texture.FromPixels(side, side, square, originalTexture.Name + " square");
    }

    /// <summary>The lower-left corner of the centred square, rows counted from the bottom.</summary>
    internal static (int X, int Y) SquareCropCorner(int width, int height)
    {
        var side = Math.Min(width, height);
        return ((width - side) / 2, (height - side) / 2);
    }
}
