using System.Runtime.InteropServices;

namespace Runtime.Storage;

/// <summary>
/// Replaces a file so that a crash at any moment leaves either the old or the new content: the bytes go to
/// "&lt;file&gt;.tmp", are flushed to disk, the temp file is renamed over the file, and the folder is flushed so the
/// rename itself survives a power cut.
/// </summary>
public static partial class AtomicFile
{
    public const string TempSuffix = ".tmp";

    /// <summary>Called with the temp path after the temp file is on disk and before the rename; tests fail here to
    /// stand for a crash between write and rename.</summary>
    internal static Action<string>? BeforeRenameForTests;

    public static void Write(string path, ReadOnlySpan<byte> bytes, UnixFileMode? mode = null)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        var temp = path + TempSuffix;
        var options = new FileStreamOptions
        {
            Mode = FileMode.Create,
            Access = FileAccess.Write,
            Share = FileShare.None,
            Options = FileOptions.WriteThrough,
        };
        if (mode != null && !OperatingSystem.IsWindows()) options.UnixCreateMode = mode;
        using (var stream = new FileStream(temp, options))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        if (mode != null && !OperatingSystem.IsWindows()) File.SetUnixFileMode(temp, mode.Value);
        BeforeRenameForTests?.Invoke(temp);
        File.Move(temp, path, overwrite: true);
        FlushFolder(folder);
    }

    private static void FlushFolder(string folder)
    {
        if (!OperatingSystem.IsLinux()) return;
        var fd = Open(folder, 0 /* O_RDONLY */);
        if (fd < 0) return;
        try
        {
            _ = Fsync(fd);
        }
        finally
        {
            _ = Close(fd);
        }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync")]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
