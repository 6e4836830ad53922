using Runtime.Logging;

namespace Client.Session.Boot;

/// <summary>
/// Holds the data folder for one running game: its engine database, stores and journal must never have two writers.
/// The lock is the exclusive open of "instance.lock" in the folder (an advisory lock the system drops when the
/// process ends, so a crash leaves nothing stale).
/// </summary>
internal sealed class InstanceLock : IDisposable
{
    public const string FileName = "instance.lock";

    private readonly FileStream _file;

    private InstanceLock(FileStream file) => _file = file;

    /// <summary>The lock of <paramref name="dataFolder"/>, or none while another process holds it. Throws
    /// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when the folder takes no lock file at
    /// all (read-only, full, gone): that is no other game.</summary>
    public static InstanceLock? TryAcquire(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FileName);
        try
        {
            var options = new FileStreamOptions
            {
                Mode = FileMode.OpenOrCreate,
                Access = FileAccess.ReadWrite,
                Share = FileShare.None,
            };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            return new InstanceLock(new FileStream(path, options));
        }
        catch (IOException e) when (IsHeldByAnother(e))
        {
            Log.Verbose("InstanceLock", $"[InstanceLock] '{path}' is held: {e.Message}");
            return null;
        }
    }

    // A lock another process holds is EWOULDBLOCK on Unix, a sharing or lock violation on Windows; every other
    // error is the folder's.
    private static bool IsHeldByAnother(IOException e) => e.HResult == 11 || (uint)e.HResult is 0x80070020 or 0x80070021;

    public void Dispose() => _file.Dispose();
}
