/*
 * Checks how packaged resources are read, listed and refused, against a temporary folder. The
 * constructor points the static AppPaths.ResourcesFolder at it and writes one JSON file. xUnit
 * builds a new instance for each test and calls Dispose after it, which restores the old folder.
 */
using Runtime.Resources;
using Runtime.Tests.Storage;

namespace Runtime.Tests.Resources;

/// <summary>Changes the process-wide resources folder, so it runs apart from the loop tests that might read it.</summary>
[Collection(GameLoopCollection.Name)]
public sealed class ResourcesTests : IDisposable
{
    private readonly StoreFolder _folder = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the folder that was set
    /// before the test replaces it.
    /// </summary>
    private readonly string _previous = AppPaths.ResourcesFolder;

    public ResourcesTests()
    {
        AppPaths.ResourcesFolder = _folder.Path;
        Directory.CreateDirectory(_folder.File("data"));
        File.WriteAllText(_folder.File("data/AnimationTimingsSO.json"), "{\"BaseActionDelay\": 0.7}");
    }

    public void Dispose()
    {
        AppPaths.ResourcesFolder = _previous;
        _folder.Dispose();
    }

    [Fact]
    public void Reads_a_packaged_resource_by_relative_path()
    {
        Assert.True(Runtime.Resources.Resources.Exists("data/AnimationTimingsSO.json"));
        Assert.Contains("BaseActionDelay", Runtime.Resources.Resources.ReadText("data/AnimationTimingsSO.json"));
        Assert.NotEmpty(Runtime.Resources.Resources.ReadBytes("data/AnimationTimingsSO.json"));
    }

    [Fact]
    public void Lists_the_files_of_a_kind_in_a_folder_in_name_order_and_nothing_for_a_missing_folder()
    {
        File.WriteAllText(_folder.File("data/b.json"), "{}");
        File.WriteAllText(_folder.File("data/a.json"), "{}");
        File.WriteAllText(_folder.File("data/c.txt"), "");
        // The order is by character code: capital A (65) comes before small a (97), so
        // AnimationTimingsSO.json precedes a.json.
        Assert.Equal(["data/AnimationTimingsSO.json", "data/a.json", "data/b.json"], Runtime.Resources.Resources.List("data", ".json"));
        Assert.Empty(Runtime.Resources.Resources.List("none", ".json"));
        Assert.Throws<ArgumentException>(() => Runtime.Resources.Resources.List("../outside", ".json"));
    }

    [Fact]
    public void A_missing_resource_fails_naming_the_path()
    {
        var error = Assert.Throws<ResourceNotFoundException>(() => Runtime.Resources.Resources.ReadText("data/ProjectContext.json"));

        Assert.Equal("data/ProjectContext.json", error.ResourcePath);
        Assert.Contains("'data/ProjectContext.json'", error.Message);
        Assert.Contains(_folder.Path, error.Message);
        Assert.False(Runtime.Resources.Resources.TryReadText("data/ProjectContext.json", out _));
    }

    /// <summary>
    /// The second path goes down one level and up two, so it ends above the root. Assert.Throws
    /// needs the exact type, so reporting these paths as missing with ResourceNotFoundException
    /// would fail the test.
    /// </summary>
    [Theory]
    [InlineData("../secrets.txt")]
    [InlineData("data/../../secrets.txt")]
    [InlineData("/etc/passwd")]
    public void Paths_outside_the_resources_folder_are_refused(string path)
    {
        Assert.Throws<ArgumentException>(() => Runtime.Resources.Resources.ReadText(path));
    }
}
