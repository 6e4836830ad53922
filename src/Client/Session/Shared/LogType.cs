namespace Client.Session.Shared;

/// <summary>Level of a log line, as the detailed report takes it.</summary>
public enum LogType
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}
