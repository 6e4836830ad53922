namespace Runtime.Platform;

/// <summary>Log sink of the platform layer; lines already carry their "[Class] " prefix.</summary>
internal static class PlatformLog
{
    public static void Info(string line) => Console.Error.WriteLine(line);
    public static void Warning(string line) => Console.Error.WriteLine(line);
    public static void Error(string line) => Console.Error.WriteLine(line);
}
