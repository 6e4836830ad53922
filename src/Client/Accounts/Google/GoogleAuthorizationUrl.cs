using Client.Accounts.SignIn;

namespace Client.Accounts.Google;

internal static class GoogleAuthorizationUrl
{
    /// <summary>Every inserted value is form-escaped; the state is echoed by the endpoint and checked by the listener.</summary>
    public static string Build(GoogleOAuthConfigSO config, string codeChallenge, string state) =>
        config.AuthorizationEndpoint +
        "?client_id=" + FormEscape.Value(config.ClientId) +
        "&redirect_uri=" + FormEscape.Value(config.RedirectUri) +
        "&response_type=code&scope=" + FormEscape.Value(config.Scope) +
        "&code_challenge=" + FormEscape.Value(codeChallenge) +
        "&code_challenge_method=S256&access_type=offline&prompt=consent" +
        "&state=" + FormEscape.Value(state);

    /// <summary>The address without its query, for log lines.</summary>
    public static string Redacted(string url) => url.Split('?', 2)[0];
}
