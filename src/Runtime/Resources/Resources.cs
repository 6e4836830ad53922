namespace Runtime.Resources;

/// <summary>
/// Packaged read-only resources under <see cref="AppPaths.ResourcesFolder"/>, addressed by relative paths with "/"
/// ("shaders/card.fs", "data/AnimationTimingsSO.json"). A path that is rooted or climbs out of the folder is refused.
/// Any thread.
/// </summary>
public static class Resources
{
    public static bool Exists(string path) => File.Exists(FullPath(path));

    /// <summary>Reads a UTF-8 text resource; throws <see cref="ResourceNotFoundException"/> naming the path.</summary>
    public static string ReadText(string path)
    {
        var full = FullPath(path);
        if (!File.Exists(full)) throw new ResourceNotFoundException(path, full);
        return File.ReadAllText(full);
    }

    /// <summary>Reads a binary resource; throws <see cref="ResourceNotFoundException"/> naming the path.</summary>
    public static byte[] ReadBytes(string path)
    {
        var full = FullPath(path);
        if (!File.Exists(full)) throw new ResourceNotFoundException(path, full);
        return File.ReadAllBytes(full);
    }

    public static bool TryReadText(string path, out string text)
    {
        var full = FullPath(path);
        if (File.Exists(full))
        {
            text = File.ReadAllText(full);
            return true;
        }
        text = "";
        return false;
    }

    /// <summary>
    /// The resource paths of every file with the extension directly in a resource folder, in ordinal order of their
    /// names ("load all of a kind"); none when the folder does not exist.
    /// </summary>
    public static IReadOnlyList<string> List(string folder, string extension)
    {
        var full = FullPath(folder);
        if (!Directory.Exists(full)) return [];
        return Directory.GetFiles(full, "*" + extension)
            .Select(Path.GetFileName)
            .Order(StringComparer.Ordinal)
            .Select(name => folder.TrimEnd('/') + "/" + name)
            .ToList();
    }

    /// <summary>The file path of a resource (for native loaders that take a file name).</summary>
    public static string FullPath(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        if (Path.IsPathRooted(path)) throw new ArgumentException($"[Resources] Resource path '{path}' must be relative", nameof(path));
        var root = Path.GetFullPath(AppPaths.ResourcesFolder);
        var full = Path.GetFullPath(Path.Combine(root, path.Replace('\\', '/')));
        var rootWithSeparator = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSeparator, StringComparison.Ordinal))
            throw new ArgumentException($"[Resources] Resource path '{path}' leaves the resources folder", nameof(path));
        return full;
    }
}
