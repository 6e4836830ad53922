using Runtime.Logging;
using Runtime.Rendering;

namespace Runtime.UIDocuments;

/// <summary>Pictures named by packaged resource path in style sheets and markup ("icons/bolt.png"), loaded once and
/// kept for the run. A picture that cannot be loaded logs one warning and resolves to none. Main thread only.</summary>
public static class UIImages
{
    private static readonly Dictionary<string, Texture?> Cache = new(StringComparer.Ordinal);

    public static Texture? Get(string resourcePath)
    {
        if (Cache.TryGetValue(resourcePath, out var cached) && (cached == null || cached.IsValid || !Platform.AppWindow.IsOpen)) return cached;
        Texture? loaded = null;
        try
        {
            loaded = Texture.FromResource(resourcePath);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or Resources.ResourceNotFoundException)
        {
            Log.Warning($"[UIImages] Picture \"{resourcePath}\" could not be loaded: {e.Message}");
        }
        Cache[resourcePath] = loaded;
        return loaded;
    }

    /// <summary>A texture as it is, or a resource path loaded through <see cref="Get"/>.</summary>
    public static Texture? Resolve(object? image) => image switch
    {
        Texture t => t,
        string path => Get(path),
        _ => null,
    };
}
