namespace Runtime.Logging;

/// <summary>Appends timestamped lines to a file. The previous run's file is kept as "&lt;name&gt;.prev&lt;ext&gt;" so a crash
/// report survives the next start.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly Stream _stream;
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
        _stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        _writer = new StreamWriter(_stream) { AutoFlush = true };
    }

    /// <summary>A sink over an open stream, named <paramref name="path"/> (tests: a device that refuses writes).</summary>
    internal FileLogSink(Stream stream, string path)
    {
        Path = path;
        _stream = stream;
        _writer = new StreamWriter(stream) { AutoFlush = true };
    }

    public string Path { get; }

    public void Write(in LogEntry entry) => _writer.WriteLine(LogFormat.FileLine(entry));

    /// <summary>Closes the file. Lines a full disk refused are lost, and closing says nothing more of them: the
    /// game's quit must not fail on its log.</summary>
    public void Dispose()
    {
        try
        {
            _writer.Dispose();
        }
        catch (IOException)
        {
            // The writer kept what the disk refused and tries it once more on closing.
            try
            {
                _stream.Dispose();
            }
            catch (IOException)
            {
            }
        }
    }
}
