using System.Security.Cryptography;
using LocalEngine.Core;
using Microsoft.Data.Sqlite;

namespace LocalEngine.Accounts;

/// <summary>
/// Issues and reads the token pairs. The HS256 key is 32 random bytes made on first start and kept in
/// the database ("install_secrets"), so tokens survive restarts and no two installs share a key.
/// Refresh tokens are remembered only as SHA-256 hashes, with their expiry and the time they were used.
/// </summary>
internal sealed class TokenService
{
    private const string KeyName = "jwt_hs256";
    private readonly EngineServices _services;
    private readonly byte[] _key;

    public TokenService(EngineServices services)
    {
        _services = services;
        _key = services.InTransaction(tx =>
        {
            if (services.Db.Scalar(tx, "SELECT value FROM install_secrets WHERE name = $n", ("$n", KeyName)) is byte[] stored)
                return stored;
            var fresh = RandomNumberGenerator.GetBytes(32);
            services.Db.Execute(tx, "INSERT INTO install_secrets (name, value) VALUES ($n, $v)", ("$n", KeyName), ("$v", fresh));
            return fresh;
        });
    }

    public long Now => _services.Clock.UtcNow.ToUnixTimeSeconds();

    /// <summary>A fresh pair for <paramref name="user"/>; the refresh token's hash is stored in <paramref name="tx"/>.</summary>
    public TokenPair Issue(UserRecord user, SqliteTransaction tx)
    {
        var now = Now;
        var settings = _services.Settings;
        var access = JwtCodec.Encode(Claims(user, now, now + (long)settings.AccessTokenLifetime.TotalSeconds, "access"), _key);
        var refreshExp = now + (long)settings.RefreshTokenLifetime.TotalSeconds;
        var refresh = JwtCodec.Encode(Claims(user, now, refreshExp, "refresh"), _key);
        _services.Db.Execute(tx, "INSERT INTO refresh_tokens (token_hash, user_id, expires_at, used_at) VALUES ($h, $u, $e, NULL)",
            ("$h", SecretHash.Of(refresh)), ("$u", user.Id), ("$e", refreshExp));
        return new TokenPair(access, refresh);
    }

    /// <summary>The claims of one of our tokens of the given use ("access", "refresh"); null when it does not verify.</summary>
    public TokenClaims? Read(string token, string use) =>
        JwtCodec.Decode(token, _key) is { } claims && claims.Use == use ? claims : null;

    public bool IsExpired(TokenClaims claims) => Now >= claims.ExpiresAt;

    private static TokenClaims Claims(UserRecord user, long now, long exp, string use) =>
        new(user.PublicId, user.Username, user.Provider, now, exp, Guid.NewGuid().ToString("N"), use);
}
