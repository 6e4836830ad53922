using System.Globalization;
using System.Net;
using Client.Accounts.Apple;
using Client.Accounts.Google;
using Client.Backend.Config;

namespace Client.Accounts.Register;

/// <summary>
/// The sign-in settings of the active configuration set; a sign-in whose address is empty is unavailable. When the
/// embedded engine's provider pages listen on another port (the one it named, else "ZIBBET_ENGINE_PROVIDERS_PORT"
/// for runs beside other games on one machine), the loopback addresses follow it.
/// </summary>
internal static class SignInConfigs
{
    public const string ProvidersPortVariable = LaunchEnvironment.ProvidersPortVariable;

    /// <summary>
    /// Moves the redirect listeners (Google on this port, Apple on the next): a fixed port is shared by every game
    /// on the machine, so runs beside each other would refuse each other's browser.
    /// </summary>
    public const string RedirectPortVariable = LaunchEnvironment.RedirectPortVariable;

    public static GoogleOAuthConfigSO? Google() =>
        NetworkConfig.GoogleAuthorizationEndpoint is { Length: > 0 } endpoint
            ? new GoogleOAuthConfigSO
            {
                AuthorizationEndpoint = Local(endpoint),
                LocalhostPort = LaunchEnvironment.Current.RedirectPort is { } port and < 65535 ? port : new GoogleOAuthConfigSO().LocalhostPort,
            }
            : null;

    public static AppleOAuthConfigSO? Apple() =>
        NetworkConfig.AppleAuthorizationEndpoint is { Length: > 0 } endpoint
            ? new AppleOAuthConfigSO { AuthorizationEndpoint = Local(endpoint), WebAppBackendUrl = Local(NetworkConfig.WebAppBackendUrl) }
            : null;

    /// <summary>The bot's page; the sign-in appends "?start=001_" and the session id.</summary>
    public static string TelegramBotLink() => Local(NetworkConfig.TelegramBotLinkBase).TrimEnd('/') + "/" + AppConfig.TelegramBotName;

    private static string Local(string address)
    {
        // The port the engine named wins: it is where this game's pages listen, even when the configured one was taken.
        if ((LoopbackEndpoints.ProvidersPort ?? LaunchEnvironment.Current.ProvidersPort) is not { } p) return address;
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || !IPAddress.TryParse(uri.Host, out var ip) || !IPAddress.IsLoopback(ip))
            return address;
        return new UriBuilder(uri) { Port = p }.Uri.ToString().TrimEnd('/');
    }
}
