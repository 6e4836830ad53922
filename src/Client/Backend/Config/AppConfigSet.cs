/*
 * Receives one named set from the JSON, matched by property name in AppConfigSO.ReadSet; FromSets
 * then copies a production and a development instance into its field pairs.
 */
namespace Client.Backend.Config;

/// <summary>One set of endpoints and storage-key names of the configuration resource.</summary>
public sealed class AppConfigSet
{
    public string WebAppBackendUrl { get; set; } = "";
    /// <summary>
    /// Also the base of the connection-check address, to which FromSets appends a fixed path.
    /// </summary>
    public string GameBackendUrl { get; set; } = "";
    public string ZibbetsTempUrl { get; set; } = "";
    public string ZibbetsIssuedUrl { get; set; } = "";
    public string BlockchainUrl { get; set; } = "";
    public string TelegramBotName { get; set; } = "";
    public string TelegramBotLinkBase { get; set; } = "";
    public string GoogleAuthorizationEndpoint { get; set; } = "";
    public string AppleAuthorizationEndpoint { get; set; } = "";
    public string JWTTokenKey { get; set; } = "";
    public string LastUsedSocialJWTKey { get; set; } = "";
    public string GuestIdKey { get; set; } = "";
}
