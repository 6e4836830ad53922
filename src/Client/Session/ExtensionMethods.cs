/*
 * Turns an exception into one text block and hands it to the backend log in a single write. The
 * entry method settles the cases that need no report first, then has the builder assemble the text
 * and maps the log type to a backend level. The builder walks the chain of inner exceptions,
 * sharing two append helpers between the outermost exception and the nested ones.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using Client.Backend;

namespace Client.Session;

/// <summary>Detailed failure reports.</summary>
public static class ExtensionMethods
{
    /// <summary>
    /// Writes a multi-line report of the exception and its inner exceptions at the given level. Exception level
    /// writes the exception object itself; assertion writes nothing; a missing exception writes a warning.
    /// </summary>
    public static void LogDetailed(this Exception? exception, object? context = null, LogType level = LogType.Error)
    {
        _ = context;
        // Checked before the level, so a null exception gives the warning even at assertion level.
        if (exception is null)
        {
            BackendLog.Warning("Attempted to log null exception");
            return;
        }
        switch (level)
        {
            case LogType.Assert:
                return;
            case LogType.Exception:
                BackendLog.Error(exception.ToString());
                return;
        }
        var report = BuildDetailedReport(exception);
        // Types not named here, Error among them, are written as errors.
        BackendLog.Write(level switch
        {
            LogType.Warning => BackendLogLevel.Warning,
            LogType.Log => BackendLogLevel.Info,
            _ => BackendLogLevel.Error,
        }, report);
    }

    internal static string BuildDetailedReport(Exception exception)
    {
        var b = new StringBuilder();
        b.AppendLine("=== EXCEPTION DETAILED LOG ===");
        AppendHead(b, exception);
        // TargetSite is null for an exception that was never thrown, which leaves the value blank.
        b.AppendLine("Target Site: " + (exception.TargetSite?.Name ?? ""));
        b.AppendLine("Help Link: " + exception.HelpLink);
        b.AppendLine(string.Format(CultureInfo.InvariantCulture, "HResult: {0}", exception.HResult));
        b.AppendLine(string.Format(CultureInfo.InvariantCulture, "Data Count: {0}", exception.Data.Count));
        if (exception.Data.Count > 0)
        {
            b.AppendLine("Exception Data:");
            foreach (DictionaryEntry entry in exception.Data)
                b.AppendLine(string.Format(CultureInfo.InvariantCulture, "  {0}: {1}", entry.Key, entry.Value));
        }
        AppendTrace(b, exception);
        var inner = exception.InnerException;
        // Follows InnerException only, so an AggregateException contributes just its first inner
        // exception. Numbering starts at 1 for the direct inner one; target site, HResult and data
        // are reported for the outermost alone.
        for (var n = 1; inner is not null; n++, inner = inner.InnerException)
        {
            b.AppendLine(string.Format(CultureInfo.InvariantCulture, "=== INNER EXCEPTION #{0} ===", n));
            AppendHead(b, inner);
            AppendTrace(b, inner);
        }
        b.Append("=== END EXCEPTION LOG ===");
        return b.ToString();
    }

    private static void AppendHead(StringBuilder b, Exception e)
    {
        b.AppendLine("Exception Type: " + e.GetType().FullName);
        b.AppendLine("Message: " + e.Message);
        b.AppendLine("Source: " + e.Source);
    }

    private static void AppendTrace(StringBuilder b, Exception e)
    {
        // An exception that was created but not thrown has no stack trace; its heading is then
        // left out too.
        if (string.IsNullOrEmpty(e.StackTrace)) return;
        b.AppendLine("Stack Trace:");
        b.AppendLine(e.StackTrace);
    }
}
