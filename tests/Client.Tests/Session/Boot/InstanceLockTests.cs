/*
 * Checks that InstanceLock lets one holder at a time have a data folder, using real folders under
 * the temp path. xUnit builds a new instance for each test, so every test gets its own GUID-named
 * folder, which Dispose removes afterwards.
 */
using Client.Session.Boot;

namespace Client.Tests.Session.Boot;

public sealed class InstanceLockTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "zg-lock-" + Guid.NewGuid().ToString("N"));

    public InstanceLockTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_held_data_folder_is_refused_until_its_holder_lets_go()
    {
        using (var first = InstanceLock.TryAcquire(_folder))
        {
            Assert.NotNull(first);
            Assert.Null(InstanceLock.TryAcquire(_folder));
        }
        // Succeeds only because leaving the using block above disposed the first lock.
        using var again = InstanceLock.TryAcquire(_folder);
        Assert.NotNull(again);
    }

    [Fact]
    public void Another_data_folder_is_free()
    {
        var other = Path.Combine(_folder, "other");
        Directory.CreateDirectory(other);
        using var first = InstanceLock.TryAcquire(_folder);
        using var second = InstanceLock.TryAcquire(other);
        Assert.NotNull(first);
        Assert.NotNull(second);
    }

    [Fact]
    public void A_folder_that_takes_no_lock_file_is_an_error_not_another_game()
    {
        // A file where the folder should be: the lock file cannot be made, and nobody holds it.
        var notAFolder = Path.Combine(_folder, "file");
        File.WriteAllText(notAFolder, "");

        // Null already means "held by another", so a folder that cannot be locked has to throw
        // instead.
        Assert.ThrowsAny<IOException>(() => InstanceLock.TryAcquire(notAFolder));
    }
}
