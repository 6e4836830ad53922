using Runtime.Logging;

namespace Client.Backend;

/// <summary>
/// Log lines of the backend client and the session core. Callable from any thread (the engine's callback
/// thread logs its errors). <see cref="Written"/> lets tests and the developer overlay read the lines.
/// </summary>
public static class BackendLog
{
    public static event Action<BackendLogLevel, string>? Written;

    public static void Info(string text) => Write(BackendLogLevel.Info, text);
    public static void Warning(string text) => Write(BackendLogLevel.Warning, text);
    public static void Error(string text) => Write(BackendLogLevel.Error, text);

    public static void Write(BackendLogLevel level, string text)
    {
        Sink(level, text);
        Written?.Invoke(level, text);
    }

    /// <summary>Where lines go besides <see cref="Written"/>: the runtime's log.</summary>
    public static Action<BackendLogLevel, string> Sink { get; set; } = static (level, text) =>
        Log.Write(level switch
        {
            BackendLogLevel.Warning => LogLevel.Warning,
            BackendLogLevel.Error => LogLevel.Error,
            _ => LogLevel.Info,
        }, text);
}
