using LocalEngine.Core;

namespace LocalEngine.Host;

/// <summary>
/// The life of one shared engine: configured before its first use, started on first use, shut down once at
/// quit. A failed start is reported to its caller and not remembered, so the next use (the player's Retry)
/// tries again. Thread-safe.
/// </summary>
internal sealed class EngineSlot(Func<EngineSettings, IEngineClock?, EmbeddedEngine> start)
{
    private readonly Lock _lock = new();
    private EngineSettings? _settings;
    private IEngineClock? _clock;
    private EmbeddedEngine? _engine;
    private bool _shutDown;

    /// <summary>Sets the settings (and clock) of the next start; false, changing nothing, once the engine runs.</summary>
    public bool TryConfigure(EngineSettings settings, IEngineClock? clock)
    {
        lock (_lock)
        {
            if (_engine is not null || _shutDown) return false;
            _settings = settings;
            _clock = clock;
            return true;
        }
    }

    public bool TryGet(out EmbeddedEngine engine, out string error)
    {
        lock (_lock)
        {
            error = "";
            if (_shutDown) error = "the engine has shut down";
            else if (_engine is null)
            {
                try
                {
                    _engine = start(_settings ?? EngineEnvironment.Read(null), _clock);
                }
                catch (Exception e)
                {
                    error = $"engine failed to start: {e.Message}";
                    EngineLog.Write($"[EmbeddedEngine] {error}");
                }
            }
            engine = _engine!;
            return _engine is not null;
        }
    }

    /// <summary>Closes the running engine (its database checkpointed); later uses answer an error instead of starting again.</summary>
    public void Shutdown()
    {
        EmbeddedEngine? engine;
        lock (_lock)
        {
            engine = _engine;
            _engine = null;
            _shutDown = true;
        }
        engine?.Dispose();
    }
}
