using System.Globalization;
using System.Net;
using Client.Accounts.Apple;
using Client.Accounts.Google;
using Client.Backend.Config;

namespace Client.Accounts.Register;

/// <summary>
/// The sign-in settings of the active configuration set; a sign-in whose address is empty is unavailable. When the
/// embedded engine's provider pages were moved to another port ("ZIBBET_ENGINE_PROVIDERS_PORT", for runs beside
/// other games on one machine), the loopback addresses follow it.
/// </summary>
internal static class SignInConfigs
{
    public const string ProvidersPortVariable = "ZIBBET_ENGINE_PROVIDERS_PORT";

    public static GoogleOAuthConfigSO? Google() =>
        NetworkConfig.GoogleAuthorizationEndpoint is { Length: > 0 } endpoint
            ? new GoogleOAuthConfigSO { AuthorizationEndpoint = Local(endpoint) }
            : null;

    public static AppleOAuthConfigSO? Apple() =>
        NetworkConfig.AppleAuthorizationEndpoint is { Length: > 0 } endpoint
            ? new AppleOAuthConfigSO { AuthorizationEndpoint = Local(endpoint), WebAppBackendUrl = Local(NetworkConfig.WebAppBackendUrl) }
            : null;

    /// <summary>The bot's page; the sign-in appends "?start=001_" and the session id.</summary>
    public static string TelegramBotLink() => Local(NetworkConfig.TelegramBotLinkBase).TrimEnd('/') + "/" + AppConfig.TelegramBotName;

    private static string Local(string address)
    {
        var port = Environment.GetEnvironmentVariable(ProvidersPortVariable);
        if (!int.TryParse(port, NumberStyles.None, CultureInfo.InvariantCulture, out var p) || p is 0 or > 65535) return address;
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || !IPAddress.TryParse(uri.Host, out var ip) || !IPAddress.IsLoopback(ip))
            return address;
        return new UriBuilder(uri) { Port = p }.Uri.ToString().TrimEnd('/');
    }
}
