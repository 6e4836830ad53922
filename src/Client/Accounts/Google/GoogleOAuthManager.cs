using Client.Accounts.SignIn;
using Client.Backend.Methods;
using Client.Backend.Connectivity;
using Runtime.Logging;
using Runtime.Tasks;

namespace Client.Accounts.Google;

/// <summary>
/// Google sign-in by the authorisation-code flow with PKCE (S256): the system browser goes to the authorisation
/// page, the code comes back to a one-shot loopback listener with the state this flow sent out, and the backend
/// exchanges it with the verifier. Main thread; <see cref="Update"/> is called once a frame by the owning screen.
/// The listener has the same 300 s limit as the Apple one. Neither the code, the verifier nor the state is logged.
/// </summary>
internal sealed class GoogleOAuthManager : IDisposable
{
    public delegate Task<JwtAuth> CodeExchange(string code, string clientId, string redirectUri, string codeVerifier, string origin);

    private readonly GoogleOAuthConfigSO _config;
    private readonly IUrlOpener _opener;
    private readonly CodeExchange _exchange;
    private readonly Func<double>? _now;
    private readonly string? _redirectHtml;
    private string _codeVerifier = "";
    private RedirectListenerRun? _listenerRun;
    private bool _isAuthorizationInProgress;
    private string? _pendingAuthCode;
    private bool _isExchangingCode;

    public GoogleOAuthManager(GoogleOAuthConfigSO config, IUrlOpener opener, CodeExchange? exchange = null, Func<double>? now = null,
        string? redirectHtml = null)
    {
        _config = config;
        _opener = opener;
        _exchange = exchange ?? ((code, id, uri, verifier, origin) => AuthBackend.GoogleAuth(code, id, uri, verifier, origin));
        _now = now;
        _redirectHtml = redirectHtml;
    }

    public event Action<JwtAuth>? OnOAuthSuccess;
    public event Action<string>? OnOAuthError;

    public bool IsInProgress => _isAuthorizationInProgress || _isExchangingCode;

    public void StartGoogleLoginAsync()
    {
        if (IsInProgress)
        {
            Log.Warning("[GoogleOAuthManager] Authorization is already in progress.");
            return;
        }
        _isAuthorizationInProgress = true;
        _codeVerifier = PkceHelper.GenerateCodeVerifier();
        var challenge = PkceHelper.GenerateCodeChallenge(_codeVerifier);
        var state = SignInState.New();
        var listener = new LocalHttpListenerService(_config.LocalhostPort, _redirectHtml, GoogleOAuthConfigSO.RedirectPath, state);
        _listenerRun = new RedirectListenerRun("GoogleOAuthManager", listener, code => _pendingAuthCode = code, Fail, _now);
        var url = GoogleAuthorizationUrl.Build(_config, challenge, state);
        Log.Info("[GoogleOAuthManager] Opening browser to: " + GoogleAuthorizationUrl.Redacted(url));
        if (!_opener.Open(url)) Fail("No browser could be opened.");
    }

    /// <summary>Main thread, once a frame: delivers the listener's code or failure, then exchanges a pending code once.</summary>
    public void Update()
    {
        _listenerRun?.Update();
        if (_isExchangingCode || string.IsNullOrEmpty(_pendingAuthCode)) return;
        var code = _pendingAuthCode;
        _pendingAuthCode = null;
        ExchangeAsync(code).Forget("[GoogleOAuthManager] ExchangeAsync");
    }

    private async Task ExchangeAsync(string code)
    {
        _isExchangingCode = true;
        Log.Info("[GoogleOAuthManager] Exchanging code for token...");
        try
        {
            var pair = await _exchange(code, _config.ClientId, _config.RedirectUri, _codeVerifier, "desktop");
            Log.Info("[GoogleOAuthManager] after code exchanged for token...");
            CleanupAfterFlow();
            OnOAuthSuccess?.Invoke(pair);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Log.Error("[GoogleOAuthManager] Token exchange failed: " + e.Message);
            CleanupAfterFlow();
            OnOAuthError?.Invoke("Token exchange failed: " + e.Message);
        }
        finally
        {
            _isExchangingCode = false;
        }
    }

    private void Fail(string message)
    {
        CleanupAfterFlow();
        OnOAuthError?.Invoke(message);
    }

    public void StopAuthSession()
    {
        _isAuthorizationInProgress = false;
        _listenerRun?.Dispose();
        _listenerRun = null;
    }

    private void CleanupAfterFlow()
    {
        StopAuthSession();
        _pendingAuthCode = null;
    }

    public void Dispose() => CleanupAfterFlow();
}
