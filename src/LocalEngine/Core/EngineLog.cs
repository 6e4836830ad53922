namespace LocalEngine.Core;

/// <summary>
/// The engine's log: free text lines with the class prefix ("[EngineHost] …"). The embedding client may
/// point <see cref="Sink"/> at its own logger; tests capture it. Never pass a token or a request's data.
/// </summary>
public static class EngineLog
{
    private static Action<string> _sink = line => Console.Error.WriteLine(line);

    public static Action<string> Sink
    {
        get => Volatile.Read(ref _sink);
        set => Volatile.Write(ref _sink, value ?? throw new ArgumentNullException(nameof(value)));
    }

    public static void Write(string line)
    {
        try
        {
            Sink(line);
        }
        catch
        {
            // A failing log sink must not turn into a failed request.
        }
    }
}
