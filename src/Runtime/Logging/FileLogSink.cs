namespace Runtime.Logging;

/// <summary>Appends timestamped lines to a file. The previous run's file is kept as "&lt;name&gt;.prev&lt;ext&gt;" so a crash
/// report survives the next start.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;

    public FileLogSink(string path)
    {
        Path = path;
        var folder = System.IO.Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        if (File.Exists(path))
        {
            var previous = System.IO.Path.ChangeExtension(path, ".prev" + System.IO.Path.GetExtension(path));
            File.Move(path, previous, overwrite: true);
        }
        _writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
    }

    public string Path { get; }

    public void Write(in LogEntry entry) => _writer.WriteLine(LogFormat.FileLine(entry));

    public void Dispose() => _writer.Dispose();
}
