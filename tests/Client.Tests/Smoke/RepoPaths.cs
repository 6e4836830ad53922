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

    /// <summary>
    /// The variable test.sh sets to the lane a test process runs in: test processes running beside each other keep
    /// their scratch folders apart, since each names its own folders ("game-cache-1", ...) the same way.
    /// </summary>
    public const string LaneVariable = "ZIBBET_TEST_LANE";

    /// <summary>.scratch under the repository (ignored by git), or its lane-N folder in a lane of test.sh.</summary>
    public static string Scratch =>
        Environment.GetEnvironmentVariable(LaneVariable) is { Length: > 0 } lane && lane.All(char.IsAsciiDigit)
            ? Path.Combine(Root, ".scratch", "lane-" + lane)
            : Path.Combine(Root, ".scratch");

    /// <summary>NAME in <see cref="Scratch"/>, created empty.</summary>
    public static string FreshScratch(string name) => Fresh(Path.Combine(Scratch, name));

    private static string Fresh(string path)
    {
        if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
        Directory.CreateDirectory(path);
        return path;
    }
}
