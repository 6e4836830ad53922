/*
 * Checks which log lines get through, how they are formatted and how the file log is kept between
 * runs. Filter tests read lines from a capture, while file tests start the file log in a temporary
 * folder, write, stop it and then read the file back. The verbose switches, the minimum level and
 * the current culture outlive a test, so each test that changes one puts it back in a finally
 * block.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Runtime.Logging;
using Runtime.Tests.Storage;

namespace Runtime.Tests.Logging;

/// <summary>Changes the process-wide verbose switches, so it runs apart from tests that read log lines.</summary>
[Collection(GameLoopCollection.Name)]
public sealed class LogTests
{
    [Fact]
    public void Verbose_lines_pass_only_for_switched_on_classes()
    {
        using var capture = LogCapture.Start();
        Log.SetVerbose("SceneLoader", true);
        try
        {
            // The first argument names the class whose switch decides; SFXPlayer was never
            // switched on, so its line must be dropped.
            Log.Verbose("SceneLoader", "[SceneLoader] Loading progress - 0.45");
            Log.Verbose("SFXPlayer", "[SFXPlayer] Playing click");
        }
        finally
        {
            Log.SetVerbose("SceneLoader", false);
        }
        Log.Verbose("SceneLoader", "[SceneLoader] after switch-off");

        Assert.True(capture.Contains(LogLevel.Verbose, "[SceneLoader] Loading progress - 0.45"));
        Assert.False(capture.Contains("[SFXPlayer] Playing click"));
        Assert.False(capture.Contains("after switch-off"));
    }

    [Fact]
    public void Lines_below_the_minimum_level_are_dropped()
    {
        using var capture = LogCapture.Start();
        // The old level is kept and restored, because a lasting Warning level would hide Info
        // lines from later tests.
        var previous = Log.MinimumLevel;
        Log.MinimumLevel = LogLevel.Warning;
        try
        {
            Log.Info("[Test] quiet info");
            Log.Warning("[Test] loud warning");
        }
        finally
        {
            Log.MinimumLevel = previous;
        }

        Assert.False(capture.Contains("quiet info"));
        Assert.True(capture.Contains(LogLevel.Warning, "[Test] loud warning"));
    }

    [Fact]
    public void The_file_log_receives_lines_and_keeps_the_previous_run()
    {
        using var folder = new StoreFolder();
        var path = folder.File("zibbetgame.log");
        Log.StartFileLog(path);
        Log.Info("[Test] first run");
        Log.StopFileLog();

        // Starting again on the same path moves the first run's file to the ".prev" name, so the
        // new file holds the second run and the old lines survive beside it.
        Log.StartFileLog(path);
        Log.Error("[Test] second run");
        Log.StopFileLog();

        Assert.Contains("ERROR [Test] second run", File.ReadAllText(path));
        Assert.Contains("INFO [Test] first run", File.ReadAllText(folder.File("zibbetgame.prev.log")));
    }

    [Fact]
    public void Every_file_line_starts_with_its_utc_time_to_the_millisecond_and_stderr_lines_do_not()
    {
        using var folder = new StoreFolder();
        var path = folder.File("zibbetgame.log");
        Log.StartFileLog(path);
        Log.Info("[Test] stamped info");
        Log.Warning("[Test] stamped warning");
        Log.StopFileLog();

        var stamp = new Regex(@"^\d{4}-\d{2}-\d{2}T\d{2}:\d{2}:\d{2}\.\d{3}Z (VERB|INFO|WARN|ERROR) ");
        // Other tests may log meanwhile; only this test's lines are checked.
        var lines = File.ReadAllLines(path).Where(l => l.Contains("[Test] stamped", StringComparison.Ordinal)).ToArray();
        Assert.Equal(2, lines.Length);
        Assert.Matches(stamp, lines[0]);
        Assert.EndsWith(" INFO [Test] stamped info", lines[0]);
        Assert.Matches(stamp, lines[1]);
        Assert.EndsWith(" WARN [Test] stamped warning", lines[1]);
        // The plain format has the same level word and message but no time in front.
        Assert.Equal("WARN [Test] x", LogFormat.Line(new LogEntry(LogLevel.Warning, "[Test] x", DateTime.UtcNow, 1)));
    }

    [Fact]
    public void The_file_stamp_keeps_its_format_whatever_the_culture_separates_times_with()
    {
        // Cultures from GetCultureInfo are read-only, so a clone is changed. In a custom date
        // format ":" stands for the culture's time separator, so a culture-bound stamp would read
        // 19.04.20 here instead of 19:04:20.
        var culture = (CultureInfo)CultureInfo.GetCultureInfo("en-GB").Clone();
        culture.DateTimeFormat.TimeSeparator = ".";
        culture.DateTimeFormat.DateSeparator = ".";
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = culture;
        try
        {
            var entry = new LogEntry(LogLevel.Error, "[Test] late", new DateTime(2026, 12, 27, 19, 4, 20, 551, DateTimeKind.Utc), 1);
            Assert.Equal("2026-12-27T19:04:20.551Z ERROR [Test] late", LogFormat.FileLine(entry));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }
}
