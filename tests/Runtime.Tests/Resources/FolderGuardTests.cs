/*
 * Checks which folders FolderGuard lets be deleted: a subfolder of the temporary folder passes,
 * the protected folders themselves don't.
 */
using Runtime.Resources;

namespace Runtime.Tests.Resources;

public sealed class FolderGuardTests
{
    [Fact]
    public void Roots_the_home_folder_the_system_temporary_folder_and_their_parents_are_never_deletable()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // The added slash tries a second spelling of the home folder.
        foreach (var folder in new[] { "/", home, home + "/", Path.GetTempPath(), Path.GetDirectoryName(home)! })
            Assert.False(FolderGuard.IsDeletable(folder, out _), folder);
        Assert.True(FolderGuard.IsDeletable(Path.Combine(Path.GetTempPath(), "zibbet-cache", "images"), out _));
    }
}
