using LocalEngine.Clock;
using LocalEngine.Core;
using LocalEngine.Faults;

namespace LocalEngine.Host;

/// <summary>
/// The embedded engine as managed code sees it: a host plus its worker thread. <see cref="Request"/>
/// blocks and answers the envelope text; <see cref="RequestAsync"/> returns at once and calls back exactly
/// once on the engine's worker thread (in request order; an answer the fault plan delays comes when due). The entry points of
/// <see cref="EmbeddedEngineExports"/> run on the process-wide <see cref="Shared"/> instance, which is
/// configured once before first use (<see cref="Configure"/>) or else read from the environment.
/// </summary>
public sealed class EmbeddedEngine : IDisposable
{
    private static readonly EngineSlot SharedSlot = new((settings, clock) => new EmbeddedEngine(settings, clock));

    private readonly EngineWorker _worker = new();
    private readonly DelayedAnswers _delayed;

    public EmbeddedEngine(EngineSettings settings, IEngineClock? clock = null, IReadOnlyList<IEngineModule>? modules = null)
    {
        try
        {
            Host = new EngineHost(settings, clock ?? SystemEngineClock.Instance, modules ?? DefaultModules.Create(settings));
            _delayed = new DelayedAnswers(Host.Services.Clock, _worker.Post);
        }
        catch
        {
            _worker.Dispose();
            throw;
        }
    }

    public EngineHost Host { get; }

    /// <summary>The thread every asynchronous callback runs on.</summary>
    public int WorkerThreadId => _worker.ManagedThreadId;

    public string Request(string? method, string? data) => Host.Request(method, data);

    public void RequestAsync(string? requestId, string? method, string? data, Action<string> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _worker.Post(() =>
        {
            var fate = Host.Admit(method, isAsync: true);
            if (fate.Delay > TimeSpan.Zero)
            {
                // A slow answer waits beside the queue, so the requests behind it are answered meanwhile.
                EngineLog.Write($"[EmbeddedEngine] {InputText.Echo(method)}: answer delayed {fate.Delay.TotalMilliseconds:0} ms (injected fault)");
                _delayed.Add(fate.Delay, () => _worker.Post(() => Answer(requestId, method, data, fate.Kind, callback)));
                return;
            }
            Answer(requestId, method, data, fate.Kind, callback);
        });
    }

    private void Answer(string? requestId, string? method, string? data, FaultKind fault, Action<string> callback)
    {
        var answer = Host.Answer(requestId, method, data, fault);
        if (answer is not null) callback(answer);
    }

    /// <summary>Answers the requests already queued (delayed answers still waiting are dropped), then closes the host (and its database).</summary>
    public void Dispose()
    {
        _delayed.Dispose();
        _worker.Dispose();
        Host.Dispose();
    }

    /// <summary>
    /// Sets the process-wide engine's settings (and clock) before its first use. Fails once it has started.
    /// </summary>
    public static void Configure(EngineSettings settings, IEngineClock? clock = null)
    {
        if (!TryConfigure(settings, clock))
            throw new InvalidOperationException("[EmbeddedEngine] configure the engine before its first use");
    }

    /// <summary>
    /// Configures the process-wide engine from the environment (<see cref="EngineEnvironment"/>) with the
    /// client's persistent data folder; answers false when the engine has already started.
    /// </summary>
    public static bool ConfigureFromEnvironment(string? dataFolder) => TryConfigure(EngineEnvironment.Read(dataFolder));

    /// <summary>The same, answering false (and changing nothing) when the engine has already started.</summary>
    public static bool TryConfigure(EngineSettings settings, IEngineClock? clock = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return SharedSlot.TryConfigure(settings, clock);
    }

    /// <summary>The process-wide engine; started on first use. Throws when it cannot start.</summary>
    public static EmbeddedEngine Shared =>
        TryGetShared(out var engine, out var error) ? engine : throw new InvalidOperationException(error);

    /// <summary>
    /// The process-wide engine, started on first use. A failed start (an unreadable fault config, a database
    /// that cannot be opened) is reported to this caller only: the next call tries to start it again.
    /// </summary>
    public static bool TryGetShared(out EmbeddedEngine engine, out string error) => SharedSlot.TryGet(out engine, out error);

    /// <summary>
    /// Closes the process-wide engine at the app's quit: its world stops, its database is checkpointed and
    /// closed. Later calls answer an error. Does nothing when the engine never started.
    /// </summary>
    public static void ShutdownShared() => SharedSlot.Shutdown();
}
