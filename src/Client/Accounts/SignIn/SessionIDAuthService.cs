using Client.Backend.Methods;
using Runtime.Core;
using Runtime.Logging;

namespace Client.Accounts.SignIn;

/// <summary>
/// A sign-in screen's front of the session-id poller: makes the random session id, allows one sign-in at a time
/// and passes the poller's events on. Main thread. The session id is handed to the outside party by the screen
/// and never logged.
/// </summary>
internal sealed class SessionIDAuthService : IDisposable
{
    private Guid _currentSessionId;
    private bool _isPolling;
    private string _provider = "";
    private Subscription? _tokens;
    private Subscription? _ticks;

    public event Action<JwtAuth>? OnOAuthSuccess;
    /// <summary>Never raised: a failing poll is retried and the window's end is the last tick. Kept so the screens
    /// hook the session-id sign-in and the Google sign-in alike.</summary>
    public event Action<string>? OnOAuthError
    {
        add { }
        remove { }
    }
    public event Action<int>? OnTickRemaining;

    public bool IsPolling => _isPolling;

    public void StartAuthSession(int pollIntervalMs, int pollDurationSeconds, string provider)
    {
        if (_isPolling)
        {
            Log.Warning("[SessionIDAuthService] " + _provider + " polling is already in progress.");
            return;
        }
        _currentSessionId = Guid.NewGuid();
        _provider = provider;
        _isPolling = true;
        _tokens = Subscription.Of<Action<JwtAuth>>(Forward, h => AuthTokenService.OnTokenUpdated += h, h => AuthTokenService.OnTokenUpdated -= h);
        _ticks = Subscription.Of<Action<int>>(Tick, h => AuthTokenService.OnTickRemaining += h, h => AuthTokenService.OnTickRemaining -= h);
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "[SessionIDAuthService] {0} Starting polling.", provider));
        AuthTokenService.StartPolling(pollIntervalMs, _currentSessionId, pollDurationSeconds, provider);
    }

    public void StopAuthSession()
    {
        if (!_isPolling) return;
        AuthTokenService.StopPolling();
        _tokens?.Dispose();
        _ticks?.Dispose();
        _tokens = _ticks = null;
        _isPolling = false;
        Log.Info("[SessionIDAuthService] " + _provider + " polling stopped.");
    }

    public Guid GetCurrentSessionId() => _currentSessionId;

    public string GetProvider() => _provider;

    /// <summary>The 36-character lower-case hyphenated form the bot link, the Apple state and the backend take.</summary>
    public string SessionIdText => _currentSessionId.ToString("D");

    private void Forward(JwtAuth pair)
    {
        var success = OnOAuthSuccess;
        if (success is null) return;
        try
        {
            success(pair);
        }
        catch (Exception e)
        {
            // A listener's failure is reported and does not reach the poller.
            Log.Exception("[SessionIDAuthService] A sign-in success listener failed:", e);
        }
    }

    private void Tick(int remainingSeconds) => OnTickRemaining?.Invoke(remainingSeconds);

    public void Dispose() => StopAuthSession();
}
