using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using LocalEngine.Core;
using Microsoft.Data.Sqlite;

namespace LocalEngine.Accounts;

public sealed partial class AccountsModule
{
    /// <summary>
    /// Approves a sign-in session id (the fake Telegram bot and the fake Apple page call this): the next
    /// "auth.session_id" with that id answers a pair for the user of (<paramref name="provider"/>,
    /// <paramref name="externalId"/>), created on first approval. The approval is single-use and lapses
    /// after <see cref="EngineSettings.SessionIdLifetime"/>. Answers the user's public id. Thread-safe.
    /// </summary>
    public string ApproveSession(Guid sessionId, AuthProvider provider, string externalId, string? preferredUsername = null)
    {
        if (provider is AuthProvider.None or AuthProvider.Guest)
            throw new EngineError($"[AccountsModule] a session id is approved for a social provider, not {provider}");
        if (string.IsNullOrWhiteSpace(externalId))
            throw new EngineError("[AccountsModule] a session approval needs the provider's account id");
        var services = Services;
        lock (services.StateLock)
        {
            return services.InTransaction(tx =>
            {
                var hash = SecretHash.Of(sessionId.ToString("D"));
                if (services.Db.Scalar(tx, "SELECT 1 FROM sign_in_sessions WHERE session_hash = $h", ("$h", hash)) is not null)
                    throw new EngineError("[AccountsModule] session id already approved");
                var user = SocialUser(services, tx, provider, externalId, preferredUsername);
                var now = Tokens.Now;
                services.Db.Execute(tx,
                    "INSERT INTO sign_in_sessions (session_hash, user_id, approved_at, expires_at, used_at) VALUES ($h, $u, $a, $e, NULL)",
                    ("$h", hash), ("$u", user.Id), ("$a", now), ("$e", now + (long)services.Settings.SessionIdLifetime.TotalSeconds));
                return user.PublicId;
            });
        }
    }

    /// <summary>
    /// Records an authorisation code issued by the local Google authorisation endpoint with the PKCE S256
    /// challenge, the client id and the redirect address it was issued for, and the account it signs in.
    /// "auth.google" accepts the code once, within <see cref="EngineSettings.AuthorizationCodeLifetime"/>, with a
    /// matching code verifier and the same client id and redirect address. Thread-safe.
    /// </summary>
    public void RecordGoogleAuthorization(string code, string codeChallenge, string clientId, string redirectUri, string email, string? name = null)
    {
        if (string.IsNullOrEmpty(code) || string.IsNullOrEmpty(codeChallenge) || string.IsNullOrWhiteSpace(email))
            throw new EngineError("[AccountsModule] a Google authorisation needs a code, a code challenge and an e-mail address");
        if (string.IsNullOrEmpty(clientId) || string.IsNullOrEmpty(redirectUri))
            throw new EngineError("[AccountsModule] a Google authorisation needs the client id and the redirect address it was issued for");
        var services = Services;
        lock (services.StateLock)
        {
            services.InTransaction(tx =>
            {
                var hash = SecretHash.Of(code);
                if (services.Db.Scalar(tx, "SELECT 1 FROM google_authorizations WHERE code_hash = $h", ("$h", hash)) is not null)
                    throw new EngineError("[AccountsModule] authorisation code recorded twice");
                services.Db.Execute(tx,
                    "INSERT INTO google_authorizations (code_hash, code_challenge, client_id, redirect_uri, email, name, expires_at, used_at) " +
                    "VALUES ($h, $c, $i, $r, $e, $n, $x, NULL)",
                    ("$h", hash), ("$c", codeChallenge), ("$i", clientId), ("$r", redirectUri), ("$e", email.Trim().ToLowerInvariant()), ("$n", name),
                    ("$x", Tokens.Now + (long)services.Settings.AuthorizationCodeLifetime.TotalSeconds));
            });
        }
    }

    /// <summary>
    /// Records an authorisation code of the older direct Apple sign-in ("auth.apple") for the Apple account
    /// <paramref name="appleUserId"/>; accepted once, within <see cref="EngineSettings.AuthorizationCodeLifetime"/>.
    /// </summary>
    public void RecordAppleAuthorization(string code, string appleUserId, string? name = null)
    {
        if (string.IsNullOrEmpty(code) || string.IsNullOrWhiteSpace(appleUserId))
            throw new EngineError("[AccountsModule] an Apple authorisation needs a code and the Apple account id");
        var services = Services;
        lock (services.StateLock)
        {
            services.InTransaction(tx =>
            {
                var hash = SecretHash.Of(code);
                if (services.Db.Scalar(tx, "SELECT 1 FROM apple_authorizations WHERE code_hash = $h", ("$h", hash)) is not null)
                    throw new EngineError("[AccountsModule] authorisation code recorded twice");
                services.Db.Execute(tx,
                    "INSERT INTO apple_authorizations (code_hash, apple_user, name, expires_at, used_at) VALUES ($h, $a, $n, $x, NULL)",
                    ("$h", hash), ("$a", appleUserId), ("$n", name),
                    ("$x", Tokens.Now + (long)services.Settings.AuthorizationCodeLifetime.TotalSeconds));
            });
        }
    }

    private JsonNode? GuestAuth(MethodCall call)
    {
        var guestId = call.RequireGuid("guest_id").ToString("D");
        return Handed(call.Services.InTransaction(tx =>
        {
            var user = UserStore.ByGuestId(call.Db, tx, guestId)
                       ?? UserStore.Create(call.Db, tx, AuthProvider.Guest, guestId, null, null, call.Clock.UtcNow);
            return (user, Tokens.Issue(user, tx));
        }));
    }

    private JsonNode? SessionAuth(MethodCall call)
    {
        var hash = SecretHash.Of(call.RequireGuid("session_id").ToString("D"));
        return Handed(call.Services.InTransaction(tx => SpendOnce(call, tx, hash,
            "SELECT user_id, expires_at, used_at FROM sign_in_sessions WHERE session_hash = $h",
            "UPDATE sign_in_sessions SET used_at = $now WHERE session_hash = $h",
            "session id", "session id not approved yet")));
    }

    private JsonNode? GoogleAuth(MethodCall call)
    {
        var code = call.RequireString("code");
        var verifier = call.RequireString("code_verifier");
        // The code was issued to one client for one redirect address; it is redeemed only with both the same.
        var clientId = call.RequireString("client_id");
        var redirectUri = call.RequireString("redirect_uri");
        call.OptionalString("origin");
        if (verifier.Length is < 43 or > 128 || !verifier.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '.' or '_' or '~'))
            throw call.Error("code_verifier must be 43 to 128 characters of A-Z, a-z, 0-9, '-', '.', '_' and '~'");
        var hash = SecretHash.Of(code);
        return Handed(call.Services.InTransaction(tx =>
        {
            using var cmd = call.Db.Command(tx,
                "SELECT code_challenge, email, name, expires_at, used_at, client_id, redirect_uri FROM google_authorizations WHERE code_hash = $h",
                ("$h", hash));
            using var r = cmd.ExecuteReader();
            if (!r.Read()) throw call.Error("authorization code was never issued");
            var (challenge, email, name, expires, used) =
                (r.GetString(0), r.GetString(1), r.IsDBNull(2) ? null : r.GetString(2), r.GetInt64(3), !r.IsDBNull(4));
            var (issuedClient, issuedRedirect) = (r.IsDBNull(5) ? null : r.GetString(5), r.IsDBNull(6) ? null : r.GetString(6));
            r.Close();
            EnsureUnspent(call, "authorization code", expires, used);
            if (!string.Equals(clientId, issuedClient, StringComparison.Ordinal))
                throw call.Error("client_id is not the one the authorization code was issued to");
            if (!string.Equals(redirectUri, issuedRedirect, StringComparison.Ordinal))
                throw call.Error("redirect_uri is not the one the authorization code was issued for");
            var computed = Base64Url.Encode(SHA256.HashData(Encoding.ASCII.GetBytes(verifier)));
            if (!CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(computed), Encoding.ASCII.GetBytes(challenge)))
                throw call.Error("code_verifier does not match the code challenge");
            call.Db.Execute(tx, "UPDATE google_authorizations SET used_at = $now WHERE code_hash = $h", ("$now", Tokens.Now), ("$h", hash));
            var user = SocialUser(call.Services, tx, AuthProvider.Google, email, name);
            return (user, Tokens.Issue(user, tx));
        }));
    }

    private JsonNode? AppleAuth(MethodCall call)
    {
        var code = call.RequireString("code");
        call.OptionalString("client_id");
        call.OptionalString("redirect_uri");
        call.RequireBool("is_desktop");
        var hash = SecretHash.Of(code);
        return Handed(call.Services.InTransaction(tx =>
        {
            using var cmd = call.Db.Command(tx,
                "SELECT apple_user, name, expires_at, used_at FROM apple_authorizations WHERE code_hash = $h", ("$h", hash));
            using var r = cmd.ExecuteReader();
            if (!r.Read()) throw call.Error("authorization code was never issued");
            var (appleUser, name, expires, used) = (r.GetString(0), r.IsDBNull(1) ? null : r.GetString(1), r.GetInt64(2), !r.IsDBNull(3));
            r.Close();
            EnsureUnspent(call, "authorization code", expires, used);
            call.Db.Execute(tx, "UPDATE apple_authorizations SET used_at = $now WHERE code_hash = $h", ("$now", Tokens.Now), ("$h", hash));
            var user = SocialUser(call.Services, tx, AuthProvider.Apple, appleUser, name);
            return (user, Tokens.Issue(user, tx));
        }));
    }

    private JsonNode? RefreshJwt(MethodCall call)
    {
        var token = call.RequireString("refresh_token");
        if (Tokens.Read(token, "refresh") is null) throw call.Error("refresh token does not verify");
        var hash = SecretHash.Of(token);
        return Handed(call.Services.InTransaction(tx => SpendOnce(call, tx, hash,
            "SELECT user_id, expires_at, used_at FROM refresh_tokens WHERE token_hash = $h",
            "UPDATE refresh_tokens SET used_at = $now WHERE token_hash = $h",
            "refresh token", "unknown refresh token")));
    }

    private JsonNode? SetJwtAuth(MethodCall call)
    {
        var access = call.RequireString("access_token");
        var refresh = call.OptionalString("refresh_token");
        _heldAccess = access;
        _heldRefresh = refresh;
        ForgetIdentity();
        // Kept even when it does not verify (a pair from another install): calls then run signed out
        // and the client's token check replaces the pair, instead of its start-up stopping here.
        if (CurrentUserId(out var problem) is null)
            EngineLog.Write($"[AccountsModule] auth.set_jwt_auth: {problem}; later calls run signed out");
        return null;
    }

    private JsonNode? Logout(MethodCall call)
    {
        if (_heldRefresh is { } refresh)
        {
            // The dropped pair's refresh token is revoked: nobody holds it on our side any more.
            call.Services.InTransaction(tx =>
                call.Db.Execute(tx, "UPDATE refresh_tokens SET used_at = $now WHERE token_hash = $h AND used_at IS NULL",
                    ("$now", Tokens.Now), ("$h", SecretHash.Of(refresh))));
        }
        _heldAccess = null;
        _heldRefresh = null;
        ForgetIdentity();
        return null;
    }

    /// <summary>
    /// Answers a freshly issued pair. When it belongs to the user whose pair the engine holds, the engine
    /// holds the new pair from now on: the client's refresh loop saves refreshed and re-signed-in pairs
    /// without handing them over, and the session must not lapse when the first access token expires.
    /// </summary>
    /// <summary>
    /// Spends a single-use secret found by its hash (an approved sign-in session, a refresh token): it must be on
    /// file, unused and unexpired; it is marked used and its user gets a new pair. <paramref name="unknown"/> is the
    /// error for a secret not on file (or whose user is gone).
    /// </summary>
    private (UserRecord User, TokenPair Pair) SpendOnce(MethodCall call, SqliteTransaction tx, byte[] hash, string selectSql,
        string markUsedSql, string name, string unknown)
    {
        using var cmd = call.Db.Command(tx, selectSql, ("$h", hash));
        using var r = cmd.ExecuteReader();
        if (!r.Read()) throw call.Error(unknown);
        var (userId, expires, used) = (r.GetInt64(0), r.GetInt64(1), !r.IsDBNull(2));
        r.Close();
        EnsureUnspent(call, name, expires, used);
        call.Db.Execute(tx, markUsedSql, ("$now", Tokens.Now), ("$h", hash));
        var user = UserStore.ById(call.Db, tx, userId) ?? throw call.Error(unknown);
        return (user, Tokens.Issue(user, tx));
    }

    private JsonObject Handed((UserRecord User, TokenPair Pair) issued)
    {
        if (_heldAccess is not null && Tokens.Read(_heldAccess, "access") is { } held && held.Sub == issued.User.PublicId)
        {
            _heldAccess = issued.Pair.AccessToken;
            _heldRefresh = issued.Pair.RefreshToken;
            ForgetIdentity();
        }
        return issued.Pair.ToJson();
    }

    /// <summary>Every sign-in secret is single-use and lapses: refused once used, then once past its expiry.</summary>
    private void EnsureUnspent(MethodCall call, string name, long expires, bool used)
    {
        if (used) throw call.Error(name + " already used");
        if (Tokens.Now >= expires) throw call.Error(name + " expired");
    }

    /// <summary>The user of a social provider's account, made on its first sign-in with the provider's name as a wish.</summary>
    private static UserRecord SocialUser(EngineServices services, SqliteTransaction tx, AuthProvider provider, string externalId, string? name) =>
        UserStore.ByExternalId(services.Db, tx, provider, externalId)
        ?? UserStore.Create(services.Db, tx, provider, null, externalId, NameHint(name), services.Clock.UtcNow);

    /// <summary>A provider's display name as a user-name wish: allowed characters only; null when too short.</summary>
    private static string? NameHint(string? name)
    {
        if (name is null) return null;
        var clean = new string(name.Where(c => char.IsAsciiLetterOrDigit(c) || c == '_').ToArray());
        if (clean.Length > Usernames.MaxLength) clean = clean[..Usernames.MaxLength];
        return clean.Length >= Usernames.MinLength ? clean : null;
    }
}
