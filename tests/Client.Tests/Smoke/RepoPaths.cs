namespace Client.Tests.Smoke;

/// <summary>Folders of the repository the tests run from (found by walking up to ZibbetGame.slnx).</summary>
internal static class RepoPaths
{
    public static string Root
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "ZibbetGame.slnx"))) return dir.FullName;
            throw new InvalidOperationException($"ZibbetGame.slnx not found above {AppContext.BaseDirectory}");
        }
    }

    /// <summary>artifacts/NAME under the repository, created empty.</summary>
    public static string FreshArtifacts(string name) => Fresh(Path.Combine(Root, "artifacts", name));

    /// <summary>.scratch/NAME under the repository (ignored by git), created empty.</summary>
    public static string FreshScratch(string name) => Fresh(Path.Combine(Root, ".scratch", name));

    private static string Fresh(string path)
    {
        if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
        Directory.CreateDirectory(path);
        return path;
    }
}
