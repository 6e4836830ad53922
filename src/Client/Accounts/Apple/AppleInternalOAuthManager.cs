using Client.Backend.Methods;
using Runtime.Logging;

namespace Client.Accounts.Apple;

/// <summary>The front of the native Sign in with Apple, which this desktop build does not have: it reports that.</summary>
internal sealed class AppleInternalOAuthManager
{
    public const string Unavailable = "Sign in with Apple is only available on Apple platforms.";

    public bool _logVerbose = true;

    public event Action<JwtAuth>? OnSignedIn
    {
        add { }
        remove { }
    }

    public event Action<string>? OnSignInFailed;

    public string? CachedUserId { get; private set; }

    public void SignIn() => Fail(Unavailable);

    public void SignOutLocal()
    {
        CachedUserId = null;
        if (_logVerbose) Log.Info("[AppleSignIn] Local session cleared. To fully revoke, the user must revoke in Apple ID settings.");
    }

    private void Fail(string message)
    {
        if (_logVerbose) Log.Error("[AppleSignIn] " + message);
        OnSignInFailed?.Invoke(message);
    }
}
