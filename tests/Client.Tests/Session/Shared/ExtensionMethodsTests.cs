/*
 * Checks the text built for an exception and the way it is logged at each level. Thrown supplies a
 * nested exception to the tests, and LogLines captures what LogDetailed writes. The report itself
 * is tested through BuildDetailedReport, without logging.
 */
using Client.Backend.Methods;
using Client.Session.Shared;
using Client.Tests.Backend;

namespace Client.Tests.Session.Shared;

public sealed class ExtensionMethodsTests
{
    /// <summary>
    /// The exceptions are really thrown and caught, because one that is only constructed has no
    /// stack trace or target site to report.
    /// </summary>
    private static Exception Thrown()
    {
        try
        {
            try
            {
                throw new ArgumentException("inner one");
            }
            catch (Exception inner)
            {
                throw new InvalidOperationException("outer", inner);
            }
        }
        catch (Exception e)
        {
            // This single entry is what the report's data count of 1 and its height line come
            // from.
            e.Data["height"] = 12;
            return e;
        }
    }

    [Fact]
    public void Detailed_report_lists_type_message_data_trace_and_inner_exceptions()
    {
        var report = ExtensionMethods.BuildDetailedReport(Thrown());
        // Only the header, type, message and footer are tied to a position; the other lines may
        // move within the report.
        var lines = report.Split(Environment.NewLine);
        Assert.Equal("=== EXCEPTION DETAILED LOG ===", lines[0]);
        Assert.Equal("Exception Type: System.InvalidOperationException", lines[1]);
        Assert.Equal("Message: outer", lines[2]);
        Assert.Contains("Target Site: Thrown", lines);
        Assert.Contains("Data Count: 1", lines);
        Assert.Contains("  height: 12", lines);
        Assert.Contains("Stack Trace:", lines);
        Assert.Contains("=== INNER EXCEPTION #1 ===", lines);
        Assert.Contains("Exception Type: System.ArgumentException", lines);
        Assert.Equal("=== END EXCEPTION LOG ===", lines[^1]);
    }

    /// <summary>
    /// The Exception level also writes one entry as an error, but that entry does not start with
    /// the report's header.
    /// </summary>
    [Theory]
    [InlineData(LogType.Error, BackendLogLevel.Error, true)]
    [InlineData(LogType.Warning, BackendLogLevel.Warning, true)]
    [InlineData(LogType.Log, BackendLogLevel.Info, true)]
    [InlineData(LogType.Exception, BackendLogLevel.Error, false)]
    public void Level_chooses_how_the_report_is_written(LogType level, BackendLogLevel written, bool report)
    {
        using var logs = new LogLines();
        Thrown().LogDetailed(null, level);
        var line = Assert.Single(logs.All);
        Assert.Equal(written, line.Level);
        Assert.Equal(report, line.Text.StartsWith("=== EXCEPTION DETAILED LOG ===", StringComparison.Ordinal));
    }

    [Fact]
    public void Assertion_level_writes_nothing_and_a_missing_exception_warns()
    {
        using var logs = new LogLines();
        // The exception is real here, so the empty log is due to the level alone.
        Thrown().LogDetailed(null, LogType.Assert);
        Assert.Empty(logs.All);
        ((Exception?)null).LogDetailed();
        // Calling an extension method on null is legal, so LogDetailed itself handles the null and
        // writes a warning.
        Assert.Equal((BackendLogLevel.Warning, "Attempted to log null exception"), Assert.Single(logs.All));
    }
}
