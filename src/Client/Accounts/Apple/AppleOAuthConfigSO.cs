namespace Client.Accounts.Apple;

/// <summary>
/// Apple web sign-in settings: a neutral public client id (no secret lives in the client), the path of the web
/// backend's form-post endpoint below <c>NetworkConfig.WebAppBackendUrl</c>, and the authorisation endpoint (the
/// embedded engine's loopback page).
/// </summary>
internal sealed class AppleOAuthConfigSO
{
    public const string BundleIdentifier = "com.tesmora.zibbetgame";

    public string ClientId { get; init; } = "com.tesmora.zibbetgame.signin";
    public string ApiPath { get; init; } = "apple/callback";
    public string Scope { get; init; } = "";
    public string AuthorizationEndpoint { get; init; } = "http://127.0.0.1:47632/auth/authorize";
    public required string WebAppBackendUrl { get; init; }

    public string RedirectUri => WebAppBackendUrl.TrimEnd('/') + "/" + ApiPath.TrimStart('/');
}
