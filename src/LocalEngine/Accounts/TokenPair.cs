using System.Text.Json.Nodes;

namespace LocalEngine.Accounts;

/// <summary>An issued token pair; answered as the JwtAuth record {"access_token", "refresh_token"}.</summary>
internal sealed record TokenPair(string AccessToken, string RefreshToken)
{
    public JsonObject ToJson() => new() { ["access_token"] = AccessToken, ["refresh_token"] = RefreshToken };
}
