using System.Globalization;

namespace Client.Accounts.Google;

/// <summary>
/// Google sign-in settings of a desktop build. The client id is a neutral public identifier (a PKCE client has no
/// secret); the endpoint is the embedded engine's loopback authorisation page.
/// </summary>
internal sealed class GoogleOAuthConfigSO
{
    public const string RedirectPath = "/oauth2redirect";

    public string ClientId { get; init; } = "zibbetgame-desktop.apps.tesmora.local";
    public int LocalhostPort { get; init; } = 47640;
    public string AuthorizationEndpoint { get; init; } = "http://127.0.0.1:47632/o/oauth2/v2/auth";
    public string Scope { get; init; } = "openid email profile";

    /// <summary>The desktop redirect leads to the loopback listener.</summary>
    public string RedirectUri => string.Create(CultureInfo.InvariantCulture, $"http://127.0.0.1:{LocalhostPort}{RedirectPath}");
}
