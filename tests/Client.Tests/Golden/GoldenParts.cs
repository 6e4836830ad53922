using Client.Tests.Smoke;

namespace Client.Tests.Golden;

/// <summary>The part of a screen a golden holds, where the rest changes from run to run (an animation's frame, a
/// generated name).</summary>
internal static class GoldenParts
{
    /// <summary>Rows [top, bottom) of the picture.</summary>
    public static PngImage Rows(PngImage image, int top, int bottom)
    {
        var stride = image.Width * 4;
        return new PngImage(image.Width, bottom - top, image.Rgba.AsSpan(top * stride, (bottom - top) * stride).ToArray());
    }

    /// <summary>The picture with the rectangle [x0, x1) × [y0, y1) painted black.</summary>
    public static PngImage Blanked(PngImage image, int x0, int y0, int x1, int y1)
    {
        var rgba = image.Rgba.ToArray();
        for (var y = y0; y < y1; y++)
        for (var x = x0; x < x1; x++)
        {
            var i = (y * image.Width + x) * 4;
            rgba[i] = rgba[i + 1] = rgba[i + 2] = 0;
        }
        return new PngImage(image.Width, image.Height, rgba);
    }

    /// <summary>Saves <paramref name="part"/> beside <paramref name="shot"/> and checks it against the golden <paramref name="name"/>.</summary>
    public static string? Check(string name, string shot, PngImage part)
    {
        var path = Path.Combine(Path.GetDirectoryName(shot)!, name + ".png");
        part.Save(path);
        return GoldenImage.Check(name, path);
    }
}
