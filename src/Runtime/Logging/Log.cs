namespace Runtime.Logging;

/// <summary>
/// The process-wide log. Lines are free text that the caller prefixes with its class name in square brackets
/// ("[SceneLoader] Loading progress - 0.5"). Verbose lines are written only when the verbose switch of their class is on
/// (<see cref="SetVerbose"/>) or <see cref="AllVerbose"/> is set. Thread-safe: any thread may log; sinks are called under
/// one lock in the order they were added.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly HashSet<string> VerboseClasses = new(StringComparer.Ordinal);
    private static ILogSink[] _sinks = [new StderrLogSink()];
    private static FileLogSink? _fileSink;

    /// <summary>Lines below this level are dropped (verbose lines pass their class switch first). Default Info.</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>Turns every class's verbose lines on.</summary>
    public static bool AllVerbose { get; set; }

    /// <summary>Turns the verbose lines of one class (the name without brackets, "SceneLoader") on or off.</summary>
    public static void SetVerbose(string className, bool enabled)
    {
        lock (Gate)
        {
            if (enabled) VerboseClasses.Add(className);
            else VerboseClasses.Remove(className);
        }
    }

    /// <summary>True when <see cref="Verbose"/> lines of the class would be written; test it before building costly text.</summary>
    public static bool IsVerbose(string className)
    {
        if (AllVerbose) return true;
        lock (Gate) return VerboseClasses.Contains(className);
    }

    /// <summary>Writes a verbose line when the switch of <paramref name="className"/> is on. The message is written as given,
    /// so it carries its own "[ClassName] " prefix like every other line.</summary>
    public static void Verbose(string className, string message)
    {
        if (!IsVerbose(className)) return;
        Write(LogLevel.Verbose, message, force: true);
    }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Writes the message followed by the exception's full text (type, message, stack, inner exceptions).</summary>
    public static void Exception(string message, Exception exception) => Write(LogLevel.Error, message + " " + exception);

    public static void Write(LogLevel level, string message) => Write(level, message, force: false);

    /// <summary>Adds a sink; disposing the result removes it again.</summary>
    public static IDisposable AddSink(ILogSink sink)
    {
        lock (Gate) _sinks = [.. _sinks, sink];
        return new SinkRegistration(sink);
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate) _sinks = _sinks.Where(s => !ReferenceEquals(s, sink)).ToArray();
    }

    /// <summary>Whether lines also go to standard error (on by default).</summary>
    public static bool StderrEnabled
    {
        get { lock (Gate) return _sinks.Any(s => s is StderrLogSink); }
        set
        {
            lock (Gate)
            {
                var has = _sinks.Any(s => s is StderrLogSink);
                if (value && !has) _sinks = [new StderrLogSink(), .. _sinks];
                else if (!value && has) _sinks = _sinks.Where(s => s is not StderrLogSink).ToArray();
            }
        }
    }

    /// <summary>Starts writing to a log file (by default "zibbetgame.log" in the data folder), replacing an earlier file
    /// sink. A file that cannot be opened is reported on the remaining sinks and the game runs on without it.</summary>
    public static void StartFileLog(string? path = null)
    {
        path ??= Path.Combine(Resources.AppPaths.DataFolder, "zibbetgame.log");
        StopFileLog();
        try
        {
            var sink = new FileLogSink(path);
            lock (Gate)
            {
                _fileSink = sink;
                _sinks = [.. _sinks, sink];
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Warning($"[Log] Cannot open the log file '{path}': {e.Message}; logging to stderr only");
        }
    }

    public static void StopFileLog()
    {
        FileLogSink? sink;
        lock (Gate)
        {
            sink = _fileSink;
            _fileSink = null;
            if (sink != null) _sinks = _sinks.Where(s => !ReferenceEquals(s, sink)).ToArray();
        }
        sink?.Dispose();
    }

    private static void Write(LogLevel level, string message, bool force)
    {
        if (!force && level < MinimumLevel) return;
        var entry = new LogEntry(level, message, DateTime.UtcNow, Environment.CurrentManagedThreadId);
        lock (Gate)
        {
            foreach (var sink in _sinks)
            {
                try
                {
                    sink.Write(entry);
                }
                catch (Exception e) when (e is IOException or ObjectDisposedException)
                {
                    // A broken sink (closed stderr, full disk) must not take the game down with it.
                }
            }
        }
    }

    private sealed class SinkRegistration(ILogSink sink) : IDisposable
    {
        public void Dispose() => RemoveSink(sink);
    }
}
