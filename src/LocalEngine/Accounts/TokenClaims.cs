namespace LocalEngine.Accounts;

/// <summary>
/// The claims of one of our tokens. "sub" is the user's public id, "provider" the <see cref="AuthProvider"/>
/// as an integer, "exp" and "iat" Unix seconds, "typ" "access" or "refresh".
/// </summary>
internal sealed record TokenClaims(string Sub, string Username, AuthProvider Provider, long IssuedAt, long ExpiresAt, string Jti, string Use);
