using Client.Accounts.Apple;
using Client.Accounts.Google;
using Client.Backend.Methods;
using Client.Backend.Connectivity;
using Runtime.Core;
using Runtime.Logging;

namespace Client.Accounts.SignIn;

/// <summary>
/// The sign-ins one screen offers, owned together: the session-id poll (Telegram's bot link, Apple's web flow),
/// Google with its listener, and the Apple listener on the port after Google's. Both sign-in screens start and stop
/// them the same way; <paramref name="owner"/> prefixes the log lines. Main thread; <see cref="Update"/> once a frame.
/// </summary>
internal sealed class SignInSet : IDisposable
{
    private readonly string _owner;

    public SignInSet(string owner, IUrlOpener opener, GoogleOAuthConfigSO? google, AppleOAuthConfigSO? apple)
    {
        _owner = owner;
        Opener = opener;
        SessionId = new SessionIDAuthService();
        if (google is not null) Google = new GoogleOAuthManager(google, opener);
        if (apple is null) return;
        AppleWeb = new AppleWebOAuthManager(apple, opener);
        AppleRedirect = new AppleRedirectLocalhostController((google ?? new GoogleOAuthConfigSO()).LocalhostPort + 1);
    }

    public IUrlOpener Opener { get; }
    public SessionIDAuthService SessionId { get; }
    public GoogleOAuthManager? Google { get; }
    public AppleWebOAuthManager? AppleWeb { get; }
    public AppleRedirectLocalhostController? AppleRedirect { get; }

    /// <summary>Polls for <paramref name="pollDuration"/> seconds and sends the player to the bot with the new session id.</summary>
    public void StartTelegram(int pollDuration, string botLink)
    {
        SessionId.StartAuthSession(1000, pollDuration, "");
        Opener.Open(botLink + "?start=001_" + SessionId.SessionIdText);
    }

    /// <summary>False, logging why, when there is no Google sign-in.</summary>
    public bool StartGoogle()
    {
        if (Google is null)
        {
            Log.Error("[" + _owner + "] GoogleOAuthManager not found or not assigned!");
            return false;
        }
        Google.StartGoogleLoginAsync();
        return true;
    }

    /// <summary>Polls for <paramref name="pollDuration"/> seconds and opens Apple's page with the session id in its state;
    /// false, logging why, when there is no Apple sign-in.</summary>
    public bool StartApple(int pollDuration)
    {
        if (AppleWeb is null)
        {
            Log.Error("[" + _owner + "] AppleWebOAuthManager not found or not assigned!");
            return false;
        }
        SessionId.StartAuthSession(1000, pollDuration, "apple");
        var sessionId = SessionId.SessionIdText;
        if (AppleRedirect is null) Log.Warning("[" + _owner + "] AppleRedirectLocalhostController is missing; listener not started.");
        // The Apple pair arrives by the session-id poll; a code on the listener needs nothing.
        else AppleRedirect.StartListener(sessionId, static _ => { });
        AppleWeb.StartAppleLoginAsync(sessionId, true);
        return true;
    }

    /// <summary>The hooks of <paramref name="success"/>, <paramref name="error"/> and <paramref name="tick"/> on the poll and on
    /// Google; the screen owns them while it is enabled.</summary>
    public IEnumerable<IDisposable> Subscribe(Action<JwtAuth> success, Action<string> error, Action<int> tick)
    {
        yield return Subscription.Of(success, h => SessionId.OnOAuthSuccess += h, h => SessionId.OnOAuthSuccess -= h);
        yield return Subscription.Of(tick, h => SessionId.OnTickRemaining += h, h => SessionId.OnTickRemaining -= h);
        if (Google is not { } google) yield break;
        yield return Subscription.Of(success, h => google.OnOAuthSuccess += h, h => google.OnOAuthSuccess -= h);
        yield return Subscription.Of(error, h => google.OnOAuthError += h, h => google.OnOAuthError -= h);
    }

    public void Update()
    {
        Google?.Update();
        AppleRedirect?.Update();
    }

    public void StopEverySignIn()
    {
        Google?.StopAuthSession();
        AppleWeb?.StopAuthSession();
        SessionId.StopAuthSession();
        AppleRedirect?.StopListener();
    }

    public void Dispose()
    {
        StopEverySignIn();
        Google?.Dispose();
        AppleWeb?.Dispose();
        AppleRedirect?.Dispose();
        SessionId.Dispose();
    }
}
