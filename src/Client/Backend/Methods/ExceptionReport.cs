/*
 * Formats an exception and its chain of inner exceptions as one text block and sends it to
 * BackendLog in a single write. Build puts the outer failure with its extra details first, then
 * numbers each inner one and gives it only the head and stack trace.
 */
using System.Collections;
using System.Globalization;
using System.Text;

namespace Client.Backend.Methods;

/// <summary>
/// The multi-line report of a failure and its inner failures that the backend client and the session core log
/// at error level.
/// </summary>
public static class ExceptionReport
{
    /// <summary>Writes the report of <paramref name="exception"/> at <paramref name="level"/>.</summary>
    public static void Write(Exception exception, BackendLogLevel level = BackendLogLevel.Error) =>
        BackendLog.Write(level, Build(exception));

    public static string Build(Exception exception)
    {
        var b = new StringBuilder();
        b.AppendLine("=== EXCEPTION DETAILED LOG ===");
        AppendHead(b, exception);
        // TargetSite is null for an exception not yet thrown, such as the one PlayLayout reports
        // before throwing it.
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
        // Follows InnerException until null, so a failure wrapping two levels gives #1 and #2; of
        // an AggregateException only the first inner failure is on this path.
        for (var n = 1; inner is not null; n++, inner = inner.InnerException)
        {
            b.AppendLine(string.Format(CultureInfo.InvariantCulture, "=== INNER EXCEPTION #{0} ===", n));
            AppendHead(b, inner);
            AppendTrace(b, inner);
        }
        // Append, not AppendLine, so the text ends without a line break.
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
        // No trace exists before a throw, so the heading is left out too.
        if (string.IsNullOrEmpty(e.StackTrace)) return;
        b.AppendLine("Stack Trace:");
        b.AppendLine(e.StackTrace);
    }
}
