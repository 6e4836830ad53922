using Runtime.Logging;
using Runtime.Timing;
using Runtime.Tasks;

namespace Client.Accounts.SignIn;

/// <summary>
/// One redirect listener as its main-thread owner sees it: bound at once, waiting on a worker thread, limited to
/// <see cref="TimeoutSeconds"/> of frame-clock time, its code or its start failure handed to the main thread by
/// <see cref="Update"/>. The code handler runs first, the listener is stopped and disposed after it. A start
/// failure and the time limit clean up the same way and report through <c>onFailed</c>.
/// </summary>
internal sealed class RedirectListenerRun : IDisposable
{
    public const double TimeoutSeconds = 300;

    private readonly string _owner;
    private readonly Action<string> _onCode;
    private readonly Action<string> _onFailed;
    private readonly Func<double> _now;
    private readonly double _deadline;
    private LocalHttpListenerService? _listener;
    private volatile string? _pendingCode;
    private volatile string? _startFailure;

    public RedirectListenerRun(string owner, LocalHttpListenerService listener, Action<string> onCode, Action<string> onFailed,
        Func<double>? now = null, double timeoutSeconds = TimeoutSeconds)
    {
        _owner = owner;
        _listener = listener;
        _onCode = onCode;
        _onFailed = onFailed;
        _now = now ?? (static () => Time.UnscaledTime);
        _deadline = _now() + timeoutSeconds;
        listener.OnCodeReceived += code => _pendingCode = code;
        RunAsync(listener).Forget("[RedirectListenerRun] RunAsync");
        Log.Info("[" + owner + "] Local HTTP listener requested (in background).");
    }

    // StartAsync binds the port before its first await, so the port is open (or the failure recorded) before the
    // caller sends the browser to it; the wait itself then continues on the thread pool.
    private async Task RunAsync(LocalHttpListenerService listener)
    {
        try
        {
            await listener.StartAsync().ConfigureAwait(false);
        }
        catch (Exception e)
        {
            _startFailure = e.Message;
        }
    }

    /// <summary>True until the code was delivered, the run failed or it was disposed.</summary>
    public bool IsRunning => _listener is not null;

    /// <summary>Main thread, once a frame.</summary>
    public void Update()
    {
        if (_listener is null) return;
        if (_pendingCode is { } code)
        {
            _pendingCode = null;
            try
            {
                _onCode(code);
            }
            finally
            {
                Dispose();
            }
            return;
        }
        if (_startFailure is { } failure)
        {
            Dispose();
            Log.Error("[" + _owner + "] Listener failed to start: " + failure);
            _onFailed("Listener failed to start: " + failure);
            return;
        }
        if (_now() >= _deadline)
        {
            Dispose();
            Log.Info("[" + _owner + "] Stopping listener due to timeout.");
            _onFailed("Sign-in timed out.");
        }
    }

    public void Dispose()
    {
        var listener = _listener;
        _listener = null;
        listener?.Dispose();
    }
}
