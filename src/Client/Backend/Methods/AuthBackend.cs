/*
 * Turns account requests into JSON objects and sends them over the bridge inherited from
 * EngineKit. The sign-in, refresh, version and merge calls go through BackendCall.Async, which
 * parses the answer or faults the task, while handing over the tokens and signing out use the
 * synchronous Request and drop its answer. A sign-in only returns the pair; the caller passes it
 * to SetJwtAuth before making calls as that user.
 */
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Client.Backend.Config;
using Client.Backend.Native;

namespace Client.Backend.Methods;

/// <summary>
/// Account methods: sign-in, token refresh, handing the token pair to the library, account merge and the
/// latest supported app version. Stateless; tokens never reach a log line.
/// </summary>
public sealed class AuthBackend : EngineKit
{
    /// <summary>
    /// The methods are static, so no instance is needed; the base class is there for Request.
    /// </summary>
    private AuthBackend()
    {
    }

    /// <summary>Answer of "zibbetgame.merge_accounts".</summary>
    public sealed class MergeAccountsResponse
    {
        /// <summary>
        /// Read as a public field, which works because BackendJson.Options sets IncludeFields; a
        /// missing key leaves Guid.Empty.
        /// </summary>
        [JsonPropertyName("guest_user_id")] public Guid guest_user_id;
        [JsonPropertyName("update_username")] public bool update_username;
    }

    /// <summary>Hands the pair to the library; later calls are made as that user.</summary>
    public static void SetJwtAuth(JwtAuth jwtToken) => Request("auth.set_jwt_auth", BackendJson.Serialize(jwtToken));

    public static void Logout() => Request("auth.logout", "{}");

    /// <summary>
    /// Format D writes lower-case hex in hyphenated groups of 8-4-4-4-12 digits.
    /// </summary>
    public static Task<JwtAuth> GuestAuth(Guid guestId) =>
        BackendCall.Async<JwtAuth>("auth.guest_id", new JsonObject { ["guest_id"] = guestId.ToString("D") });

    public static Task<JwtAuth> SessionAuth(Guid sessionId) =>
        BackendCall.Async<JwtAuth>("auth.session_id", new JsonObject { ["session_id"] = sessionId.ToString("D") });

    public static Task<JwtAuth> GoogleAuth(string authorizationCode, string clientId, string redirectUri, string codeVerifier,
        string origin) =>
        BackendCall.Async<JwtAuth>("auth.google", new JsonObject
        {
            ["code"] = authorizationCode, ["client_id"] = clientId, ["redirect_uri"] = redirectUri,
            ["code_verifier"] = codeVerifier, ["origin"] = origin,
        });

    public static Task<JwtAuth> AppleAuth_deprecated(string authorizationCode, string clientId, string redirectUri, bool isDesktop) =>
        BackendCall.Async<JwtAuth>("auth.apple", new JsonObject
        {
            ["code"] = authorizationCode, ["client_id"] = clientId, ["redirect_uri"] = redirectUri, ["is_desktop"] = isDesktop,
        });

    public static Task<JwtAuth> RefreshJwt(string refreshToken) =>
        BackendCall.Async<JwtAuth>("auth.refresh_jwt", new JsonObject { ["refresh_token"] = refreshToken });

    public static Task<AppVersion> GetLatestSupportedVersion() =>
        BackendCall.Async<AppVersion>("backend.get_latest_supported_app_version", BackendCall.Empty());

    /// <summary>
    /// BackendLog masks the value under new_user_auth, so renaming this key would also need a
    /// change to its pattern.
    /// </summary>
    public static Task<MergeAccountsResponse> MergeAccounts(string secondaryJwt) =>
        BackendCall.Async<MergeAccountsResponse>("zibbetgame.merge_accounts", new JsonObject { ["new_user_auth"] = secondaryJwt });
}
