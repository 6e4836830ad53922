namespace LocalEngine.Core;

/// <summary>
/// The engine's log: free text lines with the class prefix ("[EngineHost] …"). The embedding client may
/// point <see cref="Sink"/> at its own logger; tests add a listener with <see cref="Listen"/>. Never
/// pass a token or a request's data.
/// </summary>
public static class EngineLog
{
    private static readonly Lock Gate = new();
    private static Action<string> _sink = line => Console.Error.WriteLine(line);
    private static Action<string>[] _listeners = [];

    public static Action<string> Sink
    {
        get => Volatile.Read(ref _sink);
        set => Volatile.Write(ref _sink, value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>Hears every line besides the sink until the returned handle is disposed.</summary>
    public static IDisposable Listen(Action<string> listener)
    {
        lock (Gate) _listeners = [.. _listeners, listener];
        return new Subscription(listener);
    }

    public static void Write(string line)
    {
        foreach (var target in (Action<string>[])[Sink, .. Volatile.Read(ref _listeners)])
        {
            try
            {
                target(line);
            }
            catch
            {
                // A failing log sink must not turn into a failed request.
            }
        }
    }

    private sealed class Subscription(Action<string> listener) : IDisposable
    {
        public void Dispose()
        {
            lock (Gate) _listeners = [.. _listeners.Where(l => l != listener)];
        }
    }
}
