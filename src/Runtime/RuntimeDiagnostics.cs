namespace Runtime;

/// <summary>Log sink of the runtime's lower layers until they are wired to the runtime log.</summary>
internal static class RuntimeDiagnostics
{
    public static void Info(string message) => Console.WriteLine(message);
    public static void Warn(string message) => Console.Error.WriteLine(message);
    public static void Error(string message) => Console.Error.WriteLine(message);
}
