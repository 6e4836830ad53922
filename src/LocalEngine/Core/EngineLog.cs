namespace LocalEngine.Core;

/// <summary>
/// The engine's log: free text lines with the class prefix ("[EngineHost] …"). The embedding client may
/// point <see cref="Sink"/> at its own logger; tests add a listener with <see cref="Listen"/>. Chatty lines
/// (every bot's every attack) go through <see cref="Verbose"/> and are written only while their class is
/// switched on. Never pass a token or a request's data. Any thread.
/// </summary>
public static class EngineLog
{
    private static readonly Lock Gate = new();
    private static Action<string> _sink = line => Console.Error.WriteLine(line);
    private static Action<string>[] _listeners = [];
    private static Func<string, bool> _verboseSwitch = _ => false;
    private static Action<string, string>? _verboseSink;

    public static Action<string> Sink
    {
        get => Volatile.Read(ref _sink);
        set => Volatile.Write(ref _sink, value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>Says whether the verbose lines of a class (the name without brackets) are wanted; none by default.</summary>
    public static Func<string, bool> VerboseSwitch
    {
        get => Volatile.Read(ref _verboseSwitch);
        set => Volatile.Write(ref _verboseSwitch, value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>Where switched-on verbose lines go (class name, line); null sends them to <see cref="Sink"/>.</summary>
    public static Action<string, string>? VerboseSink
    {
        get => Volatile.Read(ref _verboseSink);
        set => Volatile.Write(ref _verboseSink, value);
    }

    /// <summary>Hears every line besides the sink until the returned handle is disposed.</summary>
    public static IDisposable Listen(Action<string> listener)
    {
        lock (Gate) _listeners = [.. _listeners, listener];
        return new Subscription(listener);
    }

    public static void Write(string line) => Deliver(Sink, line);

    /// <summary>Writes <paramref name="line"/> only while <see cref="VerboseSwitch"/> is on for <paramref name="className"/>.</summary>
    public static void Verbose(string className, string line)
    {
        if (!VerboseSwitch(className)) return;
        var verboseSink = VerboseSink;
        Deliver(verboseSink is null ? Sink : text => verboseSink(className, text), line);
    }

    private static void Deliver(Action<string> sink, string line)
    {
        foreach (var target in (Action<string>[])[sink, .. Volatile.Read(ref _listeners)])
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
