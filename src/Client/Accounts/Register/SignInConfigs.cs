using Client.Accounts.Apple;
using Client.Accounts.Google;
using Client.Backend.Config;

namespace Client.Accounts.Register;

/// <summary>The sign-in settings of the active configuration set; a sign-in whose address is empty is unavailable.</summary>
internal static class SignInConfigs
{
    public static GoogleOAuthConfigSO? Google() =>
        NetworkConfig.GoogleAuthorizationEndpoint is { Length: > 0 } endpoint ? new GoogleOAuthConfigSO { AuthorizationEndpoint = endpoint } : null;

    public static AppleOAuthConfigSO? Apple() =>
        NetworkConfig.AppleAuthorizationEndpoint is { Length: > 0 } endpoint
            ? new AppleOAuthConfigSO { AuthorizationEndpoint = endpoint, WebAppBackendUrl = NetworkConfig.WebAppBackendUrl }
            : null;

    /// <summary>The bot's page; the sign-in appends "?start=001_" and the session id.</summary>
    public static string TelegramBotLink() => NetworkConfig.TelegramBotLinkBase.TrimEnd('/') + "/" + AppConfig.TelegramBotName;
}
