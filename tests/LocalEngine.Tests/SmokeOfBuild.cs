/*
 * Passes whenever the test project compiles and its tests are run.
 */
namespace LocalEngine.Tests;

public class BuildSanity
{
    [Fact]
    public void Test_project_builds_and_runs() => Assert.True(true);
}
