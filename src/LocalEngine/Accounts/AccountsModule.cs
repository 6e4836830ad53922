using System.Text.Json.Nodes;
using LocalEngine.Core;

namespace LocalEngine.Accounts;

/// <summary>
/// Users, sign-in and token pairs ("auth.*"), account merge, the user-name methods and the version
/// gate's method. Holds the token pair handed over by "auth.set_jwt_auth" in memory only: every later
/// call runs as the user its access token names, for as long as that token verifies and is unexpired.
/// The approval hooks (<see cref="ApproveSession"/>, <see cref="RecordGoogleAuthorization"/>) are for the
/// local stand-ins of the Telegram bot, the Apple page and the Google authorisation endpoint.
/// </summary>
public sealed partial class AccountsModule : IEngineModule, IAttachedModule, IUserDirectory, ICallerIdentity
{
    private EngineServices? _services;
    private TokenService? _tokens;
    private IUserGameData? _gameData;
    private IReadOnlyList<IAccountMergeParticipant> _mergeParticipants = [];

    private string? _heldAccess;
    private string? _heldRefresh;
    private bool _identityKnown;
    private long? _identityUser;
    private long _identityExp;
    private string _identityProblem = "not signed in";

    public string Name => "accounts";

    public IReadOnlyList<string> Migrations =>
    [
        """
        CREATE TABLE users (
            id INTEGER PRIMARY KEY,
            public_id TEXT NOT NULL UNIQUE,
            username TEXT NOT NULL UNIQUE COLLATE NOCASE,
            username_chosen INTEGER NOT NULL DEFAULT 0,
            provider INTEGER NOT NULL,
            guest_id TEXT UNIQUE,
            external_id TEXT,
            created_at TEXT NOT NULL
        );
        CREATE UNIQUE INDEX users_by_external_id ON users (provider, external_id) WHERE external_id IS NOT NULL;
        CREATE TABLE refresh_tokens (
            token_hash BLOB PRIMARY KEY,
            user_id INTEGER NOT NULL REFERENCES users (id) ON DELETE CASCADE,
            expires_at INTEGER NOT NULL,
            used_at INTEGER
        );
        CREATE TABLE sign_in_sessions (
            session_hash BLOB PRIMARY KEY,
            user_id INTEGER NOT NULL REFERENCES users (id) ON DELETE CASCADE,
            approved_at INTEGER NOT NULL,
            expires_at INTEGER NOT NULL,
            used_at INTEGER
        );
        CREATE TABLE google_authorizations (
            code_hash BLOB PRIMARY KEY,
            code_challenge TEXT NOT NULL,
            email TEXT NOT NULL,
            name TEXT,
            expires_at INTEGER NOT NULL,
            used_at INTEGER
        );
        CREATE TABLE install_secrets (name TEXT PRIMARY KEY, value BLOB NOT NULL);
        """,
        """
        CREATE TABLE apple_authorizations (
            code_hash BLOB PRIMARY KEY,
            apple_user TEXT NOT NULL,
            name TEXT,
            expires_at INTEGER NOT NULL,
            used_at INTEGER
        );
        """,
        // A code is redeemed only with the client and the redirect address it was issued for.
        """
        ALTER TABLE google_authorizations ADD COLUMN client_id TEXT;
        ALTER TABLE google_authorizations ADD COLUMN redirect_uri TEXT;
        """,
    ];

    private EngineServices Services => _services ?? throw new InvalidOperationException("[AccountsModule] not attached to an engine");

    private TokenService Tokens => _tokens ?? throw new InvalidOperationException("[AccountsModule] not attached to an engine");

    public void Attach(EngineServices services)
    {
        _services = services;
        _tokens = new TokenService(services);
        // The host's modules are fixed once it runs, so the hooks are looked up here and not on every call.
        _gameData = services.Hooks<IUserGameData>().FirstOrDefault();
        _mergeParticipants = [.. services.Hooks<IAccountMergeParticipant>()];
    }

    public void Register(MethodTable methods)
    {
        methods.Add("auth.guest_id", GuestAuth);
        methods.Add("auth.session_id", SessionAuth);
        methods.Add("auth.google", GoogleAuth);
        methods.Add("auth.apple", AppleAuth);
        methods.Add("auth.refresh_jwt", RefreshJwt);
        methods.Add("auth.set_jwt_auth", SetJwtAuth);
        methods.Add("auth.logout", Logout);
        methods.Add("zibbetgame.merge_accounts", MergeAccounts);
        methods.Add("zibbetgame.update_game_username", UpdateGameUsername);
        methods.Add("zibbetgame.generate_and_update_username", GenerateAndUpdateUsername);
        methods.Add("zibbetgame.is_nickname_available", IsNicknameAvailable);
        methods.Add("backend.get_latest_supported_app_version", LatestSupportedAppVersion);
    }

    public string? UsernameOf(long userId) => UserStore.ById(Services.Db, null, userId)?.Username;

    public string? PublicIdOf(long userId) => UserStore.ById(Services.Db, null, userId)?.PublicId;

    public long? CurrentUserId(out string? signedOutReason)
    {
        if (!_identityKnown) ResolveHeldToken();
        if (_identityUser is null)
        {
            signedOutReason = _identityProblem;
            return null;
        }
        if (Tokens.Now >= _identityExp)
        {
            signedOutReason = "access token expired";
            return null;
        }
        signedOutReason = null;
        return _identityUser;
    }

    /// <summary>Verifies the held access token once; the result is kept until the pair or the users change.</summary>
    private void ResolveHeldToken()
    {
        _identityKnown = true;
        _identityUser = null;
        if (_heldAccess is null)
        {
            _identityProblem = "not signed in";
            return;
        }
        if (Tokens.Read(_heldAccess, "access") is not { } claims)
        {
            _identityProblem = "access token does not verify";
            return;
        }
        if (UserStore.ByPublicId(Services.Db, null, claims.Sub) is not { } user)
        {
            _identityProblem = "the signed-in account no longer exists";
            return;
        }
        _identityUser = user.Id;
        _identityExp = claims.ExpiresAt;
    }

    private void ForgetIdentity() => _identityKnown = false;

    private JsonNode? LatestSupportedAppVersion(MethodCall call)
    {
        var settings = call.Services.Settings;
        var version = call.Services.Faults.LatestVersionOverride ?? settings.AppVersion;
        if (!Uri.TryCreate(settings.DownloadUrl, UriKind.Absolute, out var url) || url.Scheme != Uri.UriSchemeHttps)
            throw call.Error("the configured download address is not an https address");
        var root = settings.DownloadUrl.TrimEnd('/');
        return new JsonObject
        {
            ["android"] = version,
            ["ios"] = version,
            ["desktop"] = version,
            ["androidUrl"] = root + "/android",
            ["iosUrl"] = root + "/ios",
            ["desktopUrl"] = root + "/desktop",
        };
    }
}
