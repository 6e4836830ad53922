/*
 * Checks that a sink on /dev/full, a device that fails writes as a full disk would, throws on
 * Write yet disposes quietly; without that device nothing is checked.
 */
using Runtime.Logging;

namespace Runtime.Tests.Logging;

public sealed class FileLogSinkTests
{
    [Fact]
    public void A_log_on_a_full_disk_refuses_lines_but_closes_without_an_error()
    {
        if (!File.Exists("/dev/full")) return;
        var sink = new FileLogSink(new FileStream("/dev/full", FileMode.Open, FileAccess.Write), "/dev/full");

        Assert.ThrowsAny<IOException>(() => sink.Write(new LogEntry(LogLevel.Info, "a line", DateTime.UnixEpoch, 1)));
        sink.Dispose();
    }
}
