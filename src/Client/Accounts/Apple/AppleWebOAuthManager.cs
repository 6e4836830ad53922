using Client.Accounts.SignIn;
using Client.Backend.Connectivity;
using Client.Session.DeepLinks;
using Runtime.Core;
using Runtime.Logging;

namespace Client.Accounts.Apple;

/// <summary>
/// Apple's web sign-in: opens the authorisation page with the session id in the state; the web backend binds the
/// token pair to that id, the session-id poll collects it, and the browser comes back by the app's deep link.
/// Every URL value is form-escaped. The sign-in is registered with <see cref="AppleSignInGuard"/> so only a return
/// link of a sign-in this client started is published, and the link's session id must be this flow's.
/// Main thread.
/// </summary>
internal sealed class AppleWebOAuthManager : IDisposable
{
    private readonly AppleOAuthConfigSO _config;
    private readonly IUrlOpener _opener;
    private readonly Subscription _deepLinks;
    private bool _isAuthorizationInProgress;
    private string? _sessionId;

    public AppleWebOAuthManager(AppleOAuthConfigSO config, IUrlOpener opener)
    {
        _config = config;
        _opener = opener;
        _deepLinks = Subscription.Of<Action<DeepLinkManager.DeepLink>>(OnDeepLinkReceived,
            h => DeepLinkBus.AppleCallback.OnEvent += h, h => DeepLinkBus.AppleCallback.OnEvent -= h);
        Log.Info("[AppleWebAuthManager] Subscribed to bus.");
    }

    /// <summary>The flow's own return link arrived (its session id is the one sent out).</summary>
    public event Action? OnReturnLink;

    public bool IsInProgress => _isAuthorizationInProgress;

    public string GetClientId() => _config.ClientId;

    public string GetRedirectUri() => _config.RedirectUri;

    public void StartAppleLoginAsync(string sessionID, bool useCustomScheme)
    {
        if (_isAuthorizationInProgress)
        {
            Log.Warning("[AppleOAuthManager] Authorization is already in progress.");
            return;
        }
        _isAuthorizationInProgress = true;
        _sessionId = sessionID;
        var url = BuildAuthorizationUrl(_config.ClientId, _config.RedirectUri, _config.Scope, sessionID, useCustomScheme);
        AppleSignInGuard.Begin();
        Log.Info("[AppleOAuthManager] Opening browser to: " + url.Split('?', 2)[0]);
        if (!_opener.Open(url)) Log.Error("[AppleOAuthManager] No browser could be opened.");
    }

    public string BuildAuthorizationUrl(string clientId, string redirectUri, string scope, string sessionID, bool useCustomScheme)
    {
        var state = AppleOAuthConfigSO.BundleIdentifier + ",zibbetgame," + sessionID + "," + (useCustomScheme ? "True" : "False");
        var url = _config.AuthorizationEndpoint +
                  "?client_id=" + FormEscape.Value(clientId) +
                  "&redirect_uri=" + FormEscape.Value(redirectUri) +
                  "&response_type=code&response_mode=form_post" +
                  "&state=" + FormEscape.Value(state);
        return string.IsNullOrWhiteSpace(scope) ? url : url + "&scope=" + FormEscape.Value(scope);
    }

    private void OnDeepLinkReceived(DeepLinkManager.DeepLink link)
    {
        Log.Info("[AppleWebAuthManager.OnDeepLinkReceived] Catched deeplink.");
        if (!IsAppleReturnRoute(link))
        {
            Log.Warning("[AppleOAuth] deep-link on another route ignored");
            return;
        }
        var sessionId = link.Get("session_id");
        if (string.IsNullOrEmpty(sessionId))
        {
            Log.Warning("[AppleOAuth] deep-link without session_id");
            return;
        }
        if (!_isAuthorizationInProgress || _sessionId is null || !SignInState.Matches(_sessionId, sessionId.ToLowerInvariant()))
        {
            Log.Warning("[AppleOAuth] deep-link of another sign-in ignored");
            return;
        }
        OnReturnLink?.Invoke();
    }

    /// <summary>The app's scheme and exactly the Apple return route (the router also lets longer paths through).</summary>
    private static bool IsAppleReturnRoute(DeepLinkManager.DeepLink link) =>
        string.Equals(link.Scheme, DeepLinksInitializer.TrustedScheme, StringComparison.OrdinalIgnoreCase) &&
        string.Equals(string.Join("/", new[] { link.Host ?? "" }.Concat(link.PathSegments)), DeepLinksInitializer.AppleRoute,
            StringComparison.OrdinalIgnoreCase);

    public void StopAuthSession()
    {
        _isAuthorizationInProgress = false;
        _sessionId = null;
        AppleSignInGuard.Cancel();
    }

    public void CleanupAfterFlow() => StopAuthSession();

    public void Dispose()
    {
        _deepLinks.Dispose();
        StopAuthSession();
    }
}
