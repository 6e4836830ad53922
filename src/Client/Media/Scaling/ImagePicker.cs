using Runtime.Logging;
using Runtime.Media;
using Runtime.Rendering;

namespace Client.Media.Scaling;

/// <summary>
/// Picks a picture and hands it back as a texture. On the desktop the device gallery is our own
/// <see cref="ImageFileChooser"/> over a folder; a cancelled pick gives null. The callback is called once, on the
/// main loop.
/// </summary>
public static class ImagePicker
{
    /// <summary>The folder the chooser lists; tests and the developer tools point it elsewhere.</summary>
    public static Func<string> Folder { get; set; } = ImageFileChooser.DefaultFolder;

    /// <summary>The extension filters are not consulted: the chooser lists the pictures it can decode.</summary>
    public static void PickImage(Action<Texture?>? callback, string title, string mimeType, int maxSize, string[]? extensionFilters) =>
        PickImageMobile(callback, title, mimeType, maxSize);

    public static void PickImageMobile(Action<Texture?>? callback, string title, string mimeType, int maxSize)
    {
        ImageFileChooser.Open(Folder(), title, path =>
        {
            if (string.IsNullOrEmpty(path))
            {
                callback?.Invoke(null);
                return;
            }
            callback?.Invoke(Load(path, maxSize));
        });
    }

    private static Texture? Load(string path, int maxSize)
    {
        Texture texture;
        try
        {
            // Picked pictures keep their pixels: they are cropped and previewed on the CPU.
            var image = StillImageDecoder.Decode(File.ReadAllBytes(path));
            texture = Texture.FromPixels(image.Width, image.Height, image.Rgba, Path.GetFileName(path), keepCpuCopy: true);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Warning($"[ImagePicker] Could not load {Path.GetFileName(path)}: {e.Message}");
            return null;
        }
        // A size limit of 0 or less keeps the picture as it is.
        if (maxSize <= 0 || (texture.Width <= maxSize && texture.Height <= maxSize)) return texture;
        var resized = ResizeTexture(texture, maxSize);
        texture.Dispose();
        return resized;
    }

    /// <summary>A new texture whose longer side is maxSize (also when the source is smaller).</summary>
    public static Texture ResizeTexture(Texture source, int maxSize)
    {
        var (w, h) = ResizeTextureSize(source.Width, source.Height, maxSize);
        var target = RenderTexturePool.Get(w, h);
        try
        {
            Blitter.Blit(source, target);
            return target.ToTexture($"{source.Name} {w}x{h}");
        }
        finally
        {
            RenderTexturePool.Release(target);
        }
    }

    internal static (int Width, int Height) ResizeTextureSize(int width, int height, int maxSize) =>
        height < width
            ? (maxSize, Math.Max(1, (int)MathF.Round((float)maxSize * height / width, MidpointRounding.ToEven)))
            : (Math.Max(1, (int)MathF.Round((float)maxSize * width / height, MidpointRounding.ToEven)), maxSize);
}
