using System.Text.RegularExpressions;
using Runtime.Logging;

namespace Client.Backend.Methods;

/// <summary>
/// Log lines of the backend client and the session core. Callable from any thread (the engine's callback
/// thread logs its errors). <see cref="Written"/> lets tests and the developer overlay read the lines.
/// Every line passes one mask first: token values under "access_token"/"refresh_token" keys and anything shaped
/// like a JWT are replaced, so a backend text that echoes a token never reaches a log.
/// </summary>
public static partial class BackendLog
{
    public static event Action<BackendLogLevel, string>? Written;

    public static void Info(string text) => Write(BackendLogLevel.Info, text);
    public static void Warning(string text) => Write(BackendLogLevel.Warning, text);
    public static void Error(string text) => Write(BackendLogLevel.Error, text);

    public static void Write(BackendLogLevel level, string text)
    {
        text = MaskTokens(text);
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

    public static string MaskTokens(string text)
    {
        if (text.Contains('"', StringComparison.Ordinal)) text = TokenField().Replace(text, "$1\"***\"");
        return text.Contains("eyJ", StringComparison.Ordinal) ? Jwt().Replace(text, "***") : text;
    }

    [GeneratedRegex(@"(""(?:access_token|refresh_token|new_user_auth|token)""\s*:\s*)""(?:[^""\\]|\\.)*""", RegexOptions.IgnoreCase)]
    private static partial Regex TokenField();

    [GeneratedRegex(@"eyJ[A-Za-z0-9_-]+\.[A-Za-z0-9_-]+\.[A-Za-z0-9_-]*")]
    private static partial Regex Jwt();
}
