namespace Runtime.Logging;

/// <summary>Writes lines to standard error as "LEVEL message".</summary>
public sealed class StderrLogSink : ILogSink
{
    public void Write(in LogEntry entry)
    {
        Console.Error.WriteLine(LogFormat.Line(entry));
    }
}
