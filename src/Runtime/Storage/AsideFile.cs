namespace Runtime.Storage;

/// <summary>
/// Keeps an unusable store or key file instead of deleting it: it is renamed to "&lt;path&gt;.corrupt" (".corrupt.1",
/// ".corrupt.2", ... when earlier ones exist). A directory standing where the file should be is moved the same way.
/// </summary>
internal static class AsideFile
{
    /// <summary>True when a file or a directory stands at <paramref name="path"/>.</summary>
    public static bool Exists(string path) => File.Exists(path) || Directory.Exists(path);

    /// <summary>Moves what stands at <paramref name="path"/> to the first free ".corrupt" name and returns that name;
    /// throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it cannot.</summary>
    public static string Move(string path)
    {
        var target = path + ".corrupt";
        for (var n = 1; Exists(target); n++) target = $"{path}.corrupt.{n}";
        if (Directory.Exists(path)) Directory.Move(path, target);
        else File.Move(path, target);
        return target;
    }
}
