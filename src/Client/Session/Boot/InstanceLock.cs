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

    /// <summary>The lock of <paramref name="dataFolder"/>, or none while another process holds it.</summary>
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
        catch (IOException e)
        {
            Log.Verbose("InstanceLock", $"[InstanceLock] '{path}' is held: {e.Message}");
            return null;
        }
    }

    public void Dispose() => _file.Dispose();
}
