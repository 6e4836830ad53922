using System.Text.Json.Serialization;

namespace Client.Backend.Methods;

/// <summary>The token pair of a signed-in user. Never log it.</summary>
public sealed class JwtAuth
{
    [JsonPropertyName("access_token")] public string? access_token;
    [JsonPropertyName("refresh_token")] public string? refresh_token;

    public override string ToString() => "JwtAuth(***)";
}
