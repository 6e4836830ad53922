/*
 * Writes token claims as signed text and reads them back under the same key. Decode refuses by
 * answering null: it checks the shape, then the algorithm and signature, and only then parses the
 * payload. It does not compare the expiry with the clock or the "typ" claim with an expected use,
 * so callers must do both.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace LocalEngine.Accounts;

/// <summary>
/// Compact JWTs signed with HMAC-SHA256: base64url(header) "." base64url(payload) "." base64url(signature).
/// Only "alg": "HS256" verifies; the signature is compared in constant time.
/// </summary>
internal static class JwtCodec
{
    private static readonly string Header = Base64Url.Encode("{\"alg\":\"HS256\",\"typ\":\"JWT\"}"u8);

    public static string Encode(TokenClaims claims, byte[] key)
    {
        var payload = new JsonObject
        {
            ["sub"] = claims.Sub,
            ["username"] = claims.Username,
            ["provider"] = (int)claims.Provider,
            ["iat"] = claims.IssuedAt,
            ["exp"] = claims.ExpiresAt,
            ["jti"] = claims.Jti,
            ["typ"] = claims.Use,
        };
        var signingInput = Header + "." + Base64Url.Encode(Encoding.UTF8.GetBytes(payload.ToJsonString()));
        // The signature covers the encoded header, the dot and the encoded payload, so a change to
        // either part breaks it.
        var signature = HMACSHA256.HashData(key, Encoding.ASCII.GetBytes(signingInput));
        return signingInput + "." + Base64Url.Encode(signature);
    }

    /// <summary>Verifies the signature and reads the claims; null when the token is not one of ours.</summary>
    public static TokenClaims? Decode(string token, byte[] key)
    {
        var parts = token.Split('.');
        if (parts.Length != 3) return null;
        var headerBytes = Base64Url.Decode(parts[0]);
        var payloadBytes = Base64Url.Decode(parts[1]);
        var signature = Base64Url.Decode(parts[2]);
        if (headerBytes is null || payloadBytes is null || signature is null) return null;
        try
        {
            if (JsonNode.Parse(headerBytes) is not JsonObject header || Text(header, "alg") != "HS256")
                return null;
            // Computed over the received text, not over re-serialised JSON, so key order and
            // spacing cannot alter the result.
            var expected = HMACSHA256.HashData(key, Encoding.ASCII.GetBytes(parts[0] + "." + parts[1]));
            // A signature of the wrong length also gives false here, without an exception.
            if (!CryptographicOperations.FixedTimeEquals(expected, signature)) return null;
            if (JsonNode.Parse(payloadBytes) is not JsonObject p) return null;
            // These six claims must be present with the right JSON type; a missing "username"
            // alone is tolerated and becomes empty text.
            if (Text(p, "sub") is not { } sub || Text(p, "jti") is not { } jti || Text(p, "typ") is not { } use ||
                Number(p, "iat") is not { } iat || Number(p, "exp") is not { } exp || Number(p, "provider") is not { } provider)
                return null;
            return new TokenClaims(sub, Text(p, "username") ?? "", (AuthProvider)provider, iat, exp, jti, use);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static string? Text(JsonObject o, string key) =>
        o[key] is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null;

    /// <summary>
    /// A fraction such as 1.5, or a number beyond the range of long, gives null, which makes Decode
    /// refuse the token.
    /// </summary>
    private static long? Number(JsonObject o, string key) =>
        o[key] is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out long n) ? n : null;
}
